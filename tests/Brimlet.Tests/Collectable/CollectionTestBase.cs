using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Core;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>An empty world with a manual clock, no singletons, no event subscribers and a private data folder.</summary>
public abstract class CollectionTestBase : IDisposable
{
    protected readonly string DataDir;

    protected CollectionTestBase()
    {
        Scene.Reset();
        Application.Reset();
        Singletons.ResetAll();
        GameEvents.ClearAll();
        CollectableHooks.ClearCompositeLeft();
        DataDir = Path.Combine(Path.GetTempPath(), "brimlet-collect-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(DataDir);
    }

    public virtual void Dispose()
    {
        Scene.Reset();
        Singletons.ResetAll();
        GameEvents.ClearAll();
        CollectableHooks.ClearCompositeLeft();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
