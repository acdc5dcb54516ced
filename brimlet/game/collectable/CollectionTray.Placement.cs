/*
 * Takes one drink into a tray as a hand-written iterator. The first step passes the drink to a
 * secondary, returns it to CollectionManager, waits while the tray moves, or places it at once.
 * Placing lists the drink in collectablesInTray, which reserves its place, and starts a jump whose
 * completion goes through Landing to OnLanded. The pool is static and shared between trays, so a
 * finished routine must not be kept or stepped again: it may already carry another drink.
 */
using System.Collections;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

// Sending a drink to its place, as a pooled routine: every tap starts one, and most of them end in the
// frame after they began.
public partial class CollectionTray
{
    private sealed class Placement : IEnumerator
    {
        private static readonly Stack<Placement> pool = new Stack<Placement>();

        private const int Begin = 0, Waiting = 1, LastFrame = 2, Over = 3;

        private CollectionTray tray;
        private CollectableBase collectable;
        private Action onComplete;
        private Action<CollectableBase> onPlaced;
        private int state;

        public static Placement For(CollectionTray tray, CollectableBase collectable, Action onComplete, Action<CollectableBase> onPlaced)
        {
            var p = pool.Count > 0 ? pool.Pop() : new Placement();
            p.tray = tray;
            p.collectable = collectable;
            p.onComplete = onComplete;
            p.onPlaced = onPlaced;
            p.state = Begin;
            return p;
        }

        public object Current => null;

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            switch (state)
            {
                case Begin: return Start();
                case Waiting: return Wait();
                case LastFrame: return End();
                default: return false;
            }
        }

        private bool Start()
        {
            var t = tray;
            var c = collectable;
            if (c.ID != t.ID || t.collectablesInTray.Count >= t.MaxTraySize)
            {
                var secondary = t.GetRelevantSecondaryTray(c.ID);
                if (secondary == null && c.ID == t.ID)
                {
                    // Every place is reserved already: let the manager pick another tray or a slot.
                    CollectionManager.Instance.ProcessCollectable(c);
                    return End();
                }
                // The secondary makes its own checks in a separate routine. When all matching
                // secondaries are full, the first of them is still returned; its routine then
                // finds no room and passes the drink to the manager.
                if (secondary != null)
                    Routines.Start(For(secondary, c, onComplete, onPlaced), secondary.gameObject);
                state = LastFrame;
                return true;
            }
            // A drink listed twice would take up two places. This request just ends a frame later,
            // without running its callbacks.
            if (t.collectablesInTray.Contains(c))
            {
                state = LastFrame;
                return true;
            }
            // Places are read as world positions, so a jump begun now would aim at where the tray
            // was. Nothing is reserved during the wait.
            if (t.IsMoving)
            {
                state = Waiting;
                return true;
            }
            return Place();
        }

        private bool Wait()
        {
            var t = tray;
            if (t.IsMoving) return true;
            // While we waited the places may have gone to others, or the composite may have begun to leave.
            if (t.IsLeaving || t.collectablesInTray.Count >= t.MaxTraySize)
            {
                CollectionManager.Instance.ProcessCollectable(collectable);
                return End();
            }
            return Place();
        }

        private bool Place()
        {
            var t = tray;
            var c = collectable;
            // The count before adding is the index of the next place: with 2 drinks listed, this
            // one gets index 2 and the next one index 3. Start and Wait let a drink through only
            // while the count is below MaxTraySize, which keeps the index in range.
            var place = t.destinationTransforms[t.collectablesInTray.Count];
            // Listed before the jump: a drink already standing at its place lands at once, and must be counted.
            t.collectablesInTray.Add(c);
            c.JumpTweenToPosition(place.position + t.posDeltaForCollectable, place.rotation, Landing.For(t, c, onComplete, onPlaced), false);
            state = LastFrame;
            return true;
        }

        private bool End()
        {
            state = Over;
            tray = null;
            collectable = null;
            onComplete = null;
            onPlaced = null;
            pool.Push(this);
            return false;
        }
    }

    private sealed class Landing : OneShot<Landing>
    {
        private CollectionTray tray;
        private CollectableBase collectable;
        private Action onComplete;
        private Action<CollectableBase> onPlaced;

        public static Action For(CollectionTray tray, CollectableBase collectable, Action onComplete, Action<CollectableBase> onPlaced)
        {
            var shot = Take();
            shot.tray = tray;
            shot.collectable = collectable;
            shot.onComplete = onComplete;
            shot.onPlaced = onPlaced;
            return shot.Run;
        }

        protected override void Fire()
        {
            var t = tray;
            var c = collectable;
            var then = onComplete;
            var placed = onPlaced;
            tray = null;
            collectable = null;
            onComplete = null;
            onPlaced = null;
            // The fields are copied and cleared before this, because the callbacks run by OnLanded
            // may start another landing that takes this same object.
            Release();
            t.OnLanded(c, then, placed);
        }
    }
}
