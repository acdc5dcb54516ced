using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;

namespace Tavrel.Brimlet.Events;

/// <summary>
/// The game's static event hub. Subscribe with <c>+=</c>, unsubscribe with <c>-=</c> (removes the most
/// recent subscription of the same target and method), raise through the <c>Raise…</c> methods.
/// A raise calls the handlers as they were subscribed when it began: a handler may unsubscribe itself
/// or subscribe others while it runs, and that only changes later raises.
/// </summary>
public static class GameEvents
{
    public delegate void CollectableCollected(CollectableBase collectableBase);
    public delegate void CollectableSlotted(CollectableBase collectableBase);
    public delegate void CollectableProcessed(CollectableBase collectableBase);
    public delegate void CollectableProcessingBegin(CollectableBase collectableBase);
    public delegate void TrayAdded(CollectionTray collectionTray);
    public delegate void TrayRemoved(CollectionTray collectionTray);
    public delegate void EconomyUpdated(EconomyRewards economyRewards);
    public delegate void LevelUpdated(int currentLevel, int currentSubLevel);
    public delegate void MetaProgressButtonHeld();
    public delegate void CollectableTapped(CollectableBase collectableBase);
    public delegate void CollectableUndone(CollectableBase collectableBase);
    public delegate void AttemptRevived();

    // Events with their own lists: no caller can wipe the other subscribers with a plain assignment, and
    // subscribing does not build a new delegate array each time.
    private static readonly EventSubscribers<CollectableCollected> collected = new();
    private static readonly EventSubscribers<CollectableSlotted> slotted = new();
    private static readonly EventSubscribers<CollectableProcessed> processed = new();
    private static readonly EventSubscribers<CollectableProcessingBegin> processingBegin = new();
    private static readonly EventSubscribers<TrayAdded> trayAdded = new();
    private static readonly EventSubscribers<TrayRemoved> trayRemoved = new();
    private static readonly EventSubscribers<EconomyUpdated> economyUpdated = new();
    private static readonly EventSubscribers<LevelUpdated> levelUpdated = new();
    private static readonly EventSubscribers<MetaProgressButtonHeld> metaProgressButtonHeld = new();
    private static readonly EventSubscribers<CollectableTapped> tapped = new();
    private static readonly EventSubscribers<CollectableUndone> undone = new();
    private static readonly EventSubscribers<AttemptRevived> revived = new();

    public static event CollectableCollected OnCollectableCollected { add => collected.Add(value); remove => collected.Remove(value); }
    public static event CollectableSlotted OnCollectableSlotted { add => slotted.Add(value); remove => slotted.Remove(value); }
    public static event CollectableProcessed OnCollectableProcessed { add => processed.Add(value); remove => processed.Remove(value); }
    public static event CollectableProcessingBegin OnCollectableProcessingBegin { add => processingBegin.Add(value); remove => processingBegin.Remove(value); }
    public static event TrayAdded OnTrayAdded { add => trayAdded.Add(value); remove => trayAdded.Remove(value); }
    public static event TrayRemoved OnTrayRemoved { add => trayRemoved.Add(value); remove => trayRemoved.Remove(value); }
    public static event EconomyUpdated OnEconomyUpdated { add => economyUpdated.Add(value); remove => economyUpdated.Remove(value); }
    public static event LevelUpdated OnLevelUpdated { add => levelUpdated.Add(value); remove => levelUpdated.Remove(value); }
    public static event MetaProgressButtonHeld OnMetaProgressButtonHeld { add => metaProgressButtonHeld.Add(value); remove => metaProgressButtonHeld.Remove(value); }
    /// <summary>A drink the player tapped and the game took (not its partner, nor one re-routed from the row).</summary>
    public static event CollectableTapped OnCollectableTapped { add => tapped.Add(value); remove => tapped.Remove(value); }
    /// <summary>A drink undo took back to the board.</summary>
    public static event CollectableUndone OnCollectableUndone { add => undone.Add(value); remove => undone.Remove(value); }
    /// <summary>A lost attempt revived: the row went back to the board.</summary>
    public static event AttemptRevived OnAttemptRevived { add => revived.Add(value); remove => revived.Remove(value); }

    public static void RaiseCollectableTapped(CollectableBase collectableBase)
    {
        foreach (var handler in tapped.Raise()) handler(collectableBase);
    }

    public static void RaiseCollectableUndone(CollectableBase collectableBase)
    {
        foreach (var handler in undone.Raise()) handler(collectableBase);
    }

    public static void RaiseAttemptRevived()
    {
        foreach (var handler in revived.Raise()) handler();
    }

    public static void RaiseCollectableCollected(CollectableBase collectableBase)
    {
        foreach (var handler in collected.Raise()) handler(collectableBase);
    }

    public static void RaiseCollectableSlotted(CollectableBase collectableBase)
    {
        foreach (var handler in slotted.Raise()) handler(collectableBase);
    }

    public static void RaiseCollectableProcessed(CollectableBase collectableBase)
    {
        foreach (var handler in processed.Raise()) handler(collectableBase);
    }

    public static void RaiseCollectableProcessingBegin(CollectableBase collectableBase)
    {
        foreach (var handler in processingBegin.Raise()) handler(collectableBase);
    }

    public static void RaiseTrayAdded(CollectionTray collectionTray)
    {
        foreach (var handler in trayAdded.Raise()) handler(collectionTray);
    }

    public static void RaiseTrayRemoved(CollectionTray collectionTray)
    {
        foreach (var handler in trayRemoved.Raise()) handler(collectionTray);
    }

    public static void RaiseEconomyUpdated(EconomyRewards economyRewards)
    {
        foreach (var handler in economyUpdated.Raise()) handler(economyRewards);
    }

    public static void RaiseLevelUpdated(int currentLevel, int currentSubLevel)
    {
        foreach (var handler in levelUpdated.Raise()) handler(currentLevel, currentSubLevel);
    }

    public static void RaiseMetaProgressButtonHeld()
    {
        foreach (var handler in metaProgressButtonHeld.Raise()) handler();
    }

    /// <summary>True when someone listens to <see cref="OnEconomyUpdated"/> (the economy skips building a copy otherwise).</summary>
    public static bool HasEconomyUpdatedSubscribers => economyUpdated.Count > 0;

    /// <summary>Drops every subscription (tests run many scenes in one process).</summary>
    internal static void ClearAll()
    {
        collected.Clear();
        slotted.Clear();
        processed.Clear();
        processingBegin.Clear();
        trayAdded.Clear();
        trayRemoved.Clear();
        economyUpdated.Clear();
        levelUpdated.Clear();
        metaProgressButtonHeld.Clear();
    }
}
