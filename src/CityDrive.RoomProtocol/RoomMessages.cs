/*
 * Builds the byte layout of the messages that client and service exchange. A method opens its
 * message with Begin, which puts the MessageKind first, then chains the fields in the order the
 * readers take them; Member alone adds to a message already begun. The PacketWriter passed in
 * holds the result and is handed back for chaining. The front end uses one writer for many
 * messages, so it sends Written or copies with ToArray before building the next. Property tables
 * go through ValueCodec, and relayed messages wrap a body that is already encoded.
 */
using System.Numerics;

namespace CityDrive.RoomProtocol;

/// <summary>
/// The layout of every message, written in one place so that service, client and tests agree. Each
/// writer starts the message afresh in the given writer; the readers live where the fields are checked.
/// </summary>
public static class RoomMessages
{
    /// <summary>
    /// The front end reads these fields in this order, allows 64 bytes each for appId and
    /// gameVersion and 256 for nickname, and refuses the connection as malformed if anything is
    /// left over. A protocol other than RoomWire.ProtocolVersion gets its own refusal.
    /// </summary>
    public static PacketWriter Connect(PacketWriter w, string appId, string gameVersion, string nickname, ushort protocol = RoomWire.ProtocolVersion) =>
        w.Begin(MessageKind.Connect).UShort(protocol).String(appId).String(gameVersion).String(nickname);

    /// <summary>
    /// The service copies clientTime unchanged into its Pong, so the sender needs no record of its
    /// pings: one stamped 12.0 and answered when the same clock reads 12.5 took 0.5.
    /// </summary>
    public static PacketWriter Ping(PacketWriter w, double clientTime) => w.Begin(MessageKind.Ping).Double(clientTime);

    /// <summary>A join of the room the service named <paramref name="name"/> (a friend's, say).</summary>
    public static PacketWriter JoinRoom(PacketWriter w, string name) => w.Begin(MessageKind.JoinRoom).String(name);

    public static PacketWriter JoinRandom(PacketWriter w, IEnumerable<KeyValuePair<string, object?>>? expected, byte expectedMaxPlayers, byte mode, byte lobbyType, string lobbyName)
    {
        w.Begin(MessageKind.JoinRandom);
        // The table must come straight after the kind byte: the front end cuts it out as raw bytes
        // from index 1 to where ReadTable stops, and uses those bytes for the room search and the
        // creation claim. A null table is written as a single zero count.
        ValueCodec.WriteTable(w, expected);
        return w.Byte(expectedMaxPlayers).Byte(mode).Byte(lobbyType).String(lobbyName);
    }

    public static PacketWriter CreateRoom(PacketWriter w, RoomSetup setup, IEnumerable<KeyValuePair<string, object?>>? properties, IReadOnlyList<string>? lobbyKeys)
    {
        w.Begin(MessageKind.CreateRoom).Byte(setup.MaxPlayers).Bool(setup.IsOpen).Bool(setup.IsVisible)
            .Bool(setup.PublishUserIds).Bool(setup.CleanupOnLeave).Byte(setup.LobbyType).String(setup.LobbyName);
        ValueCodec.WriteTable(w, properties);
        // The count is one byte, so at most 255 keys can be told. It is written for a null list
        // too, as 0, because the reader needs a count either way.
        w.Byte((byte)(lobbyKeys?.Count ?? 0));
        if (lobbyKeys != null) foreach (var key in lobbyKeys) w.String(key);
        return w;
    }

    public static PacketWriter LeaveRoom(PacketWriter w) => w.Begin(MessageKind.LeaveRoom);

    /// <summary>
    /// The table holds changes, not the whole set: when the front end merges it outside a room, a
    /// null value removes its key and keys not named stay as they were.
    /// </summary>
    public static PacketWriter SetPlayerProperties(PacketWriter w, IEnumerable<KeyValuePair<string, object?>> table)
    {
        w.Begin(MessageKind.SetPlayerProperties);
        ValueCodec.WriteTable(w, table);
        return w;
    }

    public static PacketWriter SetRoomProperties(PacketWriter w, IEnumerable<KeyValuePair<string, object?>> table)
    {
        w.Begin(MessageKind.SetRoomProperties);
        ValueCodec.WriteTable(w, table);
        return w;
    }

    public static PacketWriter SetRoomFlags(PacketWriter w, bool open, bool visible) => w.Begin(MessageKind.SetRoomFlags).Bool(open).Bool(visible);

    public static PacketWriter SetNickname(PacketWriter w, string nickname) => w.Begin(MessageKind.SetNickname).String(nickname);

    /// <summary>
    /// The groups travel as a one-byte count and then one byte each, so an empty span is a valid
    /// message with count 0.
    /// </summary>
    public static PacketWriter SetGroups(PacketWriter w, ReadOnlySpan<byte> groups)
    {
        w.Begin(MessageKind.SetGroups).Byte((byte)groups.Length);
        foreach (var g in groups) w.Byte(g);
        return w;
    }

    /// <summary>The owner's spawn; the relayed form adds the owner and the time in front.</summary>
    public static PacketWriter Instantiate(PacketWriter w, string template, Vector3 position, Quaternion rotation, byte group, ReadOnlySpan<int> viewIds)
    {
        // The view id count is a single byte and closes the fixed part; the ids follow as ints.
        w.Begin(MessageKind.Instantiate).String(template).Vector3(position).Quaternion(rotation).Byte(group).Byte((byte)viewIds.Length);
        foreach (int id in viewIds) w.Int(id);
        return w;
    }

