/*
 * Pins how the static GameEvents behave when handlers come, go, raise again or throw while a raise
 * is under way. Handlers append to a shared list of calls, and comparing that list with the
 * expected one checks both who was called and in what order. A raise works through the handlers
 * present when it began, so changes made meanwhile count from the next raise of that event.
 * Subscriptions are static and outlive a test, so the tests rely on the base class starting them
 * with none.
 */
using Tavrel.Brimlet.Events;

namespace Tavrel.Brimlet.Tests.Spine;

public class GameEventsTests : SpineTestBase
{
    /// <summary>
    /// Instances can share one list, which keeps the order of calls across listeners. Each instance
    /// is a separate delegate target even when the names match.
    /// </summary>
    private sealed class Listener
    {
        public readonly string Name;
        public readonly List<string> Calls;
        public Listener(string name, List<string> calls) { Name = name; Calls = calls; }

        public void OnLevel(int level, int sub) => Calls.Add(Name + ":" + level + "." + sub);

        /// <summary>Like a tutorial step: ends itself on the first raise.</summary>
        public void OnLevelOnce(int level, int sub)
        {
            Calls.Add(Name + ":" + level + "." + sub);
            // This builds a new delegate, but it equals the subscribed one because target and
            // method are the same, so the removal finds it.
            GameEvents.OnLevelUpdated -= OnLevelOnce;
        }
    }

    [Fact]
    public void Raising_without_subscribers_does_nothing()
    {
        GameEvents.RaiseTrayAdded(null);
        GameEvents.RaiseCollectableSlotted(null);
        GameEvents.RaiseMetaProgressButtonHeld();
        Assert.False(GameEvents.HasEconomyUpdatedSubscribers);
    }

    [Fact]
    public void Handler_that_unsubscribes_itself_is_not_called_again_and_the_others_still_run()
    {
        var calls = new List<string>();
        var a = new Listener("a", calls);
        // Sits between two others so that a removal during the raise would show if it made the
        // raise skip its neighbour c.
        var step = new Listener("step", calls);
        var c = new Listener("c", calls);
        GameEvents.OnLevelUpdated += a.OnLevel;
        GameEvents.OnLevelUpdated += step.OnLevelOnce;
        GameEvents.OnLevelUpdated += c.OnLevel;

        GameEvents.RaiseLevelUpdated(1, 0);
        GameEvents.RaiseLevelUpdated(2, 0);

        Assert.Equal(new[] { "a:1.0", "step:1.0", "c:1.0", "a:2.0", "c:2.0" }, calls);
    }

    [Fact]
    public void Handler_subscribed_during_a_raise_only_hears_later_raises()
    {
        var calls = new List<string>();
        var late = new Listener("late", calls);
        // Declared before the lambda is assigned because the lambda refers to itself to
        // unsubscribe.
        GameEvents.MetaProgressButtonHeld first = null;
        first = () => { calls.Add("first"); GameEvents.OnLevelUpdated += late.OnLevel; GameEvents.OnMetaProgressButtonHeld -= first; };
        GameEvents.OnMetaProgressButtonHeld += first;
        // The level raise starts after first has added late, so late hears it even though the
        // outer raise is still running. In the second outer raise first is gone and adds no second
        // copy, hence one late:3.1 per raise.
        GameEvents.OnMetaProgressButtonHeld += () => { calls.Add("second"); GameEvents.RaiseLevelUpdated(3, 1); };

        GameEvents.RaiseMetaProgressButtonHeld();
        GameEvents.RaiseMetaProgressButtonHeld();

        Assert.Equal(new[] { "first", "second", "late:3.1", "second", "late:3.1" }, calls);
    }

