using System.Numerics;
using CityDrive.Platform.Navigation;

namespace CityDrive.Platform.Tests.Navigation;

/// <summary>
/// A test mesh drawn as text: each character is a 2 m square cell, rows run along +z from the first
/// line, columns along +x. 'S' is a sidewalk cell (area 0, 0.15 m high), 'R' a road cell (area 1,
/// ground level), 'W' a wall top (area 0, 3 m high), anything else is no mesh.
/// </summary>
internal static class NavGrid
{
    public const float Cell = 2f;
    public const int Sidewalk = 0;
    public const int Road = 1;
    public const int Crosswalk = 2;

    public static NavigationMesh Build(params string[] rows)
    {
        var b = new NavigationMeshBuilder();
        for (var z = 0; z < rows.Length; z++)
        for (var x = 0; x < rows[z].Length; x++)
        {
            var (area, y) = rows[z][x] switch
            {
                'S' => (Sidewalk, 0.15f),
                'R' => (Road, 0f),
                'W' => (Sidewalk, 3f),
                _ => (-1, 0f),
            };
            if (area < 0) continue;
            float x0 = x * Cell, z0 = z * Cell;
            b.AddPolygon([new Vector3(x0, y, z0), new Vector3(x0 + Cell, y, z0), new Vector3(x0 + Cell, y, z0 + Cell), new Vector3(x0, y, z0 + Cell)], area);
        }
        return b.Build(4f);
    }

    /// <summary>The centre of cell (x, z) at the height of what stands there.</summary>
    public static Vector3 At(int x, int z, float y = 0.15f) => new((x + 0.5f) * Cell, y, (z + 0.5f) * Cell);

    public static int Mask(params int[] areas)
    {
        var m = 0;
        foreach (var a in areas) m |= 1 << a;
        return m;
    }
}
