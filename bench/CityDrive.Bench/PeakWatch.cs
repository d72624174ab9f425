using System.Globalization;
using CityDrive.Platform.Core;

namespace CityDrive.Bench;

/// <summary>
/// When the process's resident memory reaches its high-water mark (Linux only): a thread reads the
/// process's status every few milliseconds and, each time the resident set passes its highest so far by a
/// step, notes the frame, the bench's stage and what was held then (anonymous and file pages, the managed
/// heap's allocated and last-collection committed bytes, the C allocator's). The peak the bench prints is
/// the process's own, so the note whose resident set is highest says which frame made it.
/// </summary>
internal sealed class PeakWatch : IDisposable
{
    private const int StepKilobytes = 2048;

    private readonly Thread thread;
    private readonly List<string> notes = new();
    private volatile bool running = true;
    private volatile string stage = "start";
    private PeakNote highest;
    private long highWater;

    public PeakWatch()
    {
        thread = new Thread(Watch) { IsBackground = true, Name = "peak watch" };
        thread.Start();
    }

    /// <summary>What the bench does from now on, named in the notes.</summary>
    public string Stage
    {
        set => stage = value;
    }

    private void Watch()
    {
        using var status = new ProcessStatus();
        var noted = 0L;
        while (running)
        {
            if (status.Read())
            {
                Volatile.Write(ref highWater, status.HighWater);
                if (status.Resident > highest.Resident)
                {
                    // Kept as figures and written out only when a note is due: the watch's own garbage would
                    // grow the young generation, and with it the peak it watches.
                    var taken = Take(status);
                    lock (notes) highest = taken;
                    if (status.Resident >= noted + StepKilobytes)
                    {
                        noted = status.Resident;
                        var note = taken.ToString();
                        lock (notes) notes.Add(note);
                    }
                }
            }
            Thread.Sleep(2);
        }
    }

    private PeakNote Take(ProcessStatus status)
    {
        var info = GC.GetGCMemoryInfo();
        NativeHeap.TryRead(out var inUse, out var held);
        return new PeakNote(status.Resident, status.Anonymous, status.FileBacked, Engine.Time?.FrameCount ?? -1, stage,
            GC.GetTotalMemory(false), info.Index, info.Generation, info.Compacted, info.TotalCommittedBytes, inUse, held);
    }

    /// <summary>The notes taken as the resident set rose, and the one at its highest.</summary>
    public void Print()
    {
        Console.WriteLine();
        Console.WriteLine(F($"Resident set as it rose (a note each {StepKilobytes / 1024} MB):"));
        lock (notes)
        {
            foreach (var note in notes) Console.WriteLine(note);
        }
        // The process's own high-water mark (VmHWM) is the peak the bench prints. The watch samples, so its
        // highest may fall a little short of it, or pass it by the system's batching of its counts (a MB or so).
        PeakNote peak;
        lock (notes) peak = highest;
        Console.WriteLine(F($"At its highest seen by the watch (the process's high-water mark, VmHWM: {Volatile.Read(ref highWater) / 1024.0:F1} MB):"));
        Console.WriteLine(peak.ToString());
    }

    public void Dispose()
    {
        running = false;
        thread.Join();
    }

    private readonly record struct PeakNote(long Resident, long Anonymous, long FileBacked, long Frame, string Stage, long Managed,
        long Collection, int Generation, bool Compacted, long Committed, long NativeInUse, long NativeHeld)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"  {Resident / 1024.0,6:F1} MB at frame {Frame,4} ({Stage}): anonymous {Anonymous / 1024.0:F1}, file {FileBacked / 1024.0:F1}; managed allocated {Managed / 1048576.0:F1}, committed at the last collection (#{Collection}, gen{Generation}{(Compacted ? ", compacting" : "")}) {Committed / 1048576.0:F1}; C allocator in use / held {NativeInUse / 1048576.0:F1} / {NativeHeld / 1048576.0:F1}");
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
