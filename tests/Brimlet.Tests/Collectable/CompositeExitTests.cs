/*
 * Drives a composite of two trays, a BLUE primary carrying a RED secondary, through landing,
 * moving, leaving and reuse. Each test builds a Board, adds its drinks, calls Start, and then taps
 * and steps the clock by hand, so that it can look at the trays while a drink is still in the air.
 * Two records fill up as the clock runs: Left lists the composites that slid out, and Collected
 * counts how often each drink was reported as collected. Together they show that nothing leaves or
 * is collected twice.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>
/// A composite leaves once, after its last drink has landed, and every drink ends in exactly one place. The
/// fixture takes a composite out of play when it has slid out, as the levels handler does.
/// </summary>
public sealed class CompositeExitTests : CollectionTestBase
{
    // lid 0.1 s + squash 0.15 s + slide 0.5 s, with room to spare
    private const float ExitTime = 1f;

    /// <summary>
    /// The composite, the fixture it stands on and the two records the tests read at the end.
    /// </summary>
    private sealed class Board
    {
        public CollectionFixture F = new();
        public CollectionTray Primary, Secondary;
        public List<CollectionTray> Left;
        public readonly Dictionary<CollectableBase, int> Collected = new();

        /// <summary>
        /// Only the primary's size can be chosen. The secondary has one place, so a single RED
        /// drink fills it.
        /// </summary>
        public Board(int primaryPlaces = 1)
        {
            Primary = F.AddTray(CollectableType.BLUE, primaryPlaces, new Vector3(0, 0, 5), withLid: true);
            Secondary = F.AddTray(CollectableType.RED, 1, new Vector3(3, 0, 5), withLid: true);
            Secondary.SetAsSecondaryTray(Primary, true);
            Primary.width = 2f; // the fixture's trays have no meshes to measure
            Left = F.RemoveTraysThatLeave();
            // Counting, not just noting, is what exposes a drink collected twice: it would stand
            // at 2 where the tests expect 1.
            GameEvents.OnCollectableCollected += c => Collected[c] = Collected.GetValueOrDefault(c) + 1;
        }

        /// <summary>
        /// The container is laid out first, as its drinks refuse a tap until then. Only the primary
        /// is opened, since the secondary belongs to it.
        /// </summary>
        public void Start()
        {
            F.LayOut();
            Primary.Init(null);
        }

        /// <summary>
        /// The condition is checked before each step, so the clock stops on the very frame it comes
        /// true. When time runs out, after 120 frames by default, it returns quietly, and the
        /// caller has to assert the outcome.
        /// </summary>
        public static void StepUntil(Func<bool> done, float seconds = 2f)
        {
            for (int i = 0; i < seconds / Frame && !done(); i++) Step();
        }
    }

    private static void AssertNoRoutineWarnings(LogCapture log) =>
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("Routine not started", StringComparison.Ordinal));

    [Theory]
    [InlineData(true)]   // the primary's drink lands first; the secondary's is still in the air
    [InlineData(false)]  // the other way round
    public void A_composite_waits_for_its_last_landing_and_leaves_once(bool primaryFirst)
    {
        using var log = Log.Capture();
        var b = new Board();
        var blue = b.F.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var red = b.F.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        b.Start();
        Item first = primaryFirst ? blue : red, second = primaryFirst ? red : blue;

        b.F.Tap(first);
        // The three frames between the taps keep the landings apart, which gives the checks below
        // a moment with one drink landed and the other still in the air.
        Step(3);
        b.F.Tap(second);
        Board.StepUntil(() => first.IsCollected);
        Assert.False(second.IsCollected, "the second drink is still in the air");
        Assert.False(b.Primary.IsLeaving);
        Assert.False(b.Primary.lid.activeSelf || b.Secondary.lid.activeSelf, "no lid closes over a drink in the air");

        Land();
        Assert.True(second.IsCollected);
        Assert.True(b.Primary.IsLeaving && b.Secondary.IsLeaving);
        Assert.True(b.Primary.lid.activeSelf && b.Secondary.lid.activeSelf);
        StepSeconds(ExitTime);

        // Comparing the whole list checks two things: the composite left once, and the secondary
        // was not reported on its own.
        Assert.Equal(new[] { b.Primary }, b.Left);
        Assert.False(b.Primary.gameObject.activeSelf || b.Secondary.gameObject.activeSelf);
        Assert.Empty(b.F.Manager.ActiveTrays);
        // The engine's comparison with null is true for a destroyed object, though the reference
        // itself remains. That is why the drinks can still serve as keys in the two lines that
        // follow.
        Assert.True(blue == null && red == null, "both drinks went with their trays");
        Assert.Equal(1, b.Collected[blue]);
        Assert.Equal(1, b.Collected[red]);
        AssertNoRoutineWarnings(log);
    }

    [Fact]
    public void A_composite_moved_while_its_last_drink_is_in_the_air_arrives_then_leaves_once()
    {
        // The levels handler closes the row up: the move cuts the jump short and lands the drink at once.
        using var log = Log.Capture();
        var b = new Board();
        var blue = b.F.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var red = b.F.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        b.Start();
        b.F.Tap(red);
        Land();
        b.F.Tap(blue);
        Step(10);
        Assert.False(blue.IsCollected);

        var place = new Vector3(-4, 0, 5);
        b.Primary.Reposition(place, b.Primary.transform.rotation);
        Assert.True(blue.IsCollected);
        Assert.False(b.Primary.IsLeaving, "the move is played out first");
        // Two frames beyond the length of the move, enough for its end to be handled but too short
        // for the exit to finish, so the drinks can still be seen riding along.
        StepSeconds(b.Primary.trayRepositionDuration + 2 * Frame);
        Assert.Equal(place, b.Primary.transform.position);
        Assert.True(b.Primary.IsLeaving);
        Assert.True(blue != null && red != null, "still riding in their places");

        StepSeconds(ExitTime);
        Assert.Equal(new[] { b.Primary }, b.Left);
        // The exit starts from the new place: six units left of -4 is -10. Had the move been lost,
        // the composite would have ended at -6.
        Assert.Equal(place - new Vector3(6, 0, 0), b.Primary.transform.position);
        Assert.True(blue == null && red == null);
        Assert.Equal(1, b.Collected[blue]);
        Assert.Equal(1, b.Collected[red]);
        AssertNoRoutineWarnings(log);
    }

    [Fact]
    public void A_leaving_composite_keeps_its_course_and_its_drinks()
    {
        var b = new Board();
        var blue = b.F.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var red = b.F.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        b.Start();
        b.F.Tap(blue); b.F.Tap(red);
        Land();
        Assert.True(b.Primary.IsLeaving);
        Assert.Equal(2, b.F.Manager.LastProcessedCollectables.Count);

        // Another composite's exit makes the levels handler close the row up; a drink is taken back.
        bool moved = false;
        // The target differs from the end of the exit, so the final position tells which movement
        // won: -6 is the exit's, -10 would be this one's. The callback has to stay silent because
        // the move is refused.
        b.Primary.Reposition(new Vector3(-10, 0, 5), b.Primary.transform.rotation, () => moved = true);
        b.F.Manager.UndoLastMove();
        // The history still holds both entries, so the undo was turned down and not merely without
        // visible effect.
        Assert.Equal(2, b.F.Manager.LastProcessedCollectables.Count);
        Assert.False(b.Primary.IsTrayAvailable(CollectableType.RED));

        StepSeconds(ExitTime);
        Assert.False(moved);
        Assert.Equal(new[] { b.Primary }, b.Left);
        Assert.Equal(new Vector3(-6, 0, 5), b.Primary.transform.position);
        Assert.True(blue == null && red == null);
    }

    [Fact]
    public void A_secondary_carried_by_its_sliding_primary_takes_no_drink_until_it_stands()
    {
        var b = new Board();
        var red = b.F.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        b.Start();
        b.Primary.Reposition(new Vector3(-4, 0, 5), b.Primary.transform.rotation);
        Step(1);
        Assert.False(b.Primary.IsTrayAvailable(CollectableType.RED));

        // With the tray closed to it the drink is not lost: it goes to the first slot of the row.
        b.F.Tap(red);
        Assert.Same(red, b.F.Slots[0].SlottedCollectable);
        Assert.Empty(b.Secondary.CollectablesInTray);
    }

    [Fact]
    public void A_recycled_tray_starts_fresh_and_ignores_a_landing_meant_for_its_last_round()
    {
        // With two places, one BLUE drink cannot fill the primary, so no exit can get mixed up
        // with the recycling.
        var b = new Board(primaryPlaces: 2);
        var blue = b.F.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        b.Start();
        b.F.Tap(blue);
        Step(5);

        // The level is left mid-jump and the pool hands the tray out again.
        b.Primary.Remove();
        // Waking the object before OnSpawn follows the pool's order, and the old drink's jump is
        // still running at this point.
        b.Primary.gameObject.SetActive(true);
        b.Primary.OnSpawn();
        Assert.Empty(b.Primary.CollectablesInTray);
        Assert.False(b.Primary.IsLeaving);
        // Waits past the moment the old jump would have landed; a check made sooner would prove
        // nothing.
        Land();
        Assert.False(blue.IsCollected);
        Assert.Empty(b.Primary.CollectablesInTray);
        Assert.Empty(b.Left);
    }
}
