/*
 * Checks that a canvas placed in the world keeps its object's pose, can go to the screen and back,
 * and draws where a camera sees it. SignOnActiveObject resets the engine to a 1280×720 screen and
 * builds a posed sign; each test then runs frames so that the canvas can apply its mode before
 * anything is read. The drawing test turns vertices back into the canvas's own space to check them
 * against its rectangle.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class WorldCanvasTests
{
    private static readonly Vector3 SignPosition = new(2f, 1.5f, 6f);
    private static readonly Quaternion SignRotation = Rotation.FromEuler(0f, 30f, 0f);
    /// <summary>
    /// One canvas unit is a hundredth of a world unit, so the 300×100 canvas measures 3 by 1 in the
    /// world.
    /// </summary>
    private const float SignScale = 0.01f;

    /// <summary>A sign object already in the scene (active) that then gets a world canvas of 300×100 units.</summary>
    private static UiCanvas SignOnActiveObject(bool asChild)
    {
        TestEngine.Reset(1280, 720);
        var holder = new SceneObject("holder");
        var sign = asChild ? new SceneObject("sign") : holder;
        if (asChild) sign.Transform.SetParent(holder.Transform, false);
        sign.Transform.Position = SignPosition;
        sign.Transform.Rotation = SignRotation;
        sign.Transform.LocalScale = new Vector3(SignScale);
        // The pose is set first and the mode only after the canvas is attached, so the object's
        // own pose has to survive the canvas being added before it is a world canvas.
        var canvas = sign.Attach<UiCanvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Rect.SizeOffset = new Vector2(300f, 100f);
        return canvas;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_canvas_added_to_an_active_object_keeps_the_objects_pose(bool asChild)
    {
        var canvas = SignOnActiveObject(asChild);
        UiFixture.Frame(2);

        var t = canvas.Transform;
        Assert.Equal(SignPosition.X, t.Position.X, 4);
        Assert.Equal(SignPosition.Y, t.Position.Y, 4);
        Assert.Equal(SignPosition.Z, t.Position.Z, 4);
        Assert.True(Rotation.Angle(SignRotation, t.Rotation) < 0.01f);
        Assert.Equal(new Vector3(SignScale), t.LocalScale);
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(300f, 100f), canvas.Rect.Size);
        // Centred on the object, as a world canvas's pivot is by default.
        var middle = canvas.Rect.LocalToWorld(canvas.Rect.Rect.Center);
        Assert.True(Vector3.Distance(SignPosition, middle) < 1e-3f, $"centre at {middle}");
    }

    [Fact]
    public void A_canvas_turned_back_to_the_screen_covers_it_again_and_to_the_world_returns_to_its_place()
    {
        var canvas = SignOnActiveObject(asChild: false);
        UiFixture.Frame();
        canvas.Mode = CanvasMode.Overlay;
        UiFixture.Frame();
        // The size is in canvas units, so the screen's pixels are divided by the scale factor,
        // while the position is the screen's middle in pixels.
        Assert.Equal(new Vector2(1280f, 720f) / canvas.ScaleFactor, canvas.Rect.Size);
        Assert.Equal(new Vector3(640f, 360f, 0f), canvas.Transform.Position);

        canvas.Mode = CanvasMode.World;
        UiFixture.Frame();
        // Compared without tolerance, so the place must come back exactly after the canvas has
        // been moved to the screen's centre.
        Assert.Equal(SignPosition, canvas.Transform.Position);
        Assert.Equal(new Vector2(300f, 100f), canvas.Rect.Size);
    }

    [Fact]
    public void A_world_canvas_draws_its_image_and_text_in_the_world_where_the_camera_sees_them()
    {
        var canvas = SignOnActiveObject(asChild: false);
        var camera = new SceneObject("camera").Attach<Camera>();
        // Five units back along the sign's forward axis and turned the same way, so the camera
        // faces the sign's centre squarely.
        camera.Transform.Position = SignPosition - Vector3.Transform(Vector3.UnitZ, SignRotation) * 5f;
        camera.Transform.Rotation = SignRotation;
        _ = UiFixture.Element(canvas.Transform, "back", Vector2.Zero, new Vector2(300f, 100f)).SceneObject.Attach<UiImage>();
        var label = UiFixture.Element(canvas.Transform, "label", Vector2.Zero, new Vector2(300f, 100f)).SceneObject.Attach<UiText>();
        label.Text = "AB 12";
        label.FontSize = 40;
        label.Alignment = UiAlign.Center;
        UiFixture.Frame(2);

        var list = Engine.Interface.WorldDrawList;
        // "AB 12" has five characters, so with the image there are six quads of six indices, 36 in
        // all. The empty screen list shows that nothing is drawn there as well.
        Assert.Equal(0, Engine.Interface.ScreenDrawList.BatchCount);
        // The image's quad and one quad a character (headless glyphs give the space one too).
        Assert.Equal((1 + 5) * 6, list.IndexCount);
        Assert.Same(canvas, list.Batches[0].Canvas);

        // The limits start reversed, so the first text vertex replaces both.
        var textMin = new Vector2(float.MaxValue);
        var textMax = new Vector2(float.MinValue);
        var vertices = list.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var world = vertices[i].Position;
            // In the canvas's plane, inside its 3 m × 1 m rectangle, and on the screen in front of the camera.
            var local = canvas.Transform.PointToLocal(world);
            Assert.True(MathF.Abs(local.Z) < 1e-3f && MathF.Abs(local.X) <= 150.01f && MathF.Abs(local.Y) <= 50.01f, $"vertex {i} at {local}");
            var screen = camera.WorldToScreen(world);
            Assert.True(screen.Z > 0f && screen.X >= 0f && screen.X <= 1280f && screen.Y >= 0f && screen.Y <= 720f, $"vertex {i} seen at {screen}");
            // The first four vertices are the image's quad, as it is drawn before the label;
            // measuring them too would give the whole rectangle instead of the text.
            if (i >= 4)
            {
                textMin = Vector2.Min(textMin, new Vector2(local.X, local.Y));
                textMax = Vector2.Max(textMax, new Vector2(local.X, local.Y));
            }
        }
        // Glyphs are sized in canvas units (40 units tall text, 0.7 em glyphs: 0.28 m in the world), not in screen pixels.
        Assert.Equal(28f, textMax.Y - textMin.Y, 1);
        // The sum of both edges is twice the text's centre, so this allows it to be at most 1 unit
        // off the canvas's middle.
        Assert.InRange(textMax.X + textMin.X, -2f, 2f);
    }
}
