/*
 * Supplies benchmark cases as setup functions, each of which resets the engine, builds a small
 * scene, runs it for a while and returns the action to measure. The two thumb cases share a camera
 * and overlay scene, while the two driving cases share one setup that differs in the trailer. The
 * returned actions close over the scene objects, so state carries on from one call to the next.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the thumbs: the overlay's and the indicators' late steps with 30 thumbs shown and 10
/// indicators (half on screen, half off), nothing shown or hidden meanwhile; one thumb shown and hidden
/// again; and a fixed step of the pickup driving a straight with and without the box trailer hitched.
/// </summary>
internal static class InteractionCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("interaction: 30 thumbs and 10 indicators, their late steps", "frame", SetupLate, 2000, 200);
        yield return new BenchCase("interaction: one thumb shown and hidden", "show+hide", SetupShowHide, 500, 50);
        yield return new BenchCase("interaction: the pickup driving alone", "fixed step", () => SetupTow(trailer: false), 300, 0);
        yield return new BenchCase("interaction: the pickup towing the box trailer", "fixed step", () => SetupTow(trailer: true), 300, 0);
    }

    /// <summary>
    /// The reset comes first because the screen size, camera and overlay all belong to the fresh
    /// scene.
    /// </summary>
    private static InteractionOverlay Overlay()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1920, 1080);
        var eye = new SceneObject("Eye").Attach<Camera>();
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        return InteractionOverlay.Build();
    }

    /// <summary>
    /// Lays thumbs out six to a row, 6 units ahead: integer division picks the row, so number 29
    /// lands in column 5, row 4, at x 2 and y 2.1.
    /// </summary>
    private static InteractiveButtonThumb Thumb(int i)
    {
        var o = new SceneObject("Thumb " + i);
        o.Transform.Position = new Vector3(-3f + (i % 6), 0.5f + (i / 6) * 0.4f, 6f);
        return o.Attach<InteractiveButtonThumb>();
    }

    private static Action SetupLate()
    {
        var overlay = Overlay();
        for (var i = 0; i < 30; i++) Thumb(i).Show();
        var indicators = new List<CameraTargetV2>();
        for (var i = 0; i < 10; i++)
        {
            // Even targets run from z 40 out to z 520; odd ones sit at z -30, with x from -75 to
            // -35.
            var target = new SceneObject("Target " + i);
            // Even ones ahead, odd ones behind or far to the side.
            target.Transform.Position = i % 2 == 0 ? new Vector3(i * 3f, 2f, 40f + i * 60f) : new Vector3(-80f + i * 5f, 0f, -30f);
            indicators.Add(CameraTargetManager.ShowTarget(target.Transform, "Target", true, false, showPreview: false)!);
        }
        // These frames run before the action is returned, keeping the first frames after showing
        // out of it.
        Engine.Loop.RunFrames(10, 1.0 / 60);
        var canvas = overlay.Canvas;
        // Calls the late steps directly instead of running a frame, so the rest of the loop adds
        // nothing to the cost.
        return () =>
        {
            canvas.RunStep(BehaviourStep.LateStep);
            for (var i = 0; i < indicators.Count; i++) indicators[i].RunStep(BehaviourStep.LateStep);
        };
    }

    private static Action SetupShowHide()
    {
        // Called for the scene it builds; the returned overlay is not needed here.
        Overlay();
        var thumb = Thumb(0);
        Engine.Loop.RunFrames(3, 1.0 / 60);
        // Ends with the thumb hidden, so the next call starts by showing it again.
        return () =>
        {
            thumb.Show();
            thumb.Hide();
        };
    }

    private static Action SetupTow(bool trailer)
    {
        Engine.Reset();
        CarTemplates.Register();
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(60f, 1f, 3000f);
        // Puts the top face at y 0 and stretches the floor from z -100 to z 2900, which limits how
        // far the car can drive.
        floor.Center = new Vector3(0f, -0.5f, 1400f);
        var o = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Pickup), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        o.MoveToScene();
        o.SetLive(true);
        var car = o.Get<VehicleController>()!;
        car.canControl = true;
        if (trailer)
        {
            var t = GameSceneInteraction.Park(TrailerBuilder.Box, new Vector3(0f, 0f, -12f), 0f, "Trailer");
            // The parked trailer gets 0.4 s of simulation before it is hitched.
            Engine.Loop.RunFrames(20, 0.02);
            o.Get<TrailerConnection>()!.Connect(t);
        }
        void Step()
        {
            // Aims at a point on the line x = 0, 15 units further along z. With the car at x 1
            // facing along z, the local point is about (-1, 15), an angle of -3.8 degrees; that is
            // divided by steerAngle and scaled by 1.5.
            var local = car.Transform.PointToLocal(new Vector3(0f, 0f, car.Transform.Position.Z + 15f));
            car.steer = MathF.Atan2(local.X, local.Z) * MathUtil.RadToDeg / car.steerAngle * 1.5f;
            // Throttle cuts out at 60 and returns below it, holding the speed near that value.
            car.gas = car.speed < 60f ? 0.6f : 0f;
            Engine.Loop.RunFrame(0.02);
        }
        // Drives 8 simulated seconds first, so the returned step continues a moving car rather
        // than a start from rest.
        for (var i = 0; i < 400; i++) Step();
        return Step;
    }
}
