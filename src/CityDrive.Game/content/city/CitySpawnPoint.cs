using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>Where a car or the walking player is placed, and the heading (degrees about y).</summary>
public readonly struct CitySpawnPoint
{
    public CitySpawnPoint(string id, Vector3 position, float yaw, int road)
    {
        Id = id;
        Position = position;
        Yaw = yaw;
        Road = road;
    }

    public string Id { get; }

    public Vector3 Position { get; }

    public float Yaw { get; }

    /// <summary>The road it stands on (or beside, for the walking player).</summary>
    public int Road { get; }
}
