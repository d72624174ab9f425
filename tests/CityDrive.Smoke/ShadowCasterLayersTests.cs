/*
 * Follows casters through simulated frames to check when they settle, and when the depth that
 * holds them stops being current. Frames runs the culling and then Update, which is how the layers
 * learn of movement; BeginHolding and Hold then record what one cascade's depth contains. The
 * engine's scene is shared static state, so the tests that build boxes reset it first.
 */
using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Testing;

namespace CityDrive.Smoke;

/// <summary>Which casters count as static and when a cascade's static depth is out of date, headless.</summary>
public class ShadowCasterLayersTests
{
    private static MeshRenderer Box(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        return r;
    }

    /// <summary>Runs frames of culling and notes the casters, as the renderer does once per drawn frame.</summary>
    private static void Frames(ShadowCasterLayers layers, List<Renderer> casters, int count, Action? each = null)
    {
        for (var i = 0; i < count; i++)
        {
            // The change comes before culling and Update, so it counts in the same frame.
            each?.Invoke();
            Engine.Rendering.Run();
            layers.Update(casters);
        }
    }

    [Fact]
    public void a_still_caster_settles_and_is_held_until_it_moves_and_a_moving_one_never_settles()
    {
        TestEngine.Reset(640, 360);
        var still = Box("still", new Vector3(0f, 0f, 10f));
        var moving = Box("moving", new Vector3(3f, 0f, 10f));
        var casters = new List<Renderer> { still, moving };
        var layers = new ShadowCasterLayers(2);

        // One frame short of settling; the two frames after it bring the total to SettleFrames +
        // 1. The moving box shifts by 0.1 in each of them, so its count never gets to build up.
        Frames(layers, casters, ShadowCasterLayers.SettleFrames - 1, () => moving.Transform.Position += new Vector3(0.1f, 0f, 0f));
        Assert.False(layers.IsSettled(still), "settled before its frames were up");
        Frames(layers, casters, 2, () => moving.Transform.Position += new Vector3(0.1f, 0f, 0f));
        Assert.True(layers.IsSettled(still));
        Assert.False(layers.IsSettled(moving));

        layers.BeginHolding(0);
        layers.Hold(0, still);
        Assert.True(layers.IsHeld(0, still));
        // Holding is kept per cascade: index 0 has the box, index 1 does not.
        Assert.False(layers.IsHeld(1, still));
        Frames(layers, casters, 5, () => moving.Transform.Position += new Vector3(0.1f, 0f, 0f));
        Assert.True(layers.IsCurrent(0), "a moving caster the depth does not hold put it out of date");

        // Swaying on its springs is not moving.
        still.Transform.Position += new Vector3(0.0004f, 0f, 0f);
        Frames(layers, casters, 1);
        Assert.True(layers.IsCurrent(0));

        // A shift of 0.0004 was tolerated above, but 0.05 in one frame both outdates the depth and
        // unsettles the caster.
        still.Transform.Position += new Vector3(0.05f, 0f, 0f);
        Frames(layers, casters, 1);
        Assert.False(layers.IsCurrent(0));
        Assert.False(layers.IsSettled(still));
    }

    [Fact]
    public void a_held_caster_that_leaves_or_changes_its_mesh_puts_the_depth_out_of_date()
    {
        foreach (var change in new Action<MeshRenderer>[]
        {
            r => r.SceneObject.SetLive(false),
            r => r.Enabled = false,
            r => r.Mesh = MeshBuilder.Box(new Vector3(2f, 1f, 1f)),
        })
        {
            TestEngine.Reset(640, 360);
            var box = Box("box", new Vector3(0f, 0f, 10f));
            var casters = new List<Renderer> { box };
            var layers = new ShadowCasterLayers(2);
            Frames(layers, casters, ShadowCasterLayers.SettleFrames + 1);
            layers.BeginHolding(1);
            layers.Hold(1, box);
            Assert.True(layers.IsCurrent(1));
            change(box);
            // Only culling runs here, without layers.Update, so IsCurrent itself has to notice
            // that the held box is gone, disabled or has another mesh.
            Engine.Rendering.Run();
            Assert.False(layers.IsCurrent(1));
        }
    }

    [Fact]
    public void many_settled_casters_waiting_outside_the_depth_put_it_out_of_date()
    {
        var layers = new ShadowCasterLayers(2);
        // The limit is inclusive: exactly WaitingLimit casters leave the depth current, and one
        // more outdates it.
        layers.ReportWaiting(0, ShadowCasterLayers.WaitingLimit);
        Assert.True(layers.IsCurrent(0));
        layers.ReportWaiting(0, ShadowCasterLayers.WaitingLimit + 1);
        Assert.False(layers.IsCurrent(0));
        // Starting a new holding also forgets the waiting count, so the cascade is current again
        // even with nothing held.
        layers.BeginHolding(0);
        Assert.True(layers.IsCurrent(0));
    }
}
