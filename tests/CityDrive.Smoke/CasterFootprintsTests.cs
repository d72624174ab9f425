using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Rendering;

namespace CityDrive.Smoke;

/// <summary>
/// The rectangles of a cascade's half that moving casters were drawn into, which the next frame copies
/// back from the static square: every texel a caster could have written must lie in one of them.
/// </summary>
public class CasterFootprintsTests
{
    // A cascade 20 m across seen straight down its z axis, 100 texels a side: 0.2 m a texel, texel 50 at the
    // centre. The boxes end inside texels, clear of the rounding at their edges.
    private const int Size = 100;
    private static readonly Matrix4x4 Light = Matrix4x4.CreateScale(0.1f);
    private const int M = CasterFootprints.Margin;

    private static AxisBox Box(float x0, float y0, float x1, float y1) => new(new Vector3(x0, y0, -1f), new Vector3(x1, y1, 1f));

    public static TheoryData<string, AxisBox, int, int, int, int> Footprints => new()
    {
        { "a box at the centre", Box(-0.9f, -0.9f, 0.9f, 0.9f), 45 - M, 45 - M, 10 + 2 * M, 10 + 2 * M },
        { "a box off texel edges rounds outward", Box(0.1f, -0.3f, 0.5f, 0.3f), 50 - M, 48 - M, 3 + 2 * M, 4 + 2 * M },
        { "a box over the right edge is cut at it", Box(9.1f, 0.1f, 12f, 0.9f), 95 - M, 50 - M, 5 + M, 5 + 2 * M },
        { "a box over the low corner is cut at both edges", Box(-12f, -11f, -9.1f, -9.1f), 0, 0, 5 + M, 5 + M },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void a_casters_footprint_is_its_box_seen_along_the_light_rounded_out_and_cut_at_the_half(string why, AxisBox box, int x, int y, int width, int height)
    {
        var prints = new CasterFootprints();
        prints.Add(box, Light, Size);
        Assert.True(prints.Count == 1, why);
        Assert.Equal(new CasterFootprints.Rect(x, y, width, height), prints[0]);
    }

    [Fact]
    public void a_box_outside_the_half_or_empty_leaves_no_footprint()
    {
        var prints = new CasterFootprints();
        prints.Add(Box(11f, 0f, 14f, 1f), Light, Size);
        prints.Add(AxisBox.Empty, Light, Size);
        Assert.Equal(0, prints.Count);
        Assert.True(prints.Partial(Size));
    }

    [Fact]
    public void footprints_that_touch_merge_and_apart_ones_stay_apart()
    {
        var prints = new CasterFootprints();
        prints.Add(Box(-5.9f, -5.9f, -4.1f, -4.1f), Light, Size);
        prints.Add(Box(4.1f, 4.1f, 5.9f, 5.9f), Light, Size);
        Assert.Equal(2, prints.Count);
        // A box bridging the two joins all three into one.
        prints.Add(Box(-4.5f, -4.5f, 4.5f, 4.5f), Light, Size);
        Assert.Equal(1, prints.Count);
        Assert.Equal(new CasterFootprints.Rect(20 - M, 20 - M, 60 + 2 * M, 60 + 2 * M), prints[0]);
    }

    [Fact]
    public void a_crowd_stays_within_the_capacity_and_every_caster_keeps_its_footprint_covered()
    {
        var prints = new CasterFootprints();
        var alone = new List<CasterFootprints.Rect>();
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var x = (float)random.NextDouble() * 19f - 9.5f;
            var y = (float)random.NextDouble() * 19f - 9.5f;
            var box = Box(x, y, x + 0.3f, y + 0.3f);
            prints.Add(box, Light, Size);
            var one = new CasterFootprints();
            one.Add(box, Light, Size);
            alone.Add(one[0]);
        }
        Assert.InRange(prints.Count, 1, CasterFootprints.Capacity);
        foreach (var r in alone)
        {
            var covered = false;
            for (var i = 0; i < prints.Count; i++) covered |= prints[i].Contains(r);
            Assert.True(covered, $"{r} lies in no rectangle");
        }
        // Spread over the whole half, copying it whole is as cheap.
        Assert.False(prints.Partial(Size));
    }
}
