namespace CityDrive.RoomServer;

/// <summary>The matching rules, shared by the directory (to pick) and the room (to decide).</summary>
public static class RoomRules
{
    /// <summary>Whether a room takes a random joiner who expects these properties and this size (0 = any).</summary>
    public static bool FitsRandomJoin(bool open, bool visible, int players, int maxPlayers,
        OrderedDictionary<string, object?> properties, OrderedDictionary<string, object?> expected, byte expectedMaxPlayers)
    {
        if (!open || !visible) return false;
        if (players >= Capacity(maxPlayers)) return false;
        if (expectedMaxPlayers != 0 && expectedMaxPlayers != maxPlayers) return false;
        foreach (var (key, value) in expected)
        {
            if (!properties.TryGetValue(key, out var actual)) return false;
            if (!SameValue(actual, value)) return false;
        }
        return true;
    }

    /// <summary>The most players a room holds: its own limit, under the hard cap.</summary>
    public static int Capacity(int maxPlayers) =>
        maxPlayers <= 0 || maxPlayers > ServiceLimits.HardPlayerCap ? ServiceLimits.HardPlayerCap : maxPlayers;

    public static bool SameValue(object? a, object? b) => a switch
    {
        null => b is null,
        byte[] x => b is byte[] y && x.AsSpan().SequenceEqual(y),
        _ => a.Equals(b),
    };
}
