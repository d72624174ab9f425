/*
 * Holds one player's state: identity and connection are fixed at construction, while nickname,
 * properties, groups and instance count change in place.
 */
namespace CityDrive.RoomServer.Grains;

/// <summary>A player inside a room grain.</summary>
internal sealed class RoomMember(int number, string frontEndId, int connection, string userId, string nickname)
{
    public int Number { get; } = number;
    public string FrontEndId { get; } = frontEndId;
    public int Connection { get; } = connection;
    public string UserId { get; } = userId;
    public string Nickname { get; set; } = nickname;
    /// <summary>
    /// Keys match by exact, case-sensitive comparison and keep insertion order.
    /// </summary>
    public OrderedDictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public HashSet<byte> Groups { get; } = [];
    public int Instances { get; set; }
}
