/*
 * Resets the shared world around each test: xUnit builds a new instance per test, so the
 * constructor sets up the folder and the clock, and Dispose undoes both. A subclass that overrides
 * Dispose has to call the base version.
 */
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

/// <summary>An empty world with a manual clock, no resolved singletons, and a private data folder.</summary>
public abstract class CoreTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly string DataDir;

    protected CoreTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brimlet-core-" + Guid.NewGuid().ToString("N"));
        WorldReset.ForTest(DataDir, new DateTime(2024, 5, 1, 12, 0, 0));
    }

    protected static void Step(int n = 1, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    public virtual void Dispose()
    {
        WorldReset.ForTest(null, null);
        // A folder that was never created, or a file still in use, raises an IOException, which
        // must not fail the test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
