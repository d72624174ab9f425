/*
 * Decodes the room service's messages and turns them into client state, scene changes and
 * callbacks. A packet enters at Receive, Handle picks a handler by its first byte, and the handler
 * reads the whole body and checks it against the current state before changing anything shared.
 * The player list, Room, LocalPlayer, State and the view and object tables are kept in step here,
 * and usually set before callbacks are raised, since a callback may call straight back into the
 * client. Leaving and lost connections both go through LeaveLocally, which destroys the room's
 * objects and empties its tables.
 */
using System.Numerics;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.RoomProtocol;
using LiteNetLib;

namespace CityDrive.Platform.Network;

// What the service sends, decoded on the main thread. A message that does not decode is counted and
// dropped whole: nothing the service sends (or a forger on the path) throws out of here.
public sealed partial class RoomClient
{
    internal void Receive(NetPeer from, ReadOnlySpan<byte> packet)
    {
        // Disconnect and Vanish clear peer first, so packets still queued from a dropped
        // connection end here instead of touching the next one.
        if (from != peer) return;
        // NextDouble lies in 0..1 with 1 excluded, so a loss of 1 drops every stream and 0.05
        // about one in twenty. The emptiness test must come before packet[0].
        if (streamLoss > 0 && !packet.IsEmpty && packet[0] == (byte)MessageKind.StreamRelayed && lossDice.NextDouble() < streamLoss)
        {
            StreamsLost++;
            return;
        }
        // Counted before decoding, so malformed packets are in these statistics too, while streams
        // dropped above are not.
        Received.Count(packet);
        Handle(packet);
    }

    /// <summary>
    /// Does the decoding without Receive's peer check, simulated loss or statistics.
    /// </summary>
    internal void Handle(ReadOnlySpan<byte> packet)
    {
        if (packet.IsEmpty) { Malformed++; return; }
        var reader = new PacketReader(packet);
        var kind = (MessageKind)reader.Byte();
        bool ok = kind switch
        {
            MessageKind.Welcome => OnWelcome(ref reader),
            MessageKind.Pong => OnPong(ref reader),
            MessageKind.OperationFailed => OnOperationFailed(ref reader),
            MessageKind.Joined => OnJoined(ref reader),
            MessageKind.PlayerJoined => OnPlayerJoined(ref reader),
            MessageKind.PlayerLeft => OnPlayerLeft(ref reader),
            MessageKind.MasterSwitched => OnMasterSwitched(ref reader),
            MessageKind.PlayerProperties => OnPlayerProperties(ref reader),
            MessageKind.RoomProperties => OnRoomProperties(ref reader),
            MessageKind.RoomFlags => OnRoomFlags(ref reader),
            MessageKind.PlayerNickname => OnNickname(ref reader),
            MessageKind.Instantiated => OnInstantiated(ref reader),
            MessageKind.CallRelayed => OnCall(ref reader),
            MessageKind.StreamRelayed => OnStream(ref reader),
            MessageKind.LeftRoom => OnLeft(ref reader),
            _ => false,
        };
        // False means more than bad bytes: an unknown kind counts, and so does a well-formed
        // message that does not fit the state, such as Joined while not Matching.
        if (!ok) Malformed++;
    }

    private bool OnWelcome(ref PacketReader r)
    {
        string userId = r.String(64);
        double serverTime = r.Double();
        if (!r.IsCleanEnd || State != ClientState.Connecting) return false;
        UserId = userId;
        LocalPlayer = OutsideMember();
        // A first estimate that ignores the travel time; the first accepted Pong replaces it.
        clockOffset = serverTime - clock.Elapsed.TotalSeconds;
        // Zero makes a ping due at Poll's next check, and resetting the count gives this
        // connection its own run of quick samples.
        nextPing = 0;
        pings = 0;
        // With the best at its maximum, the first valid Pong is always accepted, whatever the
        // previous connection measured.
        bestRoundTrip = double.MaxValue;
        State = ClientState.Idle;
        Log.Info("Connected to the room service at {0} as {1}", address, userId);
        Raise(t => t.OnConnectedToNetwork());
        // The callback before this may already have disconnected or asked for a room; then the
        // client is no longer ready for matchmaking and the second callback would mislead.
        if (State == ClientState.Idle) Raise(t => t.OnConnectedToMaster());
        return true;
    }

