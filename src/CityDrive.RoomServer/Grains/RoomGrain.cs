/*
 * Keeps one room's state in memory and turns its members' messages into packets for the front
 * ends. Create and Admit add a member, and Submit runs each message of a batch through Apply.
 * These, and the CheckFrontEnds timer, only queue packets per front end through SendTo and
 * Broadcast; Flush then hands each queue over as one numbered delivery, so a path that queues must
 * end in Flush. Stream updates go around the queue and leave at once. One writer serves every
 * message, so a packet must be copied out with ToArray before the next is begun. When the last
 * member goes, End marks the room ended and later calls are refused.
 */
using System.Numerics;
using CityDrive.RoomProtocol;

namespace CityDrive.RoomServer.Grains;

/// <summary>
/// One room: its players, numbers, master, properties, cached spawns and relays. State lives only in
/// memory: an activation that was never created (its silo died and it came back elsewhere) answers
/// "no such room", so members hear that their room ended instead of finding an empty room under its name.
/// Members on this silo's own front end are handed their messages by a plain call on the room's thread;
/// those of other silos' front ends through their observers.
/// </summary>
public sealed class RoomGrain(ServiceOptions options, FrontEnds.FrontEnd localFrontEnd) : Grain, IRoomGrain
{
    private readonly ServiceLimits limits = options.Limits;
    /// <summary>
    /// Sorted by player number, so the first key is the member who has been here longest;
    /// RemoveMember relies on that to pick the next master.
    /// </summary>
    private readonly SortedList<int, RoomMember> members = [];
    /// <summary>
    /// Links stay after their members leave: SendTo still needs one for a leaver's last packet, and
    /// a returning front end goes on with its sequence numbers.
    /// </summary>
    private readonly Dictionary<string, FrontEndLink> frontEnds = new(StringComparer.Ordinal);
    private readonly List<CachedSpawn> spawns = [];
    /// <summary>
    /// Spawned view ids with their owner and group. Ids below RoomWire.ViewIdsPerPlayer are judged
    /// without this table in Stream and Relay.
    /// </summary>
    private readonly Dictionary<int, (int Owner, byte Group)> views = [];
    private readonly OrderedDictionary<string, object?> properties = new(StringComparer.Ordinal);
    private readonly PacketWriter writer = new(512);
    private string[] lobbyKeys = [];
    private RoomSetup setup;
    private bool created;
    /// <summary>
    /// Stays true until the activation goes, so calls that still reach it are refused rather than
    /// reviving an empty room.
    /// </summary>
    private bool ended;
    private bool open;
    private bool visible;
    /// <summary>
    /// Only rises, so a leaver's number is not given again. It starts at 1, which leaves 0 free to
    /// mean a refusal in RoomAnswer and nobody in Broadcast's except.
    /// </summary>
    private int nextNumber = 1;
    private int master;
    private long publications;
    private IDisposable? timer;

    private string Key => this.GetPrimaryKeyString();
    /// <summary>
    /// The last slash splits the key: for "app/1.0/arena" the name is "arena" and the directory's
    /// key is "app/1.0".
    /// </summary>
    private string Name => Key[(Key.LastIndexOf('/') + 1)..];
    private IDirectoryGrain Directory => GrainFactory.GetGrain<IDirectoryGrain>(Key[..Key.LastIndexOf('/')]);

