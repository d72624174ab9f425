using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A zebra crossing over one arm of a junction, from kerb to kerb.</summary>
public sealed class CityCrossing
{
    public CityCrossing(int id, int junction, int road, Vector3 from, Vector3 to)
    {
        Id = id;
        Junction = junction;
        Road = road;
        From = from;
        To = to;
    }

    public int Id { get; }

    public string Name => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"crossing_{Id:000}");

    public int Junction { get; }

    public int Road { get; }

    /// <summary>The kerb end on the road's right side (seen along its line), on the sidewalk.</summary>
    public Vector3 From { get; }

    /// <summary>The kerb end on the road's left side, on the sidewalk.</summary>
    public Vector3 To { get; }

    /// <summary>The distance along the road of the crossing's middle.</summary>
    public float Station { get; internal set; }

    /// <summary>The phase that lets its pedestrians walk.</summary>
    public int Phase { get; internal set; } = -1;
}