    /// <summary>
    /// The Pong brings back the local time our Ping carried, so the round trip is measured on one
    /// clock. Negative values and those over ten seconds are refused.
    /// </summary>
    private bool OnPong(ref PacketReader r)
    {
        double sent = r.Double(), serverTime = r.Double();
        if (!r.IsCleanEnd) return false;
        double now = clock.Elapsed.TotalSeconds;
        double roundTrip = now - sent;
        if (roundTrip < 0 || roundTrip > 10) return false;
        // The quickest round trip tells the clock best (a late poll only lengthens one); the best slowly
        // ages so that a changed route is followed.
        bestRoundTrip += 0.002;
        // With a best of 0.040 aged to 0.042, a trip of 0.041 is taken and becomes the new best,
        // while 0.050 leaves the clock as it is.
        if (roundTrip > bestRoundTrip) return true;
        bestRoundTrip = roundTrip;
        // Assumes the reply took half the round trip. Sent at 10.0, back at 10.1 with server time
        // 500.0: the offset is 500.0 + 0.05 - 10.1 = 489.95, so ServerTime now reads 500.05.
        clockOffset = serverTime + roundTrip / 2 - now;
        return true;
    }

    private bool OnOperationFailed(ref PacketReader r)
    {
        var op = (OperationKind)r.Byte();
        short code = r.Short();
        string message = r.String(512);
        if (!r.IsCleanEnd || State != ClientState.Matching) return false;
        // Idle before the callbacks, because join and create requests are refused in any other
        // state and a target may want to try again at once.
        State = ClientState.Idle;
        object[] codeAndMsg = [code, message];
        switch (op)
        {
            case OperationKind.JoinRandom: Raise(t => t.OnNetworkRandomJoinFailed(codeAndMsg)); break;
            case OperationKind.CreateRoom: Raise(t => t.OnNetworkCreateRoomFailed(codeAndMsg)); break;
            // Named joins land here, and so does any operation code without a case of its own.
            default: Raise(t => t.OnNetworkJoinRoomFailed(codeAndMsg)); break;
        }
        return true;
    }

    /// <summary>
    /// Builds the room from a full snapshot. Everything is read into locals first, so a rejected
    /// message leaves the previous state whole.
    /// </summary>
    private bool OnJoined(ref PacketReader r)
    {
        string name = r.String(128);
        bool created = r.Bool();
        int local = r.Int(), master = r.Int();
        byte maxPlayers = r.Byte();
        bool open = r.Bool(), visible = r.Bool(), publishIds = r.Bool();
        double serverTime = r.Double();
        var roomProps = ValueCodec.ReadTable(ref r, PropertyLimits.Default);
        int count = r.Byte();
        var members = new List<RoomMember>(count);
        for (int i = 0; i < count && !r.Failed; i++)
        {
            var m = ReadMember(ref r, local);
            if (m != null) members.Add(m);
        }
        if (!r.IsCleanEnd || State != ClientState.Matching) return false;
        // The snapshot must include this client, or there would be no LocalPlayer to own spawns
        // and sign calls.
        var me = members.Find(m => m.Number == local);
        if (me == null) return false;
        Room = new RoomSummary(name, maxPlayers, publishIds) { IsOpen = open, IsVisible = visible };
        Room.Properties.Merge(roomProps);
        players.Clear();
        members.Sort((a, b) => a.Number.CompareTo(b.Number));
        players.AddRange(members);
        // The master flag is not part of a member's data; it is derived from the master number for
        // each player.
        foreach (var m in players) m.IsMaster = m.Number == master;
        Room.PlayerCount = players.Count;
        LocalPlayer = me;
        if (!WithoutScene)
        {
            NetworkView.LocalPlayerId = local;
            NetworkView.MasterPlayerId = master;
        }
        // View ids and stream sequences belong to one room. Old channels would make the new room's
        // first updates look stale, and the view index restarts because ids are built from the new
        // player number.
        roomViews.Clear();
        channels.Clear();
        nextViewIndex = 1;
        State = ClientState.InRoom;
        Log.Info("Joined room {0} as player {1} of {2}", name, local, players.Count);
        if (created) Raise(t => t.OnCreatedRoom());
        Raise(t => t.OnJoinedRoom());
        return true;
    }

    /// <summary>
    /// Shared by the join snapshot and single arrivals. Numbers must be positive, as 0 marks the
    /// local player outside a room; failing the reader also stops OnJoined's loop.
    /// </summary>
    private RoomMember? ReadMember(ref PacketReader r, int local)
    {
        int number = r.Int();
        string nickname = r.String(256);
        string userId = r.String(64);
        var props = ValueCodec.ReadTable(ref r, PropertyLimits.Default);
        if (r.Failed || number <= 0) { r.Fail(); return null; }
        var member = new RoomMember(number, nickname, userId, number == local);
        member.Properties.Merge(props);
        return member;
    }

