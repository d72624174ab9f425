using System.Diagnostics;

namespace CityDrive.Platform.Core;

/// <summary>
/// Where a frame's time and allocations go, for benches: while <see cref="Enabled"/>, the loop charges
/// every behaviour step, routine resume, delayed call and platform system to a section named by its
/// kind and type ("Frame CityLifeController", "system PhysicsWorld"). Off by default; then it costs one
/// flag test per call.
/// </summary>
public static class FrameCostMeter
{
    // Room for every section a drive charges from the start.
    private static readonly Dictionary<(string Kind, Type Type), Section> sections = new(1024);

    /// <summary>Whether the loop charges its work (off unless a bench turns it on).</summary>
    public static bool Enabled { get; set; }

    /// <summary>One section's totals since the last <see cref="Clear"/>.</summary>
    public sealed class Section
    {
        internal Section(string name, bool handMade)
        {
            Name = name;
            HandMade = handMade;
        }

        public string Name { get; }

        /// <summary>Made by <see cref="Charge(string, Mark)"/>: a part of a step or system, charged inside its section too.</summary>
        public bool HandMade { get; }
        public long Ticks { get; internal set; }
        public long Bytes { get; internal set; }
        public long Calls { get; internal set; }
        /// <summary>The longest single call, in stopwatch ticks.</summary>
        public long WorstTicks { get; internal set; }

        public double Milliseconds => Ticks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Every section charged so far, in no particular order.</summary>
    public static IEnumerable<Section> Sections => sections.Values;

    /// <summary>
    /// What the meter itself has allocated on the main thread making its sections, since the process
    /// started: left out of every section's bytes (a section made inside another would otherwise be
    /// charged to it) and for a bench to leave out of its own totals.
    /// </summary>
    public static long OwnBytes { get; private set; }

    /// <summary>This thread's allocations so far, less the meter's own.</summary>
    private static long ThreadBytes() => GC.GetAllocatedBytesForCurrentThread() - OwnBytes;

    /// <summary>Forgets every total.</summary>
    public static void Clear() => sections.Clear();

    /// <summary>A point to charge from: the clock and this thread's allocation count.</summary>
    public readonly record struct Mark(long Ticks, long Bytes);

    /// <summary>Starts a hand-made section (benches narrowing down a cost).</summary>
    public static Mark Start() => new(Stopwatch.GetTimestamp(), ThreadBytes());

    /// <summary>Charges the work since <paramref name="start"/> to the section named <paramref name="name"/>.</summary>
    public static void Charge(string name, Mark start)
    {
        if (Enabled) Charge(name, typeof(FrameCostMeter), start.Ticks, start.Bytes);
    }

    internal static long StartTicks(out long bytes)
    {
        bytes = ThreadBytes();
        return Stopwatch.GetTimestamp();
    }

    internal static void Charge(string kind, Type type, long startTicks, long startBytes)
    {
        var ticks = Stopwatch.GetTimestamp() - startTicks;
        var bytes = ThreadBytes() - startBytes;
        if (!sections.TryGetValue((kind, type), out var s))
        {
            var making = GC.GetAllocatedBytesForCurrentThread();
            // A hand-made section is named by its name alone.
            s = type == typeof(FrameCostMeter) ? new Section(kind, handMade: true) : new Section(kind + " " + type.Name, handMade: false);
            sections[(kind, type)] = s;
            OwnBytes += GC.GetAllocatedBytesForCurrentThread() - making;
        }
        s.Ticks += ticks;
        s.Bytes += bytes;
        s.Calls++;
        if (ticks > s.WorstTicks) s.WorstTicks = ticks;
    }
}
