using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// Every mouse button and key press between two frames, in order. Raylib reads buttons and keys as a state per
/// frame, so a press and release inside one frame (a touchpad tap, a scripted click) leaves no trace. Its window
/// library reports each one to a callback, though; ours goes in front of Raylib's, notes the event and hands it
/// on, so Raylib sees exactly what it saw before.
/// </summary>
internal static unsafe class GlfwEvents
{
    private const int Press = 1, Release = 0; // a held key's repeats (2) are not new presses
    private const int ModShift = 1, ModControl = 2, ModAlt = 4;

    private static readonly List<WindowEvent> pending = new(16);
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKey;

    /// <summary>True once the callbacks are in place (Linux, after the window opened).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callbacks in front of Raylib's; false where the window library's functions cannot be found.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return false;
        var f = ElfSymbols.Find(raylib, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
        if (f == null) return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)f[0])();
        if (window == IntPtr.Zero) return false;
        raylibButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)f[1])(window, &OnButton);
        raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr>)f[2])(window, &OnKey);
        pending.Clear();
        Installed = true;
        return true;
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/>.</summary>
    public static void Drain(List<WindowEvent> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    private static KeyModifiers Modifiers(int mods) =>
        ((mods & ModShift) != 0 ? KeyModifiers.Shift : 0) | ((mods & ModControl) != 0 ? KeyModifiers.Control : 0)
        | ((mods & ModAlt) != 0 ? KeyModifiers.Alt : 0);

    // Both run inside Raylib's event polling on the main thread, so Raylib's pointer is where this event happened.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action is Press or Release)
            pending.Add(new WindowEvent(action == Press ? WindowEventKind.ButtonDown : WindowEventKind.ButtonUp, button,
                Modifiers(mods), Raylib.GetMousePosition()));
        if (raylibButton != null) raylibButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Release)
            pending.Add(new WindowEvent(action == Press ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, key, Modifiers(mods), default));
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
    }
}
