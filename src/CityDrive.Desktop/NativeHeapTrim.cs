namespace CityDrive.Desktop;

/// <summary>
/// Hands the C allocator's free pages back to the system (glibc only). The software drawing driver
/// allocates through it, and a load leaves free room behind in its heap (the shader compiles' scratch,
/// pictures laid out and let go): kept, those pages stay resident for the rest of the run.
/// </summary>
internal static unsafe class NativeHeapTrim
{
    private static delegate* unmanaged[Cdecl]<nuint, int> trim;
    private static bool looked;

    /// <summary>Returns the free pages, where the allocator offers it; elsewhere does nothing.</summary>
    public static void Run()
    {
        if (!looked)
        {
            looked = true;
            if (Glibc.TryGetExport("malloc_trim", out var export)) trim = (delegate* unmanaged[Cdecl]<nuint, int>)export;
        }
        if (trim != null) trim(0);
    }
}
