/*
 * Runs the bot over a catalogue cut down to the single stage trap.json, then checks its exit code
 * and printed report.
 */
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>The bot plays the solver's line through the real input, so it wins what can be won.</summary>
public class BotLineTests : SpineTestBase
{
    [Fact]
    public void The_bot_wins_a_stage_that_needs_a_drink_parked_first()
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(content, "levels", "catalogue.json"), "{ \"levels\": [\"trap.json\"] }");
        var output = new StringWriter();
        int code;
        try
        {
            // This setting is static and would outlive the test, so the finally resets it to null
            // even if the bot throws.
            BuildSettings.ContentDirectory = content;
            code = Boot.RunBot(new GameOptions { ContentDir = content, HasDataDir = true }, output);
        }
        finally { BuildSettings.ContentDirectory = null; }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Checked before the lines, so a failed run shows the bot's whole output.
        Assert.True(code == 0, output.ToString());
        Assert.StartsWith("level 1.0 won in 8 taps", lines[0]);
        Assert.Equal("1 passed, 0 failed", lines[^1]);
    }
}
