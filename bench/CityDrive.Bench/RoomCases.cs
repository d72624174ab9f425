using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.RoomProtocol;
using CityDrive.RoomServer;

namespace CityDrive.Bench;

/// <summary>
/// <c>rooms [ROOMS] [SECONDS] [THREADS] [SOCKETS] [lockstep]</c>: one silo, ROOMS rooms of 8 real clients for
/// SECONDS, at the game's rates: a 91-byte car view 7 times a second (flushed 14 times), one reliable call per
/// player a second. The clients are driven by THREADS threads (half the cores by default), whole rooms to a
/// thread, each client on its own phase within the frame (<c>lockstep</c>: all of them at one instant). The
/// front end receives on SOCKETS sockets (the standalone service's number by default).
/// Prints throughput, reliable loss, stream drops, CPU, relay latency and bytes per car.
/// </summary>
public static class RoomCases
{
    private const int PerRoom = 8;

    public static int Run(string[] args)
    {
        bool lockStep = args.Contains("lockstep", StringComparer.Ordinal);
        args = [.. args.Where(a => a != "lockstep")];
        int rooms = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        int seconds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        // Enough threads that stepping the clients never sets the pace; the service keeps the rest of the cores.
        int threads = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : Math.Max(1, Environment.ProcessorCount / 2);
        int sockets = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : ServiceOptions.SpreadSockets;
        return RunAsync(rooms, seconds, threads, sockets, lockStep).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int rooms, int seconds, int threads, int sockets, bool lockStep)
    {
        Engine.Reset();
        await using var service = await RoomService.StartAsync(new ServiceOptions
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            Templates = new HashSet<string> { "car" },
            Limits = new ServiceLimits { MaxConnections = 100_000, MaxRooms = 100_000 },
            ReceiveSockets = sockets,
        });
        var template = SceneObject.CreateTemplate("car");
        template.Attach<NetworkView>();
        var clients = new RoomClient[rooms * PerRoom];
        for (int i = 0; i < clients.Length; i++)
        {
            // The transports run on the shard threads: 1,600 transport threads of clients would set the pace, not the service.
            var c = new RoomClient(new RoomAddress("127.0.0.1", service.Port), timeoutMs: 10_000) { Nickname = "p" + i, DrivesTransport = true };
            c.RegisterTemplate("car", template);
            c.Connect("bench", "1");
            clients[i] = c;
        }
        Until(() => clients.All(c => c.State == ClientState.Idle), clients);
        for (int r = 0; r < rooms; r++) clients[r * PerRoom].CreateRoom(null, new RoomOptions { MaxPlayers = PerRoom, CustomProperties = new PropertyTable { ["map"] = "r" + r }, LobbyProperties = ["map"] }, new LobbyKind("", 3));
        Until(() => Enumerable.Range(0, rooms).All(r => clients[r * PerRoom].InRoom), clients);
        for (int i = 0; i < clients.Length; i++)
            if (i % PerRoom != 0) clients[i].JoinRandomRoom(new PropertyTable { ["map"] = "r" + i / PerRoom }, PerRoom, 2, new LobbyKind("", 3));
        Until(() => clients.All(c => c.InRoom && c.Players.Count == PerRoom), clients);
        foreach (var c in clients) c.SpawnInRoom("car", Vector3.Zero, Quaternion.Identity, 0);
        Until(() => false, clients, 1000);

