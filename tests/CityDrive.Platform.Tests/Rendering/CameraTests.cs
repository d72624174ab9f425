/*
 * Pins down how a camera maps world points to screen pixels and back, checked against numbers
 * worked out by hand or against the starting point of a round trip. Each test gets its camera from
 * MakeCamera, then sets the lens, viewport or target and calls the mapping methods directly; no
 * frame is run. Screen results hold pixels in X and Y, with Y growing upward from the bottom, and
 * depth along the forward axis in Z. The engine and the screen size are shared static state, which
 * is why the helper sets both anew on each call.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Xunit;

namespace CityDrive.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The reset comes before the scene object is made, so the camera belongs to the fresh engine
    /// state. The 1280 by 720 size puts the middle at (640, 360) and gives a 16:9 aspect, and most
    /// expected numbers rest on that.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = new SceneObject("camera").Attach<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = position;
        cam.Transform.Angles = euler;
        return cam;
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_middle_at_its_distance()
    {
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), Vector3.Zero);
        var s = cam.WorldToScreen(new Vector3(1f, 2f, 13f));
        Assert.Equal(640f, s.X, 3);
        Assert.Equal(360f, s.Y, 3);
        Assert.Equal(10f, s.Z, 4);
    }

    [Fact]
    public void Right_is_right_and_up_is_up_on_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var right = cam.WorldToScreen(new Vector3(2f, 0f, 10f));
        var up = cam.WorldToScreen(new Vector3(0f, 2f, 10f));
        Assert.True(right.X > 640f);
        Assert.Equal(360f, right.Y, 3);
        Assert.True(up.Y > 360f, "screen y grows upward");
        Assert.Equal(640f, up.X, 3);
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        // Half of 90 degrees is 45 and its tangent is 1, so at depth 10 the view reaches 10 up and
        // 10 down: y = 10 lands on 720 and y = -10 on 0.
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        // With 90 degrees vertically, a point 45 degrees up sits on the top edge (y up from the bottom).
        Assert.Equal(720f, cam.WorldToScreen(new Vector3(0f, 10f, 10f)).Y, 2);
        Assert.Equal(0f, cam.WorldToScreen(new Vector3(0f, -10f, 10f)).Y, 2);
        // The horizontal extent follows the aspect: 16:9 at 45 degrees up spans 16/9 across.
        Assert.Equal(1280f, cam.WorldToScreen(new Vector3(10f * 16f / 9f, 0f, 10f)).X, 1);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_forward_axis()
    {
        // Yaw 90 turns +z toward +x.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0f, 90f, 0f));
        // With forward turned to +x, the point's x of 10 becomes its depth and nothing is left
        // over to move it off the middle.
        var ahead = cam.WorldToScreen(new Vector3(10f, 0f, 0f));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        // Its right is now world −z.
        Assert.True(cam.WorldToScreen(new Vector3(10f, 0f, -3f)).X > 640f);
        // Looking down (pitch 30) moves a point on the horizon above the middle.
        cam.Transform.Angles = new Vector3(30f, 90f, 0f);
        // The point is level with the camera, so tilting the view down lifts it on screen. The 30
        // degree pitch equals the half angle of the 60 degree view, which puts it close to the top
        // edge.
        Assert.True(cam.WorldToScreen(new Vector3(10f, 0f, 0f)).Y > 360f);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Just the sign of Z is checked, since callers can use it to tell a point behind from one
        // ahead.
        Assert.True(cam.WorldToScreen(new Vector3(0f, 0f, -5f)).Z < 0f);
    }

    [Fact]
    public void Screen_rays_and_depths_lead_back_to_the_world_point()
    {
        var cam = MakeCamera(new Vector3(5f, 10f, -20f), new Vector3(20f, 35f, 0f), fov: 50f);
        var target = new Vector3(12f, 1.5f, 4f);
        var screen = cam.WorldToScreen(target);

        var ray = cam.RayFromScreen(new Vector2(screen.X, screen.Y));
        Assert.Equal(cam.Transform.Position, ray.Origin);
        // The projection onto the ray gives the distance to the target only if Direction has
        // length 1, so this also catches a ray that is not normalised.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);

        // ScreenToWorld takes the depth from Z, so the whole vector from WorldToScreen has to be
        // passed back, not just its pixels.
        Assert.True(Vector3.Distance(cam.ScreenToWorld(screen), target) < 1e-3f);
    }

    [Fact]
    public void The_projection_maps_the_clipping_planes_to_the_ends_of_the_depth_range()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.NearPlane = 0.5f;
        cam.FarPlane = 200f;
        var p = cam.ProjectionMatrix(16f / 9f);
        // Vector4.Transform multiplies a row vector by the matrix, and depth is read after
        // dividing by W. The near plane at 0.5 must give -1 and the far plane at 200 must give 1,
        // with W positive for points ahead.
        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), p);
        var far = Vector4.Transform(new Vector4(0f, 0f, 200f, 1f), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
        Assert.True(near.W > 0f && far.W > 0f);
    }

    /// <summary>
    /// The last pose looks almost straight down, at 89 degrees, where a mapping that leans on the
    /// world's up axis would lose accuracy first.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Poses => new()
    {
        // position x, y, z, then pitch, yaw, roll
        { 0f, 0f, 0f, 0f, 0f, 0f },
        { 5f, 10f, -20f, 20f, 35f, 0f },
        { -40f, 3f, 12f, -10f, 200f, 15f },
        { 0f, 60f, 0f, 89f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_return_to_the_point_for_any_pose_and_viewport(float x, float y, float z, float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, roll), fov: 50f);
        // The second viewport covers x from 0.5 to 1 and y from 0.25 to 0.75, so its pixel offset
        // must be added on the way out and removed on the way back.
        foreach (var viewport in new[] { new RectangleF(0f, 0f, 1f, 1f), new RectangleF(0.5f, 0.25f, 0.5f, 0.5f) })
        {
            cam.Viewport = viewport;
            for (var i = 0; i < 5; i++)
            {
                // Points spread in front of the camera, at several depths.
                var local = new Vector3(-6f + i * 3f, 4f - i * 2f, 8f + i * 15f);
                // Starting in camera space makes the expected depth simply local.Z. The points run
                // from (-6, 4, 8) to (6, -4, 68); at depth 8 a 50 degree view reaches only about
                // 3.7 up, so the first lies just above it and the mapping must not clamp.
                var world = cam.Transform.PointToWorld(local);
                var screen = cam.WorldToScreen(world);
                Assert.Equal(local.Z, screen.Z, 2);
                Assert.True(Vector3.Distance(cam.ScreenToWorld(screen), world) < 1e-2f, $"{world} came back as {cam.ScreenToWorld(screen)}");
                var ray = cam.RayFromScreen(new Vector2(screen.X, screen.Y));
                // Here the straight-line distance is the ray parameter, not the depth, because the
                // ray starts at the camera's position.
                Assert.True(Vector3.Distance(ray.GetPoint(Vector3.Distance(world, ray.Origin)), world) < 1e-2f);
            }
        }
    }

    [Fact]
    public void Depth_is_the_distance_along_the_forward_axis_and_negative_behind()
    {
        var cam = MakeCamera(new Vector3(0f, 2f, 0f), new Vector3(0f, 90f, 0f));
        // Facing +x: a point 10 m ahead and 7 m to the side has depth 10, not its 12.2 m distance.
        Assert.Equal(10f, cam.WorldToScreen(new Vector3(10f, 2f, -7f)).Z, 3);
        Assert.Equal(-4f, cam.WorldToScreen(new Vector3(-4f, 2f, 3f)).Z, 3);
        // This point lies in the plane through the camera, across its view, so its depth is 0. X
        // and Y are left unchecked there, as a perspective divide by zero depth has no useful
        // result.
        Assert.Equal(0f, cam.WorldToScreen(new Vector3(0f, 9f, 5f)).Z, 3);
    }

    [Fact]
    public void A_viewport_maps_the_view_into_its_part_of_the_screen_and_follows_resolution_changes()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.Viewport = new RectangleF(0.5f, 0.5f, 0.5f, 0.5f);
        var ahead = new Vector3(0f, 0f, 10f);
        // The middle of the top-right quarter of 1280 x 720.
        Assert.Equal(960f, cam.WorldToScreen(ahead).X, 2);
        Assert.Equal(540f, cam.WorldToScreen(ahead).Y, 2);
        // Viewport coordinates are relative to the camera's own rectangle, so the middle stays 0.5
        // although the rectangle starts at half the screen.
        Assert.Equal(0.5f, cam.WorldToViewport(ahead).X, 4);

        AppInfo.SetScreenSize(800, 800);
        // The viewport is held as fractions and read against the current size: its middle is 0.5 +
        // 0.25 = 0.75, and 0.75 of 800 is 600.
        Assert.Equal(600f, cam.WorldToScreen(ahead).X, 2);
        Assert.Equal(1f, cam.Aspect, 4);
        // A square view: 45 degrees to the side is the viewport's edge at fov 90.
        cam.FieldOfView = 90f;
        Assert.Equal(800f, cam.WorldToScreen(new Vector3(10f, 0f, 10f)).X, 1);

        // Viewports are kept inside the surface.
        cam.Viewport = new RectangleF(0.8f, -1f, 0.5f, 3f);
        // The rectangle asked for runs from 0.8 to 1.3 across and from -1 to 2 up. The edges are
        // cut to the 0 to 1 range, so X stays at 0.8 instead of the rectangle being shifted to
        // keep its width.
        Assert.Equal(0.8f, cam.Viewport.X, 5);
        Assert.Equal(0f, cam.Viewport.Y, 5);
        Assert.Equal(1f, cam.Viewport.XMax, 5);
        Assert.Equal(1f, cam.Viewport.YMax, 5);
        AppInfo.SetScreenSize(1280, 720);
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_its_screen_from_the_texture()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var target = new OffscreenTexture(256, 128);
        cam.OutputTexture = target;
        Assert.Equal(new RectangleF(0f, 0f, 256f, 128f), cam.ViewportPixels);
        Assert.Equal(2f, cam.Aspect, 4);
        Assert.Equal(new Vector2(128f, 64f), new Vector2(cam.WorldToScreen(new Vector3(0f, 0f, 5f)).X, cam.WorldToScreen(new Vector3(0f, 0f, 5f)).Y));
        target.Resize(100, 100);
        // Resizing the same texture object is enough; the camera reads its size at the time of the
        // call, so the middle moves from 128 to 50.
        Assert.Equal(50f, cam.WorldToScreen(new Vector3(0f, 0f, 5f)).X, 3);
    }

    [Fact]
    public void Layer_cull_distances_read_as_a_copy_and_zero_means_the_far_plane()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FarPlane = 400f;
        var distances = cam.LayerViewDistances;
        Assert.Equal(32, distances.Length);
        distances[8] = 50f;
        // Writing into the array that was read changes nothing until it is assigned back.
        Assert.Equal(400f, cam.CullDistanceOf(8));
        cam.LayerViewDistances = distances;
        Assert.Equal(50f, cam.CullDistanceOf(8));
        Assert.Equal(400f, cam.CullDistanceOf(9));
        // Beyond the far plane the far plane still limits.
        cam.LayerViewDistances = new[] { 900f };
        Assert.Equal(400f, cam.CullDistanceOf(0));
        // Assigning a shorter array replaces the earlier distances as a whole. Layer 8 is past its
        // end, so its 50 is gone and the far plane counts again.
        Assert.Equal(400f, cam.CullDistanceOf(8));
    }
}
