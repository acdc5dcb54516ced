/*
 * Runs as a parent process that starts one child per session, in order, and then checks which PNGs
 * exist. Run writes the content folder and Child relaunches the executable with --session; that
 * child comes back through Run into RunSession, which hands a script to the desktop host. The
 * scripts are iterators: TourScript.BeforeStep pulls the next Wait once the current one is over,
 * so a tap or picture request happens when its line is reached, between frames. Sessions share the
 * content folder and, where their Data is equal, the save, so their order matters.
 */
using System.Diagnostics;
using System.Globalization;
using Tavrel.Engine;
using Tavrel.Engine.Desktop;
using Screen = Tavrel.Brimlet.Bot.ScreenPilot.Screen;
using Wait = Tavrel.Brimlet.App.TourScript.Wait;

namespace Tavrel.Brimlet.App;

/// <summary>
/// <c>brimlet tour --out DIR</c>: plays scripted moments of the game in a real window and writes one PNG per
/// moment, named by the moment. Each session is its own run of the program (a player launching the game),
/// seeded, on the tour's own content and a data folder of its own; a session that continues an earlier one
/// gets that one's saved progress, as a relaunch does.
/// </summary>
internal static class Tour
{
    /// <summary>
    /// Data names the save folder, so two sessions with equal Data share progress. Script is called
    /// once, in TourScript's constructor, but as an iterator its body starts only at the first
    /// BeforeStep.
    /// </summary>
    private sealed record Session(string Name, int Width, int Height, string Data, Func<TourScript, IEnumerable<Wait>> Script);

    /// <summary>
    /// Order counts: first-run creates the "player" save and relaunch carries it on, before
    /// wide-home opens it and waits for the home screen. Landscape and tall have folders of their
    /// own, so they start fresh, in the first stage that InPlayScript waits for.
    /// </summary>
    private static readonly Session[] Sessions =
    {
        new("first-run", 540, 960, "player", FirstRun),
        new("relaunch", 540, 960, "player", Relaunch),
        new("landscape", 1280, 720, "landscape", InPlay("landscape-1280x720")),
        new("tall", 480, 1040, "tall", InPlay("tall-480x1040")),
        new("wide-home", 1920, 1080, "player", HomeOnly("wide-1920x1080-home")),
    };

    /// <summary>Every picture the tour writes; "hint" only once the game has a hint button.</summary>
    public static readonly string[] Moments =
    {
        "loading", "home", "level1-start", "drink-in-flight", "tray-full", "lid-closing", "tray-leaving", "next-tray-arriving",
        "row-four-of-five", "row-full", "revive", "rewarded-video", "game-over", "lives", "settings-in-play", "level-complete",
        "level-complete-reward",
        "quest-building", "showcase", "hidden-and-greyed", "chained", "boxed", "frozen-and-locked", "gate", "explosive",
        "tap-refused", "hint", "landscape-1280x720", "tall-480x1040", "wide-1920x1080-home",
    };

