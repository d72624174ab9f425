using System.Collections.Concurrent;
using CityDrive.RoomServer.Grains;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>
/// Where the transport's thread hands the stream updates: a thread of the front end's own makes their
/// room calls, behind a bounded backlog, so a flood of updates neither grows a queue without end nor keeps
/// the transport's thread from draining the socket before the kernel's buffer fills (every datagram lost
/// there came back as a resend that held up the whole ordered channel behind it).
/// </summary>
internal sealed class RoomLane : IDisposable
{
    private readonly ConcurrentQueue<(IRoomGrain Room, StreamBatch Batch)> work = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;
    private readonly string frontEndId;
    private readonly int streamBacklog;
    private int streamsWaiting;
    private int sleeping;
    private volatile bool stopping;

    /// <param name="streamBacklog">Stream updates waiting beyond which new ones are dropped: a flood never grows the queue.</param>
    public RoomLane(string frontEndId, int streamBacklog)
    {
        this.frontEndId = frontEndId;
        this.streamBacklog = streamBacklog;
        thread = new Thread(Run) { IsBackground = true, Name = "RoomLane" };
    }

    /// <summary>Starts the lane's thread (once the front end serves).</summary>
    public void Start()
    {
        if (!thread.IsAlive && !stopping) thread.Start();
    }

    /// <summary>Queues stream updates for their room; false (all dropped: streams are unreliable) when the backlog is full.</summary>
    public bool PostStreams(IRoomGrain room, StreamBatch batch)
    {
        int count = batch.Messages.Length;
        if (Interlocked.Add(ref streamsWaiting, count) > streamBacklog)
        {
            Interlocked.Add(ref streamsWaiting, -count);
            return false;
        }
        work.Enqueue((room, batch));
        Signal();
        return true;
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        if (thread.IsAlive) thread.Join(TimeSpan.FromSeconds(1));
    }

    // One wake-up call per sleep, not per item: the receive thread queues thousands a second.
    private void Signal()
    {
        if (Interlocked.Exchange(ref sleeping, 0) == 1) wake.Set();
    }

    private void Run()
    {
        while (!stopping)
        {
            while (work.TryDequeue(out var item))
            {
                Interlocked.Add(ref streamsWaiting, -item.Batch.Messages.Length);
                try
                {
                    item.Room.Streams(frontEndId, item.Batch).Ignore();
                }
                catch (Exception)
                {
                    // A room call that cannot even be made (the silo stopping) loses a stream; the lane goes on.
                }
            }
            Interlocked.Exchange(ref sleeping, 1);
            // Work queued between the drain and the flag would wait for the next item's signal: look once more.
            if (!work.IsEmpty)
            {
                Interlocked.Exchange(ref sleeping, 0);
                continue;
            }
            wake.WaitOne(100);
        }
    }
}
