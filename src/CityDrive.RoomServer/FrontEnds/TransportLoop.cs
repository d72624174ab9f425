using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>
/// Runs the front end's transport in its manual mode on threads of our own. A relayed message used to wait
/// for the transport's update thread to wake and walk every peer; here the thread that hands it over sends
/// it, updating just the peers it went to. Peers are updated under locks of their own (one of a few
/// stripes), so a room's thread sends its peers while the walk goes over others: a walk of hundreds of
/// peers, put off by a busy machine half-way, held every relay behind one lock before.
/// <para>
/// Two threads remain: the receive thread sleeps in the socket until datagrams come and takes them all
/// (their handlers run on it); the pass thread walks every peer each period for what has no sender
/// waiting on it: acknowledgements, resends, pings, timeouts, and the stream updates, which leave
/// together in that walk instead of waking a send each.
/// </para>
/// If the transport lacks the one-peer update this relies on (another version), it runs as the library
/// runs itself: its own two threads, woken for every send.
/// </summary>
internal sealed class TransportLoop : IDisposable
{
    // The transport's own update of one peer: its queued packets, acknowledgements and resends. Not public in
    // the transport; reached by name, and a test watches that it is found.
    internal static readonly Action<LiteNetPeer, float>? UpdatePeer = FindPeerUpdate();

    // The transport forgets peers gone past their timeout in a whole-manager update, which must not run
    // beside the receive thread: that one runs it, this often.
    private const int SweepMs = 1000;

    // One peer is updated by one thread at a time; different peers by any. A peer's lock is its stripe.
    private const int Stripes = 64;

    private readonly NetManager manager;
    // Shared by every update of single peers; held alone by what goes over the manager as a whole (the
    // sweep, accepting held connections, stopping), which must not run beside any of them.
    private readonly ReaderWriterLockSlim whole = new(LockRecursionPolicy.NoRecursion);
    private readonly object[] stripes = new object[Stripes];
    private readonly ConcurrentQueue<NetPeer> waiting = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly int periodMs;
    private readonly ManualResetEvent stop = new(false);
    private Thread? receiver;
    private Thread? passer;
    private volatile bool stopping;

    /// <param name="periodMs">The pass thread's period: the longest a stream update or an acknowledgement waits.</param>
    public TransportLoop(NetManager manager, int periodMs)
    {
        this.manager = manager;
        this.periodMs = Math.Max(1, periodMs);
        for (int i = 0; i < stripes.Length; i++) stripes[i] = new object();
    }

    /// <summary>The transport runs on our threads and sends as it is asked (false: as the library runs itself).</summary>
    public bool IsManual { get; private set; }

    /// <summary>Told on the receive thread after each pass over what the socket held (manual mode only).</summary>
    public Action? Passed { get; set; }

    /// <summary>The service socket; null if the transport's field is named otherwise (a test watches for that).</summary>
    public Socket? Socket { get; private set; }

    /// <summary>Binds the port and starts the threads; false when the port is taken.</summary>
    public bool Start(IPAddress address, int port)
    {
        IsManual = UpdatePeer != null;
        if (!IsManual)
        {
            // Handlers run on the transport's receive thread, as they do on ours.
            manager.UnsyncedEvents = true;
            manager.UpdateTime = periodMs;
        }
        bool started = IsManual ? manager.StartInManualMode(address, IPAddress.IPv6None, port) : manager.Start(address, IPAddress.IPv6None, port);
        if (!started) return false;
        Socket = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(manager) as Socket;
        if (IsManual)
        {
            receiver = new Thread(Receive) { IsBackground = true, Name = "FrontEndReceive" };
            passer = new Thread(PassEvery) { IsBackground = true, Name = "FrontEndPass" };
            receiver.Start();
            passer.Start();
        }
        return true;
    }

    /// <summary>Sends what is queued on <paramref name="peer"/> now, on this thread, or in the turn of the thread sending.</summary>
    public void Send(NetPeer peer)
    {
        Mark(peer);
        SendMarked();
    }

    /// <summary>Marks <paramref name="peer"/> for the next <see cref="SendMarked"/> (a batch of several peers, one turn).</summary>
    public void Mark(NetPeer peer)
    {
        if (IsManual) waiting.Enqueue(peer);
    }

