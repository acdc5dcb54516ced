using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Input;
using Tavrel.Core;
using Tavrel.Core.Analytics;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.SceneSetup;

/// <summary>
/// Puts every piece of process-wide state back to how a fresh process starts, so one test cannot leak into
/// the next. The order matters: the scene goes first (destroying objects runs their teardown, which may still
/// touch singletons and events), then what those objects registered with, then the platform, and the save
/// module last, because it reads the data folder the platform was just pointed at.
/// </summary>
internal static class WorldReset
{
    /// <param name="dataDir">The data folder of the next world; null releases it (a test's teardown).</param>
    /// <param name="now">The wall clock pinned to this moment; null gives the system clock back.</param>
    internal static void ForTest(string dataDir, DateTime? now)
    {
        Scene.Reset();
        Singletons.ResetAll();
        GameEvents.ClearAll();
        CollectableHooks.ClearCompositeLeft();
        InputHandler.HaltInput = false;
        Sdks.UseLocalStandIns();
        AnalyticsCore.ResetForTests();
        Application.Reset();
        Clock.UseSource(null);
        Clock.Set(now);
        Application.SetPersistentDataPath(dataDir);
        SaveAndLoadModule.allData = new Dictionary<string, string>();
    }
}
