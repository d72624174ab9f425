namespace CityDrive.Platform.Network;

/// <summary>Who a remote call goes to.</summary>
public enum NetworkCallTarget
{
    /// <summary>Every other player of the room, not kept for players who join later.</summary>
    Others = 0,

    /// <summary>Every player of the room: run here at once, relayed to the others.</summary>
    All = 1,

    /// <summary>Every player of the room, this one included, relayed by the service in one order for all.</summary>
    AllRelayed = 3,
}
