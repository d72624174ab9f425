namespace CityDrive.Platform.Network;

/// <summary>A view and the players of an ownership request or transfer (the service never hands one over).</summary>
public sealed record OwnershipChange(int ViewId, RoomMember? From, RoomMember? To);
