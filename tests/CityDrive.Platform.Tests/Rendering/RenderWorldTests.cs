/*
 * Checks which renderers, cameras and lights the engine's rendering world lists, and which
 * renderers a frame ends up drawing. The engine is static, so each test begins with Engine.Reset
 * to get an empty world before it builds scene objects through the two helpers. Listing changes at
 * once when a renderer or its object is switched on or off, so those tests read the world straight
 * away. What is visible, the camera order and the sun are read after Engine.Loop.RunFrame, and a
 * destroyed component or object has left by the time that call returns.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Xunit;

namespace CityDrive.Platform.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>A camera ten metres back from the origin looking at it, so the test boxes are in view.</summary>
    private static Camera LookAtOrigin()
    {
        var cam = new SceneObject("camera").Attach<Camera>();
        // No rotation is needed: an unturned camera looks along +z, so moving it back along z is
        // enough to face the origin.
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        return cam;
    }

    /// <summary>
    /// Gives the renderer a mesh with real triangles, because one without geometry is listed but
    /// not drawn, which would spoil the tests that count visible renderers. The optional parent
    /// lets a test switch the renderer off from above.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        var r = obj.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.Material = new Material("m", new Color(1f, 0f, 0f));
        return r;
    }

    [Fact]
    public void Renderers_are_listed_while_enabled_on_active_objects()
    {
        Engine.Reset();
        var parent = new SceneObject("parent");
        var a = MakeRenderer("a");
        var b = MakeRenderer("b", parent);
        var world = Engine.Rendering;
        // Sorted by name so the test does not depend on the order in which the world keeps its
        // list.
        Assert.Equal(new[] { a, b }, world.Renderers.OrderBy(r => r.Name));

        // No frame is run between the switch and the check: leaving and rejoining the list must
        // happen inside the setter.
        a.Enabled = false;
        Assert.DoesNotContain(a, world.Renderers);
        Assert.False(a.IsRegistered);
        a.Enabled = true;
        Assert.Contains(a, world.Renderers);

        // b's own object and switch are untouched here; it leaves because its parent is off and
        // returns when the parent does.
        parent.SetLive(false);
        Assert.DoesNotContain(b, world.Renderers);
        parent.SetLive(true);
        Assert.Contains(b, world.Renderers);

        // Two reasons to be off must not cancel out. With b itself disabled, turning its parent
        // off and on again must not bring it back, so a is the single renderer left.
        b.Enabled = false;
        parent.SetLive(false);
        parent.SetLive(true);
        Assert.DoesNotContain(b, world.Renderers);
        Assert.Single(world.Renderers);
    }

    [Fact]
    public void Removing_from_the_middle_keeps_the_others()
    {
        Engine.Reset();
        var all = Enumerable.Range(0, 6).Select(i => MakeRenderer("r" + i)).ToList();
        // Takes entries out from the middle and the front, by the component's switch and by the
        // object's, so both ways out of the list are mixed. If a removal upset the place of
        // another entry, a later one would take out the wrong renderer.
        all[1].Enabled = false;
        all[4].SceneObject.SetLive(false);
        all[0].Enabled = false;
        Assert.Equal(new[] { "r2", "r3", "r5" }, Engine.Rendering.Renderers.Select(r => r.Name).OrderBy(n => n));
        // Puts two back and then removes r5, which has stayed listed through the earlier removals.
        // r4 remains absent because its object is still off, leaving r0 to r3.
        all[1].Enabled = true;
        all[0].Enabled = true;
        all[5].Enabled = false;
        Assert.Equal(new[] { "r0", "r1", "r2", "r3" }, Engine.Rendering.Renderers.Select(r => r.Name).OrderBy(n => n));
    }

    [Fact]
    public void A_destroyed_renderer_is_not_drawn_and_leaves_at_the_end_of_the_frame()
    {
        Engine.Reset();
        LookAtOrigin();
        var keep = MakeRenderer("keep");
        var gone = MakeRenderer("gone");
        var objGone = MakeRenderer("object gone");
        // A first frame shows that all three are in view, so a later absence can be put down to
        // the destroy and not to the camera.
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(3, Engine.Rendering.VisibleRenderers.Count);

        // The probe calls Destroy from within the next frame, once on a renderer alone and once on
        // a whole object, since both must drop out of that same frame's visible list.
        var probe = new SceneObject("probe").Attach<DestroyDuringFrame>();
        probe.Targets.Add(gone);
        probe.Objects.Add(objGone.SceneObject);
        Engine.Loop.RunFrame(1.0 / 60);
        // Culling ran after the destroy calls but before the destroys finished.
        Assert.Equal(new[] { keep }, Engine.Rendering.VisibleRenderers);
        Assert.Equal(new[] { keep }, Engine.Rendering.Renderers);
        Assert.False(gone.IsRegistered);
        Assert.False(objGone.IsRegistered);
    }

    [Fact]
    public void Templates_never_register_and_clones_do_with_the_same_mesh()
    {
        Engine.Reset();
        // A template is a pattern to clone from, so its renderer must stay out of the world even
        // though it has a mesh and is enabled.
        var template = SceneObject.CreateTemplate("crate");
        var r = template.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        Assert.Empty(Engine.Rendering.Renderers);

        var clone = SceneObject.Clone(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        clone.SetLive(true);
        var cr = clone.Get<MeshRenderer>()!;
        Assert.Equal(new[] { cr }, Engine.Rendering.Renderers);
        // The clone refers to the very same Mesh object, so a change to that mesh would show in
        // the template and in its clones alike.
        Assert.Same(r.Mesh, cr.Mesh);
        Assert.False(r.IsRegistered);
    }

    [Fact]
    public void A_renderer_of_a_previous_engine_leaves_the_new_world_alone()
    {
        Engine.Reset();
        var old = MakeRenderer("old");
        // The second reset replaces the world while old still counts itself as part of the first
        // one.
        Engine.Reset();
        var fresh = MakeRenderer("fresh");
        // Switching old off makes it leave its world. Both renderers were the first in their
        // worlds, so a removal by remembered place alone would throw out fresh.
        old.Enabled = false;
        Assert.Equal(new[] { fresh }, Engine.Rendering.Renderers);
        Assert.True(fresh.IsRegistered);
    }

    [Fact]
    public void Renderers_without_geometry_are_not_drawn()
    {
        Engine.Reset();
        LookAtOrigin();
        var plain = MakeRenderer("plain");
        var noMesh = MakeRenderer("no mesh");
        noMesh.Mesh = null;
        var empty = MakeRenderer("empty");
        // A mesh with no vertices must be treated like a missing one: all three renderers stay
        // listed, but just the plain one reaches the visible list.
        empty.Mesh = new Mesh();
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(3, Engine.Rendering.Renderers.Count);
        Assert.Equal(new[] { plain }, Engine.Rendering.VisibleRenderers);
    }

    [Fact]
    public void World_bounds_follow_the_pose_and_scale()
    {
        Engine.Reset();
        var r = MakeRenderer("r");
        r.Transform.Position = new Vector3(10f, 0f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        r.Transform.Angles = new Vector3(0f, 90f, 0f);
        // The box is 2 long on its own x axis, and a yaw of 90 degrees lays that side along world
        // z. The size therefore reads 1 on x and 2 on z, while the centre stays at x 10. No frame
        // is run, so the bounds must follow the transform when read.
        var box = r.WorldBounds;
        Assert.Equal(10f, box.Center.X, 4);
        Assert.Equal(1f, box.Size.X, 4);
        Assert.Equal(2f, box.Size.Z, 4);
    }

    [Fact]
    public void Cameras_come_in_depth_order_and_the_strongest_sun_lights_the_scene()
    {
        Engine.Reset();
        var overlay = new SceneObject("overlay").Attach<Camera>();
        // Depths are 5, -1 and 5, so main comes first, and the tie between overlay and second is
        // settled by the order they were made in.
        overlay.Depth = 5f;
        var main = new SceneObject("main").Attach<Camera>();
        main.Depth = -1f;
        var second = new SceneObject("second").Attach<Camera>();
        second.Depth = 5f;
        var dim = new SceneObject("moon").Attach<Light>();
        dim.Intensity = 0.2f;
        var sun = new SceneObject("sun").Attach<Light>();
        sun.Intensity = 1.1f;
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(new[] { main, overlay, second }, Engine.Rendering.CamerasInOrder);
        Assert.Same(sun, Engine.Rendering.Sun);

        // With the stronger light disabled the dim one must take over as sun, and a camera on an
        // inactive object must leave the order.
        sun.Enabled = false;
        main.SceneObject.SetLive(false);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(new[] { overlay, second }, Engine.Rendering.CamerasInOrder);
        Assert.Same(dim, Engine.Rendering.Sun);

        // The other light is still disabled, so destroying this one leaves no light at all: the
        // sun becomes null instead of keeping its last value.
        dim.SceneObject.Destroy();
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Null(Engine.Rendering.Sun);
        Assert.Empty(Engine.Rendering.Lights);
    }

    /// <summary>
    /// Calls Destroy from OnFrame, which puts the calls inside RunFrame and ahead of culling, a
    /// moment the test body cannot reach from outside.
    /// </summary>
    private sealed class DestroyDuringFrame : Behaviour
    {
        public readonly List<MeshRenderer> Targets = new();
        public readonly List<SceneObject> Objects = new();

        protected override void OnFrame()
        {
            foreach (var t in Targets) t.Destroy();
            foreach (var o in Objects) o.Destroy();
        }
    }
}