    /// <summary>
    /// The whole request is read before properties or the created flag are touched, so a malformed
    /// one leaves the room unmade and the name can be tried again.
    /// </summary>
    public async Task<RoomAnswer> Create(MemberEntry creator, byte[] createMessage)
    {
        if (created || ended) return new RoomAnswer(0, FailureCode.InvalidOptions, "room name taken");
        var reader = new PacketReader(createMessage);
        reader.Byte();
        // Arguments are evaluated left to right, so their order here is the order of the fields in
        // the message.
        setup = new RoomSetup(reader.Byte(), reader.Bool(), reader.Bool(), reader.Bool(), reader.Bool(), reader.Byte(), reader.String(64));
        var table = ValueCodec.ReadTable(ref reader, limits.Properties);
        int keyCount = reader.Byte();
        var keys = new List<string>();
        // Stops at the first failed read, so a count larger than the message holds does not fill
        // the list with empty keys.
        for (int i = 0; i < keyCount && !reader.Failed; i++) keys.Add(reader.String(limits.Properties.MaxKeyBytes));
        if (!reader.IsCleanEnd) return new RoomAnswer(0, FailureCode.InvalidOptions, "malformed options");
        // A null value means removal in Merge, so nulls are not stored here either.
        foreach (var (k, v) in table) if (v != null) properties[k] = v;
        lobbyKeys = keys.ToArray();
        open = setup.IsOpen;
        visible = setup.IsVisible;
        created = true;
        // Each tick also publishes the room again. The directory passes over entries older than
        // ten seconds, so the heartbeat period has to stay below that for a quiet room to be
        // found.
        timer = this.RegisterGrainTimer(CheckFrontEnds, TimeSpan.FromMilliseconds(limits.HeartbeatMs), TimeSpan.FromMilliseconds(limits.HeartbeatMs));
        // Comes after the flags and properties are set, because the joined answer built inside
        // carries them. It only queues; the packets leave in the Flush of PublishThenTellAsync.
        var member = AddMember(creator, created: true);
        options.Log?.Invoke($"room {Name} created by {member.Nickname} ({member.UserId})");
        await PublishThenTellAsync();
        return new RoomAnswer(member.Number, 0, "");
    }

    /// <summary>
    /// Null expected properties mean a join by name, which asks only that the room be open, so an
    /// invisible room can be entered that way. A random join passes a table, even an empty one, and
    /// is held to the full matching rules again.
    /// </summary>
    public async Task<RoomAnswer> Admit(MemberEntry joiner, byte[]? expectedProperties, byte expectedMaxPlayers)
    {
        if (!created || ended) return new RoomAnswer(0, FailureCode.NoSuchRoom, "no such room");
        if (expectedProperties != null)
        {
            var reader = new PacketReader(expectedProperties);
            var expected = ValueCodec.ReadTable(ref reader, limits.Properties);
            if (!RoomRules.FitsRandomJoin(open, visible, members.Count, setup.MaxPlayers, properties, expected, expectedMaxPlayers))
                return new RoomAnswer(0, FailureCode.NoRoomFits, "room no longer fits");
        }
        else if (!open) return new RoomAnswer(0, FailureCode.RoomClosed, "room closed");
        // The smaller of the room's own capacity and the service's limit counts: with 8 and 6, the
        // seventh player is refused.
        if (members.Count >= Math.Min(RoomRules.Capacity(setup.MaxPlayers), limits.MaxPlayersPerRoom))
            return new RoomAnswer(0, FailureCode.RoomFull, "room full");
        var member = AddMember(joiner, created: false);
        options.Log?.Invoke($"room {Name}: {member.Nickname} joined as player {member.Number}");
        await PublishThenTellAsync();
        return new RoomAnswer(member.Number, 0, "");
    }

    public Task<SubmitAnswer> Submit(string frontEndId, int number, byte[][] messages)
    {
        if (!created || ended) return Task.FromResult(SubmitAnswer.NoSuchRoom);
        // The number must belong to the calling front end; one held through another front end is
        // answered as having left.
        if (!members.TryGetValue(number, out var member) || member.FrontEndId != frontEndId) return Task.FromResult(SubmitAnswer.Left);
        Touch(frontEndId);
        foreach (var message in messages)
        {
            // A message may remove its own sender. In a batch of nickname, leave and call, the
            // call is not applied and the answer is Left.
            if (!members.ContainsKey(number)) break;
            Apply(member, message);
        }
        // Everything the batch caused leaves together, at most one delivery per front end. If the
        // batch ended the room, End has already flushed and this finds nothing.
        Flush();
        return Task.FromResult(members.ContainsKey(number) ? SubmitAnswer.Member : SubmitAnswer.Left);
    }

    public Task Streams(string frontEndId, StreamBatch batch)
    {
        if (!created || ended) return Task.CompletedTask;
        // Numbers and messages are paired by index; the shorter array decides how many are read.
        int count = Math.Min(batch.Numbers.Length, batch.Messages.Length);
        for (int i = 0; i < count; i++) Stream(frontEndId, batch.Numbers[i], batch.Messages[i]);
        return Task.CompletedTask;
    }

