using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

/// <summary>How a far block's facades are kept: on a position grid when one spans them, as floats when none does.</summary>
public sealed class CityFarFacadesTests
{
    // A row of house fronts along x from x0, each 12 m wide, far from the city's centre.
    private static CityFarFacades Row(float x0, int houses)
    {
        var f = new CityFarFacades();
        for (var i = 0; i < houses; i++)
        {
            var a = new Vector2(x0 + i * 12f, 903.37f);
            var b = new Vector2(x0 + i * 12f + 12f, 903.37f);
            f.Wall(a, b, 0.15f, 3.4f, -Vector3.UnitZ, new Color(0.7f, 0.6f, 0.5f), 0f, 0f, 3.2f, 0.15f);
            f.Wall(a, b, 3.4f, 19.8f, -Vector3.UnitZ, new Color(0.7f, 0.6f, 0.5f), 2.4f, 0.6f, 3.2f, 0.15f);
        }
        return f;
    }

    [Fact]
    public void A_block_wide_row_is_kept_on_a_grid_within_half_a_step_and_everything_else_as_written()
    {
        TestEngine.Reset();
        var written = Row(-1210.4f, 9);
        var mesh = written.ToMesh("far");

        Assert.True(mesh.IsSealed);
        Assert.True(mesh.HasGridPositions);
        Assert.Equal(9 * 2 * 4, mesh.VertexCount);
        var positions = mesh.Positions;
        var uvs = mesh.Uvs!;
        for (var i = 0; i < positions.Length; i++)
        {
            var house = i / 8;
            var corner = i % 4;
            var x = -1210.4f + house * 12f + (corner is 1 or 2 ? 12f : 0f);
            Assert.True(MathF.Abs(positions[i].X - x) <= mesh.Grid.Step.X / 2f * 1.001f, $"vertex {i} at {positions[i]}");
            Assert.True(MathF.Abs(positions[i].Z - 903.37f) <= mesh.Grid.Step.Z / 2f * 1.001f, $"vertex {i} at {positions[i]}");
        }
        // The window picture lies over the plain wall's corners and the bays' as it did.
        Assert.Equal(CityFarFacades.PlainWall, uvs[0]);
        Assert.True(Vector2.Distance(new Vector2(-0.6f / 2.4f, 3.25f / 3.2f), uvs[4]) < 1e-5f, $"{uvs[4]}");
        Assert.Equal(9 * 2 * 2, mesh.TriangleCount);
    }

    [Fact]
    public void A_row_wider_than_any_grid_spans_keeps_its_floats()
    {
        TestEngine.Reset();
        var mesh = Row(-200f, 30).ToMesh("far");

        Assert.False(mesh.HasGridPositions);
        Assert.Equal(-200f, mesh.Positions[0].X);
        Assert.Equal(-200f + 30 * 12f, mesh.Positions[^2].X);
    }
}
