using System.Diagnostics;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// Plays stage after stage with the built-in player and, at the start of every stage, counts the scene's
/// objects outside the stage's own layout and the pooled copies: cleared stages must leave nothing behind, so
/// after a short warm-up that count never changes. Pools stay bounded because every tray copy out of its
/// pool must belong to the stage in play; a pool then grows only to what one stage needs at once.
/// </summary>
public sealed class SoakRun
{
    private const float Step = BotRunner.STEP;
    private const float StageLimit = 600f;
    private const int WarmUpStages = 3;

    private readonly BuiltScene scene;
    private readonly Action<string> report;

    public SoakRun(BuiltScene scene, Action<string> report = null)
    {
        this.scene = scene;
        this.report = report ?? (_ => { });
    }

    public int Stages { get; private set; }
    public int Frames { get; private set; }
    /// <summary>Objects outside the layout at the start of each stage, in play order.</summary>
    public List<int> Baselines { get; } = new List<int>();
    /// <summary>Resident memory at the start of each stage (bytes), when measured.</summary>
    public List<long> Resident { get; } = new List<long>();

    /// <summary>Plays <paramref name="stages"/> stages; returns the first fault found, or null.</summary>
    public string Run(int stages, bool measureMemory = false)
    {
        var levels = scene.LevelsHandler;
        var player = new BotPlayer(2 * Step, 2 * Step);
        var checks = new PlayInvariants(scene);
        try
        {
            LevelObject layout = null;
            float stageTime = 0f;
            while (true)
            {
                // Out of lives with no coins to buy one, a player waits for the refill: let the clock jump there.
                if (player.Pilot.Current() == ScreenPilot.Screen.Lives && ScreenPilot.Coins() < scene.GameManager.CoinsRequiredToPurchaseLife)
                    Clock.Set(scene.EconomyManager.EconomyRewarded.TimeToRefillLife.AddSeconds(1));
                player.Tick(Step);
                Scene.Step(Step);
                Frames++;
                stageTime += Step;

                var fault = checks.Check();
                if (fault != null) return "stage " + Stages + ", frame " + Frames + ": " + fault;

                var now = levels.CurrentLevelObject;
                if (now == null) now = null;
                if (!ReferenceEquals(now, layout))
                {
                    layout = now;
                    if (now == null) continue;
                    if (Stages >= stages) return null;
                    Stages++;
                    stageTime = 0f;
                    int outside = CountOutside(now.transform, scene.TemplatesRoot.transform);
                    Baselines.Add(outside);
                    if (measureMemory)
                    {
                        using var self = Process.GetCurrentProcess();
                        Resident.Add(self.WorkingSet64);
                    }
                    report("stage " + Stages + " " + BotPlayer.StageName(levels) + " objects outside the layout and the pools " + outside);
                    if (Stages > WarmUpStages && outside != Baselines[WarmUpStages - 1])
                        return "stage " + Stages + " (" + BotPlayer.StageName(levels) + "): " + outside + " objects outside the layout and the pools, not the " + Baselines[WarmUpStages - 1] + " of the stages before";
                    var stray = StrayTray(levels);
                    if (stray != null) return "stage " + Stages + " (" + BotPlayer.StageName(levels) + "): tray " + stray + " is out of its pool but in no tray list of the stage";
                }
                if (stageTime > StageLimit) return "stage " + Stages + " (" + BotPlayer.StageName(levels) + ") did not end in " + StageLimit + " s on screen " + player.Pilot.Current();
            }
        }
        finally
        {
            checks.Dispose();
        }
    }

    /// <summary>
    /// Objects that belong neither to the stage's layout nor to a pooled copy (pools may grow to what a stage needs)
    /// nor to the templates, where a stage's board is made the first time it comes up.
    /// </summary>
    private static int CountOutside(Transform layout, Transform templates)
    {
        int n = 0;
        var all = Scene.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            bool counted = true;
            for (var t = all[i].transform; t != null; t = t.parent)
                if (t == layout || t == templates || t.GetComponent<PoolableObject>() != null) { counted = false; break; }
            if (counted) n++;
        }
        return n;
    }

    /// <summary>
    /// A tray copy that is out of its pool must be one of the stage's trays (in play, waiting, or attached to
    /// one of those): a copy that is neither was lost by an earlier stage and would make its pool grow forever.
    /// </summary>
    private static string StrayTray(LevelsHandler levels)
    {
        var trays = EngineObject.FindObjectsByType<CollectionTray>(true);
        for (int i = 0; i < trays.Length; i++)
        {
            var tray = trays[i];
            if (!tray.gameObject.activeSelf || !tray.gameObject.activeInHierarchy) continue;
            if (!Listed(levels.CurrentCollectionTrays, tray) && !Listed(levels.StandbyCollectionTrays, tray)) return tray.name;
        }
        return null;
    }

    private static bool Listed(IReadOnlyList<CollectionTray> list, CollectionTray tray)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null) continue;
            if (t == tray) return true;
            var secondaries = t.SecondaryTrays;
            for (int k = 0; secondaries != null && k < secondaries.Count; k++)
                if (secondaries[k] == tray) return true;
        }
        return false;
    }
}
