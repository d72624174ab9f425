using System.Runtime.InteropServices;

namespace CityDrive.Desktop;

/// <summary>
/// The GNU C library's own entry points, looked up by name: its allocator's knobs mean nothing to
/// another C library (one may export a function of the same name that does something else, or nothing).
/// </summary>
internal static class Glibc
{
    private static nint library;
    private static bool looked;

    /// <summary>The entry point's address where the process runs on the GNU C library and it exports one by that name.</summary>
    public static bool TryGetExport(string name, out nint export)
    {
        export = 0;
        if (!looked)
        {
            looked = true;
            // Only the GNU library answers for its version by this name.
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _))
                library = libc;
        }
        return library != 0 && NativeLibrary.TryGetExport(library, name, out export);
    }
}
