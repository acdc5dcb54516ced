using System.Numerics;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// The play rules where they meet, checked after every frame: every drink is in one place (a board place, a
/// tray place, a slot, or in the air to exactly one of them); no two drinks stand on one tray place or slot;
/// a drink the board's rules let go of can be touched and is taken; an attempt in play always has a drink to
/// take or ends (won, or the revive offer); a stage is completed once, and a failure is reported once per
/// attempt, under the id of the stage in play.
/// </summary>
public sealed class RuleChecks : IGameAnalytics, IDisposable
{
    // A drink that is on its way but neither in the air nor in a place (a tray it waits for is moving) arrives
    // within a tray's move; longer than this it is lost.
    private const int WaitingFrames = 90;
    // An attempt that has nothing to take for this long, with nothing moving, is locked.
    private const int LockFrames = 120;
    private const float PlaceTolerance = 0.05f;
    private const int MisplacedFrames = 6;

    private readonly BuiltScene scene;
    private readonly PictureChecks pictures;
    private readonly IGameAnalytics sdk;
    private readonly Dictionary<int, string> holder = new Dictionary<int, string>();
    private readonly Dictionary<int, (Vector3 at, int still)> motion = new Dictionary<int, (Vector3, int)>();
    private readonly Dictionary<int, int> waiting = new Dictionary<int, int>();
    private readonly Dictionary<int, int> misplaced = new Dictionary<int, int>();
    private readonly HashSet<int> leavingCrates = new HashSet<int>();
    private readonly Dictionary<int, int> rowWrong = new Dictionary<int, int>();
    // A re-route waits a frame; a drink still in the row this long after its tray stood still was left there.
    private const int RowWrongFrames = 10;
    private readonly List<string> events = new List<string>();
    private int checkedEvents;
    private string stageInPlay, previousStage;
    private bool completed, ended;
    private int fails, revives;
    private int lockedFor;

    public RuleChecks(BuiltScene scene)
    {
        this.scene = scene;
        pictures = new PictureChecks(scene);
        sdk = Sdks.Analytics;
        Sdks.Analytics = this;
        // Undo frees a tray place without calling drinks out of the row; the next tray in play does.
        Tavrel.Brimlet.Events.GameEvents.OnCollectableUndone += c => { if (c != null) freedByUndo.Add(c.ID); };
        Tavrel.Brimlet.Events.GameEvents.OnTrayAdded += t => freedByUndo.Clear();
    }

    private readonly HashSet<CollectableType> freedByUndo = new HashSet<CollectableType>();

    public void Dispose()
    {
        if (ReferenceEquals(Sdks.Analytics, this)) Sdks.Analytics = sdk;
    }

    /// <summary>Stages completed so far, and attempts failed (for the test to see that the runs got there).</summary>
    public int Completions { get; private set; }
    public int Failures { get; private set; }

    /// <summary>The first broken rule after this frame, or null.</summary>
    public string Check()
    {
        return CheckRecords() ?? CheckPlaces() ?? CheckNotLocked() ?? pictures.Check();
    }

    // ---- what the game recorded ------------------------------------------------------------------

    private string CheckRecords()
    {
        for (; checkedEvents < events.Count; checkedEvents++)
        {
            var e = events[checkedEvents];
            int space = e.IndexOf(' ');
            string kind = e.Substring(0, space), what = e.Substring(space + 1);
            switch (kind)
            {
                case "Start":
                    // A stage that goes straight on to its next sub-level records its completion after that start.
                    previousStage = completed || ended ? null : stageInPlay;
                    stageInPlay = what; completed = false; ended = false; fails = 0; revives = 0;
                    break;
                case "Complete":
                    if (what == previousStage) { previousStage = null; Completions++; break; }
                    if (what != stageInPlay || completed || ended) return "completion of " + what + " recorded while " + Describe();
                    completed = true;
                    Completions++;
                    break;
                case "Fail":
                    if (what != stageInPlay || completed || ended) return "failure of " + what + " recorded while " + Describe();
                    if (++fails > revives + 1) return "a second failure of one attempt of " + what + " (" + fails + " fails, " + revives + " revives)";
                    Failures++;
                    break;
                case GameConstants.REVIVE_GAME:
                    revives++;
                    break;
                case GameConstants.GAME_OVER:
                    ended = true;
                    break;
            }
        }
        return null;
    }

    private string Describe() => stageInPlay == null ? "no stage had started" :
        stageInPlay + " is " + (completed ? "completed" : ended ? "over" : "in play");

    // ---- where every drink is ----------------------------------------------------------------------