    private void Stream(string frontEndId, int number, byte[] message)
    {
        if (!members.TryGetValue(number, out var member) || member.FrontEndId != frontEndId) return;
        var reader = new PacketReader(message);
        reader.Byte();
        int viewId = reader.Int();
        reader.UInt();
        byte group = reader.Byte();
        if (reader.Failed) return;
        // Low view ids have no entry in views: only the master may stream them, and the group in
        // the message is used. For spawned views the sender must be the owner, and the group
        // recorded at the spawn replaces the one in the message.
        if (viewId < RoomWire.ViewIdsPerPlayer)
        {
            if (number != master) return;
        }
        else if (!views.TryGetValue(viewId, out var view) || view.Owner != number) return;
        else group = view.Group;
        // The leading kind byte is cut off, and the relayed form gets the sender's number and the
        // server's time. All front ends share this one array.
        byte[] packet = RoomMessages.StreamRelayed(writer, number, ServerClock.Now, message.AsSpan(1)).ToArray();
        // By index: the sorted list's own enumerator is a new object each time, and this runs for every update.
        var all = members.Values;
        foreach (var (id, link) in frontEnds)
        {
            // Counted first so that the array is made once at its exact size; both loops must
            // apply the same test or the array comes out short or overrun.
            int count = 0;
            for (int k = 0; k < all.Count; k++)
                if (Receives(all[k], id, number, group)) count++;
            if (count == 0) continue;
            var connections = new int[count];
            int i = 0;
            for (int k = 0; k < all.Count; k++)
                if (Receives(all[k], id, number, group)) connections[i++] = all[k].Connection;
            try
            {
                // Carries no sequence number and skips Pending, so an update may overtake ordered
                // messages still queued, such as the spawn of its own view.
                link.Observer.DeliverStream(new Outgoing(connections, packet)).Ignore();
            }
            catch (Exception)
            {
                // A front end going away (its silo stopping) loses the update; the room goes on.
            }
        }
    }

    /// <summary>
    /// Group 0 reaches everyone but the sender. An update of group 3 from player 2 reaches player 5
    /// only if 5 has 3 among its groups.
    /// </summary>
    private static bool Receives(RoomMember m, string frontEndId, int sender, byte group) =>
        m.FrontEndId == frontEndId && m.Number != sender && (group == 0 || m.Groups.Contains(group));

    public Task<int[]> Heartbeat(string frontEndId, int[] numbers)
    {
        // A room not created or already ended knows nobody, so all the numbers come back as gone.
        if (!created || ended) return Task.FromResult(numbers);
        Touch(frontEndId);
        List<int>? gone = null;
        foreach (int n in numbers)
            if (!members.TryGetValue(n, out var m) || m.FrontEndId != frontEndId) (gone ??= []).Add(n);
        return Task.FromResult(gone?.ToArray() ?? []);
    }

    private RoomMember AddMember(MemberEntry entry, bool created)
    {
        var member = new RoomMember(nextNumber++, entry.FrontEndId, entry.Connection, entry.UserId, entry.Nickname);
        var reader = new PacketReader(entry.Properties);
        // Empty bytes mean no properties. A table that fails to read is dropped whole, and the
        // member still comes in.
        if (entry.Properties.Length > 0)
        {
            var table = ValueCodec.ReadTable(ref reader, limits.Properties);
            if (!reader.Failed) foreach (var (k, v) in table) if (v != null) member.Properties[k] = v;
        }
        if (!frontEnds.TryGetValue(entry.FrontEndId, out var link))
            frontEnds[entry.FrontEndId] = link = new FrontEndLink(entry.FrontEnd);
        // This silo's front end takes its deliveries as a plain call: no message, no hop to another thread
        // before they are sent. It never calls a room back within one, so the room's turn waits on nothing.
        link.Observer = entry.FrontEndId == localFrontEnd.Id ? localFrontEnd : entry.FrontEnd;
        // A link kept from earlier members may have been silent for long; without this the next
        // CheckFrontEnds would remove the newcomer.
        link.LastHeard = DateTime.UtcNow;
        // True only for the creator, since a room that empties is ended and admits nobody.
        if (members.Count == 0) master = member.Number;

        // Everyone already here learns of the newcomer first; the newcomer then gets the whole room
        // in its joined answer, then the cached spawns in their order.
        RoomMessages.JoinedHeader(writer, Name, false, 0, 0, setup, open, visible, properties, 0);
        byte[] joinedOther = EncodeMember(MessageKind.PlayerJoined, member);
        // Sent before the newcomer is added to members, which is what keeps it from receiving its
        // own announcement.
        Broadcast(joinedOther, except: 0);
        members.Add(member.Number, member);

        RoomMessages.JoinedHeader(writer, Name, created, member.Number, master, setup, open, visible, properties, ServerClock.Now);
        writer.Byte((byte)members.Count);
        // The list includes the newcomer itself. User ids go out blank unless the room was set up
        // to publish them.
        foreach (var m in members.Values) RoomMessages.Member(writer, m.Number, m.Nickname, setup.PublishUserIds ? m.UserId : "", m.Properties);
        SendTo(member, writer.ToArray());
        foreach (var spawn in spawns) SendTo(member, spawn.Packet);
        // Deactivation would lose the room, as its state is only in memory. Each join asks for
        // another day.
        DelayDeactivation(TimeSpan.FromDays(1));
        return member;
    }

