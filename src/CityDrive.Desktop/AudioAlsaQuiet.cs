using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityDrive.Desktop;

/// <summary>
/// On Linux the sound library's ALSA layer prints its own complaints to the console when there is no
/// sound card; the game reports a missing device in one line of its own, so those are silenced.
/// </summary>
internal static unsafe class AudioAlsaQuiet
{
    private static bool done;

    /// <summary>Installs a silent error handler in the system's ALSA library, when there is one.</summary>
    internal static void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is declared with a variable argument list; a handler that reads only the fixed
        // arguments (none, here) is safe to install under the platform's C calling convention.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
