using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Xunit;

namespace CityDrive.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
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
        Assert.True(up.Y < 360f, "screen y grows downward");
        Assert.Equal(640f, up.X, 3);
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        // With 90 degrees vertically, a point 45 degrees up sits on the top edge.
        Assert.Equal(0f, cam.WorldToScreen(new Vector3(0f, 10f, 10f)).Y, 2);
        // The horizontal extent follows the aspect: 16:9 at 45 degrees up spans 16/9 across.
        Assert.Equal(1280f, cam.WorldToScreen(new Vector3(10f * 16f / 9f, 0f, 10f)).X, 1);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_forward_axis()
    {
        // Yaw 90 turns +z toward +x.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0f, 90f, 0f));
        var ahead = cam.WorldToScreen(new Vector3(10f, 0f, 0f));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        // Its right is now world −z.
        Assert.True(cam.WorldToScreen(new Vector3(10f, 0f, -3f)).X > 640f);
        // Looking down (pitch 30) moves a point on the horizon above the middle.
        cam.Transform.EulerAngles = new Vector3(30f, 90f, 0f);
        Assert.True(cam.WorldToScreen(new Vector3(10f, 0f, 0f)).Y < 360f);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.WorldToScreen(new Vector3(0f, 0f, -5f)).Z < 0f);
    }

    [Fact]
    public void Screen_rays_and_depths_lead_back_to_the_world_point()
    {
        var cam = MakeCamera(new Vector3(5f, 10f, -20f), new Vector3(20f, 35f, 0f), fov: 50f);
        var target = new Vector3(12f, 1.5f, 4f);
        var screen = cam.WorldToScreen(target);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(cam.Transform.Position, ray.Origin);
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);

        Assert.True(Vector3.Distance(cam.ScreenToWorld(screen), target) < 1e-3f);
    }

    [Fact]
    public void The_projection_maps_the_clipping_planes_to_the_ends_of_the_depth_range()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.NearPlane = 0.5f;
        cam.FarPlane = 200f;
        var p = cam.ProjectionMatrix(16f / 9f);
        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), p);
        var far = Vector4.Transform(new Vector4(0f, 0f, 200f, 1f), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
        Assert.True(near.W > 0f && far.W > 0f);
    }
}
