namespace CityDrive.Platform.Network;

/// <summary>What a receiver learns about a remote call or a spawn besides its arguments.</summary>
/// <param name="SenderId">The player number of the sender, as the service saw the connection.</param>
/// <param name="SentAt">When the service relayed it, in seconds of the service's clock.</param>
/// <param name="View">The view it arrived on, when there is one.</param>
public readonly record struct NetworkCallInfo(int SenderId, double SentAt, NetworkView? View = null);
