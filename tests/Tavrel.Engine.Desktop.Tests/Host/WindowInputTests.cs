using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop.Tests.Host;

/// <summary>The window's presses as the game receives them, fed in as the window system reports them.</summary>
public sealed class WindowInputTests : IDisposable
{
    private readonly WindowInput input = new();
    private readonly List<WindowEvent> frame = new();
    private readonly List<string> world = new();

    public WindowInputTests()
    {
        Scene.Reset(); Application.Reset();
        Screen.SetSize(540, 960);
        Input.FingerDown += f => world.Add($"down {f.screenPosition}");
        Input.FingerUp += f => world.Add($"up {f.screenPosition}");
    }

    public void Dispose() { Scene.Reset(); Application.Reset(); }

    private static WindowEvent Button(bool down, float x, float y) =>
        new(down ? WindowEventKind.ButtonDown : WindowEventKind.ButtonUp, 0, KeyModifiers.None, new Vector2(x, y));

    private static WindowEvent Key(bool down, KeyboardKey key, KeyModifiers mods = KeyModifiers.None) =>
        new(down ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, (int)key, mods, default);

    /// <summary>One frame: the events since the last, then the frame step.</summary>
    private void Frame(Vector2 pointer, params WindowEvent[] events)
    {
        frame.Clear();
        frame.AddRange(events);
        input.Apply(pointer, 960, frame, adCovering: false);
        Scene.Step(1f / 60f);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameIsAFingerDownAndUp_EveryOneCounts()
    {
        // A button over the top half of the window; the board below.
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var go = new GameObject("button");
        go.transform.SetParent(canvas.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0, 0.5f); rect.anchorMax = new Vector2(1, 1); rect.sizeDelta = Vector2.Zero;
        go.AddComponent<Image>();
        var button = go.AddComponent<Tavrel.Engine.Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Two clicks on the button and one tap on the board, all between two frames; the pointer has moved on since.
        Frame(new Vector2(500, 900),
            Button(true, 100, 100), Button(false, 100, 100),
            Button(true, 120, 110), Button(false, 120, 110),
            Button(true, 270, 800), Button(false, 270, 800));
        Assert.Equal(2, clicks);
        Assert.Equal(new[] { "down <270, 160>", "up <270, 160>" }, world);
        Assert.Equal(0, Input.touchCount);

        // A held press still drags and lifts where it ends.
        Frame(new Vector2(270, 800), Button(true, 270, 800));
        Frame(new Vector2(300, 820));
        Frame(new Vector2(300, 820), Button(false, 310, 830));
        Assert.Equal(new[] { "down <270, 160>", "up <270, 160>", "down <270, 160>", "up <310, 130>" }, world);
    }

    [Fact]
    public void KeysReachTheGameWithTheirModifiers_FullScreenKeysStayWithTheWindow()
    {
        // (events of one frame, key the game sees go down with these modifiers or None, full screen toggled)
        var cases = new (WindowEvent[] events, KeyCode key, KeyModifiers? with, bool fullscreen)[]
        {
            (new[] { Key(true, KeyboardKey.LeftControl), Key(true, KeyboardKey.Z, KeyModifiers.Control), Key(false, KeyboardKey.Z, KeyModifiers.Control), Key(false, KeyboardKey.LeftControl) },
                KeyCode.Z, KeyModifiers.Control, false),
            (new[] { Key(true, KeyboardKey.Z), Key(false, KeyboardKey.Z) }, KeyCode.Z, KeyModifiers.None, false),
            (new[] { Key(true, KeyboardKey.Backspace) }, KeyCode.Backspace, KeyModifiers.None, false),
            (new[] { Key(true, KeyboardKey.KpEnter) }, KeyCode.Return, KeyModifiers.None, false),
            (new[] { Key(true, KeyboardKey.Enter, KeyModifiers.Alt), Key(false, KeyboardKey.Enter, KeyModifiers.Alt) }, KeyCode.Return, null, true),
            (new[] { Key(true, KeyboardKey.F11) }, KeyCode.F11, null, true),
            (new[] { Key(true, KeyboardKey.Escape) }, KeyCode.Escape, KeyModifiers.None, false),
        };
        foreach (var (events, key, with, fullscreen) in cases)
        {
            Frame(Vector2.Zero, events);
            Assert.Equal(with.HasValue, Input.GetKeyDown(key));
            if (with.HasValue) Assert.True(Input.GetKeyDown(key, with.Value), $"{key} with {with}");
            Assert.Equal(fullscreen, input.ToggleFullscreen);
            Frame(Vector2.Zero, events.Where(e => e.Kind == WindowEventKind.KeyDown).Select(e => e with { Kind = WindowEventKind.KeyUp }).ToArray());
        }
    }
}
