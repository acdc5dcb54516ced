/*
 * Checks how trays queue, slide, leave and return to their pools, and what a finished, failed or
 * abandoned stage saves and reports. The stages have trays but no drinks, so a test calls
 * OnTrayFull itself where play would have filled a tray. The usual path is to build stages with
 * TrayStage, start the scene, call SetupNextLevel, and step 0.6 seconds so the slides end before
 * positions are compared. Trays are followed by object identity, which shows whether the same one
 * moved up or came back from a pool.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Levels;
using Tavrel.Core.SaveSystem;

namespace Tavrel.Brimlet.Tests.Levels;

public class TrayQueueTests : LevelsTestBase
{
    private readonly CollectableTemplates templates = new(new TemplateTuning());
    private readonly Dictionary<CollectableType, CollectionTray> trays = new();

    /// <summary>
    /// Builds a tray on first request and stores it, so composites naming the same type list the
    /// same tray object.
    /// </summary>
    private CollectionTray Tray(CollectableType type) => trays.TryGetValue(type, out var t) ? t : trays[type] = templates.BuildTray(type, 3);

    /// <summary>A stage with no board whose composites list the given types, e.g. "B", "R+G".</summary>
    private LevelData TrayStage(string name, int startingCount, params string[] composites)
    {
        var stage = Stage(name);
        stage.StartingTrayCount = startingCount;
        foreach (var c in composites)
        {
            var wrapper = new CollectionTrayListWrapper();
            // Each composite string becomes one wrapper: "R+G" gives a wrapper with two trays, "B"
            // a wrapper with one. A letter other than B or R yields green.
            foreach (var letter in c.Split('+'))
                wrapper.NewList.Add(Tray(letter switch { "B" => CollectableType.BLUE, "R" => CollectableType.RED, _ => CollectableType.GREEN }));
            stage.CollectionTrays_New.Add(wrapper);
        }
        return stage;
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since slides end on float positions.
    /// </summary>
    private static void AssertAt(Vector3 expected, CollectionTray tray) =>
        Assert.True(Vector3.Distance(expected, tray.transform.position) < 1e-3f, "expected " + expected + ", was " + tray.transform.position);

    /// <summary>
    /// Tests subtract this vector, so an offset of 2 from ActivePlace lies at X = -1 - 2 = -3.
    /// </summary>
    private static readonly Vector3 Left = new(1f, 0f, 0f);

    [Fact]
    public void ThreeCompositesMoveUpThroughStandbyNextAndActivePlaces()
    {
        StartScene(new[] { TrayStage("A", 1, "B", "R", "G") }, withCollection: true);
        Levels.SetupNextLevel(false);
        // With a starting count of 1 the first composite is current and the others may stand in
        // either list; joining current and standby gives the queue order.
        var c = new List<CollectionTray>(Levels.CurrentCollectionTrays);
        c.AddRange(Levels.StandbyCollectionTrays);
        Assert.Equal(3, c.Count);
        StepSeconds(0.6f);
        AssertAt(ActivePlace, c[0]);
        AssertAt(NextPlace, c[1]);
        AssertAt(StandbyPlace, c[2]);
        Assert.Equal(new[] { c[0] }, CollectionManager.Instance.ActiveTrays); // registered once its slide ended
        // Only the tray that takes drinks looks like it does; the queued ones are dimmed and marked.
        Assert.Equal(new[] { false, true, true }, c.ConvertAll(t => t.LooksWaiting));
        Assert.True(c[1].waitingLabel.activeSelf);

        Levels.OnTrayFull(c[0]);
        Assert.False(c[0].gameObject.activeSelf); // back in its pool
        StepSeconds(0.6f);
        AssertAt(ActivePlace, c[1]);
        AssertAt(NextPlace, c[2]);
        Assert.Equal(new[] { c[1] }, CollectionManager.Instance.ActiveTrays);
        Assert.False(c[1].LooksWaiting || c[1].waitingLabel.activeSelf);
        // The material is compared as well as the flag, because a tray could report itself active
        // and still be drawn dimmed.
        Assert.Same(c[1].activeMaterial, c[1].trayMesh.sharedMaterial);

        // A repeated report for a tray that has left must not advance the queue, or c[2] would
        // move up while c[1] is still active.
        Levels.OnTrayFull(c[0]); // already handled: ignored
        Levels.OnTrayFull(c[1]);
        StepSeconds(0.6f);
        AssertAt(ActivePlace, c[2]);

        // The last tray ends the stage, and that is when its position (0, 0) is saved.
        Levels.OnTrayFull(c[2]);
        Assert.Empty(Levels.CurrentCollectionTrays);
        Assert.Equal("{\"LastLoadedLevel\":0,\"LastLoadedSubLevel\":0}", SavedPosition());
    }

    [Fact]
    public void AWonStageWritesItsRewardAndTheNewPositionInOneWrite()
    {
        var stage = TrayStage("A", 1, "B");
        stage.EconomyRewards = new EconomyRewards(25, 0, 0);
        StartScene(new[] { stage, TrayStage("B", 1, "R") }, withCollection: true);
        Levels.SetupNextLevel(false);
        StepSeconds(0.6f);
        float coins = EconomyManager.Instance.EconomyRewarded.Coins;
        // The counter is read just before the last tray fills, so the difference covers the win
        // alone. One write means the coins and the position can't be split by an interruption
        // between two.
        long writes = SaveAndLoadModule.FileWrites;

        Levels.OnTrayFull(Levels.CurrentCollectionTrays[0]);

        Assert.Equal(1, SaveAndLoadModule.FileWrites - writes);
        var file = File.ReadAllText(GameConstants.SavePath);
        // The record is a JSON string inside the file's own JSON, so its quotes are escaped and
        // the text on disk reads LastLoadedLevel\":0.
        Assert.Contains("LastLoadedLevel\\\":0", file);
        Assert.Equal(coins + 25, EconomyManager.Instance.EconomyRewarded.Coins);
        Assert.Contains(((int)(coins + 25)).ToString(System.Globalization.CultureInfo.InvariantCulture), file);
    }

    [Fact]
    public void AStartingCountAboveTheCompositeCountActivatesThemAllSideBySide()
    {
        StartScene(new[] { TrayStage("A", 3, "B", "R") }, withCollection: true);
        Levels.SetupNextLevel(false);
        Assert.Empty(Levels.StandbyCollectionTrays);
        var c = Levels.CurrentCollectionTrays;
        StepSeconds(0.6f);
        AssertAt(ActivePlace, c[0]);
        // The second composite stands one width further along, measured by its own width.
        AssertAt(ActivePlace - Left * c[1].width, c[1]);
        Assert.Equal(2, CollectionManager.Instance.ActiveTrays.Count);
    }

    [Fact]
    public void ACompositeWaitsHalfItsWidthLeftOfTheNextPlaceAndATenthLeftOfTheAnchor()
    {
        StartScene(new[] { TrayStage("A", 1, "B", "R+G") }, withCollection: true);
        Levels.SetupNextLevel(false);
        var single = Levels.CurrentCollectionTrays[0];
        var pair = Levels.StandbyCollectionTrays[0];
        StepSeconds(0.6f);
        Assert.True(pair.width > single.width * 1.9f, "a two-tray composite is about twice as wide");
        // The offset depends on the composite's width and on its place in the queue. For a width
        // of 2, waiting puts it at X = 4 - 1 = 3, and becoming active puts it at X = -1 - 0.2 =
        // -1.2.
        AssertAt(NextPlace - Left * (0.5f * pair.width), pair);
        Assert.True(pair.SecondaryTrays[0].transform.position.X > pair.transform.position.X);

        Levels.OnTrayFull(single);
        StepSeconds(0.6f);
        AssertAt(ActivePlace - Left * (0.1f * pair.width), pair);
    }

    [Fact]
    public void ThreeActiveCompositesCloseUpOnTheSameSideOfTheAnchorTheyArrivedOn()
    {
        StartScene(new[] { TrayStage("A", 3, "B", "R", "G", "B") }, withCollection: true);
        Levels.SetupNextLevel(false);
        StepSeconds(0.6f);
        // A copy is taken because the handler's list changes when c[0] leaves.
        var c = new List<CollectionTray>(Levels.CurrentCollectionTrays);
        float w = c[0].width;
        AssertAt(ActivePlace - Left * (2 * w), c[2]);

        Levels.OnTrayFull(c[0]);
        StepSeconds(0.6f);
        var now = Levels.CurrentCollectionTrays;
        AssertAt(ActivePlace, now[0]);
        AssertAt(ActivePlace - Left * w, now[1]);
        // The fourth composite has come in from standby, so three stand side by side again, at 0,
        // 1 and 2 widths from the anchor.
        AssertAt(ActivePlace - Left * (2 * w), now[2]);
    }

    [Fact]
    public void CompletingASubLevelStartsTheNextAtOnceAndReportsInOrder()
    {
        var level4 = TrayStage("L4", 1, "B");
        level4.SubLevels = new[] { TrayStage("L4a", 1, "R"), TrayStage("L4b", 1, "G") };
        level4.SubLevels[0].EconomyRewards = new EconomyRewards(25, 4, 0);
        var catalogue = new[] { Stage("L0"), Stage("L1"), Stage("L2"), Stage("L3"), level4, Stage("L5") };
        // Level 4's own stage counts as finished, so the next setup gives its first sub-level,
        // L4a.
        WriteSavedPosition(4, 0);
        StartScene(catalogue, withCollection: true);
        float coins = EconomyManager.Instance.EconomyRewarded.Coins;
        Levels.SetupNextLevel(false);
        Assert.Equal("L4a", Levels.CurrentLevelData.Level);
        StepSeconds(0.6f);
        // Drops the events of L4a's own start, leaving those that its completion causes.
        Analytics.Events.Clear();

        Levels.OnTrayFull(Levels.CurrentCollectionTrays[0]);
        Step(2);
        Assert.Equal("L4b", Levels.CurrentLevelData.Level);
        // The next stage's Start is reported before the finished one's Complete. Names count
        // levels from one, so index 4, sub-level 1 is "level_5.1".
        Assert.Equal(new[] { "Start level_5.2", "Complete level_5.1" }, Analytics.Progression());
        Assert.Equal(coins + 25, EconomyManager.Instance.EconomyRewarded.Coins);
        // The saved position is the finished L4a, not L4b, which is only started.
        Assert.Equal("{\"LastLoadedLevel\":4,\"LastLoadedSubLevel\":1}", SavedPosition());
        Assert.Single(Levels.CurrentCollectionTrays); // the new stage's own tray only
    }

    [Fact]
    public void FailingLeavesTheStageAndDecliningClearsItAndStepsBack()
    {
        var level = TrayStage("L1", 1, "B", "R");
        WriteSavedPosition(0, 0);
        StartScene(new[] { Stage("L0"), level }, withCollection: true);
        Levels.SetupNextLevel(false);
        StepSeconds(0.6f);
        Analytics.Events.Clear();

        // PreEndGame reports the failure but keeps both trays in place; clearing them is left to
        // EndGame.
        Levels.PreEndGame();
        Step(1);
        Assert.Equal(new[] { "Fail level_2.0" }, Analytics.Progression());
        Assert.Equal(2, Levels.CurrentCollectionTrays.Count + Levels.StandbyCollectionTrays.Count);

        // The trays are gathered beforehand so they can still be checked whatever EndGame does to
        // the handler's lists.
        var trays = new List<CollectionTray>(Levels.CurrentCollectionTrays);
        trays.AddRange(Levels.StandbyCollectionTrays);
        Levels.EndGame();
        Step(1);
        Assert.All(trays, t => Assert.False(t.gameObject.activeSelf)); // back in their pools
        Assert.Empty(CollectionManager.Instance.ActiveTrays);
        // The position is still the one before the lost stage, so L1 is offered again.
        Assert.Equal("{\"LastLoadedLevel\":0,\"LastLoadedSubLevel\":0}", SavedPosition());
    }

    [Fact]
    public void AClearedStageGivesItsTraysBackAndTheNextStageTakesThemAsNew()
    {
        WriteSavedPosition(0, 0);
        StartScene(new[] { Stage("L0"), TrayStage("L1", 1, "B+R", "G") }, withCollection: true);
        Levels.SetupNextLevel(false);
        StepSeconds(0.6f);
        var primary = Levels.CurrentCollectionTrays[0];
        var secondary = primary.SecondaryTrays[0];
        var queued = Levels.StandbyCollectionTrays[0];
        int removed = 0;
        // Counts removal events, to show that clearing a stage does not announce its trays as
        // removed the way play might.
        Tavrel.Brimlet.Events.GameEvents.OnTrayRemoved += _ => removed++;

        Levels.UndoLevel(); // abandoned mid-stage: the same stage is offered again
        Step(1);
        Assert.All(new[] { primary, secondary, queued }, t => Assert.True(t != null && !t.gameObject.activeSelf));
        // A secondary still parented to its primary would be tied to that tray's next use.
        Assert.Null(secondary.transform.parent); // parked on its own, not under its old primary
        Assert.Equal(0, removed);

        Levels.SetupNextLevel(false);
        StepSeconds(0.6f);
        var again = Levels.CurrentCollectionTrays[0];
        // The same objects must come back joined as before, with the secondary under its primary,
        // no drinks counted, and the primary registered once.
        Assert.Same(primary, again);
        Assert.Equal(new[] { secondary }, again.SecondaryTrays);
        Assert.Same(again.transform, secondary.transform.parent);
        Assert.Same(queued, Levels.StandbyCollectionTrays[0]);
        Assert.Equal(0, again.Count);
        Assert.Equal(new[] { again }, CollectionManager.Instance.ActiveTrays);
    }
}
