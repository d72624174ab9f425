using System.Diagnostics;
using CityDrive.Platform.Network;
using CityDrive.RoomServer;

namespace CityDrive.Bench;

/// <summary>
/// The clients of some of the rooms, driven by one thread of their own at the game's rates, so that the
/// service and not one stepping thread sets the pace. Each client is touched by its shard's thread only.
/// </summary>
public sealed class RoomBenchShard
{
    private readonly RoomClient[] clients;
    private readonly byte[] car;
    private readonly ViewStream stream = new();
    private readonly object?[] tick = new object?[1];

    public long CallsSent, CallsReceived, StreamsSent, StreamsReceived, Allocated, Polls;
    public readonly List<double> Latencies = new(1 << 18);
    /// <summary>Of each call's latency, the part after the room relayed it (the service clock runs in this process).</summary>
    public readonly List<double> AfterRelay = new(1 << 18);
    /// <summary>Frames each client of this shard was driven (on average); behind 14 a second when its thread could not keep the pace.</summary>
    public long Frames;

    /// <summary>Clients that lost their connection during the run.</summary>
    public int Dropped;
    private readonly HashSet<RoomClient> droppedSeen = [];

    private readonly int seed;

    /// <param name="seed">Sets the clients' phases: the same ones every run.</param>
    public RoomBenchShard(RoomClient[] clients, byte[] car, int seed)
    {
        this.seed = seed;
        this.clients = clients;
        this.car = car;
        foreach (var c in clients)
        {
            // Read typed, as a game component reads its arguments: the poll's own allocations are what is measured.
            c.CallRead += (_, _, a, info) =>
            {
                CallsReceived++;
                if (a.TryRead(out long sent)) Latencies.Add((Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
                AfterRelay.Add((ServerClock.Now - info.SentAt) * 1000.0);
            };
            c.StreamArrived += (_, _, _) => StreamsReceived++;
        }
    }

    /// <summary>Clears what the set-up counted.</summary>
    public void Reset()
    {
        CallsSent = CallsReceived = StreamsSent = StreamsReceived = Allocated = Polls = Frames = 0;
        Latencies.Clear();
        AfterRelay.Clear();
    }

    /// <summary>
    /// 14 frames a second for each client until <paramref name="seconds"/> have passed on <paramref name="clock"/>.
    /// Each client keeps its own phase within the frame, as players' games do: none of them starts its frames
    /// on another's clock. With <paramref name="lockStep"/> every client of every shard steps at one instant
    /// instead (the whole service's burst at once, every frame).
    /// </summary>
    public void Run(Stopwatch clock, double seconds, bool lockStep = false)
    {
        const double FrameSeconds = 1.0 / 14;
        var next = new double[clients.Length];
        var frames = new long[clients.Length];
        // A fixed seed per shard: the same schedule every run.
        var random = new Random(seed);
        double start = lockStep ? 0 : clock.Elapsed.TotalSeconds;
        for (int i = 0; i < next.Length; i++) next[i] = start + (lockStep ? 0 : random.NextDouble() * FrameSeconds);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            for (int i = 0; i < clients.Length; i++)
            {
                if (now < next[i]) continue;
                // One frame a client a pass: one that fell behind catches up over the next passes.
                long frame = frames[i]++;
                next[i] += FrameSeconds;
                var c = clients[i];
                if (c.LocalPlayer is not { Number: > 0 } me)
                {
                    // Dropped by the service (a machine too loaded to answer in time): counted, not driven.
                    Dropped += c.State == ClientState.Disconnected && !droppedSeen.Contains(c) && droppedSeen.Add(c) ? 1 : 0;
                    c.Step();
                    continue;
                }
                // A stream tick every other frame, a call every 14th.
                if ((frame + i) % 2 == 0)
                {
                    stream.BeginWrite();
                    stream.Write(car);
                    c.SendStream(me.Number * 1000 + 1, 0, stream);
                    StreamsSent++;
                }
                if ((frame + i) % 14 == 0)
                {
                    tick[0] = Stopwatch.GetTimestamp();
                    c.SendCall(1, "Tick", NetworkCallTarget.Others, tick);
                    CallsSent++;
                }
                c.Step();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var c in clients) c.Poll();
            Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Polls += clients.Length;
            Thread.Sleep(1);
        }
        Frames = clients.Length == 0 ? 0 : frames.Sum() / clients.Length;
    }

    /// <summary>Steps every client for a while, taking what is still on its way.</summary>
    public void Drain(int milliseconds)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            foreach (var c in clients) c.Step();
            Thread.Sleep(2);
        }
    }
}
