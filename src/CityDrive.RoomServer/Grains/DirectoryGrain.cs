using CityDrive.RoomProtocol;

namespace CityDrive.RoomServer.Grains;

/// <summary>
/// The room list of one app id and game version, in memory. Rooms publish themselves on every change
/// and now and then; an entry not refreshed for a while belongs to a room that is gone.
/// </summary>
public sealed class DirectoryGrain : Grain, IDirectoryGrain
{
    private static readonly TimeSpan EntryLifetime = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, (DirectoryEntry Entry, OrderedDictionary<string, object?> Lobby, DateTime Seen)> rooms = new(StringComparer.Ordinal);
    private readonly Random random = new();
    private readonly List<string> scratch = [];
    private readonly Dictionary<string, (string Claimant, DateTime At)> claims = new(StringComparer.Ordinal);
    // Long enough for the claimant's failure answer, its create request and the room's publication to
    // come round on a loaded machine: at 2 s, two games joining together each made a room of their own.
    internal static readonly TimeSpan ClaimLifetime = TimeSpan.FromSeconds(10);

    public Task<string[]> Candidates(byte[] expectedProperties, byte expectedMaxPlayers)
    {
        var expected = Decode(expectedProperties);
        var now = DateTime.UtcNow;
        scratch.Clear();
        foreach (var (name, room) in rooms)
        {
            if (now - room.Seen > EntryLifetime) continue;
            if (RoomRules.FitsRandomJoin(room.Entry.IsOpen, room.Entry.IsVisible, room.Entry.Players, room.Entry.MaxPlayers, room.Lobby, expected, expectedMaxPlayers))
                scratch.Add(name);
        }
        // Uniform among the fits: a shuffle, then the front end tries them in this order.
        for (int i = scratch.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (scratch[i], scratch[j]) = (scratch[j], scratch[i]);
        }
        return Task.FromResult(scratch.ToArray());
    }

    public Task<bool> ClaimCreate(string wish, string claimant)
    {
        var now = DateTime.UtcNow;
        if (claims.TryGetValue(wish, out var claim) && claim.Claimant != claimant && now - claim.At < ClaimLifetime)
            return Task.FromResult(false);
        claims[wish] = (claimant, now);
        if (claims.Count > 1000)
            foreach (var (key, old) in claims.ToArray())
                if (now - old.At >= ClaimLifetime) claims.Remove(key);
        return Task.FromResult(true);
    }

    public Task ReleaseClaims(string claimant)
    {
        foreach (var (wish, claim) in claims.ToArray())
            if (claim.Claimant == claimant) claims.Remove(wish);
        return Task.CompletedTask;
    }

    public Task<int> RoomCount()
    {
        var now = DateTime.UtcNow;
        int count = 0;
        foreach (var room in rooms.Values) if (now - room.Seen <= EntryLifetime) count++;
        return Task.FromResult(count);
    }

    public Task Publish(DirectoryEntry entry)
    {
        // Publications are not all awaited, so an older one can come after a newer: it is out of date.
        if (rooms.TryGetValue(entry.Name, out var known) && known.Entry.Version > entry.Version) return Task.CompletedTask;
        rooms[entry.Name] = (entry, Decode(entry.LobbyProperties), DateTime.UtcNow);
        DelayDeactivation(TimeSpan.FromMinutes(30));
        return Task.CompletedTask;
    }

    public Task Remove(string name)
    {
        rooms.Remove(name);
        return Task.CompletedTask;
    }

    private static OrderedDictionary<string, object?> Decode(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return new OrderedDictionary<string, object?>();
        var reader = new PacketReader(bytes);
        var table = ValueCodec.ReadTable(ref reader, PropertyLimits.Default);
        return reader.Failed ? new OrderedDictionary<string, object?>() : table;
    }
}