    private bool OnPlayerJoined(ref PacketReader r)
    {
        // Valid numbers are positive, so -1 matches none and the newcomer is never marked local.
        var member = ReadMember(ref r, -1);
        if (member == null || !r.IsCleanEnd || Room == null || Find(member.Number) != null) return false;
        players.Add(member);
        Room.PlayerCount = players.Count;
        Raise(t => t.OnNetworkPlayerConnected(member));
        return true;
    }

    private bool OnPlayerLeft(ref PacketReader r)
    {
        int number = r.Int();
        // The local player's own departure comes as LeftRoom, which clears the whole room, so it
        // is refused here.
        if (!r.IsCleanEnd || Room == null || Find(number) is not { } member || member.IsLocal) return false;
        players.Remove(member);
        Room.PlayerCount = players.Count;
        // The leaver's objects are dealt with before the callback, so targets see the list and the
        // tables without them.
        DestroyObjects(number);
        Raise(t => t.OnNetworkPlayerDisconnected(member));
        return true;
    }

    private bool OnMasterSwitched(ref PacketReader r)
    {
        int number = r.Int();
        if (!r.IsCleanEnd || Room == null || Find(number) is not { } member) return false;
        foreach (var m in players) m.IsMaster = m.Number == number;
        if (!WithoutScene) NetworkView.MasterPlayerId = number;
        Raise(t => t.OnMasterClientSwitched(member));
        return true;
    }

    private bool OnPlayerProperties(ref PacketReader r)
    {
        int number = r.Int();
        var changes = ValueCodec.ReadTable(ref r, PropertyLimits.Default);
        if (!r.IsCleanEnd || Room == null || Find(number) is not { } member) return false;
        // Targets get just the changed entries; the member's full set already includes them when
        // they are told.
        var changed = new PropertyTable(changes);
        member.Properties.Merge(changed);
        object[] playerAndUpdatedProps = [member, changed];
        Raise(t => t.OnNetworkPlayerPropertiesChanged(playerAndUpdatedProps));
        return true;
    }

    private bool OnRoomProperties(ref PacketReader r)
    {
        var changes = ValueCodec.ReadTable(ref r, PropertyLimits.Default);
        if (!r.IsCleanEnd || Room == null) return false;
        var changed = new PropertyTable(changes);
        Room.Properties.Merge(changed);
        Raise(t => t.OnNetworkCustomRoomPropertiesChanged(changed));
        return true;
    }

    private bool OnRoomFlags(ref PacketReader r)
    {
        bool open = r.Bool(), visible = r.Bool();
        if (!r.IsCleanEnd || Room == null) return false;
        Room.IsOpen = open;
        Room.IsVisible = visible;
        return true;
    }

    private bool OnNickname(ref PacketReader r)
    {
        int number = r.Int();
        string name = r.String(256);
        // Needs no Room check: the player list is empty outside a room, so Find returns null.
        if (!r.IsCleanEnd || Find(number) is not { } member) return false;
        member.Nickname = name;
        return true;
    }

