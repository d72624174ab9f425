using System.Runtime.InteropServices;
using CityDrive.Desktop;

namespace CityDrive.Smoke;

/// <summary>The C allocator's setting for the drawing driver, on the process's own allocator (glibc).</summary>
public class NativeHeapTuneTests
{
    [Fact]
    public void large_blocks_stay_mapped_on_their_own_after_a_larger_one_is_freed_and_binning_blocks_stay_in_the_heap()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeapTune.Apply(), "glibc refused the setting or was not found");

        // Left to itself glibc would now take every block up to this size out of the heap.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(16 << 20));
        var cases = new (int Bytes, bool Mapped)[]
        {
            (65536 + 64, false), // the driver's binning block, taken and freed hundreds of times a frame
            (NativeHeapTune.MapFromBytes, true),
            (1 << 20, true),
            (8 << 20, true),
        };
        foreach (var (bytes, mapped) in cases)
        {
            var block = Marshal.AllocHGlobal(bytes);
            try
            {
                Assert.True(mapped == IsMapped(block), $"{bytes} bytes {(mapped ? "not " : "")}mapped on their own");
            }
            finally
            {
                Marshal.FreeHGlobal(block);
            }
        }
    }

    // glibc marks a block mapped on its own in the size word before it (its second lowest bit).
    private static bool IsMapped(nint block) => (Marshal.ReadIntPtr(block, -nint.Size) & 2) != 0;
}
