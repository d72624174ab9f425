/*
 * Checks how CityFineDetail.Split parts a trim: the long floor band must land in the coarse mesh
 * and the small window sill in the fine one, and a part that receives nothing must come back as
 * null. BandAndSill writes either quad or both into a fresh MeshWriter, and each test splits that
 * writer and reads the two meshes that result.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

/// <summary>A block's trim split into what reads from afar and the fine pieces drawn only near.</summary>
public class CityFineDetailTests
{
    private static readonly Color Band = new(0.8f, 0.2f, 0.2f);
    private static readonly Color Sill = new(0.9f, 0.9f, 0.9f);

    // A floor band 10 m long and 0.22 m tall, and a window sill 1.3 m wide and 0.12 m tall.
    private static void BandAndSill(MeshWriter w, bool band, bool sill)
    {
        if (band) w.Quad(new Vector3(0f, 3f, 0f), new Vector3(10f, 3f, 0f), new Vector3(10f, 3.22f, 0f), new Vector3(0f, 3.22f, 0f), -Vector3.UnitZ, Band);
        if (sill) w.Quad(new Vector3(2f, 5f, 0f), new Vector3(3.3f, 5f, 0f), new Vector3(3.3f, 5.12f, 0f), new Vector3(2f, 5.12f, 0f), -Vector3.UnitZ, Sill);
    }

    [Fact]
    public void the_sill_goes_to_the_fine_part_and_the_band_stays_each_with_only_its_own_corners()
    {
        var w = new MeshWriter();
        BandAndSill(w, band: true, sill: true);
        var (coarse, fine) = CityFineDetail.Split(w, "trim");
        Assert.NotNull(coarse);
        Assert.NotNull(fine);
        Assert.Equal((2, 4), (coarse.TriangleCount, coarse.VertexCount));
        Assert.Equal((2, 4), (fine.TriangleCount, fine.VertexCount));
        Assert.All(coarse.Colors!, c => Assert.Equal(Band, c));
        Assert.All(fine.Colors!, c => Assert.Equal(Sill, c));
        // The sill reaches y 5.12, so a single sill corner left behind in the coarse mesh would
        // lift this maximum above the band's 3.22.
        Assert.Equal(new Vector3(10f, 3.22f, 0f), coarse.Bounds.Max);
        Assert.Equal(new AxisBox(new Vector3(2f, 5f, 0f), new Vector3(3.3f, 5.12f, 0f)), fine.Bounds);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void a_trim_of_one_kind_only_stays_whole(bool band, bool sill)
    {
        var w = new MeshWriter();
        BandAndSill(w, band, sill);
        var (coarse, fine) = CityFineDetail.Split(w, "trim");
        // With only the band written, coarse is set and fine is null; with only the sill it is the
        // other way round, so the coalescing below picks the one mesh there is.
        Assert.Equal(band, coarse != null);
        Assert.Equal(sill, fine != null);
        Assert.Equal(2, (coarse ?? fine)!.TriangleCount);
    }
}
