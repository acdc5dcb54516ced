using Tavrel.Brimlet.SceneSetup;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>An empty world with a manual clock, no singletons, no event subscribers and a private data folder.</summary>
public abstract class CollectionTestBase : IDisposable
{
    protected readonly string DataDir;

    protected CollectionTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brimlet-collect-" + Guid.NewGuid().ToString("N"));
        WorldReset.ForTest(DataDir, null);
    }

    public virtual void Dispose()
    {
        WorldReset.ForTest(null, null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
