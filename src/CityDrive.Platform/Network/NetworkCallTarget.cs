namespace CityDrive.Platform.Network;

/// <summary>Who a remote call goes to.</summary>
public enum NetworkCallTarget
{
    /// <summary>Every other player of the room, not kept for players who join later.</summary>
    Others = 0,

    /// <summary>Every player of the room, this one included.</summary>
    All = 1,

    /// <summary>Every other player of the room, kept for players who join later.</summary>
    OthersAndLater = 2,
}
