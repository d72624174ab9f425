using System.Runtime.InteropServices;

namespace CityDrive.Bench;

/// <summary>
/// What the C allocator holds (glibc only): the software drawing driver keeps its buffers, pictures and
/// the triangles it bins for a frame there, so this is the driver's part of the process's memory.
/// </summary>
internal static class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct AllocatorInfo
    {
        public nuint Arena;
        public nuint OrdinaryBlocks;
        public nuint SmallBlocks;
        public nuint MappedBlocks;
        public nuint MappedBytes;
        public nuint MaxTotal;
        public nuint SmallFreeBytes;
        public nuint InUseBytes;
        public nuint FreeBytes;
        public nuint TopFreeBytes;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern AllocatorInfo Read();

    /// <summary>Bytes in use and bytes held from the system (arenas and mapped blocks), if the allocator tells.</summary>
    public static bool TryRead(out long inUse, out long held) => TryRead(out inUse, out held, out _);

    /// <summary>
    /// As <see cref="TryRead(out long, out long)"/>, and the bytes of the blocks mapped on their own
    /// (held whole while in use, given back whole when freed; the rest is carved out of the arenas).
    /// </summary>
    public static bool TryRead(out long inUse, out long held, out long mapped)
    {
        inUse = held = mapped = 0;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var info = Read();
            inUse = (long)(info.InUseBytes + info.MappedBytes);
            held = (long)(info.Arena + info.MappedBytes);
            mapped = (long)info.MappedBytes;
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }
}
