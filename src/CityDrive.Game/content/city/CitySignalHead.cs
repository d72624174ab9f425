using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A signal head of a junction: three lamps on a pole, for drivers or for pedestrians.</summary>
public sealed class CitySignalHead
{
    public CitySignalHead(int id, int junction, int phase, CitySignalKind kind, Vector3 position, float yaw)
    {
        Id = id;
        Junction = junction;
        Phase = phase;
        Kind = kind;
        Position = position;
        Yaw = yaw;
    }

    public int Id { get; }

    public string Name => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"signal_{Id:0000}");

    public int Junction { get; }

    public int Phase { get; }

    public CitySignalKind Kind { get; }

    /// <summary>The foot of the pole.</summary>
    public Vector3 Position { get; }

    /// <summary>Degrees about y: the lamps face along this heading.</summary>
    public float Yaw { get; }
}
