using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;

namespace Tavrel.Brimlet.Events
{
    /// <summary>
    /// The game's static event hub. Subscribe with <c>+=</c>, unsubscribe with <c>-=</c> (removes the most
    /// recent subscription of the same target and method), raise through the <c>Raise…</c> methods.
    /// A raise calls the handlers as they were subscribed when it began: a handler may unsubscribe itself
    /// or subscribe others while it runs, and that only changes later raises (delegates are immutable).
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

        // Declared as events so that no caller can wipe the other subscribers with a plain assignment.
        public static event CollectableCollected OnCollectableCollected;
        public static event CollectableSlotted OnCollectableSlotted;
        public static event CollectableProcessed OnCollectableProcessed;
        public static event CollectableProcessingBegin OnCollectableProcessingBegin;
        public static event TrayAdded OnTrayAdded;
        public static event TrayRemoved OnTrayRemoved;
        public static event EconomyUpdated OnEconomyUpdated;
        public static event LevelUpdated OnLevelUpdated;
        public static event MetaProgressButtonHeld OnMetaProgressButtonHeld;

        public static void RaiseCollectableCollected(CollectableBase collectableBase) => OnCollectableCollected?.Invoke(collectableBase);
        public static void RaiseCollectableSlotted(CollectableBase collectableBase) => OnCollectableSlotted?.Invoke(collectableBase);
        public static void RaiseCollectableProcessed(CollectableBase collectableBase) => OnCollectableProcessed?.Invoke(collectableBase);
        public static void RaiseCollectableProcessingBegin(CollectableBase collectableBase) => OnCollectableProcessingBegin?.Invoke(collectableBase);
        public static void RaiseTrayAdded(CollectionTray collectionTray) => OnTrayAdded?.Invoke(collectionTray);
        public static void RaiseTrayRemoved(CollectionTray collectionTray) => OnTrayRemoved?.Invoke(collectionTray);
        public static void RaiseEconomyUpdated(EconomyRewards economyRewards) => OnEconomyUpdated?.Invoke(economyRewards);
        public static void RaiseLevelUpdated(int currentLevel, int currentSubLevel) => OnLevelUpdated?.Invoke(currentLevel, currentSubLevel);
        public static void RaiseMetaProgressButtonHeld() => OnMetaProgressButtonHeld?.Invoke();

        /// <summary>True when someone listens to <see cref="OnEconomyUpdated"/> (the economy skips building a copy otherwise).</summary>
        public static bool HasEconomyUpdatedSubscribers => OnEconomyUpdated != null;

        /// <summary>Drops every subscription (tests run many scenes in one process).</summary>
        internal static void ClearAll()
        {
            OnCollectableCollected = null;
            OnCollectableSlotted = null;
            OnCollectableProcessed = null;
            OnCollectableProcessingBegin = null;
            OnTrayAdded = null;
            OnTrayRemoved = null;
            OnEconomyUpdated = null;
            OnLevelUpdated = null;
            OnMetaProgressButtonHeld = null;
        }
    }
}
