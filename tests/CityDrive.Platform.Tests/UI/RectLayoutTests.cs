/*
 * Checks the layout arithmetic of UiRect and the scaling of a UiCanvas. The tests set anchors,
 * pivot, offsets or world positions and compare the resulting rectangles, corners and screen
 * mappings with numbers worked out by hand. Elements are measured in canvas units, which a frame
 * turns into pixels through the canvas's ScaleFactor; hence the tests that change the balance or
 * the screen size run a frame before they read it. Changes to a single element are read back at
 * once, without a frame.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The balance blends the logarithms of the width and height ratios. For 2560×1080 these are
    /// 4/3 and 1, so a balance of 0.5 gives √(4/3) ≈ 1.1547, where a plain average would give
    /// 1.1667.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(2560, 1080, 0.5f, 1.1547005f)] // wide: √(4/3 · 1)
    [InlineData(2560, 1080, 0f, 1.3333334f)]   // matching width only
    [InlineData(2560, 1080, 1f, 1f)]           // matching height only
    public void CanvasScalesFromTheReferenceResolutionOnALogScale(int width, int height, float match, float expected)
    {
        var canvas = UiFixture.Start(width, height);
        canvas.WidthHeightBalance = match;
        UiFixture.Frame();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The size is in canvas units, pixels divided by the scale: 1280×720 at 2/3 is again
        // 1920×1080.
        Assert.Equal(new Vector2(width, height) / expected, canvas.Rect.Size);
        // The canvas covers the screen: its corners are the screen's corners in pixels.
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corners run from the lower left (0) by the upper left (1) to the upper right (2), so 0
        // and 2 are enough to fix an unrotated rectangle.
        canvas.Rect.GetCornersInWorld(corners);
        Assert.Equal(0f, corners[0].X, 2);
        Assert.Equal(0f, corners[0].Y, 2);
        Assert.Equal(width, corners[2].X, 2);
        Assert.Equal(height, corners[2].Y, 2);
    }

    // Element in a 400×200 parent (pivot at its centre): anchors, pivot, anchored position, size offset
    // → rectangle (pivot-relative), and the world position of its lower-left corner at canvas scale 1.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f)]           // stretched, no offsets
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -80f, 380f, 160f)]        // stretched, inset 10 / 20
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 50f, 30f, 0f, -30f, 50f, 30f)]                // point top-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 30f, 20f, 60f, 40f, -30f, -20f, 60f, 40f)]   // point centre
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, 0f, 0f, 80f, 0f, -80f, -100f, 80f, 200f)]              // right edge, full height
    public void AnchorsPivotAndSizeGiveTheRectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float rx, float ry, float rw, float rh)
    {
        var canvas = UiFixture.Start();
        var parent = UiFixture.Element(canvas.Transform, "parent", Vector2.Zero, new Vector2(400f, 200f));
        var child = UiFixture.Element(parent.Transform, "child");
        child.SetAnchors(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY));
        child.Pivot = new Vector2(pivotX, pivotY);
        child.SizeOffset = new Vector2(sizeX, sizeY);
        child.AnchorOffset = new Vector2(posX, posY);

        // The rectangle is relative to the child's own pivot, so AnchorOffset does not show in it.
        // In the inset row the width is 400 − 20 = 380 and the left edge −0.5 × 380 = −190. In the
        // top-left row the pivot (0, 1) puts the rectangle at x 0 and y −30.
        Assert.Equal(new RectArea(rx, ry, rw, rh), child.Rect);
        // The same rectangle in the parent's coordinates, from the anchors' geometry.
        var parentRect = parent.Rect;
        // PointAt turns the anchor fractions into a point of the parent's rectangle. In the inset
        // row that is (−200, −100), and the edge offset (10, 20) brings it to (−190, −80).
        var min = parentRect.PointAt(child.AnchorFrom) + child.EdgeOffsetMin;
        var max = parentRect.PointAt(child.AnchorTo) + child.EdgeOffsetMax;
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetCornersInWorld(corners);
        // World corners include the parent's own place on the canvas. Taking its position off
        // leaves parent coordinates, which works because nothing is rotated and the scale is 1.
        var origin = parent.Position;
        Assert.Equal(min.X, corners[0].X - origin.X, 3);
        Assert.Equal(min.Y, corners[0].Y - origin.Y, 3);
        Assert.Equal(max.X, corners[2].X - origin.X, 3);
        Assert.Equal(max.Y, corners[2].Y - origin.Y, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void StretchedElementsFollowTheScreenWhilePointAnchoredOnesKeepTheirCanvasSize(int width, int height)
    {
        var canvas = UiFixture.Start();
        var bar = UiFixture.Element(canvas.Transform, "bar");
        bar.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        bar.Pivot = new Vector2(0.5f, 1f);
        // Across the stretched width, −40 takes 20 off each end because the pivot is in the
        // middle. Vertically both anchors are 1, so 100 is the height itself.
        bar.SizeOffset = new Vector2(-40f, 100f);
        bar.AnchorOffset = new Vector2(0f, -20f);
        var badge = UiFixture.Element(bar.Transform, "badge", Vector2.Zero, new Vector2(80f, 80f));
        badge.SetAnchors(Vector2.One, Vector2.One);
        badge.Pivot = Vector2.One;
        badge.AnchorOffset = new Vector2(-10f, -10f);
        // Lays everything out at the starting size first, so the later checks cover a change of
        // screen and not just a first layout.
        UiFixture.Frame();

        AppInfo.SetScreenSize(width, height);
        UiFixture.Frame();
        // Read after the frame that follows the resize; the expected pixel values below depend on
        // the new scale.
        var scale = canvas.ScaleFactor;
        Span<Vector3> corners = stackalloc Vector3[4];
        bar.GetCornersInWorld(corners);
        // The bar spans the screen less 20 canvas units a side, 20 below the top, 100 tall.
        Assert.Equal(20f * scale, corners[1].X, 2);
        Assert.Equal(width - 20f * scale, corners[2].X, 2);
        Assert.Equal(height - 20f * scale, corners[2].Y, 2);
        Assert.Equal(100f * scale, corners[2].Y - corners[0].Y, 2);
        // The badge keeps its size and its place at the bar's top-right corner.
        Span<Vector3> badgeCorners = stackalloc Vector3[4];
        badge.GetCornersInWorld(badgeCorners);
        Assert.Equal(80f * scale, badgeCorners[2].X - badgeCorners[0].X, 2);
        Assert.Equal(corners[2].X - 10f * scale, badgeCorners[2].X, 2);
        Assert.Equal(corners[2].Y - 10f * scale, badgeCorners[2].Y, 2);
        // The resize must not write back into the offset: the badge moves because the bar's corner
        // moves.
        Assert.Equal(new Vector2(-10f, -10f), badge.AnchorOffset);
    }

    [Fact]
    public void SettingTheWorldPositionWritesTheAnchoredPositionAndSettingAnchorsKeepsIt()
    {
        var canvas = UiFixture.Start();
        var parent = UiFixture.Element(canvas.Transform, "parent", Vector2.Zero, new Vector2(400f, 200f));
        var child = UiFixture.Element(parent.Transform, "child", Vector2.Zero, new Vector2(50f, 50f));
        child.SetAnchors(Vector2.Zero, Vector2.Zero);

        // The anchor is the parent's lower-left corner, (−200, −100) from its centre, so (−150,
        // −50) is an anchored position of (50, 50).
        child.Position = parent.Position + new Vector3(-150f, -50f, 0f);
        Assert.Equal(new Vector2(50f, 50f), child.AnchorOffset);

        // The offsets stay and the element moves: the new anchor is (200, 100) from the centre,
        // and adding 50 to both gives (250, 150).
        child.SetAnchors(Vector2.One, Vector2.One);
        Assert.Equal(new Vector2(50f, 50f), child.AnchorOffset);
        Assert.Equal(new Vector2(50f, 50f), child.SizeOffset);
        Assert.Equal(parent.Position + new Vector3(250f, 150f, 0f), child.Position);

        // A parent that grows moves an anchored child with its anchors, keeping the anchored position.
        parent.SizeOffset = new Vector2(600f, 200f);
        Assert.Equal(new Vector2(50f, 50f), child.AnchorOffset);
        Assert.Equal(parent.Position + new Vector3(350f, 150f, 0f), child.Position);
    }

    [Fact]
    public void EdgeOffsetsAreTheCornersAgainstTheAnchors()
    {
        var canvas = UiFixture.Start();
        var panel = UiFixture.Element(canvas.Transform, "panel");
        panel.SetAnchors(new Vector2(0.25f, 0f), new Vector2(0.75f, 1f));
        // With the pivot in a corner, each edge offset affects size and position differently.
        // Setting the maximum after the minimum must still leave the minimum as it was.
        panel.Pivot = new Vector2(0f, 1f);
        panel.EdgeOffsetMin = new Vector2(10f, 20f);
        panel.EdgeOffsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Vector2(10f, 20f), panel.EdgeOffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), panel.EdgeOffsetMax);
        // The anchors span half the width, 960, less 10 + 30 = 920; the height is 1080 less 20 +
        // 40 = 1020.
        Assert.Equal(new Vector2(1920f * 0.5f - 40f, 1080f - 60f), panel.Size);
    }

    [Fact]
    public void ScreenPointsMapIntoTurnedScaledAndFlattenedRectangles()
    {
        var canvas = UiFixture.Start();
        var r = UiFixture.Element(canvas.Transform, "r", Vector2.Zero, new Vector2(200f, 100f));
        r.Transform.LocalAngles = new Vector3(0f, 0f, 90f);
        // Turned a quarter: the screen point 40 px above the centre is at +40 along the element's x.
        Assert.True(r.ScreenPointToLocal(new Vector2(960f, 540f + 40f), null, out var local));
        Assert.Equal(40f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);

        // A zero z scale (a flight that flattened it) must not break hit tests.
        r.Transform.LocalAngles = Vector3.Zero;
        r.Transform.LocalScale = new Vector3(2f, 1f, 0f);
        // An x scale of 2 widens the half width from 100 to 200 px, so 190 px is a hit and 210 px
        // a miss.
        Assert.True(r.ContainsScreenPoint(new Vector2(960f + 190f, 540f), null));
        Assert.False(r.ContainsScreenPoint(new Vector2(960f + 210f, 540f), null));
        // The offset is divided by the scale of its axis: 100 / 2 = 50 and 20 / 1 = 20. The zero
        // on z must not enter into it.
        Assert.True(r.ScreenPointToLocal(new Vector2(960f + 100f, 540f + 20f), null, out local));
        Assert.Equal(new Vector2(50f, 20f), local);
    }

    [Fact]
    public void AClonePlacedAtAPoseTakesItsAnchoredPositionFromThatPose()
    {
        var canvas = UiFixture.Start();
        var template = UiFixture.Element(canvas.Transform, "template", new Vector2(10f, 10f), new Vector2(40f, 40f));
        // The pose is in world space and differs from the template's place, so an anchored
        // position merely copied over would show up as (10, 10).
        var copy = SceneObject.Clone(template.SceneObject, new Vector3(100f, 200f, 0f), Quaternion.Identity, canvas.Transform).Get<UiRect>()!;
        Assert.Equal(new Vector3(100f, 200f, 0f), copy.Position);
        // The canvas centre is at (960, 540), which makes the anchored position (−860, −340).
        Assert.Equal(new Vector2(100f - 960f, 200f - 540f), copy.AnchorOffset);
        Assert.Equal(new Vector2(40f, 40f), copy.SizeOffset);
    }
}
