/*
 * Queues key events on the real scene and checks what they do to the board and the open windows.
 * TapAnyTakeable and Press send input and then step the scene, so that movement and window changes
 * are over before OnBoard or Screen reads the result. Each test builds its own scene.
 */
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;
using EngineInput = Tavrel.Engine.Input;

namespace Tavrel.Brimlet.Tests.SceneSetup;

/// <summary>The keys on the real scene from a fresh save, pressed as the window reports them.</summary>
public class KeyboardShortcutsTests : SpineTestBase
{
    /// <summary>
    /// The compiler fills in this source file's path, so the folder is found whatever the working
    /// directory: three levels up from SceneSetup, then content.
    /// </summary>
    private static string ContentDir([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    private static int OnBoard(BuiltScene scene)
    {
        var board = new List<Item>();
        BoardReader.OnBoard(scene.LevelsHandler, board);
        return board.Count;
    }

    /// <summary>
    /// Takes the first drink that can be processed now and throws if there is none. The steps let
    /// it leave the board, as callers count straight afterwards.
    /// </summary>
    private static void TapAnyTakeable(BuiltScene scene)
    {
        var board = new List<Item>();
        BoardReader.OnBoard(scene.LevelsHandler, board);
        var item = board.First(i => i.CheckIfCanBeProcessed());
        EngineInput.SimulateTap(BoardReader.TouchPoint(scene.MainCamera, item).Value);
        Step(90);
    }

    /// <summary>
    /// Both events are queued before any step, so this is a short press and never a held key.
    /// </summary>
    private static void Press(KeyCode key, KeyModifiers with = KeyModifiers.None)
    {
        EngineInput.QueueKeyDown(key, with);
        EngineInput.QueueKeyUp(key);
        Step(60);
    }

    private static List<string> Screen(BuiltScene scene)
    {
        var names = new List<string>();
        ScreenPilot.VisibleWindows(scene.UiHandler, names);
        return names;
    }

    [Fact]
    public void CtrlZAndBackspaceUndo_OnlyWhileTheUndoButtonCouldBeClicked()
    {
        var scene = SceneBuilder.Build(ContentDir());
        Step(120);
        // Each round below starts from this full count. Plain Z leaves a drink off the board, so
        // that round ends with Ctrl+Z to put it back.
        int full = OnBoard(scene);

        // (key, modifiers, drinks back on the board)
        foreach (var (key, with, undoes) in new[] { (KeyCode.Z, KeyModifiers.Control, true), (KeyCode.Backspace, KeyModifiers.None, true), (KeyCode.Z, KeyModifiers.None, false) })
        {
            TapAnyTakeable(scene);
            Assert.Equal(full - 1, OnBoard(scene));
            Press(key, with);
            Assert.True(OnBoard(scene) == (undoes ? full : full - 1), $"{with} {key}");
            if (!undoes) Press(KeyCode.Z, KeyModifiers.Control);
        }

        // With the settings window over the game, Undo is covered: the key does what a click would, nothing.
        TapAnyTakeable(scene);
        Press(KeyCode.Escape);
        Assert.Contains("SettingsPanel", Screen(scene));
        Press(KeyCode.Z, KeyModifiers.Control);
        Assert.Equal(full - 1, OnBoard(scene));
        Press(KeyCode.Escape);
        Assert.DoesNotContain("SettingsPanel", Screen(scene));
    }

    [Fact]
    public void EnterAndSpacePressTheScreensMainButton()
    {
        var scene = SceneBuilder.Build(ContentDir());
        Step(120);
        foreach (var key in new[] { KeyCode.Return, KeyCode.Space })
        {
            // Brings the home screen back for each key, since the first key has already left it.
            scene.UiHandler.ShowStartScreen();
            Step(60);
            Assert.Contains("HomePanel", Screen(scene));
            Press(key);
            Step(60);
            Assert.DoesNotContain("HomePanel", Screen(scene));
            Assert.Contains("GameUiPanel", Screen(scene));
        }
    }
}
