/*
 * Checks a camera's flight to another camera's view, after which it is put back where it came
 * from. Start hangs the camera under the one CameraTransaction instance, fixed steps move it
 * towards the target, and completion returns it to its parent and calls the callback. The tests
 * run exact numbers of steps and follow the callback count, the camera's place and the static
 * fields. They cover the normal end, a second start, the time limit, destroyed objects, scene
 * changes and an engine reset. In each case the callback must run at most once per start and
 * nothing may stay subscribed.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.@interface;

/// <summary>The camera hand-over: the blend, its completion, one callback per hand-over, the time limit and the clean-up.</summary>
public sealed class CameraTransactionTests : IDisposable
{
    private const double Step = 0.02; // one frame, one fixed step

    /// <summary>
    /// The callback fields are static and could carry a delegate over from another test, so they
    /// are cleared here and again in Dispose.
    /// </summary>
    public CameraTransactionTests()
    {
        TestEngine.Reset();
        CameraTransaction.onTransactionComplete = null;
        CameraTransaction.tempDelegate = null;
    }

    public void Dispose()
    {
        CameraTransaction.onTransactionComplete = null;
        CameraTransaction.tempDelegate = null;
    }

    private static void Steps(int n) => Engine.Loop.RunFrames(n, Step);

    /// <summary>A camera under a parent at the origin, sitting 1 m up with fov 60, looking along +z.</summary>
    private static Camera HomeCamera(out Transform home, string name = "Walker")
    {
        home = new SceneObject(name).Transform;
        var camera = new SceneObject(name + " camera").Attach<Camera>();
        camera.Transform.SetParent(home, false);
        camera.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        camera.FieldOfView = 60f;
        return camera;
    }

    private static Camera Target(Vector3 position, float yawDegrees, float fov, string name = "Car camera")
    {
        var camera = new SceneObject(name).Attach<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.DegToRad);
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// Fits only cameras made by HomeCamera, whose starting pose and fov it repeats. The
    /// comparisons are exact, so the camera must get back its stored local values; blending back to
    /// them would leave small errors.
    /// </summary>
    private static void AssertHome(Camera camera, Transform? home)
    {
        Assert.Same(home, camera.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, camera.Transform.LocalRotation);
        Assert.Equal(60f, camera.FieldOfView);
    }

    /// <summary>
    /// After n steps 0.9^n of each gap is left. After one step that is 27 of 30 m and a fov of 40 +
    /// 20 * 0.9 = 58; after four, about 0.656 of each gap.
    /// </summary>
    [Fact]
    public void The_camera_closes_a_tenth_of_the_gap_in_position_rotation_and_fov_every_fixed_step()
    {
        var camera = HomeCamera(out _);
        var target = Target(new Vector3(0f, 1f, 30f), 60f, 40f);
        CameraTransaction.Start(camera, target);
        var start = new Vector3(0f, 1f, 0f);
        var done = 0;
        foreach (var n in new[] { 1, 4, 10, 20 })
        {
            // The list holds total step counts, so only the difference is run each time: 1, 3, 6
            // and 10 steps.
            Steps(n - done);
            done = n;
            var left = MathF.Pow(0.9f, n);
            Assert.True(Vector3.Distance(target.Transform.Position + (start - target.Transform.Position) * left, camera.Transform.Position) < 1e-3f, $"position after {n}");
            Assert.Equal(40f + 20f * left, camera.FieldOfView, 0.01f);
            var angle = Rotation.Angle(camera.Transform.Rotation, target.Transform.Rotation);
            Assert.InRange(angle, 60f * left - 2f, 60f * left + 2f);
            // The carrying instance does the moving, and the camera sits at its origin without an
            // offset of its own.
            Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
        }
        // After 20 steps about 12 percent of the 30 m is left, some 3.6 m, so the flight must
        // still be running.
        Assert.NotNull(CameraTransaction.Instance!.CurrentTransaction);
    }

    /// <summary>
    /// After 44 steps 0.9^44, about 0.0097, of each gap is left: roughly 2.9 cm of the 3 m and 0.9
    /// degrees of the 90. After 43 steps it is still 3.2 cm, and the callback must not have run.
    /// </summary>
    [Fact]
    public void A_3_m_flight_completes_on_the_44th_step_with_the_camera_home_and_its_callback_called_once_then_dropped()
    {
        var camera = HomeCamera(out var home);
        var target = Target(new Vector3(3f, 1f, 0f), 90f, 35f);
        var calls = 0;
        Transform? parentAtCall = null;
        CameraTransaction.Start(camera, target, () =>
        {
            calls++;
            // Noted inside the callback, because the camera has to be home before the caller is
            // told; code that runs there may use the camera at once.
            parentAtCall = camera.Transform.Parent;
        });
        Assert.Equal(CameraTransaction.Instance!.Transform, camera.Transform.Parent);
        Steps(43);
        Assert.Equal(0, calls);
        Steps(1);
        Assert.Equal(1, calls);
        Assert.Same(home, parentAtCall);
        AssertHome(camera, home);
        Assert.Null(CameraTransaction.Instance.CurrentTransaction);
        Assert.Null(CameraTransaction.onTransactionComplete);
        Assert.Null(CameraTransaction.tempDelegate);

        // A later hand-over without a callback calls nothing.
        CameraTransaction.Start(camera, target);
        // Well over the 44 steps this flight takes, so it has ended; an unchanged count shows that
        // the earlier callback was not kept.
        Steps(60);
        Assert.Equal(1, calls);
        AssertHome(camera, home);
    }

    [Fact]
    public void A_camera_already_at_the_target_completes_on_the_first_fixed_step()
    {
        var camera = HomeCamera(out var home);
        var target = Target(new Vector3(0f, 1f, 0f), 0f, 60f);
        var calls = 0;
        CameraTransaction.Start(camera, target, () => calls++);
        Steps(1);
        Assert.Equal(1, calls);
        AssertHome(camera, home);
    }

    /// <summary>
    /// Hanging the camera under the instance moves it into the persistent scene. Taking it out
    /// again is not enough: it must also go back to its own scene, or it would outlive that scene.
    /// </summary>
    [Fact]
    public void A_camera_without_a_parent_ends_without_one_in_its_own_scene_not_the_kept_one()
    {
        var camera = new SceneObject("Loose camera").Attach<Camera>();
        camera.Transform.Position = new Vector3(0f, 1f, 0f);
        camera.FieldOfView = 60f;
        var scene = camera.SceneObject.Scene;
        CameraTransaction.Start(camera, Target(new Vector3(1f, 1f, 0f), 0f, 50f));
        Assert.Equal(Engine.Scenes.PersistentScene, camera.SceneObject.Scene);
        Steps(60);
        Assert.Null(camera.Transform.Parent);
        Assert.Same(scene, camera.SceneObject.Scene);
        Assert.Equal(new Vector3(0f, 1f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void A_second_start_completes_the_running_hand_over_at_once_and_each_callback_runs_once()
    {
        var first = HomeCamera(out var firstHome, "Walker");
        var second = HomeCamera(out var secondHome, "Driver");
        var target = Target(new Vector3(0f, 1f, 20f), 0f, 40f);
        var firstCalls = 0;
        var secondCalls = 0;
        CameraTransaction.Start(first, target, () => firstCalls++);
        Steps(5);

        // Only one flight can run, so Start finishes the first before it takes the second. The
        // asserts come before any further step, which shows that the first callback runs inside
        // this call.
        CameraTransaction.Start(second, target, () => secondCalls++);
        Assert.Equal(1, firstCalls);
        Assert.Equal(0, secondCalls);
        AssertHome(first, firstHome);
        Assert.Same(second, CameraTransaction.Instance!.CurrentTransaction!.camera);

        // 150 steps are 3 s, past the 2 s limit, so the second flight has surely ended.
        Steps(150);
        Assert.Equal(1, firstCalls);
        Assert.Equal(1, secondCalls);
        AssertHome(second, secondHome);
        Assert.Null(CameraTransaction.onTransactionComplete);
    }

    /// <summary>
    /// The callback starts a new flight with the same delegate while the first is completing. The
    /// count reaches 2 only if the old subscription is removed before the call; clearing it
    /// afterwards would also wipe the new one.
    /// </summary>
    [Fact]
    public void A_callback_that_starts_the_next_hand_over_with_the_same_method_is_called_for_it_too()
    {
        var camera = HomeCamera(out var home);
        var near = Target(new Vector3(0f, 1f, 0.5f), 0f, 60f, "Near");
        var calls = 0;
        void Done()
        {
            calls++;
            if (calls == 1) CameraTransaction.Start(camera, near, Done);
        }
        CameraTransaction.Start(camera, near, Done);
        Steps(80);
        Assert.Equal(2, calls);
        AssertHome(camera, home);
        Assert.Null(CameraTransaction.onTransactionComplete);
    }

    [Fact]
    public void A_target_running_away_is_given_up_after_2_s_of_fixed_step_time_and_the_pause_does_not_count()
    {
        var camera = HomeCamera(out var home);
        var target = Target(new Vector3(0f, 1f, 5f), 0f, 40f);
        target.SceneObject.Attach<RunAway>();
        var calls = 0;
        CameraTransaction.Start(camera, target, () => calls++);
        // The limit is counted in fixed steps: 50 + 49 + 1 = 100 steps of 0.02 s make 2 s. The 300
        // frames between them last 5 s of real time, but at time scale 0 they must add nothing.
        Steps(50);
        Engine.Time.Scale = 0f;
        Engine.Loop.RunFrames(300, 1.0 / 60);
        Engine.Time.Scale = 1f;
        Assert.Equal(0, calls);
        Steps(49);
        Assert.Equal(0, calls);
        Steps(1);
        Assert.Equal(1, calls);
        AssertHome(camera, home);
        Assert.Null(CameraTransaction.Instance!.CurrentTransaction);
    }

    /// <summary>
    /// During the flight the camera hangs under an instance in the persistent scene, so unloading
    /// its own scene would not reach it. The hand-over has to destroy the camera itself, and it
    /// drops the callback uncalled, as the world it belonged to is gone.
    /// </summary>
    [Fact]
    public void Unloading_the_cameras_scene_drops_the_hand_over_its_callback_and_the_camera_with_it()
    {
        Camera? camera = null;
        Camera? target = null;
        Engine.Scenes.AddTestScene(new SceneDefinition("street", scene =>
        {
            _ = scene;
            camera = HomeCamera(out _);
            target = Target(new Vector3(0f, 1f, 20f), 0f, 40f);
        }));
        Engine.Scenes.AddTestScene(new SceneDefinition("menu", _ => { }));
        Engine.Scenes.Load("street");
        var calls = 0;
        CameraTransaction.Start(camera!, target!, () => calls++);
        Steps(5);

        Engine.Scenes.Load("menu");
        Steps(5);
        Assert.Equal(0, calls);
        var instance = CameraTransaction.Instance!;
        Assert.Null(instance.CurrentTransaction);
        Assert.Null(CameraTransaction.onTransactionComplete);
        Assert.Equal(0, instance.Transform.ChildCount);
        Assert.True(camera!.IsDestroyed);
    }

    /// <summary>
    /// Losing either camera ends the flight early but still calls the callback once, so a waiting
    /// caller is not left hanging. This differs from a scene change, where the callback is dropped.
    /// Only with a destroyed target is there a camera left to send home.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_target_or_camera_ends_the_hand_over_once_and_leaves_nothing_subscribed(bool destroyTarget)
    {
        var camera = HomeCamera(out var home);
        var target = Target(new Vector3(0f, 1f, 20f), 0f, 40f);
        var calls = 0;
        CameraTransaction.Start(camera, target, () => calls++);
        Steps(5);
        (destroyTarget ? target.SceneObject : camera.SceneObject).Destroy();
        Steps(5);
        Assert.Equal(1, calls);
        Assert.Null(CameraTransaction.Instance!.CurrentTransaction);
        Assert.Null(CameraTransaction.onTransactionComplete);
        if (destroyTarget) AssertHome(camera, home);
        // More steps than a 20 m flight would need show that no late completion calls the callback
        // a second time.
        Steps(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_callback_of_a_world_that_was_reset_mid_flight_is_never_called()
    {
        var stale = 0;
        CameraTransaction.Start(HomeCamera(out _), Target(new Vector3(0f, 1f, 20f), 0f, 40f), () => stale++);
        Steps(3);
        // The engine is reset in mid-flight and the static callback fields are not cleared by hand
        // here. The next Start must neither call the old delegate nor add the new one to it.
        TestEngine.Reset();

        var fresh = 0;
        var camera = HomeCamera(out var home);
        CameraTransaction.Start(camera, Target(new Vector3(0f, 1f, 2f), 0f, 40f), () => fresh++);
        Steps(80);
        Assert.Equal(0, stale);
        Assert.Equal(1, fresh);
        AssertHome(camera, home);
        Assert.Null(CameraTransaction.onTransactionComplete);
    }

    /// <summary>Moves away 1 m every fixed step: faster than the blend can follow.</summary>
    private sealed class RunAway : Behaviour
    {
        /// <summary>
        /// The blend closes a tenth of the gap per step, so with a metre added each time the gap
        /// settles at about nine to ten metres and never closes. Only the time limit can end such a
        /// flight.
        /// </summary>
        protected override void OnFixedStep() => Transform.Position += new Vector3(0f, 0f, 1f);
    }
}