    private byte[] EncodeMember(MessageKind kind, RoomMember m)
    {
        writer.Begin(kind);
        RoomMessages.Member(writer, m.Number, m.Nickname, setup.PublishUserIds ? m.UserId : "", m.Properties);
        return writer.ToArray();
    }

    /// <summary>
    /// Queues its results and leaves sending to Submit. A message that breaks a rule is dropped
    /// without an answer, and an unknown kind matches no case and does nothing.
    /// </summary>
    private void Apply(RoomMember member, byte[] message)
    {
        if (message.Length == 0) return;
        var reader = new PacketReader(message);
        var kind = (MessageKind)reader.Byte();
        switch (kind)
        {
            case MessageKind.LeaveRoom:
                RemoveMember(member, tell: true);
                break;
            case MessageKind.SetPlayerProperties:
            {
                var changes = ValueCodec.ReadTable(ref reader, limits.Properties);
                // Merge changes its target, so the check of the message must stand before it. What
                // is broadcast is the change itself, nulls included, so that receivers can remove
                // the same keys.
                if (!reader.IsCleanEnd || !Merge(member.Properties, changes)) return;
                Broadcast(RoomMessages.PlayerProperties(writer, member.Number, changes).ToArray(), except: 0);
                break;
            }
            case MessageKind.SetRoomProperties:
            {
                var changes = ValueCodec.ReadTable(ref reader, limits.Properties);
                // The master check comes first for the same reason: once Merge has run, the
                // properties are changed.
                if (member.Number != master || !reader.IsCleanEnd || !Merge(properties, changes)) return;
                Broadcast(RoomMessages.RoomProperties(writer, changes).ToArray(), except: 0);
                Publish();
                break;
            }
            case MessageKind.SetRoomFlags:
            {
                bool o = reader.Bool(), v = reader.Bool();
                if (member.Number != master || !reader.IsCleanEnd) return;
                open = o;
                visible = v;
                Broadcast(RoomMessages.RoomFlags(writer, o, v).ToArray(), except: 0);
                Publish();
                break;
            }
            case MessageKind.SetNickname:
            {
                string name = reader.String(256);
                if (!reader.IsCleanEnd) return;
                member.Nickname = name;
                Broadcast(RoomMessages.PlayerNickname(writer, member.Number, name).ToArray(), except: 0);
                break;
            }
            case MessageKind.SetGroups:
            {
                int count = reader.Byte();
                // The message replaces the whole set; a count of 0 leaves the member with only
                // group 0 updates.
                member.Groups.Clear();
                for (int i = 0; i < count && !reader.Failed; i++) member.Groups.Add(reader.Byte());
                break;
            }
            case MessageKind.Instantiate:
                Spawn(member, message, ref reader);
                break;
            case MessageKind.Call:
                Relay(member, message, ref reader);
                break;
        }
    }

    /// <summary>
    /// Applies all the changes or none. From a=1, b=2, the changes a=null, c=3 give b=2, c=3. The
    /// limits are tested on a copy, so false leaves the target as it was.
    /// </summary>
    private bool Merge(OrderedDictionary<string, object?> target, OrderedDictionary<string, object?> changes)
    {
        var merged = new OrderedDictionary<string, object?>(target, StringComparer.Ordinal);
        foreach (var (k, v) in changes)
            if (v == null) merged.Remove(k);
            else merged[k] = v;
        if (!limits.Properties.Fits(merged)) return false;
        target.Clear();
        foreach (var (k, v) in merged) target[k] = v;
        return true;
    }

