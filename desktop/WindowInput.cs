using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's finger and key events. The mouse stands in for one finger:
/// every press and release since the last frame becomes a finger down and up at the pixel it happened at, so a
/// click that starts and ends inside one frame still lands; moves in between become finger moves. Keys go to the
/// game with the modifiers held as they went down, except the window's own: F11 and Alt+Enter toggle full screen.
/// </summary>
internal sealed class WindowInput
{
    public const int MouseFinger = 0;
    private const int LeftButton = 0;

    private readonly List<WindowEvent> events = new(16);
    private bool down;
    private Vector2 last;
    private bool hooked;

    /// <summary>Set by a frame in which the player asked for full screen or back (the host toggles it).</summary>
    public bool ToggleFullscreen { get; private set; }

    /// <summary>Starts listening to every press; without it presses are read from Raylib's per-frame state.</summary>
    public void Open() => hooked = GlfwEvents.TryInstall();

    public void Poll()
    {
        events.Clear();
        if (hooked) GlfwEvents.Drain(events);
        else ReadFrameState(events);
        Apply(Raylib.GetMousePosition(), Raylib.GetScreenHeight(), events, Rendering.AdOverlayRenderer.Covering);
    }

    /// <summary>One frame's input: the pointer now, the window's height and the presses since the last frame.</summary>
    internal void Apply(Vector2 window, int height, List<WindowEvent> frame, bool adCovering)
    {
        ToggleFullscreen = false;
        var p = Space.WindowToScreen(window, height);
        Input.SetPointer(p);
        // A full-window ad covers the game: its close button gets the click, the game nothing.
        if (adCovering)
        {
            if (down) { down = false; Input.QueueFingerUp(MouseFinger, p); }
            foreach (var e in frame)
                if (e.Kind == WindowEventKind.ButtonUp && e.Code == LeftButton) Rendering.AdOverlayRenderer.Click(e.Window);
            return;
        }
        foreach (var e in frame)
        {
            switch (e.Kind)
            {
                case WindowEventKind.ButtonDown when e.Code == LeftButton && !down:
                    down = true;
                    last = Space.WindowToScreen(e.Window, height);
                    Input.QueueFingerDown(MouseFinger, last);
                    break;
                case WindowEventKind.ButtonUp when e.Code == LeftButton && down:
                    down = false;
                    var at = Space.WindowToScreen(e.Window, height);
                    if (at != last) Input.QueueFingerMove(MouseFinger, at);
                    Input.QueueFingerUp(MouseFinger, at);
                    break;
                case WindowEventKind.KeyDown:
                    Key(e, true);
                    break;
                case WindowEventKind.KeyUp:
                    Key(e, false);
                    break;
            }
        }
        if (down && p != last)
        {
            last = p;
            Input.QueueFingerMove(MouseFinger, p);
        }
    }

    private void Key(in WindowEvent e, bool pressed)
    {
        var key = (KeyboardKey)e.Code;
        bool enter = key is KeyboardKey.Enter or KeyboardKey.KpEnter;
        if (key == KeyboardKey.F11 || (enter && (e.Modifiers & KeyModifiers.Alt) != 0))
        {
            if (pressed) ToggleFullscreen = true;
            return;
        }
        var code = KeyOf(key);
        if (code == KeyCode.None) return;
        if (pressed) Input.QueueKeyDown(code, e.Modifiers);
        else Input.QueueKeyUp(code);
    }

    /// <summary>Raylib's key numbers to the engine's keys (letters and digits are their ASCII codes).</summary>
    internal static KeyCode KeyOf(KeyboardKey key)
    {
        int k = (int)key;
        if (k >= (int)KeyboardKey.A && k <= (int)KeyboardKey.Z) return KeyCode.A + (k - (int)KeyboardKey.A);
        if (k >= (int)KeyboardKey.Zero && k <= (int)KeyboardKey.Nine) return KeyCode.Alpha0 + (k - (int)KeyboardKey.Zero);
        if (k >= (int)KeyboardKey.F1 && k <= (int)KeyboardKey.F12) return KeyCode.F1 + (k - (int)KeyboardKey.F1);
        return key switch
        {
            KeyboardKey.Escape => KeyCode.Escape,
            KeyboardKey.Space => KeyCode.Space,
            KeyboardKey.Enter or KeyboardKey.KpEnter => KeyCode.Return,
            KeyboardKey.Backspace => KeyCode.Backspace,
            KeyboardKey.Tab => KeyCode.Tab,
            KeyboardKey.Left => KeyCode.LeftArrow,
            KeyboardKey.Right => KeyCode.RightArrow,
            KeyboardKey.Up => KeyCode.UpArrow,
            KeyboardKey.Down => KeyCode.DownArrow,
            _ => KeyCode.None,
        };
    }

    // Without the window library's callbacks: what Raylib's per-frame state shows (a press shorter than a frame
    // is lost for the mouse; keys come from Raylib's queue of presses).
    private static readonly KeyboardKey[] Released =
    {
        KeyboardKey.Escape, KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.Backspace, KeyboardKey.Z, KeyboardKey.H, KeyboardKey.F11,
    };

    private static void ReadFrameState(List<WindowEvent> into)
    {
        var at = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) into.Add(new WindowEvent(WindowEventKind.ButtonDown, LeftButton, 0, at));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) into.Add(new WindowEvent(WindowEventKind.ButtonUp, LeftButton, 0, at));
        var mods = (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : 0)
            | (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ? KeyModifiers.Control : 0)
            | (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ? KeyModifiers.Alt : 0);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            into.Add(new WindowEvent(WindowEventKind.KeyDown, k, mods, default));
        foreach (var k in Released)
            if (Raylib.IsKeyReleased(k)) into.Add(new WindowEvent(WindowEventKind.KeyUp, (int)k, 0, default));
    }
}
