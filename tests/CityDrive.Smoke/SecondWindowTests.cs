using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Smoke;

/// <summary>
/// A window opened in this process after another was closed, in a real window: closing the first
/// unloads the driver its context was made with, and the second must draw with the driver loaded for
/// it, wherever that lands, never through what was kept from the first.
/// </summary>
[Collection(InProcessWindow.Name)]
public class SecondWindowTests
{
    private const int ProtNone = 0, MapPrivate = 0x02, MapAnonymous = 0x20, MapFixedNoReplace = 0x100000;

    [Fact]
    public void A_window_opened_after_another_was_closed_draws_and_reads_back_through_its_own_driver()
    {
        var held = new List<(nint At, nint Length)>();
        try
        {
            List<(nint Start, nint End)> withWindow;
            using (InProcessWindow.Open(64, 48))
            {
                new SceneObject("camera").Attach<Camera>();
                RendererBench.Attach();
                Engine.Loop.RunFrames(2, 1.0 / 60);
                withWindow = FileMappings();
            }

            // The driver mapped again where it was would hide a pointer kept from the first window: the
            // room it left is taken, so that the second window's driver lands elsewhere, as it can in a
            // long-running process whose address space has moved on.
            var after = FileMappings().ToHashSet();
            foreach (var (start, end) in withWindow)
            {
                if (after.Contains((start, end))) continue;
                var length = end - start;
                if (Map(start, length, ProtNone, MapPrivate | MapAnonymous | MapFixedNoReplace, -1, 0) == start) held.Add((start, length));
            }

            using (InProcessWindow.Open(320, 240)) Lamps();
        }
        finally
        {
            foreach (var (at, length) in held) Unmap(at, length);
        }
    }

    // Flare occlusion asks the driver through the calls the drawing library does not wrap: queries,
    // fences, depth read back.
    private static void Lamps()
    {
        new SceneObject("camera").Attach<Camera>();
        var lamp = new SceneObject("lamp").Attach<LensFlare>();
        lamp.Transform.Position = new Vector3(0f, 0f, 20f);
        var wall = new SceneObject("wall").Attach<MeshRenderer>();
        wall.Mesh = MeshBuilder.Box(new Vector3(4f, 4f, 0.5f));
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        RendererBench.Attach();
        for (var i = 0; i < 30; i++) Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(RendererBench.Counters.FlareSlotsAnswered > 10, $"only {RendererBench.Counters.FlareSlotsAnswered} frames' answers were read in 30 frames");
        Assert.Equal(0f, lamp.Visibility);
    }

    // The address ranges of the files mapped into this process now.
    private static List<(nint Start, nint End)> FileMappings()
    {
        var ranges = new List<(nint, nint)>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[4] == "0") continue;
            var dash = fields[0].IndexOf('-');
            ranges.Add((
                (nint)long.Parse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                (nint)long.Parse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        }
        return ranges;
    }

    [DllImport("libc", EntryPoint = "mmap")]
    private static extern nint Map(nint address, nint length, int protection, int flags, int file, nint offset);

    [DllImport("libc", EntryPoint = "munmap")]
    private static extern int Unmap(nint address, nint length);
}
