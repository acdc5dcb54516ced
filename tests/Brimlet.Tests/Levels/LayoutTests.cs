/*
 * Builds stages from JSON and follows their boards from template to the copy that is played. A
 * stage's template is made once and stays inactive; set-up copies it, or takes the copy that
 * LevelsHandler prepared while no stage was in play. The tests check that references between
 * drinks survive the copy, that building waits until it is needed, and that a prepared copy serves
 * only the stage it was made for.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Levels;

namespace Tavrel.Brimlet.Tests.Levels;

public class LayoutTests : LevelsTestBase
{
    // Two crates, a blocked drink, a connected pair and a gate: the references must survive the copy per stage.
    private const string Json = """
    {
      "trays": [["BLUE"], ["RED"]],
      "layout": { "containers": [
        { "id": "left", "position": [-2, 0, 0], "size": [3, 1], "drinks": [
          { "id": "b1", "type": "BLUE", "place": 0, "connected": "r1" },
          { "id": "r1", "type": "RED", "place": 1, "connected": "b1" },
          { "id": "b2", "type": "BLUE", "place": 2, "blockedBy": ["b1"] } ] },
        { "id": "right", "position": [2, 0, 0], "size": [2, 2], "drinks": [
          { "id": "r2", "type": "RED", "place": 3 } ],
          "gates": [ { "id": "g", "place": 0, "queue": [ { "id": "q1", "type": "BLUE" }, { "id": "q2", "type": "RED" } ] } ] } ] }
    }
    """;

    /// <summary>
    /// Goes the way of a real level file: read, validate, build. Each call uses new templates, so
    /// two results share nothing.
    /// </summary>
    private LevelData Build()
    {
        var errors = new ContentErrors { File = "levels/layout.json" };
        var record = LevelFileReader.ReadText(Json, errors);
        LevelRecordValidator.Validate(record, errors);
        Assert.Empty(errors.Messages);
        return new LevelBuilder(new CollectableTemplates(new TemplateTuning())).Build(record, "levels/layout.json");
    }

    /// <summary>
    /// Finds a drink in the copied board by its authored id, which is also its object's name. Gives
    /// null if there is none.
    /// </summary>
    private static Item Drink(LevelObject level, string id) =>
        Array.Find(level.Collectables, c => c.gameObject.name == id) as Item;

    // Made ahead: the board has stood empty long enough for the layout to be copied before the stage is set up.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContainersFlyInFromTheRightWithinTheFirstHalfSecondAndLayTheirDrinksOut(bool madeAhead)
    {
        var data = Build();
        StartScene(new[] { data }, withCollection: true);
        LevelObject ahead = null;
        if (madeAhead)
        {
            // Waits a little longer than the delay, as the copy is made only after the board has
            // stood empty that long.
            StepSeconds(LevelsHandler.BetweenStagesDelay + 0.1f);
            ahead = Levels.PreparedLayout;
            Assert.True(ahead != null && !ahead.gameObject.activeSelf);
        }
        Levels.SetupNextLevel(false);
        var level = Levels.CurrentLevelObject;
        // Set-up must use the prepared copy itself. PreparedLayout is then cleared, so the same
        // copy cannot be handed out twice.
        if (madeAhead) Assert.Same(ahead, level);
        Assert.Null(Levels.PreparedLayout);
        Assert.NotSame(data.LevelObject, level);
        Assert.False(data.LevelObject.gameObject.activeSelf); // the template stays asleep
        var left = level.ItemContainers[0];
        var right = level.ItemContainers[1];
        // Both containers start 20 to the right of their authored place: -2 gives 18 and 2 gives
        // 22.
        Assert.Equal(new Vector3(18f, 0f, 0f), left.transform.position);
        Assert.Equal(new Vector3(22f, 0f, 0f), right.transform.position);

        StepSeconds(0.3f); // the first has landed, the second starts at 0.25 s
        Assert.Equal(new Vector3(-2f, 0f, 0f), left.transform.position);
        Assert.True(right.transform.position.X > 2.5f);
        // Now 0.55 s after set-up, which leaves the second container 0.3 s for its flight.
        StepSeconds(0.25f);
        Assert.Equal(new Vector3(2f, 0f, 0f), right.transform.position);

        var b1 = Drink(level, "b1");
        var r1 = Drink(level, "r1");
        var b2 = Drink(level, "b2");
        // The links must lead to the copy's own drinks. Drink searches only this board, so a link
        // back to the template would fail here.
        Assert.Same(r1, b1.connectedItem);
        Assert.Same(b1, r1.connectedItem);
        Assert.Same(b1, b2.blockingCollectables[0]);
        // Being connected does not hold b1 back, while b2 has to wait as long as b1 blocks it.
        Assert.True(b1.CheckIfCanBeProcessed());
        Assert.False(b2.CheckIfCanBeProcessed());
        // Three places in one row are centred on the crate, so place 0 lies one pitch to the left
        // of x = -2.
        Assert.Equal(new Vector3(-2f - LevelBuilder.DefaultPlacePitch, 0f, 0f), b1.transform.position);
        var gate = right.ContainedMultiItemGates[0];
        // One drink lies in the crate and two wait in the gate's queue; the total counts both. The
        // first in the queue is the active one.
        Assert.Equal(3, right.TotalItemsInTheContainer());
        Assert.Same(Drink(level, "q1"), gate.CurrentActiveItem);
    }

    [Fact]
    public void TheSameTrayTemplateServesEveryStageThatUsesIt()
    {
        var errors = new ContentErrors();
        var record = LevelFileReader.ReadText(Json, errors);
        var builder = new LevelBuilder(new CollectableTemplates(new TemplateTuning()));
        var a = builder.Build(record, "a");
        var b = builder.Build(record, "b");
        // Two builds by one builder use four trays in two colours. Each colour gets a single
        // shared template, so the builder ends up with two.
        Assert.Same(a.CollectionTrays_New[0].NewList[0], b.CollectionTrays_New[0].NewList[0]);
        Assert.NotSame(a.CollectionTrays_New[0].NewList[0], a.CollectionTrays_New[1].NewList[0]);
        Assert.Equal(2, builder.TrayTemplates.Count);
    }

    [Fact]
    public void TheAuthoredCatalogueLoadsAndPlaysItsFirstStage()
    {
        var catalogue = LevelCatalogue.Load(ContentValidationTestsAccess.RepoContent(), new CollectableTemplates(new TemplateTuning()));
        Assert.True(catalogue.Levels.Length >= 3);
        StartScene(catalogue.Levels, withCollection: true);
        Levels.SetupNextLevel(false);
        StepSeconds(1f);
        // The six drinks and the single tray are those of the first authored stage, so editing
        // that stage can change these numbers.
        Assert.Equal(6, Levels.CurrentLevelObject.Collectables.Length);
        Assert.Single(CollectionManager.Instance.ActiveTrays);
    }

    [Fact]
    public void ACatalogueMakesAStagesBoardOnlyWhenItIsFirstAskedFor()
    {
        var catalogue = LevelCatalogue.Load(ContentValidationTestsAccess.RepoContent(), new CollectableTemplates(new TemplateTuning()));
        // Puts each level ahead of its sub-levels, so stages[0] is the first level itself.
        var stages = catalogue.Levels.SelectMany(l => l.SubLevels.Prepend(l)).ToArray();
        // Must run before anything reads LevelObject, because that read is what builds the board.
        Assert.All(stages, s => Assert.False(s.LayoutBuilt));
        // The tutorial's start-up check reads the steps from the records; the made board registers the same.
        var fromRecords = stages.Select(s => s.ContainerTutorialSteps()).ToArray();
        // Makes sure that at least one stage has a tutorial step; otherwise the comparison in the
        // loop could pass on stages without any.
        Assert.Contains(fromRecords, steps => steps.Any(c => c.Step > 0));

        var first = stages[0].LevelObject;
        // The second read returns the board already built, and the other stages remain unbuilt.
        Assert.Same(first, stages[0].LevelObject);
        Assert.All(stages.Skip(1), s => Assert.False(s.LayoutBuilt));
        for (int i = 0; i < stages.Length; i++)
        {
            // Reading LevelObject first matters: it builds the board, so the steps on the next
            // line are compared with the board made and not with the records again.
            Assert.NotNull(stages[i].LevelObject);
            Assert.Equal(fromRecords[i], stages[i].ContainerTutorialSteps());
        }
    }

    [Fact]
    public void BetweenStagesTheComingLevelsSubLevelBoardsAreMadeSoTheirSetUpsOnlyCopyThem()
    {
        var level = Build();
        var sub = Build();
        // The sub-level hangs on its level and is not passed to StartScene, so it can only be
        // reached through the parent.
        level.SubLevels = new[] { sub };
        StartScene(new[] { level }, withCollection: true);
        Assert.False(sub.LayoutBuilt);
        StepSeconds(LevelsHandler.BetweenStagesDelay + 0.1f);
        Assert.NotNull(Levels.PreparedLayout);
        // Only the coming level gets a prepared copy; for the sub-level just the template is built
        // ahead.
        Assert.True(sub.LayoutBuilt);
    }

    [Fact]
    public void ALayoutMadeAheadForAnotherStageIsDroppedAndTheStageSetUpGetsItsOwn()
    {
        var first = Build();
        var second = Build();
        StartScene(new[] { first, second }, withCollection: true);
        StepSeconds(LevelsHandler.BetweenStagesDelay + 0.1f);
        var ahead = Levels.PreparedLayout;
        Assert.NotNull(ahead); // made for the first stage
        // Set-up moves on from this index, so 0 makes it take index 1, the second stage, while the
        // prepared copy belongs to the first.
        Levels.currentLevel = 0; // the position moved on meanwhile (as a save from another session would)
        Levels.SetupNextLevel(false);
        // Gives the engine a frame to carry out the destruction.
        Step(1);
        Assert.Same(second, Levels.CurrentLevelData);
        Assert.NotSame(ahead, Levels.CurrentLevelObject);
        // Compared with == because the variable still holds its reference; the engine reports a
        // destroyed object as equal to null.
        Assert.True(ahead == null); // destroyed, not left lying in the scene
    }
}

/// <summary>
/// Passes on the content folder that the content tests use, so both sets of tests read the same
/// files.
/// </summary>
internal static class ContentValidationTestsAccess
{
    public static string RepoContent() => Tavrel.Brimlet.Tests.Content.ContentValidationTests.RepoContent();
}
