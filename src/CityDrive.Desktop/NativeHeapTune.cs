namespace CityDrive.Desktop;

/// <summary>
/// Sets the C allocator (glibc only) to map large blocks on their own, before the drawing driver
/// comes up. The software driver keeps its mesh buffers and pictures there; left to itself glibc
/// raises its mapping threshold to the size of every large block freed, so after the load's first
/// freed staging buffer the meshes and pictures that follow are carved out of the heap, and the room
/// the load frees between the ones that stay is held resident for the rest of the run. Mapped on
/// their own, a freed one goes back to the system whole.
/// </summary>
internal static unsafe class NativeHeapTune
{
    /// <summary>
    /// Blocks from this size up are mapped on their own. Above the driver's per-frame binning blocks
    /// (64 KiB and a header), which are taken and freed hundreds of times a frame and must stay in the heap.
    /// </summary>
    public const int MapFromBytes = 128 << 10;

    private const int MmapThreshold = -3;
    private static bool applied;

    /// <summary>Applies the setting once; false where the allocator is not glibc's or refused it.</summary>
    public static bool Apply()
    {
        if (applied) return true;
        if (!Glibc.TryGetExport("mallopt", out var export)) return false;
        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)export;
        applied = mallopt(MmapThreshold, MapFromBytes) == 1;
        return applied;
    }
}
