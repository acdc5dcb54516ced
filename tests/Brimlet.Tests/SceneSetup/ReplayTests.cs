/*
 * Runs timed lists of presses, taps and pixel points against the scene built from the content
 * folder, then checks the drinks left on the board, the logged warnings and the state snapshot.
 * Play builds the scene, loads the entries into a ReplayDriver component and steps the frames;
 * Board then reads from the scene that Play left in a shared field, so that field must be set
 * first. The pixel test builds the scene itself, because it needs a drink's position before it can
 * write its entry.
 */
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;
using Kind = Tavrel.Brimlet.Bot.ReplayDriver.Kind;

namespace Tavrel.Brimlet.Tests.SceneSetup;

/// <summary>Scripted sessions on the real scene from a fresh save (level 1: drinks b1, r1, b2, r2, b3, r3).</summary>
public class ReplayTests : SpineTestBase
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the folder is found whatever
    /// directory the tests run from: three levels above SceneSetup, then content.
    /// </summary>
    private static string ContentDir([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    private BuiltScene scene;

    private List<string> Play(float seconds, params ReplayDriver.Entry[] entries)
    {
        scene = SceneBuilder.Build(ContentDir());
        var go = new GameObject("ReplayDriver");
        go.transform.SetParent(scene.Root.transform, false);
        go.AddComponent<ReplayDriver>().Load(entries.ToList());
        // Capture starts after the build, so only warnings raised while the session plays are
        // returned.
        using var log = Log.Capture();
        // Sixty frames make a second: 5f runs 300 frames.
        Step((int)(seconds * 60));
        return log.Messages(LogLevel.Warning).ToList();
    }

    private List<string> Board()
    {
        var board = new List<Item>();
        BoardReader.OnBoard(scene.LevelsHandler, board);
        return board.Select(i => i.name).ToList();
    }

    private static ReplayDriver.Entry E(float at, Kind kind, string name = null, float x = 0, float y = 0) => new(at, kind, name, new System.Numerics.Vector2(x, y));

    [Fact]
    public void PixelsCountFromTheTopLeftAsInAScreenshot()
    {
        scene = SceneBuilder.Build(ContentDir());
        Step(90);
        // Where r2 stands in window pixels, as a screenshot shows it.
        var r2 = scene.LevelsHandler.CurrentLevelObject.GetComponentsInChildren<Item>().First(i => i.name == "r2");
        var at = BoardReader.TouchPoint(scene.MainCamera, r2).Value;
        // The snapshot shows the tutorial's hand with what it says.
        var card = System.Text.Json.JsonDocument.Parse(StateSnapshot.Write(scene)).RootElement.GetProperty("tutorialCard");
        Assert.Equal(0, card.GetProperty("step").GetInt32());
        Assert.Contains("Tap a drink to put it in its tray!", card.GetProperty("texts").EnumerateArray().Select(t => t.GetString()));

        var go = new GameObject("ReplayDriver");
        go.transform.SetParent(scene.Root.transform, false);
        // The touch point counts its height from the bottom of the window and the entry from the
        // top, hence the subtraction: in a window 960 high, 300 becomes 660.
        go.AddComponent<ReplayDriver>().Load(new List<ReplayDriver.Entry> { E(0.1f, Kind.Point, x: at.X, y: Screen.height - at.Y) });
        using var log = Log.Capture();
        Step(90);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.DoesNotContain("r2", Board());
        Assert.Equal(5, Board().Count);
    }

    [Fact]
    public void WhatAPlayerCouldNotDoIsReportedWithTheFrameAndWhatCouldBePressed()
    {
        var warnings = Play(5f,
            E(1.5f, Kind.Press, "Next"),
            E(2f, Kind.Press, "NextLevelButton"),
            E(2.5f, Kind.Press, "SettingsButton"),
            E(3.5f, Kind.Tap, "b1"),
            E(4f, Kind.Tap, "zz"));
        // Five entries give four warnings, because the press on SettingsButton succeeds.
        Assert.Equal(4, warnings.Count);
        // At 60 frames a second, 1.5 seconds is 90 frames, and the entry is reported in the next
        // one.
        Assert.Contains("frame 91", warnings[0]);
        Assert.Contains("no button has that name", warnings[0]);
        Assert.Contains("pressable: ", warnings[0]);
        Assert.Contains("SettingsButton", warnings[0]);
        Assert.Contains("UndoButton", warnings[0]);
        Assert.Contains("'NextLevelButton'", warnings[1]);
        Assert.Contains("(it is hidden)", warnings[1]);
        Assert.Contains("the tap on 'b1' lands on 'SettingsPanel'", warnings[2]);
        Assert.Contains("no drink 'zz'", warnings[3]);
        // The press went through the finger and opened the settings; the tap under it took nothing.
        Assert.Equal(6, Board().Count);
        var snapshot = System.Text.Json.JsonDocument.Parse(StateSnapshot.Write(scene)).RootElement;
        Assert.Equal("SettingsPanel", snapshot.GetProperty("top").GetString());
    }
}
