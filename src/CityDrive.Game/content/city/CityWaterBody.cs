using System.Numerics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// Deep water between quay walls: its surface, its bed, and the two volumes the drowning check uses —
/// one under the surface and the wading band just above it.
/// </summary>
public sealed class CityWaterBody
{
    public CityWaterBody(int id, Vector2 min, Vector2 max, float surface, float bed)
    {
        Id = id;
        Min = min;
        Max = max;
        Surface = surface;
        Bed = bed;
    }

    public int Id { get; }

    public string Name => "water_" + Id.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>Height of the water surface.</summary>
    public float Surface { get; }

    public float Bed { get; }

    /// <summary>From the bed to the surface.</summary>
    public AxisBox UnderwaterVolume => new(new Vector3(Min.X, Bed - 1f, Min.Y), new Vector3(Max.X, Surface, Max.Y));

    /// <summary>The band a wading head stays in: just under the surface to a little above it.</summary>
    public AxisBox SurfaceVolume => new(new Vector3(Min.X, Surface - 0.8f, Min.Y), new Vector3(Max.X, Surface + 0.6f, Max.Y));

    /// <summary>Where the drowning controller's marker stands: the middle of the surface.</summary>
    public Vector3 MarkerPosition => new((Min.X + Max.X) / 2f, Surface, (Min.Y + Max.Y) / 2f);
}
