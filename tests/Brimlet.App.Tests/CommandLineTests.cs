/*
 * Pins down the command line's contract: which words parse, what they become, and which are
 * refused with a helpful message. Each test feeds an argument array to CommandLine.TryParse and
 * reads the resulting options, some of them through ToHostSettings or ToGameOptions, which derive
 * the values a run uses. No game is started here.
 */
using Tavrel.Engine.Desktop;

namespace Tavrel.Brimlet.App.Tests;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOptionOfAPlayRun()
    {
        // Both "--seconds=2.5" and "--seed -7" must parse: a value may follow an equals sign or be
        // the next word, and a leading minus does not turn a number into an option.
        Assert.True(CommandLine.TryParse(new[]
        {
            "--data-dir", "/tmp/d", "--frames", "120", "--seconds=2.5", "--screenshot", "a.png", "--first-frame", "f.png", "--autoplay",
            "--content", "c", "--seed", "-7", "--replay", "r.json", "--state-out", "s.json",
        }, out var o, out var error), error);
        // A line that starts with an option has an empty verb, not null.
        Assert.Equal("", o.Verb);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("f.png", o.ToHostSettings().FirstFrame);
        Assert.True(o.Autoplay);
        Assert.Equal("c", o.ContentDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("r.json", o.Replay);
        Assert.Equal("s.json", o.StateOut);
        Assert.False(o.Headless);
        var game = o.ToGameOptions("c");
        Assert.Equal((-7, true, "r.json", "s.json", true), (game.Seed.Value, game.Autoplay, game.Replay, game.StateOut, game.HasDataDir));
    }

    [Fact]
    public void ReadsVerbsAndTheirOwnOptions()
    {
        Assert.True(CommandLine.TryParse(new[] { "bot", "--levels", "3..12" }, out var bot, out _));
        Assert.Equal(("bot", 3, 12), (bot.Verb, bot.LevelsFrom.Value, bot.LevelsTo.Value));
        // HasDataDir is false because this line names no folder; the play run above, which passes
        // --data-dir, gets true.
        Assert.Equal((3, 12, false), (bot.ToGameOptions("c").LevelsFrom.Value, bot.ToGameOptions("c").LevelsTo.Value, bot.ToGameOptions("c").HasDataDir));

        Assert.True(CommandLine.TryParse(new[] { "bot", "--loops", "40", "--data-dir", "x" }, out var loops, out _));
        Assert.Equal(40, loops.Loops);

        Assert.True(CommandLine.TryParse(new[] { "gallery", "--screenshot", "g.png", "--frames", "3" }, out var g, out _));
        Assert.Equal(("gallery", "g.png", 3), (g.Verb, g.Screenshot, g.Frames));

        Assert.True(CommandLine.TryParse(new[] { "check-png", "shot.png" }, out var c, out _));
        Assert.Equal(new[] { "shot.png" }, c.Arguments);

        Assert.True(CommandLine.TryParse("generate --mechanics hidden,Gates --colours 5 --drinks 36 --target medium --seed 4 --out l.json".Split(' '), out var n, out _));
        var request = n.ToGameOptions("content").Generate;
        Assert.Equal(("MEDIUM", 5, 36, 4, "l.json"), (request.Target, request.Colours, request.Drinks, request.Seed, n.Out));
        // Names are normalised: "Gates" comes back as "gates", just as the target "medium" became
        // "MEDIUM". Sorting first keeps the check independent of the order in which the mechanics
        // are held.
        Assert.Equal(new[] { "gates", "hidden" }, request.Mechanics.Order());

        Assert.True(CommandLine.TryParse(new[] { "--headless", "--frames", "600" }, out var h, out _));
        // Headless is accepted here because 600 frames give the run an end; on its own it is
        // refused, as the cases further down show.
        Assert.True(h.Headless && h.HasEnd);
    }

    [Fact]
    public void AScreenshotRunEndsByItself()
    {
        // (arguments, frames, seconds) of the run
        var cases = new (string args, int frames, float seconds)[]
        {
            ("gallery --screenshot g.png", 0, HostSettings.ScreenshotSeconds),
            ("gallery --screenshot g.png --frames 3", 3, 0f),
            ("--screenshot g.png --seconds 4", 0, 4f),
            ("gallery", 0, 0f),
        };
        // The default duration applies only when a screenshot is asked for without a limit. With
        // "--frames 3" the seconds stay 0, "--seconds 4" replaces the default, and a plain gallery
        // gets no limit at all.
        foreach (var (args, frames, seconds) in cases)
        {
            Assert.True(CommandLine.TryParse(args.Split(' '), out var o, out _));
            var s = o.ToHostSettings();
            Assert.Equal((frames, seconds), (s.Frames, s.Seconds));
        }
    }

    [Fact]
    public void HelpWinsOverEverythingElseThatIsValid()
    {
        // Without --help this line would be refused, since a headless run needs an end.
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--help" }, out var o, out _));
        Assert.True(o.Help);
    }

    // Command lines that cannot be run, and a word the message must contain.
    [Theory]
    [InlineData("--bogus", "unknown option")]
    [InlineData("play", "unknown command")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames --headless", "needs a value")]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--frames 1.5", "whole number")]
    [InlineData("--frames -3", "above 0")]
    [InlineData("--seconds abc", "seconds")]
    [InlineData("--seconds 0", "above 0")]
    [InlineData("--seconds NaN", "above 0")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--headless", "--frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "window")]
    [InlineData("--headless --frames 5 --first-frame a.png", "window")]
    [InlineData("--levels 1..3", "bot")]
    [InlineData("bot --levels 5..2", "FROM..TO")]
    [InlineData("bot --levels 0..2", "FROM..TO")]
    [InlineData("bot --levels 2", "FROM..TO")]
    [InlineData("bot --levels 1..2 --loops 3", "either")]
    [InlineData("bot --loops 0", "above 0")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("gallery extra", "unexpected argument")]
    [InlineData("check-png", "one PNG")]
    [InlineData("check-png a.png b.png", "one PNG")]
    [InlineData("tour", "--out DIR")]
    [InlineData("--out pictures", "tour and generate commands")]
    [InlineData("--plot p.png", "solve")]
    [InlineData("bot --mechanics hidden", "generate")]
    [InlineData("generate --drinks 36 --target hard", "--out")]
    [InlineData("generate --mechanics hidden,lava --drinks 36 --target hard --out l.json", "lava")]
    [InlineData("generate --drinks 35 --target hard --out l.json", "multiple of 3")]
    [InlineData("generate --drinks 36 --target brutal --out l.json", "hardest")]
    public void RefusesWhatCannotBeRun(string line, string expected)
    {
        // Lines are split at single spaces, so a value cannot contain one. "--frames --headless"
        // fails for a missing value, as an option name is not taken as one, while "--frames -3"
        // does read -3 and fails the range check instead.
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(expected, error);
    }
}
