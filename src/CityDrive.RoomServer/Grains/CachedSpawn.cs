namespace CityDrive.RoomServer.Grains;

/// <summary>A network object kept for late joiners until its owner leaves.</summary>
internal sealed record CachedSpawn(int Owner, int[] ViewIds, byte[] Packet);