    /// <summary>A call; the arguments follow as a count and typed values (see <see cref="ValueCodec"/>).</summary>
    public static PacketWriter CallHeader(PacketWriter w, int viewId, string method, byte target, byte argCount) =>
        w.Begin(MessageKind.Call).Int(viewId).String(method).Byte(target).Byte(argCount);

    /// <summary>A stream update; the items follow as a count and typed values.</summary>
    public static PacketWriter StreamHeader(PacketWriter w, int viewId, uint sequence, byte group, byte itemCount) =>
        w.Begin(MessageKind.Stream).Int(viewId).UInt(sequence).Byte(group).Byte(itemCount);

    // Service to client.

    public static PacketWriter Refused(PacketWriter w, RefusalReason reason, string message) =>
        w.Begin(MessageKind.Refused).Byte((byte)reason).String(message);

    public static PacketWriter Welcome(PacketWriter w, string userId, double serverTime) =>
        w.Begin(MessageKind.Welcome).String(userId).Double(serverTime);

    public static PacketWriter Pong(PacketWriter w, double clientTime, double serverTime) =>
        w.Begin(MessageKind.Pong).Double(clientTime).Double(serverTime);

    /// <summary>
    /// Names the request that failed, so the client can match the answer to it. A join asked for
    /// while already in a room fails with FailureCode.Busy and leaves that membership alone.
    /// </summary>
    public static PacketWriter OperationFailed(PacketWriter w, OperationKind op, short code, string message) =>
        w.Begin(MessageKind.OperationFailed).Byte((byte)op).Short(code).String(message);

    /// <summary>The joined answer's head; the members follow (count, then <see cref="Member"/> each).</summary>
    public static PacketWriter JoinedHeader(PacketWriter w, string roomName, bool created, int localNumber, int masterNumber, RoomSetup setup, bool open, bool visible, IEnumerable<KeyValuePair<string, object?>> roomProperties, double serverTime)
    {
        // The front end reads roomName, created and localNumber from this head to record the
        // connection's number, so those three must stay first and in this order. Open and visible
        // come from the parameters, not from setup's own IsOpen and IsVisible.
        w.Begin(MessageKind.Joined).String(roomName).Bool(created).Int(localNumber).Int(masterNumber)
            .Byte(setup.MaxPlayers).Bool(open).Bool(visible).Bool(setup.PublishUserIds).Double(serverTime);
        ValueCodec.WriteTable(w, roomProperties);
        return w;
    }

    public static PacketWriter Member(PacketWriter w, int number, string nickname, string userId, IEnumerable<KeyValuePair<string, object?>> properties)
    {
        // No Begin here: it would start the message afresh and lose the joined head and the
        // members before this one.
        w.Int(number).String(nickname).String(userId);
        ValueCodec.WriteTable(w, properties);
        return w;
    }

    public static PacketWriter PlayerLeft(PacketWriter w, int number) => w.Begin(MessageKind.PlayerLeft).Int(number);

    public static PacketWriter MasterSwitched(PacketWriter w, int number) => w.Begin(MessageKind.MasterSwitched).Int(number);

    public static PacketWriter PlayerProperties(PacketWriter w, int number, IEnumerable<KeyValuePair<string, object?>> changed)
    {
        w.Begin(MessageKind.PlayerProperties).Int(number);
        ValueCodec.WriteTable(w, changed);
        return w;
    }

    public static PacketWriter RoomProperties(PacketWriter w, IEnumerable<KeyValuePair<string, object?>> changed)
    {
        w.Begin(MessageKind.RoomProperties);
        ValueCodec.WriteTable(w, changed);
        return w;
    }

    public static PacketWriter RoomFlags(PacketWriter w, bool open, bool visible) => w.Begin(MessageKind.RoomFlags).Bool(open).Bool(visible);

    public static PacketWriter PlayerNickname(PacketWriter w, int number, string nickname) => w.Begin(MessageKind.PlayerNickname).Int(number).String(nickname);

    /// <summary>
    /// On its way out through the front end this also clears the connection's room, after which the
    /// player may join or create another.
    /// </summary>
    public static PacketWriter LeftRoom(PacketWriter w, LeaveReason reason) => w.Begin(MessageKind.LeftRoom).Byte((byte)reason);

    /// <summary>Relayed spawn: owner and time, then the owner's own message without its kind byte.</summary>
    public static PacketWriter Instantiated(PacketWriter w, int owner, double time, ReadOnlySpan<byte> instantiateBody) =>
        w.Begin(MessageKind.Instantiated).Int(owner).Double(time).Raw(instantiateBody);

    /// <summary>Relayed call: the sender stamped from the connection, the relay time, then the call's body.</summary>
    public static PacketWriter CallRelayed(PacketWriter w, int sender, double time, ReadOnlySpan<byte> callBody) =>
        w.Begin(MessageKind.CallRelayed).Int(sender).Double(time).Raw(callBody);

    /// <summary>
    /// Sender and time add 12 bytes (4 and 8) in front of the body. The front end drops and counts
    /// a stream packet larger than the peer's single unreliable packet, so the sender's own update
    /// has to leave room for them.
    /// </summary>
    public static PacketWriter StreamRelayed(PacketWriter w, int sender, double time, ReadOnlySpan<byte> streamBody) =>
        w.Begin(MessageKind.StreamRelayed).Int(sender).Double(time).Raw(streamBody);
}
