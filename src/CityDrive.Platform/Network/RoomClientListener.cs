/*
 * Turns LiteNetLib callbacks into calls on the room client. Received payloads go straight to its
 * Receive, while a lost peer first has its disconnect reason mapped to a ConnectionEndReason and
 * then goes to PeerLost. A rejected connection takes a detour through Refusal, which decodes the
 * service's answer. The listener keeps no state besides the client.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.RoomProtocol;
using LiteNetLib;

namespace CityDrive.Platform.Network;

/// <summary>The transport's events, handed to the client during its poll on the main thread.</summary>
internal sealed class RoomClientListener(RoomClient client) : INetEventListener
{
    public void OnPeerConnected(NetPeer peer) { }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Reasons without an arm of their own, such as HostUnreachable, end as NetworkError.
        var reason = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => Refusal(info),
            DisconnectReason.ConnectionFailed => ConnectionEndReason.ServiceUnreachable,
            DisconnectReason.Timeout => ConnectionEndReason.TimedOut,
            DisconnectReason.RemoteConnectionClose => ConnectionEndReason.ClosedByService,
            DisconnectReason.DisconnectPeerCalled => ConnectionEndReason.ClosedHere,
            _ => ConnectionEndReason.NetworkError,
        };
        client.PeerLost(peer, reason);
    }

    /// <summary>
    /// The span is a view into the reader's buffer, not a copy, so it must not be kept after the
    /// packet is recycled.
    /// </summary>
    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) =>
        client.Receive(peer, reader.GetRemainingBytesSpan());

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    /// <summary>
    /// Turns away every inbound request, so a remote end cannot open a link to this client.
    /// </summary>
    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

    public void OnMessageDelivered(NetPeer peer, object? userData) { }

    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

    private static ConnectionEndReason Refusal(DisconnectInfo info)
    {
        // The kind and the reason take one byte each; a shorter or absent payload gives plain
        // Refused.
        if (info.AdditionalData == null || info.AdditionalData.AvailableBytes < 2) return ConnectionEndReason.Refused;
        var reader = new PacketReader(info.AdditionalData.GetRemainingBytesSpan());
        if ((MessageKind)reader.Byte() != MessageKind.Refused) return ConnectionEndReason.Refused;
        var why = (RefusalReason)reader.Byte();
        // Read order follows the payload: kind, reason, then text, which goes to the log and not
        // to the caller.
        string message = reader.String(512);
        CityDrive.Platform.Core.Log.Warning("Room service refused the connection: {0}", message);
        return why == RefusalReason.ProtocolVersion ? ConnectionEndReason.ProtocolMismatch : ConnectionEndReason.Refused;
    }
}
