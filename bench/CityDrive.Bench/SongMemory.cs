using System.Diagnostics;
using System.Globalization;
using CityDrive.Game.content.sound;
using CityDrive.Platform.Audio;

namespace CityDrive.Bench;

/// <summary>
/// The "memory songs" mode: what making the radio's songs costs, in a fresh process, one after another as
/// the load's background making does them: bytes allocated and wall time per song, the highest managed heap seen while they were made (a watch thread reads it every millisecond),
/// and a fingerprint of each song's packed samples (and one of every other sound's) so a change in how they are made shows as a change here.
/// </summary>
internal static class SongMemory
{
    private static readonly string[] Songs = [SoundLibrary.RadioNightDrive, SoundLibrary.RadioSunnyAvenue, SoundLibrary.RadioDowntown];

    internal static int Run()
    {
        var clips = SoundLibrary.Clips;
        // Every other sound first, so the songs' figures hold only the songs (and the code they run is compiled).
        var others = 14695981039346656037UL;
        foreach (var (_, clip) in clips)
        {
            if (clip.IsStreamed) continue;
            foreach (var v in clip.Pcm) others = (others ^ (ushort)v) * 1099511628211UL;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"every other sound's samples: fingerprint {others:x16}"));
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();

        var baseline = GC.GetTotalMemory(false);
        var highest = baseline;
        var watching = true;
        var watch = new Thread(() =>
        {
            while (Volatile.Read(ref watching))
            {
                var now = GC.GetTotalMemory(false);
                if (now > Volatile.Read(ref highest)) Volatile.Write(ref highest, now);
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "heap watch" };
        watch.Start();

        Console.WriteLine("| song | seconds | allocated MB | packed MB | wall ms | fingerprint |");
        Console.WriteLine("|---|---:|---:|---:|---:|---|");
        long allBytes = 0, allMs = 0;
        foreach (var path in Songs)
        {
            var clip = clips.First(c => c.Path == path).Clip;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            clip.Prepare();
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allBytes += bytes;
            allMs += clock.ElapsedMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {clip.Name} | {clip.Length:F1} | {Mb(bytes):F1} | {Mb(clip.Packed.PackedBytes):F2} | {clock.ElapsedMilliseconds} | {Fingerprint(clip.Packed):x16} |"));
        }
        Volatile.Write(ref watching, false);
        watch.Join();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| all three | | {Mb(allBytes):F1} | | {allMs} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed heap: {Mb(baseline):F1} MB before, highest {Mb(highest):F1} MB while the songs were made (+{Mb(highest - baseline):F1})"));
        return 0;
    }

    /// <summary>FNV-1a over every packed sample, unpacked a block at a time.</summary>
    internal static ulong Fingerprint(PackedPcm packed)
    {
        var block = new short[PackedPcm.BlockFrames * packed.Channels];
        var hash = 14695981039346656037UL;
        for (var b = 0; b < packed.BlockCount; b++)
        {
            var n = packed.FramesIn(b) * packed.Channels;
            packed.Unpack(b, block);
            for (var i = 0; i < n; i++) hash = (hash ^ (ushort)block[i]) * 1099511628211UL;
        }
        return hash;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
