/*
 * Checks when a cached shadow depth may be reused and when it must be drawn again. Each test
 * starts from a cache that has recorded one draw at texel 10, 20 and depth 5, then asks about a
 * slightly different cascade. The sun goes through DirectionFor first, because the direction it
 * returns is the one NeedsRedraw has to judge.
 */
using System.Numerics;
using CityDrive.Desktop;

namespace CityDrive.Smoke;

/// <summary>When a shadow cascade's static depth is drawn again: the decision alone, without a window.</summary>
public class ShadowCascadeCacheTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
    private const float Radius = 14f;
    private const int Size = 2048;
    private const float Texel = 2f * Radius / Size;

    private static ShadowCascadeCache Drawn()
    {
        var cache = new ShadowCascadeCache(margin: 100);
        Assert.True(cache.NeedsRedraw(Sun, Radius, Size, 10, 20, 5f, Texel), "a cascade never drawn must be drawn");
        cache.Drawn(Sun, Radius, Size, 10, 20, 5f);
        return cache;
    }

    /// <summary>
    /// The margin of 100 texels is inclusive across: 110 is 10 + 100 and -80 is 20 - 100, so both
    /// are kept, while 111 and -81 are one too far. Depth is in world units, hence the factor Texel
    /// (28 / 2048, about 0.0137).
    /// </summary>
    public static TheoryData<string, int, int, float, float, int, bool> Cases => new()
    {
        { "the same place", 10, 20, 5f, Radius, Size, false },
        { "moved within the margin across", 110, -80, 5f, Radius, Size, false },
        { "moved within the margin along the light", 10, 20, 5f + 99 * Texel, Radius, Size, false },
        { "past the margin across", 111, 20, 5f, Radius, Size, true },
        { "past the margin up", 10, -81, 5f, Radius, Size, true },
        { "past the margin along the light", 10, 20, 5f - 101 * Texel, Radius, Size, true },
        { "a wider cascade", 10, 20, 5f, Radius * 1.025f, Size, true },
        { "a finer map", 10, 20, 5f, Radius, Size * 2, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void the_static_depth_is_drawn_again_only_when_the_cascade_leaves_its_square_or_changes_size(string why, int x, int y, float z, float radius, int size, bool redraw)
    {
        var cache = Drawn();
        Assert.True(redraw == cache.NeedsRedraw(Sun, radius, size, x, y, z, Texel), why);
    }

    [Fact]
    public void a_sun_that_barely_turns_keeps_the_drawn_direction_and_one_that_turns_more_draws_again()
    {
        var cache = Drawn();
        // A turn of 0.0005 radians must give back exactly the recorded vector, so no redraw
        // follows; 0.01 radians must come through unchanged and force one.
        var hair = Vector3.Normalize(Vector3.Transform(Sun, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.0005f)));
        var kept = cache.DirectionFor(hair);
        Assert.Equal(Sun, kept);
        Assert.False(cache.NeedsRedraw(kept, Radius, Size, 10, 20, 5f, Texel));

        var turned = Vector3.Normalize(Vector3.Transform(Sun, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f)));
        var used = cache.DirectionFor(turned);
        Assert.Equal(turned, used);
        Assert.True(cache.NeedsRedraw(used, Radius, Size, 10, 20, 5f, Texel));
    }

    [Fact]
    public void changed_casters_make_the_next_frame_draw_again()
    {
        var cache = Drawn();
        cache.Invalidate();
        // All the arguments equal the recorded draw, so only Invalidate can make this true.
        Assert.True(cache.NeedsRedraw(cache.DirectionFor(Sun), Radius, Size, 10, 20, 5f, Texel));
    }
}
