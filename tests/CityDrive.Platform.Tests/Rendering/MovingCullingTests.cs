/*
 * Moves a box out of the camera's view and back, and checks after each frame that culling, the
 * box's bounds and the drawn matrix follow it. The theory runs once for each way in Ways: the box
 * first settles for a few frames, then the local function Move applies the change in that way,
 * twice there and back. Engine and AppInfo are global, so the test resets the engine and sets the
 * screen size before it builds its scene.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>
/// Renderers that may move: culling reads their pose only after their transform, or one above it, told
/// of a change; every way a change can come must still be seen.
/// </summary>
public class MovingCullingTests
{
    private static void Frame() => Engine.Loop.RunFrame(1.0 / 60);

    /// <summary>
    /// These texts steer the test: the switch in Move compares them whole and StandsStill looks at
    /// how they begin. A text changed here alone would quietly fall through to the plain move.
    /// </summary>
    public static TheoryData<string> Ways => new()
    {
        "moved itself",
        "its parent moved",
        "its pose was read by another first",
        "moved while switched off",
        "moved while its object was inactive",
        "stood still and was filed, then let move",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void a_moving_renderer_is_culled_where_it_is_after_it_moves_once_and_stops(string way)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        // Looking along +z from the origin: z 30 is in view, z -100 behind.
        new SceneObject("camera").Attach<Camera>().FarPlane = 800f;
        var parent = new SceneObject("parent");
        var o = new SceneObject("box");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = new Vector3(0f, 0f, 30f);
        var r = o.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.StandsStill = way.StartsWith("stood still");
        // Enough frames that it settled: a parked car's pose, read once and not again.
        for (var i = 0; i < 3; i++) Frame();
        Assert.True(r.IsVisible);
        // The frame after this runs before any move, so the renderer has changed over to moving
        // while its pose is still the old one.
        if (r.StandsStill) r.StandsStill = false;
        Frame();

        void Move(Vector3 to)
        {
            switch (way)
            {
                case "its parent moved":
                    // The box keeps its own offset of 30 and only the parent moves: for a target
                    // of −100 the parent goes to −130, and −130 + 30 = −100.
                    parent.Transform.Position = to - new Vector3(0f, 0f, 30f);
                    break;
                case "its pose was read by another first":
                    o.Transform.Position = to;
                    // Reading the matrix brings the pose up to date before culling looks at it;
                    // culling must still learn that it changed.
                    _ = o.Transform.LocalToWorld;
                    break;
                case "moved while switched off":
                    r.Enabled = false;
                    // A whole frame passes while the renderer is off, so the move happens when
                    // culling is not following it.
                    Frame();
                    o.Transform.Position = to;
                    r.Enabled = true;
                    break;
                case "moved while its object was inactive":
                    o.SetLive(false);
                    Frame();
                    o.Transform.Position = to;
                    o.SetLive(true);
                    break;
                default:
                    o.Transform.Position = to;
                    break;
            }
        }

        // The second round shows that noticing one change does not use up the means of noticing
        // the next.
        for (var round = 0; round < 2; round++)
        {
            Move(new Vector3(0f, 0f, -100f));
            // The first frame must already see the move, and the two after it, with nothing new to
            // report, must not fall back to the old pose.
            for (var i = 0; i < 3; i++)
            {
                Frame();
                Assert.False(r.IsVisible);
                Assert.Equal(-100f, r.FrameBounds.Center.Z, 3);
            }
            Move(new Vector3(0f, 0f, 30f));
            for (var i = 0; i < 3; i++)
            {
                Frame();
                Assert.True(r.IsVisible);
                Assert.Equal(30f, r.FrameBounds.Center.Z, 3);
                // The box is the only mesh in the scene, so it is the first opaque entry; its
                // matrix must be as fresh as its bounds.
                Assert.Equal(30f, Engine.Rendering.Views[0].Opaque[0].World.Translation.Z, 3);
            }
        }
    }
}
