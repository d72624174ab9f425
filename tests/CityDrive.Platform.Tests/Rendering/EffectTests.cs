/*
 * Steps particle emitters and lens flares frame by frame without drawing, and checks what static
 * batching makes of a group of pieces. Tests reset the static engine, build their objects, advance
 * time with Frames and then read particle counts, flare placement or the views. Several also
 * measure the bytes allocated on the current thread during a stretch of frames; for those, the
 * warm-up before the first reading is part of the test and its order matters. Flare tests rely on
 * culling to place the flare, so a frame has to run before its screen position means anything.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>Particle emitters, lens flares and static batching, stepped headless by culling.</summary>
public class EffectTests
{
    /// <summary>
    /// Time moves in steps of 1/60 s, so 6 frames are a tenth of a second and 60 are one second.
    /// </summary>
    private static void Frames(int n) => Engine.Loop.RunFrames(n, 1.0 / 60);

    [Fact]
    public void A_burst_flies_falls_and_dies_and_the_stop_action_frees_the_pooled_object()
    {
        Engine.Reset();
        var effect = SceneObject.CreateTemplate("hit sparks");
        var e = effect.Attach<ParticleEmitter>();
        e.BurstCount = 30;
        e.Lifetime = 0.5f;
        e.Duration = 0.1f;
        e.Speed = 5f;
        e.Gravity = 1f;
        e.Seed = 7;
        e.StopAction = ParticleStopAction.Disable;
        e.ColorOverLife = ColorGradient.Between(Color.White, Color.Red.WithAlpha(0f));
        e.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);

        // The clone is set up from the template's values but starts its burst only when it is
        // switched live, and then at once: the 30 particles are counted before a frame has run.
        var live = SceneObject.Clone(effect, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        live.SetLive(true);
        var emitter = live.Get<ParticleEmitter>()!;
        Assert.Equal(30, emitter.ParticleCount);
        // Six frames are 0.1 s of a 0.5 s lifetime, so no particle may have died yet.
        Frames(6);
        Assert.Equal(30, emitter.ParticleCount);
        // Thrown forward (+z) in a cone, and pulled down.
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Position.Z > 0f && p.Velocity.Y < 5f));
        var p0 = emitter.Particles[0];
        // Size runs from 1 down to 0 over a particle's life and alpha fades from 1 to 0, so after
        // any age above zero both must be below their starting values.
        Assert.True(emitter.SizeOf(p0) < e.Size);
        Assert.True(emitter.ColorOf(p0).a < 1f);

        // That makes 46 frames, about 0.77 s, which is past the 0.1 s duration plus the 0.5 s
        // lifetime.
        Frames(40);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        Assert.False(live.LiveSelf, "the stop action should deactivate the finished effect");

        // Taken from the pool again, it plays again.
        live.SetLive(true);
        Assert.Equal(30, emitter.ParticleCount);
    }

    [Fact]
    public void the_first_effect_its_stop_action_turns_off_allocates_nothing()
    {
        Engine.Reset();
        // PlayOnEnable is off so that switching the object back on does not start it; the test
        // alone chooses when each effect plays.
        ParticleEmitter Puff(ParticleStopAction stop)
        {
            var e = new SceneObject("puff").Attach<ParticleEmitter>();
            e.BurstCount = 4;
            e.Lifetime = 0.1f;
            e.Duration = 0.05f;
            e.Seed = 3;
            e.StopAction = stop;
            e.PlayOnEnable = false;
            return e;
        }
        // One emitter is used to warm up the engine's play, finish and switch-off paths, so the
        // other can reach its stop action for the first time while allocations are being counted.
        var kept = Puff(ParticleStopAction.None);
        var turnedOff = Puff(ParticleStopAction.Disable);
        // Played and finished twice with no stop action, then turned off by hand; the third finish is the stop action's.
        for (var round = 0; round < 2; round++)
        {
            kept.Play();
            // Twenty frames are about 0.33 s, longer than the 0.15 s an effect needs to emit and
            // die out.
            Frames(20);
            kept.SceneObject.SetLive(false);
            kept.SceneObject.SetLive(true);
        }
        turnedOff.Play();
        // Read after Play, so the frames are measured and starting the effect is not. The counter
        // covers the calling thread only, which is the one that runs the loop here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(turnedOff.SceneObject.LiveSelf, "the stop action should turn the finished effect off");
    }

    [Fact]
    public void Effects_finishing_together_for_the_first_time_make_nothing()
    {
        Engine.Reset();
        var effect = SceneObject.CreateTemplate("dust");
        var e = effect.Attach<ParticleEmitter>();
        (e.Lifetime, e.Duration, e.Seed, e.StopAction) = (0.2f, 0.1f, 3, ParticleStopAction.Disable);
        // Played all at once and switched off again, as a pool of crash effects is filled at load.
        var copies = new List<SceneObject>();
        for (var i = 0; i < 6; i++) copies.Add(SceneObject.Clone(effect, new Vector3(i, 0f, 0f), Quaternion.Identity));
        foreach (var o in copies) o.SetLive(true);
        // One frame lets the copies play briefly, but far too short to finish, so no stop action
        // has run before the measured part.
        Frames(1);
        foreach (var o in copies) o.SetLive(false);
        // A pile-up mid-drive: every copy plays and all of them finish in one frame, a first in this world.
        foreach (var o in copies) o.SetLive(true);
        Frames(1);
        // The frame in which the copies start is already over. The 30 measured frames are 0.5 s
        // and cover the 0.3 s in which they emit, die and are switched off together.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30);
        // The difference is taken before the asserts, whose own allocations would otherwise be
        // counted.
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(copies, o => Assert.False(o.LiveSelf));
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_pile_up_showing_more_effects_at_once_than_ever_lists_them_in_the_view_without_growing()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        new SceneObject("camera").Attach<Camera>();
        var effect = SceneObject.CreateTemplate("dust");
        var e = effect.Attach<ParticleEmitter>();
        (e.Lifetime, e.Duration, e.Seed, e.StopAction) = (0.5f, 0.3f, 3, ParticleStopAction.Disable);
        // The pool filled at load far below the streets, out of every view, and switched off.
        var copies = new List<SceneObject>();
        // At 500 m below the camera the copies play without being listed in its view, so this
        // warm-up fills the pool but not the view's list.
        for (var i = 0; i < 9; i++) copies.Add(SceneObject.Clone(effect, new Vector3(0f, -500f, 0f), Quaternion.Identity));
        foreach (var o in copies) o.SetLive(true);
        Frames(1);
        foreach (var o in copies) o.SetLive(false);
        void Crash(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The copies stand from x = -4 to 4 at 20 m ahead, all within the view.
                copies[i].Transform.Position = new Vector3(i - 4f, 0f, 20f);
                copies[i].SetLive(true);
            }
            Frames(2);
        }
        // One crash in view first; then a pile-up in which every copy plays in view at once.
        Crash(1);
        // One second is longer than the 0.8 s the effect lasts, so its stop action has switched
        // the first copy off and it can be switched on again with the rest.
        Frames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Until now the view has listed just one emitter at a time. Room for nine has to be there
        // already, as moving them, switching them on and running two frames are all inside the
        // measurement.
        Crash(copies.Count);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(copies.Count, Engine.Rendering.Views[0].EmitterList.Count);
    }

    [Fact]
    public void Play_starts_the_children_and_stop_leaves_the_live_particles_to_finish()
    {
        Engine.Reset();
        var root = new SceneObject("crash");
        // The hierarchy is built while switched off, so the emitters have their settings before
        // SetLive(true) enables them.
        root.SetLive(false);
        var smoke = new SceneObject("smoke");
        smoke.Transform.SetParent(root.Transform, false);
        var a = root.Attach<ParticleEmitter>();
        var b = smoke.Attach<ParticleEmitter>();
        foreach (var e in new[] { a, b })
        {
            e.PlayOnEnable = false;
            e.BurstCount = 5;
            e.Rate = 60f;
            e.Looping = true;
            e.Lifetime = 2f;
        }
        root.SetLive(true);
        Frames(1);
        Assert.False(a.IsPlaying || b.IsPlaying);
        a.Play();
        Assert.True(a.IsEmitting && b.IsEmitting);
        Frames(30);
        // Half a second at 60 per second adds about 30 particles to the burst of 5, and with a 2 s
        // lifetime none has died, so about 35 are expected.
        Assert.InRange(b.ParticleCount, 30, 40);
        a.Stop();
        var left = b.ParticleCount;
        Frames(10);
        // The count stays level because emission has stopped and the oldest particle is only about
        // 0.67 s old.
        Assert.Equal(left, b.ParticleCount);
        // An emitter counts as playing while particles are still alive, even though it no longer
        // emits.
        Assert.True(b.IsPlaying);
        a.Play(withChildren: false);
        Assert.True(a.IsEmitting);
        // The child was stopped along with its parent and is started again only when children are
        // included.
        Assert.False(b.IsEmitting);
        a.Stop(clear: true);
        Assert.Equal(0, a.ParticleCount);
    }

    [Fact]
    public void Particles_show_only_in_views_that_can_see_them()
    {
        Engine.Reset();
        var cam = new SceneObject("camera").Attach<Camera>();
        var e = new SceneObject("fountain").Attach<ParticleEmitter>();
        e.Transform.Position = new Vector3(0f, 0f, 20f);
        // Looping keeps the emitter going, so an empty list after the turn comes from the view and
        // not from the effect having ended.
        e.Looping = true;
        Frames(1);
        Assert.Equal(new[] { e }, Engine.Rendering.Views[0].Emitters);
        cam.Transform.Angles = new Vector3(0f, 180f, 0f);
        Frames(1);
        Assert.Empty(Engine.Rendering.Views[0].Emitters);
    }

    private static (Camera Camera, LensFlare Flare) FlareScene()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = new SceneObject("camera").Attach<Camera>();
        var flare = new SceneObject("lamp flare").Attach<LensFlare>();
        flare.Transform.Position = new Vector3(0f, 0f, 30f);
        // Culling places the flare, so one frame runs before the scene is handed to the test.
        Frames(1);
        return (cam, flare);
    }

    [Fact]
    public void A_covered_flare_fades_out_over_a_tenth_of_a_second_and_back_in()
    {
        var (_, flare) = FlareScene();
        Assert.True(flare.OnScreen);
        // A flare first seen uncovered is at full strength at once; it does not fade in from zero.
        Assert.Equal(1f, flare.Visibility);
        Assert.Equal(640f, flare.ScreenPosition.X, 2);
        Assert.Equal(30f, flare.ScreenPosition.Z, 3);

        // One report holds until the next: 3 frames are 0.05 s, half of the fade, and 6 frames
        // complete it. The ends are compared exactly, so the fade has to stop at 0 and at 1.
        flare.ReportOcclusion(true);
        Frames(3);
        Assert.Equal(0.5f, flare.Visibility, 2);
        Frames(3);
        Assert.Equal(0f, flare.Visibility);
        flare.ReportOcclusion(false);
        Frames(6);
        Assert.Equal(1f, flare.Visibility);
    }

    [Fact]
    public void A_flare_off_screen_or_behind_fades_and_a_sun_flare_sits_along_the_light()
    {
        var (cam, flare) = FlareScene();
        cam.Transform.Angles = new Vector3(0f, 180f, 0f);
        Frames(1);
        Assert.False(flare.OnScreen);
        Frames(6);
        Assert.Equal(0f, flare.Visibility);

        var sunObject = new SceneObject("sun");
        sunObject.Transform.Angles = new Vector3(10f, 0f, 0f);
        sunObject.Attach<Light>();
        var sunFlare = sunObject.Attach<LensFlare>();
        // Looking back at the sun: it shines along +z tilted down, so it sits behind and above the camera at −z.
        Frames(1);
        // The sun object stands at the origin with the camera, so a depth of over 0.8 of the far
        // plane shows that the flare is placed along the light's direction and not at the object's
        // position.
        Assert.True(sunFlare.OnScreen);
        Assert.True(sunFlare.ScreenPosition.Y > 360f);
        Assert.True(sunFlare.ScreenPosition.Z > cam.FarPlane * 0.8f);
    }

    /// <summary>
    /// The last value tells which camera must place the flare: 0 for near, 1 for far and -1 for
    /// none.
    /// </summary>
    public static TheoryData<string, int, int> FlareLayers => new()
    {
        // Cameras: "near" (depth 0) draws layers 0 and 1, "far" (depth 1) layers 1 and 2, a picture camera layer 3.
        { "drawn by the first screen camera only", 0, 0 },
        { "drawn by both screen cameras: the first", 1, 0 },
        { "drawn by the second screen camera only", 2, 1 },
        { "drawn only into a picture", 3, -1 },
        { "drawn by no camera", 4, -1 },
    };

    [Theory]
    [MemberData(nameof(FlareLayers))]
    public void A_flare_lands_where_the_first_screen_camera_drawing_its_layer_puts_it(string which, int layer, int placedBy)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var near = new SceneObject("near camera").Attach<Camera>();
        near.VisibleLayers = 0b011;
        var far = new SceneObject("far camera").Attach<Camera>();
        far.VisibleLayers = 0b110;
        far.Depth = 1f;
        // The second camera differs in lens, position and angle, so the two put the same point at
        // different pixels and a flare placed by the wrong one is caught.
        far.FieldOfView = 40f;
        far.Transform.Position = new Vector3(6f, 3f, -10f);
        far.Transform.Angles = new Vector3(5f, 8f, 0f);
        var picture = new SceneObject("picture camera").Attach<Camera>();
        picture.VisibleLayers = 0b1000;
        picture.OutputTexture = new OffscreenTexture(64, 64);
        var flare = new SceneObject("flare") { Layer = layer }.Attach<LensFlare>();
        flare.Transform.Position = new Vector3(2f, 1f, 30f);
        Frames(1);
        Assert.Equal(placedBy >= 0, flare.OnScreen);
        if (placedBy < 0)
        {
            // No camera to be placed for: neither faded nor lit.
            flare.ReportOcclusion(true);
            Frames(3);
            // Three covered frames would bring a placed flare down to 0.5; one without a camera
            // keeps its value.
            Assert.Equal(1f, flare.Visibility);
            return;
        }
        var camera = placedBy == 0 ? near : far;
        // The cameras and the flare move between frames: each step places it anew, exactly as the camera maps the point.
        for (var step = 0; step < 3; step++)
        {
            camera.Transform.Position += new Vector3(0.7f, 0.2f, 1.5f);
            camera.Transform.Angles += new Vector3(0f, 2f, 0f);
            flare.Transform.Position += new Vector3(-0.4f, 0.3f, 0f);
            Frames(1);
            // The comparison has no tolerance and comes one frame after the move, so a position
            // left over from the previous frame would fail.
            Assert.Equal(camera.WorldToScreen(flare.Transform.Position), flare.ScreenPosition);
            Assert.True(flare.OnScreen, which);
        }
    }

    [Fact]
    public void Static_batching_merges_opaque_pieces_per_material_and_switches_the_originals_off()
    {
        Engine.Reset();
        var block = new SceneObject("block") { Layer = 3 };
        var wall = new Material("wall");
        var glass = new Material(Shader.Find(Shader.TransparentName), "glass");
        var trim = new Material("trim");
        var pieces = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++)
        {
            var o = new SceneObject("piece " + i);
            o.Transform.SetParent(block.Transform, false);
            o.Transform.LocalPosition = new Vector3(i * 3f, 0f, 0f);
            var r = o.Attach<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(Vector3.One);
            // Pieces 0 and 2 are wall, 1 and 3 trim and 4 glass. Transparent pieces need sorting
            // back to front one by one, which a merged mesh could no longer give them.
            r.CommonMaterial = i == 4 ? glass : i % 2 == 0 ? wall : trim;
            pieces.Add(r);
        }
        var merged = StaticBatcher.Combine(block);
        var holder = Assert.Single(merged);
        // The layer comes from the block, since the pieces were given none of their own.
        Assert.Equal(3, holder.Layer);
        var renderer = holder.Get<MeshRenderer>()!;
        Assert.Equal(new Material?[] { wall, trim }, renderer.CommonMaterials);
        Assert.Equal(2, renderer.Mesh!.SubMeshCount);
        // Two boxes share each material and a box has 12 triangles, so each sub-mesh holds 24.
        Assert.Equal(2 * 12, renderer.Mesh.GetSubMesh(0).TriangleCount);
        Assert.Equal(2 * 12, renderer.Mesh.GetSubMesh(1).TriangleCount);
        // The merged originals are disabled so that they are not drawn a second time; the glass
        // was not merged and has to stay on.
        Assert.Equal(new[] { false, false, false, false, true }, pieces.Select(p => p.Enabled));
        // The glass piece at x = 12 stays out of the merge; the last merged one ends at 9.5.
        Assert.Equal(9.5f, renderer.WorldBounds.Max.X, 4);
    }
}
