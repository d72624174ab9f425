namespace CityDrive.Platform.Network;

/// <summary>What a receiver learns about a remote call besides its arguments.</summary>
/// <param name="SenderId">The player number of the sender.</param>
/// <param name="SentAt">When it was sent, in seconds of the multiplayer service's clock.</param>
public readonly record struct NetworkCallInfo(int SenderId, double SentAt);
