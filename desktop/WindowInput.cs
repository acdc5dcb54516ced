using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop;

/// <summary>The mouse stands in for one finger: press, drag and release become finger events in screen points.</summary>
internal sealed class WindowInput
{
    public const int MouseFinger = 0;
    private bool down;
    private Vector2 last;

    public void Poll()
    {
        var window = Raylib.GetMousePosition();
        var p = Space.WindowToScreen(window, Raylib.GetScreenHeight());
        Input.SetPointer(p);
        // A full-window ad covers the game: its close button gets the click, the game nothing.
        if (Rendering.AdOverlayRenderer.Covering)
        {
            if (down) { down = false; Input.QueueFingerUp(MouseFinger, p); }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Rendering.AdOverlayRenderer.Click(window);
            return;
        }
        PollKeys();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !down)
        {
            down = true; last = p;
            Input.QueueFingerDown(MouseFinger, p);
        }
        else if (down && p != last)
        {
            last = p;
            Input.QueueFingerMove(MouseFinger, p);
        }
        if (down && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            down = false;
            Input.QueueFingerUp(MouseFinger, p);
        }
    }

    // Keys the game reads: Escape opens and closes the settings window.
    private static readonly KeyboardKey[] WindowKeys = { KeyboardKey.Escape };
    private static readonly KeyCode[] GameKeys = { KeyCode.Escape };

    private static void PollKeys()
    {
        for (int i = 0; i < WindowKeys.Length; i++)
        {
            if (Raylib.IsKeyPressed(WindowKeys[i])) Input.QueueKeyDown(GameKeys[i]);
            if (Raylib.IsKeyReleased(WindowKeys[i])) Input.QueueKeyUp(GameKeys[i]);
        }
    }
}
