/*
 * Checks two components that work on a renderer's material. MaterialAnimation takes its own copy
 * and sweeps one colour property back and forth, while MaterialRenderQueue writes to the shared
 * material. Marker resets the engine and sets up a camera, an animated marker and a second marker
 * on the same material, so its callers need no reset of their own. The tests then run frames and
 * compare the colour with the point the sweep should have reached.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.vehicle;

public class MaterialAnimationTests
{
    /// <summary>
    /// Marker gives the component no colours, so this and To have to match the ones it starts out
    /// with.
    /// </summary>
    private static readonly Color From = new(0f, 0f, 0f, 1f);
    private static readonly Color To = new(1f, 0.92f, 0.016f, 1f);

    /// <summary>A marker in front of a camera (or behind it), sharing its material with a second marker.</summary>
    private static (MaterialAnimation Animation, MeshRenderer Renderer, MeshRenderer Other, Material Shared) Marker(bool inView = true)
    {
        TestEngine.Reset(1280, 720);
        new SceneObject("camera").Attach<Camera>();
        var shared = new Material("marker") { Color = new Color(0.3f, 0.3f, 0.3f, 0.6f) };
        var other = new SceneObject("other marker").Attach<MeshRenderer>();
        other.Mesh = MeshBuilder.Box(Vector3.One);
        other.CommonMaterial = shared;

        var holder = new SceneObject("marker");
        holder.SetLive(false);
        // The camera stands at the origin and sees along positive z, so -10 puts the marker behind
        // it.
        holder.Transform.Position = new Vector3(0f, 0f, inView ? 10f : -10f);
        var renderer = holder.Attach<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(Vector3.One);
        renderer.CommonMaterial = shared;
        var animation = holder.Attach<MaterialAnimation>();
        holder.SetLive(true);
        return (animation, renderer, other, shared);
    }

    [Fact]
    public void Waking_gives_the_object_its_own_copy_in_the_end_colour_with_the_materials_alpha()
    {
        var (animation, renderer, other, shared) = Marker();
        Assert.NotNull(animation.material);
        Assert.NotSame(shared, animation.material);
        Assert.Same(animation.material, renderer.CommonMaterial);
        Assert.Same(shared, other.CommonMaterial);
        // To has alpha 1, but the copy keeps the 0.6 of the material it was made from.
        Assert.Equal(To.WithAlpha(0.6f), animation.material!.Color);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.6f), shared.Color);
        Assert.Same(renderer, animation.meshRenderer);
    }

    [Fact]
    public void With_a_two_second_cycle_the_colour_is_halfway_after_one_second_and_back_at_the_start_after_four()
    {
        var (animation, _, _, _) = Marker();
        // One frame moves the sweep by 1/120, about 0.008, so a count that is one frame off stays
        // within the 0.02 tolerance.
        Engine.Loop.RunFrames(61);
        AssertNear(Color.Lerp(From, To, 0.5f), animation.material!.GetColor("_EmissionColor"));
        Assert.True(animation.forward);

        Engine.Loop.RunFrames(60);
        AssertNear(To, animation.material.GetColor("_EmissionColor"));
        Engine.Loop.RunFrames(60);
        Assert.False(animation.forward, "the sweep should be on its way back");
        AssertNear(Color.Lerp(From, To, 0.5f), animation.material.GetColor("_EmissionColor"));

        Engine.Loop.RunFrames(60);
        AssertNear(From, animation.material.GetColor("_EmissionColor"));
        // Ten frames past the turning point, so the direction is not read right at the edge where
        // it changes.
        Engine.Loop.RunFrames(10);
        Assert.True(animation.forward, "the sweep should have turned forward again");
    }

    [Fact]
    public void Out_of_view_the_colour_is_not_written_but_the_sweep_goes_on()
    {
        var (animation, renderer, _, _) = Marker(inView: false);
        // The version changes when the material is written to, so an equal number later means that
        // no colour was set in between.
        var version = animation.material!.Version;
        Engine.Loop.RunFrames(61);
        Assert.False(renderer.IsVisible);
        Assert.Equal(version, animation.material.Version);
        Assert.Equal(1f, animation.timer, 1);

        // Brought into view, it picks up the sweep where the timer is.
        renderer.Transform.Position = new Vector3(0f, 0f, 10f);
        Engine.Loop.RunFrames(2);
        // 62 frames come to 62/120, about 0.517 of the way. A sweep that had stood still out of
        // view would be close to 0 instead.
        AssertNear(Color.Lerp(From, To, (61f + 1f) / 60f / 2f), animation.material.GetColor("_EmissionColor"), 0.02f);
    }

    [Fact]
    public void The_animated_property_is_the_one_named()
    {
        var (animation, _, _, _) = Marker();
        // Set after waking and still obeyed, so the name is looked up when the colour is written.
        // The sweep's alpha of 1 then replaces the 0.6 kept on waking.
        animation.colorName = "_Color";
        Engine.Loop.RunFrames(61);
        AssertNear(Color.Lerp(From, To, 0.5f), animation.material!.Color);
        Assert.Equal(Color.Black, animation.material.Emission);
    }

    [Fact]
    public void The_render_queue_goes_on_the_shared_material_when_enabled_and_an_object_without_renderer_is_left_alone()
    {
        TestEngine.Reset();
        var shared = new Material("water");
        var a = new SceneObject("a").Attach<MeshRenderer>();
        a.CommonMaterial = shared;
        var holder = new SceneObject("b");
        holder.SetLive(false);
        holder.Attach<MeshRenderer>().CommonMaterial = shared;
        var queue = holder.Attach<MaterialRenderQueue>();
        Assert.Equal(3000, queue.renderQueue);
        // Set while the object is off, because the queue is handed to the material when the
        // component is enabled.
        queue.renderQueue = 3100;
        holder.SetLive(true);
        Assert.Equal(3100, shared.RenderQueue);
        // The other renderer changes too, since no copy is made here, and a queue of 3100 counts
        // as transparent.
        Assert.True(a.CommonMaterial!.IsTransparent);

        var bare = new SceneObject("no renderer").Attach<MaterialRenderQueue>();
        // Still running shows that the missing renderer did not stop the component from waking.
        Assert.True(bare.IsRunning);
    }

    private static void AssertNear(Color expected, Color actual, float tolerance = 0.02f)
    {
        // Compares channel by channel, so an error in one cannot be hidden by the others.
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance &&
                    MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected about {expected}, got {actual}");
    }
}