    private string CheckPlaces()
    {
        holder.Clear();
        var slots = scene.CollectionManager.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var c = slots[i] != null ? slots[i].SlottedCollectable : null;
            if (c == null) continue;
            if (!holder.TryAdd(c.GetInstanceID(), "slot " + i)) return c.name + " is in slot " + i + " and in " + holder[c.GetInstanceID()];
        }
        var trays = scene.LevelsHandler.CurrentCollectionTrays;
        for (int t = 0; t < trays.Count; t++)
        {
            var primary = trays[t];
            if (primary == null) continue;
            for (int k = -1; k < primary.SecondaryTrays.Count; k++)
            {
                var tray = k < 0 ? primary : primary.SecondaryTrays[k];
                if (tray == null) continue;
                var list = tray.CollectablesInTray;
                if (list.Count > tray.MaxTraySize) return "tray " + tray.name + " holds " + list.Count + " of " + tray.MaxTraySize;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c == null) continue;
                    if (!holder.TryAdd(c.GetInstanceID(), "tray " + tray.name + " place " + i)) return c.name + " is in tray " + tray.name + " and in " + holder[c.GetInstanceID()];
                }
            }
        }

        var layout = scene.LevelsHandler.CurrentLevelObject;
        if (layout == null) return null;
        var all = layout.Collectables;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is not Item d || d == null) continue;
            var fault = CheckDrink(d);
            if (fault != null) return fault;
        }
        return CheckDrawnPlaces(slots, trays) ?? CheckRowHoldsOnlyHomeless(slots) ?? CheckCrates(layout);
    }

    // The row holds a drink only while no tray in play takes it: one a standing tray would take is moved there.
    private string CheckRowHoldsOnlyHomeless(Slot[] slots)
    {
        if (scene.CollectionManager.IsFailurePending) return null;
        var active = scene.CollectionManager.ActiveTrays;
        for (int i = 0; i < slots.Length; i++)
        {
            var c = slots[i] != null ? slots[i].SlottedCollectable as Item : null;
            if (c == null || c.IsJumping || c.IsProcessing || !IsStill(c)) { rowWrong.Remove(i); continue; }
            CollectionTray taker = null;
            for (int t = 0; t < active.Count && taker == null; t++)
                if (active[t] != null && active[t].IsTrayAvailable(c.ID)) taker = active[t];
            if (taker == null || freedByUndo.Contains(c.ID)) { rowWrong.Remove(i); continue; }
            int n = rowWrong.TryGetValue(i, out var w) ? w + 1 : 1;
            rowWrong[i] = n;
            if (n > RowWrongFrames) return c.name + " rests in slot " + i + " although tray " + taker.name + " in play takes it and stands still";
        }
        return null;
    }

    // A crate leaves the board once every drink of it (its gates' queues included) has been taken, not before.
    // (One taken back after it set off stands alone where it was.)
    private string CheckCrates(Tavrel.Brimlet.Levels.LevelObject layout)
    {
        var crates = layout.ItemContainers;
        for (int i = 0; i < crates.Length; i++)
        {
            var crate = crates[i];
            if (crate == null || !crate.IsLeaving || !leavingCrates.Add(crate.GetInstanceID())) continue;
            foreach (var d in crate.ContainedItems)
                if (d != null && !d.IsProcessed) return "crate " + crate.name + " leaves the board without " + d.name + " (counted " + crate.ProcessedItemCount + "/" + crate.TotalItemsInTheContainer() + ")";
            foreach (var gate in crate.ContainedMultiItemGates)
                if (gate != null)
                    foreach (var d in gate.CachedDispensableItems)
                        if (d != null && !d.IsProcessed) return "crate " + crate.name + " leaves the board without " + d.name + " of its gate (counted " + crate.ProcessedItemCount + "/" + crate.TotalItemsInTheContainer() + ")";
        }
        return null;
    }

    private string CheckDrink(Item d)
    {
        int id = d.GetInstanceID();
        bool onBoard = !d.IsProcessing && !d.IsProcessed && !d.IsSlotted && !d.IsCollected;
        bool placed = holder.TryGetValue(id, out var where);
        TrackMotion(d);
        if (onBoard && placed) return d.name + " stands on the board but is also in " + where;
        if (!onBoard && !placed && !d.IsJumping)
        {
            // Neither on the board, nor in a place, nor in the air home: it waits for a moving tray, or is lost.
            if (!d.IsProcessing) return d.name + " is in no place and on its way nowhere (slotted " + d.IsSlotted + ", collected " + d.IsCollected + ")";
            int n = waiting.TryGetValue(id, out var w) ? w + 1 : 1;
            waiting[id] = n;
            if (n > WaitingFrames) return d.name + " has waited " + n + " frames for a place";
        }
        else waiting.Remove(id);
        if (d.IsProcessing && placed && !d.IsJumping && IsStill(d))
        {
            int n = waiting.TryGetValue(-id, out var w) ? w + 1 : 1;
            waiting[-id] = n;
            if (n > WaitingFrames) return d.name + " stands in " + where + " but never landed";
        }
        else waiting.Remove(-id);
        if (onBoard && TakeableByTheRules(d) && !d.CheckIfCanBeProcessed()) return d.name + " is free on the board but refuses a tap";
        return null;
    }

    // Only what the board shows decides: the drink's own looks and its container's.
    private bool TakeableByTheRules(Item d)
    {
        if (!d.gameObject.activeInHierarchy || d.isSelfHidden || d.isGrayedOut || d.isEnclosedInBox || d.isParkedInGate || d.isFrozen || d.isBlockedFromTop) return false;
        var container = d.associatedItemContainer;
        if (container != null && (container.CheckIfFrozen() || container.CheckIfBlocked() || container.IsLeaving)) return false;
        // Laid out: the crate has landed where the layout put it.
        if (container != null && Vector3.Distance(container.transform.position, container.DefaultPosition) > 1e-3f) return false;
        return IsStill(d) && !d.IsJumping;
    }

    private void TrackMotion(Item d)
    {
        int id = d.GetInstanceID();
        var p = d.transform.position;
        if (motion.TryGetValue(id, out var m) && Vector3.DistanceSquared(m.at, p) < 1e-10f) motion[id] = (p, m.still + 1);
        else motion[id] = (p, 0);
    }

    // Unmoved for a few frames: no jump, slide or ride is carrying it.
    private bool IsStill(Item d) => motion.TryGetValue(d.GetInstanceID(), out var m) && m.still >= 3;

    // A drink that has come to rest in a slot or on a tray place stands there, and on no other drink's place.
    private string CheckDrawnPlaces(Slot[] slots, IReadOnlyList<CollectionTray> trays)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var c = slots[i] != null ? slots[i].SlottedCollectable as Item : null;
            if (c == null || c.IsJumping || c.IsProcessing || !IsStill(c)) continue;
            if (!c.IsSlotted || c.SlotIndex != slots[i].Index) return c.name + " rests in slot " + i + " but counts itself in slot " + c.SlotIndex;
            var target = slots[i].targetDestination != null ? slots[i].targetDestination : slots[i].transform;
            var at = target.position + slots[i].posDeltaForCollectable;
            if (Lasting(c, Vector3.Distance(at, c.transform.position) > PlaceTolerance)) return c.name + " holds slot " + i + " but rests at " + c.transform.position + ", not " + at;
        }
        for (int t = 0; t < trays.Count; t++)
        {
            var primary = trays[t];
            if (primary == null || primary.IsLeaving || primary.IsSliding) continue;
            for (int k = -1; k < primary.SecondaryTrays.Count; k++)
            {
                var tray = k < 0 ? primary : primary.SecondaryTrays[k];
                if (tray == null) continue;
                var list = tray.CollectablesInTray;
                for (int i = 0; i < list.Count && i < tray.destinationTransforms.Length; i++)
                {
                    if (list[i] is not Item c || c == null || c.IsJumping || !c.IsCollected || !IsStill(c)) continue;
                    var at = tray.destinationTransforms[i].position + tray.posDeltaForCollectable;
                    if (Lasting(c, Vector3.Distance(at, c.transform.position) > PlaceTolerance))
                        return c.name + " holds place " + i + " of tray " + tray.name + " but rests at " + c.transform.position + ", not " + at + Dump(tray);
                }
            }
        }
        return null;
    }

    // A move begun by this frame's change (an undo's close-up) shows from the next frame on: a drink resting on
    // the wrong place counts once it stays there.
    private bool Lasting(Item d, bool wrong)
    {
        int id = d.GetInstanceID();
        if (!wrong) { misplaced.Remove(id); return false; }
        int n = misplaced.TryGetValue(id, out var m) ? m + 1 : 1;
        misplaced[id] = n;
        return n > MisplacedFrames;
    }

    private static string Dump(CollectionTray tray)
    {
        var sb = new System.Text.StringBuilder(" [tray at " + tray.transform.position + ":");
        foreach (var c in tray.CollectablesInTray) sb.Append(" " + (c == null ? "null" : c.name + "@" + c.transform.position + (c.IsCollected ? " landed" : " flying")));
        return sb.Append(']').ToString();
    }

    // ---- an attempt always goes on ---------------------------------------------------------------

    private string CheckNotLocked()
    {
        var levels = scene.LevelsHandler;
        var manager = scene.CollectionManager;
        if (!levels.IsStageInPlay || manager.IsFailurePending || InputHandler.HaltInput || levels.CurrentLevelObject == null
            || levels.itemSequence.IsPlaying() || SomethingMoves())
        {
            lockedFor = 0;
            return null;
        }
        if (AnyDrinkToTake()) { lockedFor = 0; return null; }
        if (++lockedFor > LockFrames) return "the attempt of " + levels.StageId + " is locked: nothing moves, nothing can be taken, no offer" + Board();
        return null;
    }

    private string Board()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in scene.LevelsHandler.CurrentLevelObject.Collectables)
        {
            if (c is not Item d || d == null) continue;
            sb.Append("\n  " + d.name + " " + d.ID + (d.gameObject.activeInHierarchy ? "" : " asleep") + (d.IsProcessing ? " processing" : "") + (d.IsProcessed ? " processed" : "")
                + (d.IsSlotted ? " slotted" + d.SlotIndex : "") + (d.IsCollected ? " collected" : "") + (d.isSelfHidden ? " hidden" : "") + (d.isGrayedOut ? " grey" : "")
                + (d.isFrozen ? " frozen" : "") + (d.isBlockedFromTop ? " blocked" : "") + (d.isEnclosedInBox ? " boxed" : "") + (d.CheckIfCanBeProcessed() ? " FREE" : "")
                + (holder.TryGetValue(d.GetInstanceID(), out var w) ? " in " + w : ""));
        }
        foreach (var t in scene.CollectionManager.ActiveTrays) sb.Append("\n  active tray " + t.name + " " + t.ID + " " + t.Count + "/" + t.MaxTraySize);
        foreach (var c in scene.LevelsHandler.CurrentLevelObject.ItemContainers)
            if (c != null) sb.Append("\n  crate " + c.name + (c.IsFrozen ? " frozen" : "") + (c.IsBlockedFromTop ? " blocked" : "") + " processed " + c.ProcessedItemCount + "/" + c.TotalItemsInTheContainer());
        return sb.ToString();
    }

    private bool SomethingMoves()
    {
        var trays = scene.LevelsHandler.CurrentCollectionTrays;
        for (int i = 0; i < trays.Count; i++)
            if (trays[i] != null && (trays[i].IsSliding || trays[i].IsLeaving)) return true;
        var all = scene.LevelsHandler.CurrentLevelObject.Collectables;
        for (int i = 0; i < all.Length; i++)
            if (all[i] is Item d && d != null && (d.IsJumping || d.IsProcessing || !IsStill(d))) return true;
        return false;
    }

    private bool AnyDrinkToTake()
    {
        var all = scene.LevelsHandler.CurrentLevelObject.Collectables;
        for (int i = 0; i < all.Length; i++)
            if (all[i] is Item d && d != null && d.CheckIfCanBeProcessed() && HasPlaceFor(d)) return true;
        return false;
    }

    /// <summary>A tray that takes the drink's type, or a free slot.</summary>
    public bool HasPlaceFor(Item d)
    {
        var trays = scene.CollectionManager.ActiveTrays;
        for (int i = 0; i < trays.Count; i++)
            if (trays[i] != null && trays[i].IsTrayAvailable(d.ID)) return true;
        var slots = scene.CollectionManager.Slots;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null && slots[i].IsSlotAvailable()) return true;
        return false;
    }

    /// <summary>Free by the rules, at rest, with somewhere to go, and a point a finger can touch: a tap must take it.</summary>
    public Vector2? MustTake(Item d)
    {
        if (d == null || d.IsProcessing || d.IsProcessed || d.IsSlotted || d.IsCollected) return null;
        if (!TakeableByTheRules(d) || !HasPlaceFor(d) || InputHandler.HaltInput) return null;
        return BoardReader.TouchPoint(scene.MainCamera, d);
    }

    // ---- the analytics SDK, passed through -------------------------------------------------------

    public void Initialize() => sdk.Initialize();
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => sdk.RequestTrackingAuthorization(listener);
    public bool IsInitializationRequested => sdk.IsInitializationRequested;
    public void SubscribeToAdImpressions() => sdk.SubscribeToAdImpressions();
    public void DesignEvent(string eventName) { events.Add(eventName + " -"); sdk.DesignEvent(eventName); }
    public void DesignEvent(string eventName, float value) => sdk.DesignEvent(eventName, value);
    public void ProgressionEvent(ProgressionStatus status, string progression01) { events.Add(status + " " + progression01); sdk.ProgressionEvent(status, progression01); }
    public void ProgressionEvent(ProgressionStatus status, string progression01, int score) { events.Add(status + " " + progression01); sdk.ProgressionEvent(status, progression01, score); }
    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) => sdk.BusinessEvent(currency, amount, itemType, itemId, cartType);
    public void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) => sdk.ResourceEvent(flowType, currency, amount, itemType, itemId);
    public void ErrorEvent(ErrorSeverity severity, string message) => sdk.ErrorEvent(severity, message);
    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement) => sdk.AdEvent(action, type, adSdkName, adPlacement);
    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement, IDictionary<string, object> customFields, bool mergeFields) =>
        sdk.AdEvent(action, type, adSdkName, adPlacement, customFields, mergeFields);
}
