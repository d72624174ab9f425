namespace CityDrive.Platform.Network;

/// <summary>A player of the room as this client knows it.</summary>
public sealed class RoomMember(int number, string nickname, string userId, bool isLocal)
{
    /// <summary>1 for the first player in, counting up in join order; never reused in a room.</summary>
    public int Number { get; } = number;

    public string Nickname { get; internal set; } = nickname;

    /// <summary>The service's user id; empty when the room does not publish user ids.</summary>
    public string UserId { get; } = userId;

    public bool IsLocal { get; } = isLocal;

    public bool IsMaster { get; internal set; }

    public PropertyTable Properties { get; } = new();

    public override string ToString() => $"#{Number} '{Nickname}'";
}