    /// <summary>
    /// Every check comes before the first change of state, so a refused spawn leaves no view, count
    /// or cache entry behind.
    /// </summary>
    private void Spawn(RoomMember member, byte[] message, ref PacketReader reader)
    {
        string template = reader.String(limits.MaxTemplateNameBytes);
        Vector3 position = reader.Vector3();
        Quaternion rotation = reader.Quaternion();
        byte group = reader.Byte();
        int count = reader.Byte();
        if (reader.Failed || count == 0 || count > 16) return;
        var ids = new int[count];
        for (int i = 0; i < count; i++) ids[i] = reader.Int();
        if (!reader.IsCleanEnd) return;
        // The finite test must precede the extent test below: a comparison with NaN is false, so a
        // NaN position would pass that one.
        if (!options.Templates.Contains(template) || !Finite(position) || !Finite(rotation)) return;
        if (MathF.Abs(position.X) > limits.WorldExtent || MathF.Abs(position.Y) > limits.WorldExtent || MathF.Abs(position.Z) > limits.WorldExtent) return;
        // Counts spawns over the member's whole stay; objects leave the room only together with
        // their owner.
        if (member.Instances >= limits.MaxInstancesPerPlayer) return;
        // Each id must lie in the sender's own range, be unused, and appear once: for a repeated
        // id the first and last index differ.
        foreach (int id in ids)
            if (RoomWire.OwnerOfViewId(id) != member.Number || views.ContainsKey(id) || Array.IndexOf(ids, id) != Array.LastIndexOf(ids, id)) return;
        member.Instances++;
        foreach (int id in ids) views[id] = (member.Number, group);
        byte[] packet = RoomMessages.Instantiated(writer, member.Number, ServerClock.Now, message.AsSpan(1)).ToArray();
        // Late joiners get this same packet, so it tells them the time of the spawn and not of
        // their joining.
        spawns.Add(new CachedSpawn(member.Number, ids, packet));
        Broadcast(packet, except: member.Number);
    }

    private void Relay(RoomMember member, byte[] message, ref PacketReader reader)
    {
        int viewId = reader.Int();
        reader.SkipString(limits.MaxMethodNameBytes);
        var target = (CallTargetCode)reader.Byte();
        // The comparison relies on AllRelayed being the highest target code; a new code placed
        // above it would be refused here.
        if (reader.Failed || target > CallTargetCode.AllRelayed) return;
        // Spawned views must still exist, so a call to an object that left with its owner is
        // dropped. Unlike streams, calls do not need to come from the view's owner.
        if (viewId >= RoomWire.ViewIdsPerPlayer && !views.ContainsKey(viewId)) return;
        localFrontEnd.Probe?.Relaying(message);
        byte[] packet = RoomMessages.CallRelayed(writer, member.Number, ServerClock.Now, message.AsSpan(1)).ToArray();
        // AllRelayed comes back to the caller too, in the same order as everyone else sees it;
        // other targets leave the caller out.
        Broadcast(packet, except: target == CallTargetCode.AllRelayed ? 0 : member.Number);
    }

    private void RemoveMember(RoomMember member, bool tell)
    {
        // Removed first, so the broadcasts below pass the leaver by. SendTo still reaches it,
        // since it needs only the front end's link and the connection number.
        members.Remove(member.Number);
        if (tell) SendTo(member, RoomMessages.LeftRoom(writer, LeaveReason.Asked).ToArray());
        options.Log?.Invoke($"room {Name}: player {member.Number} ({member.Nickname}) left");
        // The leaver's objects go with it, here and in the cache late joiners would be sent.
        spawns.RemoveAll(s => s.Owner == member.Number);
        List<int>? dead = null;
        foreach (var (id, view) in views) if (view.Owner == member.Number) (dead ??= []).Add(id);
        if (dead != null) foreach (int id in dead) views.Remove(id);
        if (members.Count == 0)
        {
            End();
            return;
        }
        Broadcast(RoomMessages.PlayerLeft(writer, member.Number).ToArray(), except: 0);
        if (member.Number == master)
        {
            // The lowest number left takes over: of 2, 5 and 7 it is 2. PlayerLeft is queued
            // before this, so members hear of the leaving first.
            master = members.Keys[0];
            Broadcast(RoomMessages.MasterSwitched(writer, master).ToArray(), except: 0);
        }
        Publish();
    }

