using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// The Linux sound library prints its own complaints straight to stderr, dozens of lines on a machine without a
/// sound card, before the audio device can even say it found none. A handler of our own takes them instead, so
/// the console holds the game's single warning; a verbose run leaves the library's handler in place.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool installed;

    /// <summary>Silences the library's messages for the rest of the process; does nothing where it is absent.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; the fixed arguments come first and the caller cleans up, so a
        // handler that reads none of them is safe to install.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Ignore);
        installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
