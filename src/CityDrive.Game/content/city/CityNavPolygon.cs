using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A piece of walkable surface for the navigation mesh, with its area (sidewalk or road).</summary>
public readonly struct CityNavPolygon
{
    public CityNavPolygon(Vector3[] outline, int area)
    {
        Outline = outline;
        Area = area;
    }

    /// <summary>Counter-clockwise on the ground.</summary>
    public Vector3[] Outline { get; }

    public int Area { get; }
}
