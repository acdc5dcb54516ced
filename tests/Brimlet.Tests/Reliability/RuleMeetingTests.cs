using Tavrel.Brimlet.Reliability;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Reliability;

/// <summary>
/// Hurried players on small stages built to make the rules meet (a row that fills and is re-routed, trays of
/// two, a pair, a gate, neighbours, a frozen crate, a blocked drink, a slow explosive) and on the catalogue's
/// first levels, with every rule of <see cref="RuleChecks"/> checked after every frame.
/// </summary>
public class RuleMeetingTests : ReliabilityTestBase
{
    // Composites of two trays; every obstacle that releases drinks by a turn, a gate and a slow explosive.
    private const string Meetings = """
    {
      "difficulty": "MEDIUM", "cameraDistance": "FAR",
      "trays": [["GREEN"], ["BLUE", "RED"], ["RED"], ["BLUE", "GREEN"]],
      "layout": { "containers": [
        { "id": "front", "position": [0, 0, 1.65], "size": [3, 2], "drinks": [
          { "id": "b1", "type": "BLUE", "place": 0, "connected": "r1", "neighbours": ["g1", "b2"] },
          { "id": "r1", "type": "RED", "place": 1, "connected": "b1" },
          { "id": "g1", "type": "GREEN", "place": 2, "hidden": true },
          { "id": "b2", "type": "BLUE", "place": 3, "boxed": true },
          { "id": "r2", "type": "RED", "place": 5, "explosive": 40, "neighbours": ["g2"] },
          { "id": "g2", "type": "GREEN", "place": 4, "greyed": true } ],
          "gates": [] },
        { "id": "left", "position": [-2, 0, -1.05], "size": [3, 1], "frozen": 3, "drinks": [
          { "id": "b3", "type": "BLUE", "place": 0 }, { "id": "r3", "type": "RED", "place": 1 }, { "id": "g3", "type": "GREEN", "place": 2 } ] },
        { "id": "right", "position": [2, 0, -1.05], "size": [3, 1], "drinks": [
          { "id": "g4", "type": "GREEN", "place": 0, "blockedBy": ["b3"] },
          { "id": "r4", "type": "RED", "place": 1, "frozen": 2 } ],
          "gates": [ { "id": "gate", "place": 2, "outlet": [0, 0, -1.1], "queue": [
            { "id": "q1", "type": "BLUE" }, { "id": "q2", "type": "RED" }, { "id": "q3", "type": "GREEN" },
            { "id": "q4", "type": "BLUE" }, { "id": "q5", "type": "RED" }, { "id": "q6", "type": "GREEN" }, { "id": "q7", "type": "BLUE" } ] } ] }
      ] }
    }
    """;

    private string OneStage(string stage) => ContentWith(
        (Path.Combine("levels", "stage.json"), stage),
        (Path.Combine("levels", "catalogue.json"), "{ \"levels\": [\"stage.json\"] }"),
        ("tutorial.json", "{ \"steps\": [] }"));

    private string FirstLevels() => ContentWith(
        (Path.Combine("levels", "catalogue.json"), "{ \"levels\": [\"level_01.json\", \"level_02.json\", \"level_03.json\", \"level_04.json\"] }"));

    // Catalogue levels and seeds on which the long run found faults: a revive taken while the next tray slid
    // in (07), one taken while drinks flew into the row (08), a drink tapped while its partner flew home (20),
    // a partner with no place yet and a re-routed drink pulling its partner (26), a decline in the frame a
    // re-route was due (37), a drink undone in the air called back by the partner following it (16), a pair
    // tapped while its tray left, which the model had sent on into the next tray (44).
    [Theory]
    [InlineData("level_07.json", 1, 1400)]
    [InlineData("level_08.json", 2, 2000)]
    [InlineData("level_20.json", 1, 800)]
    [InlineData("level_26.json", 1, 1300)]
    [InlineData("level_37.json", 2, 700)]
    [InlineData("level_16.json", 3, 1200)]
    [InlineData("level_44.json", 5, 700)]
    [InlineData("level_17.json", 20261226, 2000)]
    public void Hurried_play_on_catalogue_levels_that_once_parted_game_and_model_breaks_no_rule(string level, int seed, int actions)
    {
        Rand.InitState(seed);
        var content = ContentWith(
            (Path.Combine("levels", "catalogue.json"), "{ \"levels\": [\"" + level + "\"] }"),
            ("tutorial.json", "{ \"steps\": [] }"));
        var run = new RuleMeetingRun(SceneBuilder.Build(content), seed);

        var fault = run.Run(actions);

        Assert.True(fault == null, level + " seed " + seed + ": " + fault);
    }

    // The meetings played: 0, the first ones only (seeds that found faults so play as they did then); 1, the
    // later ones too; 2, the latest as well.
    [Theory]
    [InlineData("row", 1, 0)]
    [InlineData("row", 2, 0)]
    [InlineData("meetings", 3, 0)]
    [InlineData("meetings", 4, 0)]
    [InlineData("catalogue", 5, 0)]
    [InlineData("catalogue", 6, 0)]
    [InlineData("row", 7, 1)]
    [InlineData("meetings", 17, 1)]
    [InlineData("catalogue", 9, 1)]
    [InlineData("row", 11, 2)]
    [InlineData("meetings", 12, 2)]
    [InlineData("catalogue", 12, 2)]
    public void Random_hurried_play_breaks_no_rule_where_rules_meet(string fixture, int seed, int meetings)
    {
        Rand.InitState(seed);
        var content = fixture switch { "row" => OneStage(Levels.FailureReportTests.Stage), "meetings" => OneStage(Meetings), _ => FirstLevels() };
        var scene = SceneBuilder.Build(content);
        bool added = meetings > 0, latest = meetings > 1;
        var run = new RuleMeetingRun(scene, seed, added, latest);

        var fault = run.Run(1500);

        Assert.True(fault == null, fixture + " seed " + seed + ": " + fault);
        // The run reached the meetings it is for: every kind of action (the later ones where added, a pair tapped
        // at once where the stage has one), stages won and attempts lost.
        const int Later = 14, Latest = 17, PairTaps = 14;
        for (int k = 0; k < run.Kinds.Length; k++)
            if ((k < Later || added) && (k < Latest || latest) && (k != PairTaps || fixture == "meetings"))
                Assert.True(run.Kinds[k] > 0, "kind " + k + " never ran: kinds " + string.Join(",", run.Kinds) + "; screens " + string.Join(",", run.Screens) + "; won " + run.Completions + ", lost " + run.Failures + "\n" + run.Log);
        Assert.True(run.Completions > 0 && run.Failures > 0, run.Completions + " completions, " + run.Failures + " failures");
    }
}