    [Fact]
    public void Same_target_and_method_twice_is_called_twice_and_unsubscribe_removes_the_most_recent()
    {
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        // Carries the name "a" as well, so only the identity of the target tells it from the real
        // listener.
        var stranger = new Listener("a", calls); // same method, other target
        GameEvents.OnLevelUpdated += a.OnLevel;
        GameEvents.OnLevelUpdated += b.OnLevel;
        GameEvents.OnLevelUpdated += a.OnLevel;
        GameEvents.OnLevelUpdated -= stranger.OnLevel; // not subscribed: no effect

        GameEvents.RaiseLevelUpdated(1, 0);
        // The list is a, b, a. Removing the last a leaves a, b and logs a:1.1 before b:1.1;
        // removing the first would leave b, a and reverse them.
        GameEvents.OnLevelUpdated -= a.OnLevel;
        GameEvents.RaiseLevelUpdated(1, 1);
        GameEvents.OnLevelUpdated -= a.OnLevel;
        GameEvents.RaiseLevelUpdated(1, 2);

        Assert.Equal(new[] { "a:1.0", "b:1.0", "a:1.0", "a:1.1", "b:1.1", "b:1.2" }, calls);
    }

    [Fact]
    public void A_nested_raise_keeps_its_own_handlers_and_leaves_the_outer_raise_unchanged()
    {
        var calls = new List<string>();
        GameEvents.LevelUpdated c = (l, _) => calls.Add("c" + l);
        GameEvents.LevelUpdated d = (l, _) => calls.Add("d" + l);
        // Only level 1 raises again; without that condition the handler would call itself without
        // end.
        GameEvents.OnLevelUpdated += (l, _) => { calls.Add("a" + l); if (l == 1) GameEvents.RaiseLevelUpdated(2, 0); };
        GameEvents.OnLevelUpdated += (l, _) =>
        {
            calls.Add("b" + l);
            if (l != 2) return;
            // Runs inside the raise for level 2, while the raise for level 1 is still waiting at
            // its first handler. Both keep c, giving c2 and c1, and d is first heard at level 3.
            GameEvents.OnLevelUpdated -= c;
            GameEvents.OnLevelUpdated += d;
        };
        GameEvents.OnLevelUpdated += c;

        GameEvents.RaiseLevelUpdated(1, 0);
        GameEvents.RaiseLevelUpdated(3, 0);

        Assert.Equal(new[] { "a1", "a2", "b2", "c2", "b1", "c1", "a3", "b3", "d3" }, calls);
    }

    [Fact]
    public void A_handler_that_throws_ends_the_raise_and_later_raises_still_work()
    {
        var calls = new List<string>();
        // Captured by the handler and read at call time, so clearing it later stops the exception
        // without subscribing again.
        bool fail = true;
        GameEvents.OnTrayAdded += _ => { calls.Add("first"); if (fail) throw new InvalidOperationException(); };
        GameEvents.OnTrayAdded += _ => calls.Add("second");

        // The exception reaches the caller and the second handler is skipped, which is why "first"
        // appears twice in a row below.
        Assert.Throws<InvalidOperationException>(() => GameEvents.RaiseTrayAdded(null));
        fail = false;
        GameEvents.RaiseTrayAdded(null);

        Assert.Equal(new[] { "first", "first", "second" }, calls);
    }

    [Fact]
    public void Combined_delegates_subscribe_each_handler_and_unsubscribe_as_a_run()
    {
        var calls = new List<string>();
        GameEvents.MetaProgressButtonHeld x = () => calls.Add("x"), y = () => calls.Add("y");
        // The subscriptions become x, y, x. Removing y + y finds no such neighbours and changes
        // nothing; removing x + y takes out the leading pair and leaves one x.
        GameEvents.OnMetaProgressButtonHeld += x + y;
        GameEvents.OnMetaProgressButtonHeld += x;
        GameEvents.OnMetaProgressButtonHeld -= y + y; // not a run in the list: no change
        GameEvents.RaiseMetaProgressButtonHeld();
        GameEvents.OnMetaProgressButtonHeld -= x + y;
        GameEvents.RaiseMetaProgressButtonHeld();

        Assert.Equal(new[] { "x", "y", "x", "x" }, calls);
    }
}
