using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zephrane.Engine.Raylib.Audio;

/// <summary>
/// Without a sound card ALSA prints some thirty error lines to stderr while the audio library probes its devices.
/// Its error handler is process-wide, so replacing it with one that drops the lines silences every user of the library.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool s_silenced;

    /// <summary>Drops ALSA's error lines from now on; false when there is no ALSA library to quieten.</summary>
    public static bool Silence()
    {
        if (s_silenced) return true;
        if (!OperatingSystem.IsLinux()) return false;
        // Kept loaded: the handler lives in the library's global state for the rest of the process.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        s_silenced = set(&Ignore) == 0;
        return s_silenced;
    }

    // ALSA's handler is variadic (a printf format and its arguments); the arguments beyond the format are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