        // Whole rooms to a shard, each shard on a thread of its own.
        var car = new byte[91];
        threads = Math.Clamp(threads, 1, rooms);
        var shards = new RoomBenchShard[threads];
        for (int t = 0; t < threads; t++)
        {
            var mine = new List<RoomClient>();
            for (int r = t; r < rooms; r += threads) mine.AddRange(clients.AsSpan(r * PerRoom, PerRoom).ToArray());
            shards[t] = new RoomBenchShard([.. mine], car, seed: 1000 + t);
        }
        // A few seconds at the run's rates first: each client meets every view's first update (its channel is
        // made then) and the code is compiled, so the run sees the steady state.
        RunShards(shards, 3, lockStep);
        DrainShards(shards, 500);
        var schedBefore = ThreadWaits();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);
        var pauseBefore = GC.GetTotalPauseDuration();
        long[] upBefore = clients.Select(c => c.Sent.BytesOf(MessageKind.Stream)).ToArray();
        long[] downBefore = clients.Select(c => c.Received.BytesOf(MessageKind.StreamRelayed)).ToArray();
        var hops = new RoomHopProbe();
        service.FrontEnd.Probe = hops;
        foreach (var shard in shards) shard.Reset();
        var clock = Stopwatch.StartNew();
        RunShards(shards, seconds, lockStep, clock);
        double wall = clock.Elapsed.TotalSeconds;
        var schedAfter = ThreadWaits();
        service.FrontEnd.Probe = null;
        // Every thread stops for a collection: a relay caught in one waits it out.
        int gen0 = GC.CollectionCount(0) - gen0Before, gen2 = GC.CollectionCount(2) - gen2Before;
        double paused = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
        DrainShards(shards, 1000);
        double cpuShare = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / (clock.Elapsed.TotalSeconds) / Environment.ProcessorCount;

        var latencies = shards.SelectMany(s => s.Latencies).ToList();
        latencies.Sort();
        long callsSent = shards.Sum(s => s.CallsSent), callsReceived = shards.Sum(s => s.CallsReceived);
        long streamsSent = shards.Sum(s => s.StreamsSent), streamsReceived = shards.Sum(s => s.StreamsReceived);
        long allocated = shards.Sum(s => s.Allocated), steps = shards.Sum(s => s.Polls);
        var afterRelay = shards.SelectMany(s => s.AfterRelay).ToList();
        afterRelay.Sort();
        double P(double q) => Quantile(latencies, q);
        double A(double q) => Quantile(afterRelay, q);
        string Since(List<double> at)
        {
            lock (at)
            {
                at.Sort();
                return string.Create(CultureInfo.InvariantCulture, $"p50 {Quantile(at, 0.5):F1} / p99 {Quantile(at, 0.99):F1} ms");
            }
        }
        double up = clients.Select((c, i) => c.Sent.BytesOf(MessageKind.Stream) - upBefore[i]).Average() / wall;
        double down = clients.Select((c, i) => c.Received.BytesOf(MessageKind.StreamRelayed) - downBefore[i]).Average() / wall;
        long expectedCalls = callsSent * (PerRoom - 1), expectedStreams = streamsSent * (PerRoom - 1);

        var check = RoomMessages.StreamHeader(new PacketWriter(), 1001, 1, 0, 1);
        ValueCodec.Write(check, car);
        var packet = check.ToArray();
        var limits = new ServiceLimits();
        long parseBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) CityDrive.RoomServer.FrontEnds.PacketCheck.IsValid(packet, limits);
        double parseBytes = (GC.GetAllocatedBytesForCurrentThread() - parseBefore) / 100_000.0;
        var callCheck = RoomMessages.CallHeader(new PacketWriter(), 1001, "Tick", (byte)CallTargetCode.Others, 1);
        ValueCodec.Write(callCheck, Stopwatch.GetTimestamp());
        var callPacket = callCheck.ToArray();
        parseBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) CityDrive.RoomServer.FrontEnds.PacketCheck.IsValid(callPacket, limits);
        double callParseBytes = (GC.GetAllocatedBytesForCurrentThread() - parseBefore) / 100_000.0;

        var viewCalls = GameViewCallBytes(clients);
        var (serviceDrops, clientDrops) = KernelDrops(service.Port);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            rooms {rooms} x {PerRoom} players, {wall:F0} s, one silo on {service.FrontEnd.ReceiveSockets} receive sockets, clients driven by {threads} threads {(lockStep ? "in lock-step" : "each client on its own phase")}
            messages in  {(callsSent + streamsSent) / wall:F0}/s (calls {callsSent / wall:F0}/s, streams {streamsSent / wall:F0}/s)
            messages out {(callsReceived + streamsReceived) / wall:F0}/s
            reliable loss {expectedCalls - callsReceived} of {expectedCalls} (clients dropped during the run: {shards.Sum(s => s.Dropped)})
            stream drops  {expectedStreams - streamsReceived} of {expectedStreams} ({100.0 * (expectedStreams - streamsReceived) / Math.Max(1, expectedStreams):F2} %)
            relay latency p50 {P(0.5):F1} ms, p99 {P(0.99):F1} ms; of it after the room relayed: p50 {A(0.5):F1} ms, p99 {A(0.99):F1} ms
            since sent, at the front end's receive {Since(hops.AtReceive)}, in the room's turn {Since(hops.AtRelay)}, handed to the transport {Since(hops.AtHand)}, at the client {P(0.5):F1} / {P(0.99):F1} ms
            client pace {shards.Sum(s => s.Frames) / (double)shards.Length / wall:F1} frames/s of 14 per client
            CPU {cpuShare * 100:F0} % of {Environment.ProcessorCount} cores (service and all clients in this process)
            collections during the run: {gen0} (of them full: {gen2}), every thread paused {paused:F0} ms in all
            car view up {up:F0} B/s per car, down {down:F0} B/s per client in a room of {PerRoom} (transport headers included)
            client poll allocations {allocated / (double)Math.Max(1, steps):F2} B per client poll ({allocated} B in {steps} polls)
            front-end packet check {parseBytes:F2} B per stream packet, {callParseBytes:F2} B per call packet
            a call delivered to a game view's receiver, bytes the receiving poll allocates: {viewCalls}
            datagrams the kernel dropped for a full receive buffer: service socket {serviceDrops}, client sockets {clientDrops}
            """));
        // Time a thread was ready to run but waited for a core: on a shared machine, the wake-ups a relay waits on.
        foreach (var (name, (run, wait, slices)) in schedAfter.OrderByDescending(k => k.Value.Run))
        {
            var (run0, wait0, slices0) = schedBefore.GetValueOrDefault(name);
            long n = Math.Max(1, slices - slices0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  thread {name,-22} ran {(run - run0) / 1e6 / wall,6:F0} ms/s, waited for a core {(wait - wait0) / 1e6 / wall,6:F0} ms/s, {(wait - wait0) / 1e3 / n,6:F0} us a wake-up"));
        }
        foreach (var c in clients) c.Disconnect();
        return 0;
    }

    // A room-mate's calls on a view of this scene, as the game's arrive (one bool; a text and a player number;
    // one long): what the receiving client's poll allocates for each, delivery to the receiver included.
    private static string GameViewCallBytes(RoomClient[] clients)
    {
        var board = new SceneObject("bench-board");
        var view = board.Attach<NetworkView>();
        view.viewId = 7;
        view.isSceneView = true;
        var taker = board.Attach<CallTaker>();
        var sender = clients[0];
        var mates = clients.AsSpan(1, PerRoom - 1).ToArray();
        var parts = new List<string>();
        // Three rounds: the first meets each name and code path for the first time and is not counted; the
        // second as the game's receivers get calls; the third with a listener of every call too, which makes
        // the arguments as objects of their own (as every delivery to a view did before).
        var kinds = new (string, object?[])[] { ("Lights", [true]), ("Chat", ["hello", 3]), ("Tick", [1L << 40]) };
        Action<int, string, object?[], NetworkCallInfo> listener = static (_, _, _, _) => { };
        foreach (var (name, args) in kinds.Concat(kinds).Concat(kinds))
        {
            if (parts.Count == 2 * kinds.Length)
                foreach (var c in mates) c.CallArrived += listener;
            taker.Taken = 0;
            long bytes = 0;
            // Ten calls every 30 ms: within the service's messages a second for a connection.
            for (int batch = 0; batch < 40 && taker.Taken < 300 * mates.Length; batch++)
            {
                for (int i = 0; i < 10; i++) sender.SendCall(7, name, NetworkCallTarget.Others, args);
                sender.Step();
                Thread.Sleep(30);
                // Every room-mate here delivers to the one view of this process.
                long before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var c in mates) c.Poll();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            if (parts.Count < kinds.Length) parts.Add("");
            else parts.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {bytes / (double)Math.Max(1, taker.Taken):F2} B a call ({taker.Taken} calls)"));
        }
        foreach (var c in mates) c.CallArrived -= listener;
        board.Destroy();
        return string.Join(", ", parts.Skip(kinds.Length).Take(kinds.Length)) + "; with a listener of every call: " + string.Join(", ", parts.Skip(2 * kinds.Length));
    }

    private sealed class CallTaker : Behaviour, INetworkCallReceiver
    {
        public int Taken;

        public bool ReceiveCall(string name, object?[] args, NetworkCallInfo info)
        {
            Taken++;
            return true;
        }
    }

    // This process's UDP sockets, from the kernel's table (Linux; -1 elsewhere): drops at the service's port and at all others.
    private static (long Service, long Clients) KernelDrops(int servicePort)
    {
        if (!File.Exists("/proc/net/udp")) return (-1, -1);
        var mine = new HashSet<string>(StringComparer.Ordinal);
        foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            string? target = new FileInfo(fd).LinkTarget;
            if (target != null && target.StartsWith("socket:[", StringComparison.Ordinal)) mine.Add(target[8..^1]);
        }
        long service = 0, clients = 0;
        foreach (var line in File.ReadLines("/proc/net/udp").Skip(1))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 13 || !mine.Contains(f[9])) continue;
            int port = int.Parse(f[1][(f[1].IndexOf(':') + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            long drops = long.Parse(f[12], CultureInfo.InvariantCulture);
            if (port == servicePort) service += drops;
            else clients += drops;
        }
        return (service, clients);
    }

    private static void RunShards(RoomBenchShard[] shards, double seconds, bool lockStep, Stopwatch? clock = null)
    {
        clock ??= Stopwatch.StartNew();
        var workers = shards.Select(shard => new Thread(() => shard.Run(clock, seconds, lockStep)) { IsBackground = true, Name = "BenchClients" }).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
    }

    // What is still on its way arrives: a call the warm-up sent is not counted in the run.
    private static void DrainShards(RoomBenchShard[] shards, int milliseconds)
    {
        var drains = shards.Select(shard => new Thread(() => shard.Drain(milliseconds)) { IsBackground = true }).ToArray();
        foreach (var w in drains) w.Start();
        foreach (var w in drains) w.Join();
    }

    // Per thread name (threads of one name summed): time on a core, time ready but waiting for one, and runs (Linux).
    private static Dictionary<string, (long Run, long Wait, long Slices)> ThreadWaits()
    {
        var byName = new Dictionary<string, (long Run, long Wait, long Slices)>(StringComparer.Ordinal);
        if (!Directory.Exists("/proc/self/task")) return byName;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                // Numbered pools (".NET TP Worker", ".NET Long Running") fold into one line each.
                name = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', ' ', '#');
                var f = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                var (run, wait, slices) = byName.GetValueOrDefault(name);
                byName[name] = (run + long.Parse(f[0], CultureInfo.InvariantCulture), wait + long.Parse(f[1], CultureInfo.InvariantCulture), slices + long.Parse(f[2], CultureInfo.InvariantCulture));
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return byName;
    }

    private static double Quantile(List<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Count - 1, q * sorted.Count)];

    private static void Until(Func<bool> condition, RoomClient[] clients, int timeoutMs = 60_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            foreach (var c in clients) c.Step();
            Thread.Sleep(2);
        }
    }
}