    private void End()
    {
        // Set before anything else so that calls and timer ticks from here on are turned away.
        ended = true;
        timer?.Dispose();
        Directory.Remove(Name).Ignore();
        options.Log?.Invoke($"room {Name} removed");
        // The last member's own goodbye may still be queued, so it is sent before the activation
        // goes.
        Flush();
        // Once this activation is gone, the next call under the key starts a fresh one, and the
        // name can be created again.
        DeactivateOnIdle();
    }

    private Task CheckFrontEnds()
    {
        if (ended) return Task.CompletedTask;
        var cutoff = DateTime.UtcNow - TimeSpan.FromMilliseconds(limits.SilenceTimeoutMs);
        // Gathered before removal because RemoveMember changes the list being walked. Removing the
        // last member ends the room, hence the checks of ended that follow.
        List<RoomMember>? gone = null;
        foreach (var m in members.Values)
            if (frontEnds[m.FrontEndId].LastHeard < cutoff) (gone ??= []).Add(m);
        if (gone != null)
            foreach (var m in gone)
                if (!ended) RemoveMember(m, tell: false);
        if (!ended) Publish();
        Flush();
        return Task.CompletedTask;
    }

    private void Touch(string frontEndId)
    {
        // Submit and Heartbeat count as signs of life; stream updates do not.
        if (frontEnds.TryGetValue(frontEndId, out var link)) link.LastHeard = DateTime.UtcNow;
    }

    private void Publish() => PublishAsync().Ignore();

    // A player told it is in the room may at once bring friends by random join: the directory must
    // count it first, or they are answered "no match found" beside a room with space. Told all the
    // same if the directory does not answer: the member is in, and the next heartbeat publishes.
    private async Task PublishThenTellAsync()
    {
        try
        {
            await PublishAsync();
        }
        catch (Exception e)
        {
            options.Log?.Invoke($"room {Name}: directory not reached ({e.GetType().Name})");
        }
        Flush();
    }

    // The room grain may wait on the directory: the directory never calls a room, so no turn waits on itself.
    private Task PublishAsync()
    {
        // Discards whatever the writer held, so a caller must have copied its packet out before
        // publishing.
        writer.Reset();
        var lobby = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in lobbyKeys) if (properties.TryGetValue(key, out var v)) lobby[key] = v;
        ValueCodec.WriteTable(writer, lobby);
        // The version rises with each entry built, which lets the directory ignore one that
        // arrives after a newer one.
        return Directory.Publish(new DirectoryEntry(Name, members.Count, setup.MaxPlayers, open, visible, writer.ToArray(), ++publications));
    }

    private void SendTo(RoomMember member, byte[] packet) =>
        frontEnds[member.FrontEndId].Pending.Add(new Outgoing([member.Connection], packet));

    private void Broadcast(byte[] packet, int except)
    {
        // Recipients are fixed now, not at Flush: whoever joins or leaves later in the same turn
        // does not change who gets this packet.
        foreach (var (id, link) in frontEnds)
        {
            var all = members.Values;
            int count = 0;
            for (int k = 0; k < all.Count; k++) if (all[k].FrontEndId == id && all[k].Number != except) count++;
            if (count == 0) continue;
            var connections = new int[count];
            int i = 0;
            for (int k = 0; k < all.Count; k++) if (all[k].FrontEndId == id && all[k].Number != except) connections[i++] = all[k].Connection;
            link.Pending.Add(new Outgoing(connections, packet));
        }
    }

    private void Flush()
    {
        foreach (var link in frontEnds.Values)
        {
            if (link.Pending.Count == 0) continue;
            try
            {
                // The number is taken before the call is made, so it is used up even if the call
                // throws. The queue is copied because it is cleared right after.
                link.Observer.Deliver(Key, link.NextSequence++, link.Pending.ToArray()).Ignore();
            }
            catch (Exception)
            {
                // Only a front end going away throws here: its connections leave with it, as its heartbeats stop.
            }
            // Cleared after a failure as well: a lost delivery is not tried again.
            link.Pending.Clear();
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
