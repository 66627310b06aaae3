using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Aftermath.App.Audio;

/// <summary>
/// Keeps the Linux sound library from printing its own errors on the console. On a machine without a sound card it
/// writes some thirty lines while the sound device is looked for, all saying what the game says in one line of its
/// own. The library keeps one error handler for the process, so a handler that drops everything, installed before the
/// device is opened, also covers the copy the audio layer loads itself. Without the library there is nothing to quiet.
/// </summary>
internal static unsafe class AlsaErrorSilence
{
    private const string Library = "libasound.so.2";
    private static bool installed;

    /// <summary>Installs the silent handler once; true when it is in place.</summary>
    public static bool Install()
    {
        if (installed) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var handle)) return false;
        // The library is kept loaded for good: it holds a pointer to the handler below.
        if (!NativeLibrary.TryGetExport(handle, "snd_lib_error_set_handler", out var setHandler)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        installed = set(&Ignore) == 0;
        return installed;
    }

    // The library's handler is declared with a trailing "..."; its fixed arguments come first in the same registers,
    // and a handler that reads none of the rest may leave them unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
