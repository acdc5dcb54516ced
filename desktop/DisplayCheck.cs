using System.Runtime.InteropServices;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// Looks for a display the window can open on before the native window is made: the window library aborts the
/// process when it finds none, so the question has to be asked first. On Linux the window library speaks X11
/// only (a Wayland desktop offers it through XWayland), so an X server that accepts a connection is the test.
/// The X11 client library found is kept loaded: the window library loads the same one right after.
/// </summary>
public static unsafe class DisplayCheck
{
    // The check's connection, held until the window has its own: an X server whose only client leaves resets
    // itself (Xvfb does, as a bare server would), and the window's connection then waited ~30 ms for that.
    private static IntPtr heldConnection;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> closeDisplay;

    private const string HowToRunWithout =
        "run with --headless (and --frames N or --seconds S), or under a virtual display: xvfb-run -a brimlet ...";

    /// <summary>
    /// Null when a window can be opened (the connection that found out is held until <see cref="Release"/>);
    /// otherwise one line saying what is missing and what to do.
    /// </summary>
    public static string Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open the window on (DISPLAY is not set); " + HowToRunWithout;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "no X11 client library (libX11.so.6) to open the window with; " + HowToRunWithout;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
        // Null: the library reads DISPLAY itself, as the window library will.
        var connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
            return $"cannot connect to the display '{display}' (no X server answers there); " + HowToRunWithout;
        Release();
        heldConnection = connection;
        closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
        return null;
    }

    /// <summary>Closes the connection <see cref="Problem"/> held, if any (once the window is open, or could not be).</summary>
    public static void Release()
    {
        if (heldConnection == IntPtr.Zero) return;
        closeDisplay(heldConnection);
        heldConnection = IntPtr.Zero;
    }
}
