using CityDrive.Platform.Network;

namespace CityDrive.Game.online.cars;

/// <summary>A car copy finished its network spawn; <paramref name="sender"/> is none when the room did not know the player.</summary>
public delegate void NetworkCarSpawnDelegate(NetworkCarController car, RoomMember? sender);
