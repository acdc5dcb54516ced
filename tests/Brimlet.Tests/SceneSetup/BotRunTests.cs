using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.SceneSetup;

/// <summary>The <c>bot</c> command and the bot's eye on a content folder of the repository's levels.</summary>
public class BotRunTests : SpineTestBase
{
    // Six drinks that burst a frame after the board lets go of them: no finger takes them all in time.
    private const string Bomb = """
    {
      "name": "Too quick", "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["BLUE"], ["BLUE"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
        { "id": "b1", "type": "BLUE", "place": 0, "explosive": 0.02 }, { "id": "b2", "type": "BLUE", "place": 1, "explosive": 0.02 },
        { "id": "b3", "type": "BLUE", "place": 2, "explosive": 0.02 }, { "id": "b4", "type": "BLUE", "place": 3, "explosive": 0.02 },
        { "id": "b5", "type": "BLUE", "place": 4, "explosive": 0.02 }, { "id": "b6", "type": "BLUE", "place": 5, "explosive": 0.02 } ] } ] }
    }
    """;

    // Every drink the first tray (RED) could take waits behind the six others, so the row fills first.
    private const string RowFills = """
    {
      "name": "Row fills", "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["RED"], ["BLUE"], ["GREEN"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 3], "drinks": [
        { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "g1", "type": "GREEN", "place": 1 }, { "id": "b2", "type": "BLUE", "place": 2 },
        { "id": "g2", "type": "GREEN", "place": 3 }, { "id": "b3", "type": "BLUE", "place": 4 }, { "id": "g3", "type": "GREEN", "place": 5 },
        { "id": "r1", "type": "RED", "place": 6, "blockedBy": ["b1", "g1", "b2", "g2", "b3", "g3"] },
        { "id": "r2", "type": "RED", "place": 7, "blockedBy": ["b1", "g1", "b2", "g2", "b3", "g3"] },
        { "id": "r3", "type": "RED", "place": 8, "blockedBy": ["b1", "g1", "b2", "g2", "b3", "g3"] } ] } ] }
    }
    """;

    /// <summary>The authored folder with a catalogue of level 1, the bomb, then level 3.</summary>
    private string ContentWithBomb() => ContentWith("bomb.json", Bomb, "\"level_01.json\", \"bomb.json\", \"level_03.json\"");

    /// <summary>The authored folder with one more level file and a catalogue of the given entries.</summary>
    private string ContentWith(string name, string level, string catalogue) => ContentWith(
        (Path.Combine("levels", name), level),
        (Path.Combine("levels", "catalogue.json"), "{ \"levels\": [" + catalogue + "] }"));

    [Theory]
    // levels 1 to 3, or three stages in a row
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_stage_is_reported_once_and_the_run_goes_on_to_the_next_stage_and_exits_1(bool loops)
    {
        var lines = Bot(ContentWithBomb(), o => loops ? o with { Loops = 3 } : o with { LevelsFrom = 1, LevelsTo = 3 }, out int code);
        Assert.True(lines.Length == 4, string.Join("\n", lines));
        Assert.StartsWith("level 1.0 won in ", lines[0]);
        Assert.StartsWith("level 2.0 lost in ", lines[1]);
        Assert.StartsWith("level 3.0 won in ", lines[2]);
        Assert.Equal("2 passed, 1 failed", lines[3]);
        Assert.Equal(1, code);
    }

    /// <summary>The bot command's lines over a content folder, with its options changed as given.</summary>
    private string[] Bot(string content, Func<GameOptions, GameOptions> options, out int code)
    {
        var output = new StringWriter();
        try
        {
            BuildSettings.ContentDirectory = content;
            code = Boot.RunBot((options ?? (o => o))(new GameOptions { ContentDir = content, HasDataDir = true }), output);
        }
        finally { BuildSettings.ContentDirectory = null; }
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void A_stage_lost_by_a_full_row_is_reported_lost_as_the_game_recorded_it()
    {
        var content = ContentWith("rowfills.json", RowFills, "\"rowfills.json\", \"level_01.json\"");
        var lines = Bot(content, null, out int code);
        Assert.True(lines.Length == 3, string.Join("\n", lines));
        Assert.StartsWith("level 1.0 lost in ", lines[0]);
        Assert.StartsWith("level 2.0 won in ", lines[1]);
        Assert.Equal("1 passed, 1 failed", lines[2]);
        Assert.Equal(1, code);
        // What the game itself recorded for the stages the bot reports.
        var log = string.Join("\n", AnalyticsLines());
        Assert.Contains("\"status\":\"Fail\",\"progression\":\"level_1.0\"", log);
        Assert.DoesNotContain("\"status\":\"Complete\",\"progression\":\"level_1.0\"", log);
        Assert.Contains("\"status\":\"Complete\",\"progression\":\"level_2.0\"", log);
    }

    [Fact]
    public void A_drink_under_a_button_is_touched_where_the_button_leaves_it_free_or_not_at_all()
    {
        var scene = SceneBuilder.Build(RepoContent());
        Step(240); // loading, then level 1 flies in
        var camera = scene.MainCamera;
        var board = new List<Item>();
        BoardReader.OnBoard(scene.LevelsHandler, board);
        Assert.NotEmpty(board);
        var item = board[0];
        var free = BoardReader.TouchPoint(camera, item);
        Assert.True(free.HasValue);
        var undo = scene.UiHandler.undoButton.GetComponent<RectTransform>().GetScreenRect();
        float depth = camera.WorldToScreenPoint(item.transform.position).Z;

        // Slides the drink so the point a finger used before lands on the given screen point.
        void MoveTo(System.Numerics.Vector2 screen)
        {
            var was = BoardReader.TouchPoint(camera, item) ?? free.Value;
            item.transform.position += camera.ScreenToWorldPoint(new System.Numerics.Vector3(screen, depth))
                - camera.ScreenToWorldPoint(new System.Numerics.Vector3(was, depth));
        }

        // The button's top edge crosses the drink's middle: the part above it is touched, never the button.
        MoveTo(new System.Numerics.Vector2(undo.center.X, undo.y + undo.height - 4f));
        var at = BoardReader.TouchPoint(camera, item);
        Assert.True(at.HasValue);
        Assert.Null(UiRaycaster.RaycastTopmost(at.Value));
        Assert.Same(item, BoardReader.HitsItem(camera, at.Value));
        Assert.True(at.Value.Y > undo.y + undo.height);

        // Under a button grown to cover the whole drink nothing of it is free, so it is not a move at all.
        var button = scene.UiHandler.undoButton.GetComponent<RectTransform>();
        var here = at.Value;
        button.sizeDelta *= 3f;
        var middle = button.GetScreenRect().center;
        item.transform.position += camera.ScreenToWorldPoint(new System.Numerics.Vector3(middle, depth)) - camera.ScreenToWorldPoint(new System.Numerics.Vector3(here, depth));
        Assert.Same(item, BoardReader.HitsItem(camera, middle));
        Assert.Null(BoardReader.TouchPoint(camera, item));
    }
}
