using System.Net;
using System.Net.Sockets;

namespace CityDrive.RoomServer.Tests;

/// <summary>
/// A raw UDP socket between one client and the service. Once stalled, it keeps the connection alive
/// (pings, pongs and the client's own sends still pass) but hands the client no data and the service
/// no acknowledgement: the service sees a peer that stopped reading, without the socket closing.
/// </summary>
public sealed class StallingRelay : IDisposable
{
    // The transport's packet kinds (low five bits of the first byte) that carry no data or acknowledgement.
    private const int ReliableMerged = 2, Ack = 3, Ping = 4, Pong = 5, Disconnect = 8, Merged = 13;

    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint service;
    private readonly CancellationTokenSource stop = new();
    private readonly Task pump;
    private IPEndPoint? client;
    private volatile bool stalled;
    private long withheld;

    public StallingRelay(int servicePort)
    {
        service = new IPEndPoint(IPAddress.Loopback, servicePort);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        pump = Task.Run(PumpAsync);
    }

    public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>Packets from the service kept from the client since the stall.</summary>
    public long Withheld => Interlocked.Read(ref withheld);

    public void Stall() => stalled = true;

    private async Task PumpAsync()
    {
        var buffer = new byte[2048];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!stop.IsCancellationRequested)
        {
            SocketReceiveFromResult got;
            try
            {
                got = await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, stop.Token);
            }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { continue; }
            if (got.ReceivedBytes == 0) continue;
            var from = (IPEndPoint)got.RemoteEndPoint;
            int kind = buffer[0] & 0x1F;
            bool fromService = from.Equals(service);
            if (!fromService) client = from;
            if (stalled)
            {
                bool passes = fromService ? kind is Ping or Pong or Disconnect : kind is not (Ack or Merged or ReliableMerged);
                if (!passes)
                {
                    if (fromService) Interlocked.Increment(ref withheld);
                    continue;
                }
            }
            var to = fromService ? client : service;
            if (to == null) continue;
            try
            {
                await socket.SendToAsync(buffer.AsMemory(0, got.ReceivedBytes), SocketFlags.None, to, stop.Token);
            }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { pump.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        socket.Dispose();
        stop.Dispose();
    }
}
