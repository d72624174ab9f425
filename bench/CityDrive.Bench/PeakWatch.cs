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
    private long highestKilobytes;
    private string peakNote = "";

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
        var noted = 0L;
        while (running)
        {
            var (rss, anon, file) = ReadStatus();
            if (rss > highestKilobytes)
            {
                highestKilobytes = rss;
                var note = Note(rss, anon, file);
                peakNote = note;
                if (rss >= noted + StepKilobytes)
                {
                    noted = rss;
                    lock (notes) notes.Add(note);
                }
            }
            Thread.Sleep(2);
        }
    }

    private string Note(long rss, long anon, long file)
    {
        var frame = Engine.Time?.FrameCount ?? -1;
        var info = GC.GetGCMemoryInfo();
        NativeHeap.TryRead(out var inUse, out var held);
        return string.Create(CultureInfo.InvariantCulture,
            $"  {rss / 1024.0,6:F1} MB at frame {frame,4} ({stage}): anonymous {anon / 1024.0:F1}, file {file / 1024.0:F1}; managed allocated {GC.GetTotalMemory(false) / 1048576.0:F1}, committed at the last collection (#{info.Index}, gen{info.Generation}{(info.Compacted ? ", compacting" : "")}) {info.TotalCommittedBytes / 1048576.0:F1}; C allocator in use / held {inUse / 1048576.0:F1} / {held / 1048576.0:F1}");
    }

    private static (long Rss, long Anon, long File) ReadStatus()
    {
        long rss = 0, anon = 0, file = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kilobytes(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kilobytes(line);
            }
        }
        catch (IOException)
        {
        }
        return (rss, anon, file);
    }

    private static long Kilobytes(string line)
    {
        var colon = line.IndexOf(':');
        return long.Parse(line.AsSpan(colon + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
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
        Console.WriteLine("At its highest:");
        Console.WriteLine(peakNote);
    }

    public void Dispose()
    {
        running = false;
        thread.Join();
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