    /// <summary>Sends what is queued on every marked peer, now on this thread or in the turn of the thread sending.</summary>
    public void SendMarked()
    {
        if (IsManual) SendWaiting();
        else manager.TriggerUpdate();
    }

    /// <summary>Runs <paramref name="action"/> with the sending side to itself (accepting held connections).</summary>
    public void Exclusive(Action action)
    {
        whole.EnterWriteLock();
        try
        {
            action();
        }
        finally
        {
            whole.ExitWriteLock();
        }
        SendWaiting();
    }

    /// <summary>Stops the threads, says goodbye to every peer and closes the socket.</summary>
    public void Dispose()
    {
        stopping = true;
        stop.Set();
        foreach (var t in new[] { receiver, passer })
            if (t is { IsAlive: true } && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
        whole.EnterWriteLock();
        try
        {
            if (!manager.IsRunning) return;
            manager.DisconnectAll();
            manager.Stop();
        }
        finally
        {
            whole.ExitWriteLock();
        }
    }

    private void SendWaiting()
    {
        // Within the manager's whole update (this thread, further up), whoever holds it sends afterwards.
        if (waiting.IsEmpty || whole.IsWriteLockHeld) return;
        bool entered = false;
        if (!whole.IsReadLockHeld)
        {
            // Never waits: a caller may hold the front end's lock, which the whole update's events take.
            if (!whole.TryEnterReadLock(0)) return;
            entered = true;
        }
        try
        {
            // What waits now, once: a peer whose stripe is busy goes back for the thread holding it, which
            // looks again when done (the walk, the receive thread and every sender do).
            for (int n = waiting.Count; n > 0 && waiting.TryDequeue(out var peer); n--)
            {
                var stripe = stripes[peer.Id & (Stripes - 1)];
                if (!Monitor.TryEnter(stripe))
                {
                    waiting.Enqueue(peer);
                    continue;
                }
                try
                {
                    // Once stopped, what rooms still hand over goes nowhere: the socket is closed.
                    if (!stopping) UpdatePeer!(peer, 0f);
                }
                finally
                {
                    Monitor.Exit(stripe);
                }
            }
        }
        finally
        {
            if (entered) whole.ExitReadLock();
        }
    }

    private void Receive()
    {
        long nextSweep = clock.ElapsedMilliseconds + SweepMs;
        while (!stopping)
        {
            try
            {
                // Asleep in the kernel until a datagram comes (or the next sweep).
                if (Socket?.Poll(100_000, SelectMode.SelectRead) ?? Pause(1))
                {
                    manager.PollEvents();
                    Passed?.Invoke();
                }
                if (clock.ElapsedMilliseconds >= nextSweep)
                {
                    nextSweep = clock.ElapsedMilliseconds + SweepMs;
                    // The pass thread already counted the time on every peer: nothing more to add here.
                    whole.EnterWriteLock();
                    try
                    {
                        manager.ManualUpdate(0f);
                    }
                    finally
                    {
                        whole.ExitWriteLock();
                    }
                }
                SendWaiting();
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            catch (Exception)
            {
                // Nothing a peer sends may stop the service; the datagram is lost, the thread goes on.
            }
        }
    }

    private void PassEvery()
    {
        long last = clock.ElapsedTicks;
        while (!stopping)
        {
            if (stop.WaitOne(periodMs)) break;
            try
            {
                whole.EnterReadLock();
                try
                {
                    long now = clock.ElapsedTicks;
                    float elapsedMs = (float)((now - last) * 1000.0 / Stopwatch.Frequency);
                    last = now;
                    foreach (LiteNetPeer peer in manager)
                        lock (stripes[peer.Id & (Stripes - 1)]) UpdatePeer!(peer, elapsedMs);
                    SendWaiting();
                }
                finally
                {
                    whole.ExitReadLock();
                }
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            catch (Exception)
            {
                // A failed walk is walked again next period.
            }
        }
    }

    private bool Pause(int ms)
    {
        stop.WaitOne(ms);
        return true;
    }

    private static Action<LiteNetPeer, float>? FindPeerUpdate()
    {
        var method = typeof(LiteNetPeer).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(float)]);
        if (method == null || method.ReturnType != typeof(void)) return null;
        return (Action<LiteNetPeer, float>)Delegate.CreateDelegate(typeof(Action<LiteNetPeer, float>), method);
    }
}
