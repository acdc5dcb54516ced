namespace Tavrel.Engine.Tests;

/// <summary>Every test starts from an empty world with a manual clock.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected EngineTestBase()
    {
        Scene.Reset();
        Clock.Reset();
        Application.Reset();
    }

    /// <summary>Runs n frame steps of the given length.</summary>
    protected static void Step(int n = 1, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    public virtual void Dispose() => Scene.Reset();
}