    private bool OnInstantiated(ref PacketReader r)
    {
        int owner = r.Int();
        double time = r.Double();
        string template = r.String(128);
        Vector3 position = r.Vector3();
        Quaternion rotation = r.Quaternion();
        byte group = r.Byte();
        int count = r.Byte();
        // Senders put at most 16 view ids in a spawn, so a larger count is refused before the
        // array is made.
        if (r.Failed || count > 16) return false;
        var ids = new int[count];
        for (int i = 0; i < count; i++) ids[i] = r.Int();
        if (!r.IsCleanEnd || !InRoom || Find(owner) == null) return false;
        // A player may only bring ids from its own number's range, as SpawnInRoom forms them. All
        // are checked before the first is recorded, so one bad id leaves the table untouched.
        foreach (int id in ids)
            if (RoomWire.OwnerOfViewId(id) != owner) return false;
        foreach (int id in ids) roomViews.Add(id);
        var info = new NetworkCallInfo(owner, time);
        SpawnArrived?.Invoke(owner, template, ids, info);
        if (WithoutScene) return true;
        if (!templates.TryGetValue(template, out var original))
        {
            Log.Warning("Network spawn of unknown template {0} dropped", template);
            // The message itself was valid, so it does not count as malformed.
            return true;
        }
        // One NaN or infinite component makes its whole sum non-finite, so a single test covers
        // each group.
        if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)) return false;
        // Cloned inactive so that the views have their ids and owner before SetLive lets
        // components run.
        var root = Cloner.Clone(original, position, rotation, null, activate: false);
        var views = root.GetAllBelow<NetworkView>(includeInactive: true);
        // Views and ids are paired by position, in the same walk order SpawnInRoom used, so both
        // sides need templates with the same view layout. Extras on either side stay unpaired.
        for (int i = 0; i < views.Length && i < ids.Length; i++)
        {
            views[i].viewId = ids[i];
            views[i].ownerId = owner;
            views[i].group = group;
        }
        root.SetLive(true);
        roomObjects.Add((owner, root));
        var spawnInfo = new NetworkCallInfo(owner, time, views.Length > 0 ? views[0] : null);
        foreach (var receiver in root.GetAll<INetworkInstantiateReceiver>()) receiver.OnNetworkInstantiate(spawnInfo);
        Raise(t => t.OnNetworkInstantiate(spawnInfo));
        return true;
    }

    private bool OnCall(ref PacketReader r)
    {
        int sender = r.Int();
        double time = r.Double();
        int viewId = r.Int();
        string method = r.String(64, texts);
        // Read only to keep the reader in step; its value is not used.
        r.Byte();
        int count = r.Byte();
        // At most 8 arguments, which also keeps count a valid index into the nine slots of
        // lentArguments.
        if (r.Failed || count > 8) return false;
        // A copy of the reader still standing at the first argument, so the arguments can be read
        // a second time as objects for CallArrived.
        var argumentsAt = r;
        if (!callArguments.DecodeCall(ref r, count, texts, 1024) || !r.IsCleanEnd || !InRoom) return false;
        var view = WithoutScene ? null : NetworkView.Find(viewId);
        var info = new NetworkCallInfo(sender, time, view);
        CallRead?.Invoke(viewId, method, callArguments, info);
        // A view switched off here takes no calls.
        bool deliver = view != null && view.IsRunning;
        if (CallArrived != null)
        {
            // The arguments as objects for those taking them so, who may keep them: a box for each value.
            var args = new object?[count];
            for (int i = 0; i < count; i++) args[i] = ValueCodec.Read(ref argumentsAt, 1024);
            CallArrived.Invoke(viewId, method, args, info);
            if (deliver) view!.Deliver(method, args, info);
        }
        else if (deliver)
        {
            // The view's receivers read their arguments during the call: they get them in an array lent for it,
            // with values shared where they can be, so the game's calls (bools, small numbers, texts) make nothing.
            // One array a length, lent to one call at a time: a call arriving while one is lent (a receiver
            // that polls the client) gets an array of its own.
            bool lend = !lending;
            var args = lend ? lentArguments[count] ??= new object?[count] : new object?[count];
            lending = true;
            for (int i = 0; i < count; i++) args[i] = callArguments.Shared(i);
            try
            {
                view!.Deliver(method, args, info);
            }
            finally
            {
                // A nested call used its own array and must leave the flag set for the outer call
                // still reading the lent one. The finally block returns the array even when a
                // receiver throws.
                if (lend)
                {
                    // Nothing of this call stays reachable from the client.
                    Array.Clear(args);
                    lending = false;
                }
            }
        }
        return true;
    }

    private bool OnStream(ref PacketReader r)
    {
        int sender = r.Int();
        double time = r.Double();
        int viewId = r.Int();
        uint sequence = r.UInt();
        r.Byte();
        int count = r.Byte();
        if (r.Failed || !InRoom) return false;
        var channel = Channel(viewId);
        // Latest wins: an update not newer than the last one is stale.
        if (channel.HasReceived && (int)(sequence - channel.LastReceived) <= 0) return true;
        if (!channel.Read.Decode(ref r, count) || !r.IsCleanEnd) return false;
        // Recorded only after a clean decode, so a broken update cannot make a later good one look
        // stale.
        channel.HasReceived = true;
        channel.LastReceived = sequence;
        var view = WithoutScene ? null : NetworkView.Find(viewId);
        var info = new NetworkCallInfo(sender, time, view);
        StreamArrived?.Invoke(viewId, channel.Read, info);
        if (view == null || !view.IsRunning || view.IsOwnedHere) return true;
        // Scene views follow the current master, others the player who spawned them; updates from
        // any other sender do not reach the view.
        int owner = view.isSceneView ? NetworkView.MasterPlayerId : view.ownerId;
        if (sender != owner) return true;
        RewindAndServe(view, channel, info);
        return true;
    }

    private static void RewindAndServe(NetworkView view, ViewChannel channel, NetworkCallInfo info)
    {
        // A StreamArrived handler may have read the stream already, so the view's components start
        // again from the beginning.
        channel.Read.Rewind();
        // The values carry no mark of which component wrote them. Components read in the order
        // Tick let them write, and each must take exactly its own share.
        for (int i = 0; i < view.observed.Count; i++)
        {
            if (view.observed[i] is not INetworkViewSerializer serializer || !view.observed[i].IsRunning) continue;
            serializer.OnNetworkSerializeView(channel.Read, info);
            // A component that could not read its share spoils the rest of this update.
            if (channel.Read.Failed) break;
        }
    }

    private bool OnLeft(ref PacketReader r)
    {
        var reason = (LeaveReason)r.Byte();
        if (!r.IsCleanEnd || Room == null) return false;
        Log.Info("Left room {0}{1}", Room.Name, reason == LeaveReason.RoomEnded ? " (the room ended)" : "");
        LeaveLocally();
        // While Leaving, new joins are refused during OnLeftRoom; OnConnectedToMaster then tells
        // targets that they may match again. If a target disconnected meanwhile, the state is left
        // alone.
        State = ClientState.Leaving;
        Raise(t => t.OnLeftRoom());
        if (State == ClientState.Leaving)
        {
            State = ClientState.Idle;
            Raise(t => t.OnConnectedToMaster());
        }
        return true;
    }

    internal void PeerLost(NetPeer lost, ConnectionEndReason reason)
    {
        // Disconnect has already cleared peer and reported the end, so the transport's later event
        // for that connection is ignored and nothing is told twice.
        if (lost != peer) return;
        peer = null;
        End(reason, lost: true);
    }

    /// <summary>
    /// The common end for a lost peer, a local disconnect and a failed dial. State is Disconnected
    /// before any callback, so a target may call Connect again from inside one.
    /// </summary>
    private void End(ConnectionEndReason reason, bool lost)
    {
        var before = State;
        LastEnd = reason;
        if (before == ClientState.Connecting)
        {
            State = ClientState.Disconnected;
            Log.Warning("Could not connect to the room service at {0}: {1}", address, reason);
            Raise(t => t.OnFailedToConnectToNetwork(reason));
            Raise(t => t.OnDisconnectedFromNetwork());
            return;
        }
        // Taken before LeaveLocally clears Room, since it decides whether targets hear OnLeftRoom.
        bool hadRoom = Room != null;
        LeaveLocally();
        // LeaveLocally has just made an outside member; without a connection there is no local
        // player at all.
        LocalPlayer = null;
        State = ClientState.Disconnected;
        Log.Info("Disconnected from the room service: {0}", reason);
        if (hadRoom) Raise(t => t.OnLeftRoom());
        if (lost) Raise(t => t.OnConnectionFail(reason));
        Raise(t => t.OnDisconnectedFromNetwork());
    }

    private void LeaveLocally()
    {
        // Must come before the tables are cleared; -1 stands for every owner.
        DestroyObjects(-1);
        roomViews.Clear();
        players.Clear();
        Room = null;
        LocalPlayer = OutsideMember();
    }

    // The local player outside a room: no number yet, its own sets kept for the next room.
    private RoomMember OutsideMember() => new(0, Nickname, UserId, isLocal: true);

    // Network objects go at the end of the frame; a walking player seated in one moves to the scene root first.
    private void DestroyObjects(int owner)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = roomObjects.Count - 1; i >= 0; i--)
        {
            var (o, root) = roomObjects[i];
            if (owner != -1 && o != owner) continue;
            roomObjects.RemoveAt(i);
            // The game may have destroyed the object itself; then only its entry has to go.
            if (root.IsDestroyed) continue;
            foreach (var walker in root.GetAllBelow<WalkingMotor>(includeInactive: true))
                if (walker.SceneObject != root) walker.SceneObject.Transform.SetParent(null, keepWorldPose: true);
            // Forgetting the ids makes KnowsView refuse calls on these views, and Tick skip them,
            // until the object is really gone.
            foreach (var view in root.GetAllBelow<NetworkView>(includeInactive: true)) roomViews.Remove(view.viewId);
            root.Destroy();
        }
    }

    private RoomMember? Find(int number)
    {
        foreach (var m in players) if (m.Number == number) return m;
        return null;
    }
}
