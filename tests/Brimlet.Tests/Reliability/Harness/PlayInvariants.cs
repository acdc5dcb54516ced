using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// What must hold after anything a player does: no error in the log, no negative balance, lives above the
/// maximum only through a purchase or a reward, every drink in at most one tray or slot (and a drink standing
/// on the board in none), and never more drinks held in the row than it has slots.
/// </summary>
public sealed class PlayInvariants : IDisposable
{
    private readonly BuiltScene scene;
    private readonly List<string> errors = new List<string>();
    private readonly Dictionary<int, string> seen = new Dictionary<int, string>();
    private EconomyRewards previous;
    private int previousStage;

    public PlayInvariants(BuiltScene scene)
    {
        this.scene = scene;
        Log.Written += OnLog;
        previous = scene.EconomyManager.EconomyRewarded;
        previousStage = StageKey(scene.LevelsHandler);
    }

    /// <summary>Error lines written since the checks began.</summary>
    public IReadOnlyList<string> Errors => errors;

    // The ad manager reports a show asked for before an ad has loaded as an error line, by design; the
    // player just stays on the screen. Every other error line is a fault.
    private static readonly string[] ExpectedErrors = { "Rewarded Ad not loaded", "Interstatital not loaded" };

    private void OnLog(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error || Array.IndexOf(ExpectedErrors, entry.Message) >= 0) return;
        lock (errors) errors.Add(entry.Message);
    }

    public void Dispose() => Log.Written -= OnLog;

    private static int StageKey(LevelsHandler levels) => levels.CurrentLevel * 1000 + levels.CurrentSubLevel;

    /// <summary>The first broken rule, or null when all hold.</summary>
    public string Check()
    {
        lock (errors)
            if (errors.Count > 0) return "error in the log: " + errors[0];

        var economy = scene.EconomyManager.EconomyRewarded;
        if (economy.Coins < 0f || economy.Caps < 0f || economy.Life < 0)
            return "negative balance: " + economy;
        int max = scene.EconomyManager.MaxLives;
        int stage = StageKey(scene.LevelsHandler);
        if (economy.Life > max && economy.Life > previous.Life)
        {
            // Above the maximum only by buying (coins went down) or by a stage's reward (the stage moved on).
            bool bought = economy.Coins < previous.Coins;
            bool rewarded = stage != previousStage;
            if (!bought && !rewarded) return "lives rose from " + previous.Life + " to " + economy.Life + " above the maximum " + max + " without a purchase or reward";
        }
        previous = economy;
        previousStage = stage;

        return CheckPlaces();
    }

    private string CheckPlaces()
    {
        seen.Clear();
        var slots = scene.CollectionManager.Slots;
        int held = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            var c = slots[i] != null ? slots[i].SlottedCollectable : null;
            if (c == null) continue;
            held++;
            if (!seen.TryAdd(c.GetInstanceID(), "slot " + i)) return c.name + " is in slot " + i + " and in " + seen[c.GetInstanceID()];
        }
        if (held > slots.Length) return held + " drinks in a row of " + slots.Length;

        var trays = scene.LevelsHandler.CurrentCollectionTrays;
        for (int t = 0; t < trays.Count; t++)
        {
            var primary = trays[t];
            if (primary == null) continue;
            var secondaries = primary.SecondaryTrays;
            for (int k = -1; k < (secondaries != null ? secondaries.Count : 0); k++)
            {
                var tray = k < 0 ? primary : secondaries[k];
                if (tray == null) continue;
                var list = tray.CollectablesInTray;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c == null) continue;
                    if (!seen.TryAdd(c.GetInstanceID(), "tray " + tray.name)) return c.name + " is in tray " + tray.name + " and in " + seen[c.GetInstanceID()];
                }
                if (list.Count > tray.MaxTraySize) return "tray " + tray.name + " holds " + list.Count + " of " + tray.MaxTraySize;
            }
        }

        var layout = scene.LevelsHandler.CurrentLevelObject;
        if (layout == null) return null;
        var all = layout.Collectables;
        for (int i = 0; i < all.Length; i++)
        {
            var c = all[i];
            if (c == null) continue;
            bool onBoard = !c.IsCollected && !c.IsSlotted && !c.IsProcessing && !c.IsProcessed;
            if (onBoard && seen.TryGetValue(c.GetInstanceID(), out var where)) return c.name + " stands on the board but is also in " + where;
        }
        return null;
    }
}
