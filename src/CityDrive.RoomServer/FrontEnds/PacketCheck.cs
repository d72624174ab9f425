/*
 * Decides whether a client packet may go further, and tidies nicknames. IsValid takes the first
 * byte as the message kind, then walks the rest with one PacketReader in that kind's field order,
 * discarding most values. Range and count checks return false at once; the remaining reads are
 * judged together by IsCleanEnd, so each case must consume exactly its message's fields.
 * CleanNickname stands apart and shares no state with it.
 */
using CityDrive.RoomProtocol;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>
/// The front end's look at every client message before any grain sees it: the layout must read cleanly
/// to its last byte, within the limits. Anything else is a drop to count.
/// </summary>
internal static class PacketCheck
{
    public static bool IsValid(ReadOnlySpan<byte> packet, ServiceLimits limits)
    {
        if (packet.IsEmpty) return false;
        var reader = new PacketReader(packet);
        var kind = (MessageKind)reader.Byte();
        switch (kind)
        {
            case MessageKind.Ping:
                reader.Double();
                break;
            case MessageKind.JoinRandom:
                ValueCodec.ReadTable(ref reader, limits.Properties);
                reader.Byte();
                if (reader.Byte() != 2) return false;
                reader.Byte();
                reader.String(64);
                break;
            case MessageKind.CreateRoom:
            {
                reader.Byte();
                reader.Bool(); reader.Bool(); reader.Bool(); reader.Bool();
                reader.Byte();
                reader.String(64);
                ValueCodec.ReadTable(ref reader, limits.Properties);
                int keys = reader.Byte();
                // Checked before the loop, so a packet cannot ask for more than MaxKeys string
                // reads.
                if (keys > limits.Properties.MaxKeys) return false;
                for (int i = 0; i < keys; i++) reader.String(limits.Properties.MaxKeyBytes);
                break;
            }
            case MessageKind.LeaveRoom:
                break;
            case MessageKind.JoinRoom:
                // The service names rooms with letters and digits only; anything else names no room.
                if (!RoomNames.IsPlausible(reader.String(RoomNames.MaxBytes))) return false;
                break;
            case MessageKind.SetPlayerProperties:
            case MessageKind.SetRoomProperties:
                ValueCodec.ReadTable(ref reader, limits.Properties);
                break;
            case MessageKind.SetRoomFlags:
                reader.Bool(); reader.Bool();
                break;
            case MessageKind.SetNickname:
                // Only a rough cap: a limit of 16 characters gives 80 here. A name over the
                // character limit can therefore pass, and CleanNickname does the exact cut.
                reader.String(limits.MaxNicknameChars * 4 + 16);
                break;
            case MessageKind.SetGroups:
            {
                int count = reader.Byte();
                if (count > 32) return false;
                for (int i = 0; i < count; i++) reader.Byte();
                break;
            }
            case MessageKind.Instantiate:
            {
                reader.String(limits.MaxTemplateNameBytes);
                reader.Vector3();
                reader.Quaternion();
                reader.Byte();
                int count = reader.Byte();
                // One to 16 integers must follow; zero is refused here, while SetGroups accepts an
                // empty list.
                if (count == 0 || count > 16) return false;
                for (int i = 0; i < count; i++) reader.Int();
                break;
            }
            case MessageKind.Call:
            {
                if (packet.Length > limits.MaxCallBytes) return false;
                if (reader.Int() <= 0) return false;
                if (reader.SkipString(limits.MaxMethodNameBytes) == 0) return false;
                // AllRelayed is the highest code let through, so a target numbered above it is
                // dropped until this bound moves.
                if (reader.Byte() > (byte)CallTargetCode.AllRelayed) return false;
                int count = reader.Byte();
                if (count > limits.MaxCallArguments) return false;
                for (int i = 0; i < count; i++) ValueCodec.Skip(ref reader, limits.MaxCallBytes);
                break;
            }
            case MessageKind.Stream:
            {
                if (packet.Length > RoomWire.MaxStreamDatagram) return false;
                if (reader.Int() <= 0) return false;
                reader.UInt();
                reader.Byte();
                int count = reader.Byte();
                // The count has no limit of its own: one byte allows at most 255 values, and the
                // datagram length was bounded above.
                for (int i = 0; i < count; i++) ValueCodec.Skip(ref reader, RoomWire.MaxStreamDatagram);
                break;
            }
            default:
                return false;
        }
        return reader.IsCleanEnd;
    }

    /// <summary>A nickname as others may see it: no control characters, at most the limit's characters.</summary>
    public static string CleanNickname(string nickname, int maxChars)
    {
        // The cap of 256 keeps the stack use fixed however long the name is. Skipped control
        // characters take no room, so "a\tb" fills two of its three places.
        Span<char> buffer = stackalloc char[Math.Min(nickname.Length, 256)];
        int n = 0;
        foreach (char c in nickname)
        {
            if (n == buffer.Length) break;
            if (!char.IsControl(c)) buffer[n++] = c;
        }
        var text = new string(buffer[..n]);
        var info = new System.Globalization.StringInfo(text);
        // Counts text elements, not chars, so a letter with its combining accent is one and is
        // never cut in half by this step.
        return info.LengthInTextElements > maxChars ? info.SubstringByTextElements(0, maxChars) : text;
    }
}