    /// <summary>
    /// In the parent, returns 0 when each moment except "hint" has its PNG and 1 otherwise. In a
    /// child, returns the session's own exit code.
    /// </summary>
    public static int Run(LaunchOptions options)
    {
        var outDir = Path.GetFullPath(options.Out);
        Directory.CreateDirectory(outDir);
        // The process id keeps tours that run side by side out of each other's folder.
        var work = Path.Combine(Path.GetTempPath(), "brimlet-tour-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // A child must leave here, before the try: past this point it would start sessions of its
        // own and delete a work folder.
        if (options.Session != null) return RunSession(options.Session, outDir, work);

        try
        {
            TourContent.Write(Boot.FindContentDir(), Path.Combine(work, "content"));
            foreach (var s in Sessions)
            {
                Console.WriteLine("tour: " + s.Name + " (" + s.Width + "x" + s.Height + ")");
                int code = Child(s.Name, outDir, work);
                // A failed session is only reported and the next one still runs; the result rests
                // on the pictures found below.
                if (code != 0) Console.Error.WriteLine("tour: session " + s.Name + " ended with exit code " + code);
            }
        }
        finally
        {
            // A work folder that cannot be removed because of an IOException is left behind, so it
            // does not hide the tour's result.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }

        // Matches by file name, so a name passed to Shot must also stand in Moments or its absence
        // goes unnoticed. "hint" is left out because Relaunch takes it only when the button
        // exists.
        var missing = Moments.Where(m => m != "hint" && !File.Exists(Path.Combine(outDir, m + ".png"))).ToList();
        int written = Moments.Count(m => File.Exists(Path.Combine(outDir, m + ".png")));
        Console.WriteLine("tour: " + written + " pictures in " + outDir
            + (File.Exists(Path.Combine(outDir, "hint.png")) ? "" : " (no hint button in this build: hint skipped)"));
        foreach (var m in missing) Console.Error.WriteLine("tour: missing " + m + ".png");
        return missing.Count == 0 ? 0 : 1;
    }

    // A session is a launch of the program, so every moment starts from a scene built the way a player's is.
    private static int Child(string session, string outDir, string work)
    {
        var exe = Environment.ProcessPath ?? "brimlet";
        var info = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Started as "dotnet app.dll", the process path is the dotnet host, which needs the
        // assembly as its first argument, ahead of "tour".
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(typeof(Tour).Assembly.Location);
        foreach (var a in new[] { "tour", "--out", outDir, "--session", session }) info.ArgumentList.Add(a);
        // The child has another process id and would work out a different folder, so the parent's
        // path is passed on. Setting the environment needs UseShellExecute to be false.
        info.Environment["BRIMLET_TOUR_WORK"] = work;
        using var p = Process.Start(info);
        // Waiting here keeps sessions from overlapping, which those sharing a save depend on.
        p.WaitForExit();
        return p.ExitCode;
    }

    private static int RunSession(string name, string outDir, string work)
    {
        var session = Sessions.FirstOrDefault(s => s.Name == name);
        if (session == null) { Console.Error.WriteLine("brimlet: no tour session '" + name + "'"); return CommandLine.UsageExitCode; }
        work = Environment.GetEnvironmentVariable("BRIMLET_TOUR_WORK") ?? work;
        // Set before the host runs, so that the game built in Run below finds this session's save
        // folder.
        Application.SetPersistentDataPath(Path.Combine(work, "data-" + session.Data));
        var content = Path.Combine(work, "content");
        BuildSettings.ContentDirectory = content;
        // The same seed in each session keeps chance alike from run to run, as scripts tap fixed
        // ids at fixed moments.
        var options = new GameOptions { ContentDir = content, HasDataDir = true, Seed = 7 };
        var script = new TourScript(outDir, session.Script);
        // FixedStep goes with TourScript counting time in frames, 60 to the second: Seconds(0.4f)
        // becomes 24 frames however long a frame takes to draw.
        var settings = new HostSettings
        {
            Width = session.Width,
            Height = session.Height,
            Title = "Brimlet tour: " + name,
            Audio = false,
            FixedStep = true,
            BeforeStep = script.BeforeStep,
            CaptureRequest = script.CaptureRequest,
        };
        return new DesktopHost(settings).Run(() => Boot.Build(options));
    }

    // ---- the sessions ------------------------------------------------------------------------------

    private static IEnumerable<Wait> FirstRun(TourScript t)
    {
        // The view holds no state and reads GameManager at each property, so a copy taken before
        // the stage is up still gives current values.
        var levels = TourScript.Levels;
        yield return t.Seconds(0.4f);
        yield return t.Shot("loading");
        // A fresh save goes straight into the first stage.
        yield return t.When(() => t.On(Screen.Game) && TourScript.Levels.TrayTakesDrinks, "the first stage");
        yield return t.Seconds(0.8f);
        yield return t.Shot("level1-start");

        yield return t.TapDrink("b1");
        yield return t.Seconds(0.3f);
        yield return t.Shot("drink-in-flight");
        yield return t.Seconds(0.5f);
        yield return t.TapDrink("b2");
        yield return t.Seconds(0.25f);
        // Kept before the third tap, because ActiveTray is whatever stands first in the list and
        // may be another tray once this one leaves.
        var tray = TourScript.Levels.ActiveTray;
        yield return t.TapDrink("b3");
        // When gives up after 20 seconds (1200 frames), logs a warning and lets the script go on,
        // so a missed moment costs pictures but does not hang the session.
        yield return t.When(() => tray != null && tray.IsLeaving, "the blue tray to fill");
        yield return t.Shot("tray-full");
        // Three frames, short enough to catch the lid still moving. With the frames that each wait
        // itself takes, this picture is asked for six frames after "tray-full".
        yield return t.Seconds(0.05f);
        yield return t.Shot("lid-closing");
        yield return t.Seconds(0.3f);
        yield return t.Shot("tray-leaving");
        yield return t.When(() => TourScript.Levels.TrayTakesDrinks, "the red tray");
        foreach (var id in new[] { "r1", "r2", "r3" })
        {
            yield return t.TapDrink(id);
            yield return t.Seconds(0.3f);
        }
        yield return t.When(() => t.On(Screen.LevelUp), "the level-complete screen");
        yield return t.Seconds(0.5f);
        yield return t.Shot("level-complete-reward");
        yield return t.Seconds(0.7f);
        yield return t.Shot("level-complete");

        yield return t.TapButton("NextLevelButton");
        // Level counts from 0, so 1 is the second catalogue entry, tour_row.json.
        yield return t.When(() => t.On(Screen.Game) && TourScript.Levels.Level == 1 && TourScript.Levels.TrayTakesDrinks, "the row stage");
        yield return t.Seconds(0.6f);
        yield return t.TapButton("SettingsButton");
        yield return t.Seconds(0.8f);
        yield return t.Shot("settings-in-play");
        yield return t.TapButton("CloseButton");
        yield return t.When(() => t.On(Screen.Game), "the settings to close");
        yield return t.Seconds(0.5f);

        // The green tray fills and leaves; the pink one moves up from its waiting place.
        var pink = TourScript.Levels.NextTray;
        // Pink was read from NextTray before these taps, since it is no longer the standby tray
        // once it moves up.
        foreach (var id in new[] { "g1", "g2", "g3" })
        {
            yield return t.TapDrink(id);
            yield return t.Seconds(0.3f);
        }
        // Waits for the slide itself, not its end: TrayTakesDrinks stays false while the tray
        // slides, and the picture is wanted on the way.
        yield return t.When(() => pink != null && TourScript.Levels.ActiveTray == pink && pink.IsSliding, "the pink tray to move up");
        yield return t.Seconds(0.25f);
        yield return t.Shot("next-tray-arriving");
        yield return t.When(() => TourScript.Levels.TrayTakesDrinks, "the pink tray");

        // Green is wanted; blue and red go to the row.
        foreach (var w in FillRow(t, "row-four-of-five")) yield return w;
        // The pink tray is in play by now, so none of FillRow's blue and red drinks fits it and
        // all five end in the row.
        yield return t.When(() => t.On(Screen.Revive), "the revive offer");
        yield return t.Seconds(1.0f);
        yield return t.Shot("revive");
        yield return t.TapButton("ReviveWithAdsButton");
        yield return t.Seconds(1.2f);
        yield return t.Shot("rewarded-video");
        foreach (var w in t.WatchVideo()) yield return w;
        // An empty row shows that the revive has taken effect; filling it earlier would start from
        // taken places.
        yield return t.When(() => t.On(Screen.Game) && levels.SlotsTaken == 0, "the revive");
        yield return t.Seconds(1.0f);

        // Taps the same five ids again, which works only if those drinks are active on the board
        // once more; null skips the pictures, so the first ones are not overwritten.
        foreach (var w in FillRow(t, null)) yield return w;
        yield return t.When(() => t.On(Screen.Revive), "the second revive offer");
        yield return t.Seconds(0.8f);
        yield return t.TapButton("CloseButton");
        yield return t.When(() => t.On(Screen.GameOver), "the game-over screen");
        yield return t.Seconds(1.0f);
        yield return t.Shot("game-over");
        yield return t.TapButton("GetLivesButton");
        yield return t.When(() => t.On(Screen.Lives), "the lives window");
        yield return t.Seconds(0.8f);
        yield return t.Shot("lives");
    }

    private static IEnumerable<Wait> FillRow(TourScript t, string fourShot)
    {
        foreach (var id in new[] { "b1", "r1", "b2", "r2" })
        {
            yield return t.TapDrink(id);
            yield return t.Seconds(0.35f);
        }
        // Counts taken places instead of trusting the clock, as a drink may still be on its way.
        // The four taps give 4, and b3 below takes the fifth.
        yield return t.When(() => TourScript.Levels.SlotsTaken == 4, "four drinks in the row");
        yield return t.Seconds(0.5f);
        if (fourShot != null) yield return t.Shot(fourShot);
        yield return t.TapDrink("b3");
        if (fourShot != null)
        {
            // Landing: the fifth place taken, just before the revive offer comes down over the board.
            yield return t.Seconds(0.5f);
            yield return t.Shot("row-full");
        }
    }

    private static IEnumerable<Wait> Relaunch(TourScript t)
    {
        yield return t.When(() => t.On(Screen.Home), "the home screen");
        yield return t.Seconds(1.0f);
        yield return t.Shot("home");
        yield return t.TapButton("CollectionButton");
        yield return t.When(() => t.On(Screen.Showcase), "the showcase");
        yield return t.Seconds(1.0f);
        yield return t.Shot("showcase");
        yield return t.TapButton("HomeButton");
        yield return t.When(() => t.On(Screen.Home), "the home screen again");
        yield return t.Seconds(0.6f);
        // First-run ended with the row stage (index 1) lost, so the bot has that one to win before
        // index 2 comes up.
        foreach (var w in Stage(t, 2)) yield return w;
        yield return t.Shot("hidden-and-greyed");
        if (t.HasButton("HintButton"))
        {
            yield return t.TapButton("HintButton");
            yield return t.Seconds(0.6f);
            yield return t.Shot("hint");
        }
        // A mystery drink cannot be taken: the tap is refused.
        yield return t.TapDrink("o2");
        // Only six frames, so the picture comes while the board is still answering the tap.
        yield return t.Seconds(0.1f);
        yield return t.Shot("tap-refused");

        foreach (var w in Stage(t, 3)) yield return w;
        yield return t.Shot("chained");
        foreach (var w in Stage(t, 4)) yield return w;
        yield return t.Shot("boxed");

        // The stage after the fourth completes into the quest screen, where caps build the next part.
        foreach (var w in t.PlayUntil(() => t.On(Screen.Quest), "the quest screen")) yield return w;
        yield return t.Seconds(1.0f);
        // The picture is asked for between finger down and finger up, so it shows the button still
        // held.
        foreach (var w in t.HoldButton("QuestButton", 0.8f, "quest-building")) yield return w;
        yield return t.Seconds(0.5f);

        foreach (var w in Stage(t, 5)) yield return w;
        yield return t.Shot("frozen-and-locked");
        foreach (var w in Stage(t, 6)) yield return w;
        yield return t.Shot("gate");
        // The gate picture above shows the board untouched; this one follows after r1 is tapped
        // and four seconds have run.
        yield return t.TapDrink("r1");
        yield return t.Seconds(4.0f);
        yield return t.Shot("explosive");
    }

    // Plays on until the given stage (counted from 0) is up and its first tray takes drinks.
    private static IEnumerable<Wait> Stage(TourScript t, int level)
    {
        // PlayUntil lets a bot play for up to 90 seconds and removes it when the condition holds,
        // so nothing else taps during the pictures. All three checks are needed: Level alone could
        // match before the board is ready.
        foreach (var w in t.PlayUntil(() => TourScript.Levels.Level == level && t.On(Screen.Game) && TourScript.Levels.TrayTakesDrinks, "stage " + (level + 1)))
            yield return w;
        yield return t.Seconds(0.6f);
    }

    /// <summary>
    /// Binds the picture's name, giving the one-argument function that Session.Script asks for.
    /// </summary>
    private static Func<TourScript, IEnumerable<Wait>> InPlay(string shot) => t => InPlayScript(t, shot);

    private static IEnumerable<Wait> InPlayScript(TourScript t, string shot)
    {
        // Needs a fresh save; one with progress opens on the home screen and this wait would run
        // out.
        yield return t.When(() => t.On(Screen.Game) && TourScript.Levels.TrayTakesDrinks, "the first stage");
        yield return t.Seconds(0.8f);
        yield return t.TapDrink("b1");
        yield return t.Seconds(0.8f);
        yield return t.Shot(shot);
    }

    private static Func<TourScript, IEnumerable<Wait>> HomeOnly(string shot) => t => HomeScript(t, shot);

    private static IEnumerable<Wait> HomeScript(TourScript t, string shot)
    {
        // Needs a save with progress, since a fresh one goes straight into the first stage.
        yield return t.When(() => t.On(Screen.Home), "the home screen");
        yield return t.Seconds(1.0f);
        yield return t.Shot(shot);
    }
}
