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

    /// <summary>
    /// Free room at the heap's top kept up to this size. A frame's binning blocks, freed once it is
    /// drawn, run together there: given back every frame (the default, 128 KiB, once the mapping
    /// threshold is fixed) the next frame faults them all in again. Above the largest frame's binning
    /// (some 400 blocks); the load's room goes back by the trim that ends it.
    /// </summary>
    public const int KeepTopBytes = 32 << 20;

    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private static bool applied;

    /// <summary>Applies the settings once; false where the allocator is not glibc's or refused one.</summary>
    public static bool Apply()
    {
        if (applied) return true;
        if (!Glibc.TryGetExport("mallopt", out var export)) return false;
        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)export;
        applied = mallopt(MmapThreshold, MapFromBytes) == 1 & mallopt(TrimThreshold, KeepTopBytes) == 1;
        return applied;
    }
}
