/*
 * Tows a box trailer behind a pickup on a long flat floor and measures the angle between the two.
 * The constructor builds and couples the pair, ReachSpeed brings them up to speed, and Run or a
 * test's own loop then calls Drive frame by frame, which steers and works the pedals before
 * stepping the engine. Articulation supplies the angle that all the tests judge. The road runs
 * along +Z, so X is the sideways position.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>A catalogue car towing the box trailer on a flat straight: steady at speed, settling after a lane change, straight in a hard stop.</summary>
public sealed class TowingTests
{
    /// <summary>
    /// Turns km/h into m/s, as car.speed is in km/h: 90 becomes 25.
    /// </summary>
    private const float Kmh = 1f / 3.6f;

    private readonly VehicleController car;
    private readonly Trailer trailer;
    private readonly ITestOutputHelper output;

    /// <summary>
    /// The templates must be registered before a model is cloned from them. The floor reaches from
    /// z −100 to 2900 with its top at y = 0, long enough for the run-up and the stop. Car and
    /// trailer get 30 frames to settle before they are coupled, and 60 more so that the coupling
    /// itself does not show in the measurements.
    /// </summary>
    public TowingTests(ITestOutputHelper output)
    {
        this.output = output;
        TestEngine.Reset(1280, 720);
        GlobalEvents.RemoveAllHandlers();
        CarTemplates.Register();
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(60f, 1f, 3000f);
        floor.Center = new Vector3(0f, -0.5f, 1400f);
        var o = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Pickup), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        o.MoveToScene();
        o.SetLive(true);
        car = o.Get<VehicleController>()!;
        car.canControl = true;
        trailer = GameSceneInteraction.Park(TrailerBuilder.Box, new Vector3(0f, 0f, -12f), 0f, "Trailer");
        Frames(30);
        o.Get<TrailerConnection>()!.Connect(trailer);
        Frames(60);
    }

    private static void Frames(int n = 1) => Engine.Loop.RunFrames(n, 1.0 / 60);

    /// <summary>Trailer heading minus car heading about the vertical, degrees.</summary>
    private float Articulation()
    {
        // Each heading is measured from +Z. The difference is not wrapped at 180°, which relies on
        // both vehicles keeping roughly to the direction of the road.
        var a = car.Transform.Forward;
        var b = trailer.Transform.Forward;
        return (MathF.Atan2(b.X, b.Z) - MathF.Atan2(a.X, a.Z)) * MathUtil.RadToDeg;
    }

    /// <summary>One frame keeping <paramref name="lane"/> (x) at <paramref name="kmh"/>, or braking hard.</summary>
    private void Drive(float lane, float kmh, bool stop = false)
    {
        var p = car.Transform.Position;
        // Aims at a point 1.2 s ahead but at least 12 m: at 90 km/h that is 30 m, and below 36
        // km/h the minimum applies. A nearer point would make the steering sharper.
        var ahead = new Vector3(lane, p.Y, p.Z + MathF.Max(12f, car.speed * Kmh * 1.2f));
        var local = car.Transform.PointToLocal(ahead);
        // The angle to that point as a share of full lock, times 1.5. With a steerAngle of 30, a
        // point 2° to the side gives 0.1. The lower bound of 1 prevents a division by zero.
        car.steer = MathF.Atan2(local.X, local.Z) * MathUtil.RadToDeg / MathF.Max(1f, car.steerAngle) * 1.5f;
        if (stop)
        {
            car.gas = 0f;
            car.brake = 1f;
        }
        else
        {
            // Full gas from 5.6 km/h below the target, falling to about 0.3 just under it and to
            // nothing once it is reached. Braking starts only 6 km/h above, so gas and brake never
            // work together.
            car.gas = car.speed < kmh ? MathUtil.Saturate((kmh - car.speed) / 8f + 0.3f) : 0f;
            car.brake = car.speed > kmh + 6f ? 0.4f : 0f;
        }
        Frames();
    }

    /// <summary>
    /// Returns the largest angle seen during the time, to either side, rather than the one at the
    /// end.
    /// </summary>
    private float Run(double seconds, float lane, float kmh, bool stop = false)
    {
        var most = 0f;
        for (var i = 0; i < seconds * 60; i++)
        {
            Drive(lane, kmh, stop);
            most = MathF.Max(most, MathF.Abs(Articulation()));
        }
        return most;
    }

    private void ReachSpeed(float kmh)
    {
        // Gives up after 40 simulated seconds, so a car that cannot get there fails the check
        // below with its state instead of looping for ever.
        for (var i = 0; i < 60 * 40 && car.speed < kmh - 1f; i++) Drive(0f, kmh);
        Assert.True(car.speed > kmh - 2f, $"only {car.speed:0} km/h, at {car.Transform.Position}, control {car.canControl}, engine {car.engineRunning}, gas {car.gas}, trailer at {trailer.Transform.Position}");
    }

    [Fact]
    public void at_90_kmh_the_trailer_runs_straight_behind_the_car()
    {
        ReachSpeed(90f);
        // Lets the swing from accelerating die away; its result is dropped and only the next 3 s
        // count.
        Run(3, 0f, 90f);
        var swing = Run(3, 0f, 90f);
        output.WriteLine($"swing at 90: {swing:0.00}°, speed {car.speed:0}");
        Assert.True(swing < 1f, $"{swing:0.00}°");
    }

    [Fact]
    public void after_a_lane_change_at_50_kmh_the_trailer_settles_within_2_s()
    {
        ReachSpeed(50f);
        Run(2, 0f, 50f);
        // The target lane jumps by 3.5 m at once, and the look-ahead in Drive turns that into a
        // smooth change.
        var during = Run(2.5, 3.5f, 50f);
        // The trailer really swings on its joint (it is not carried stiffly along).
        Assert.True(during > 0.5f, $"{during:0.00}° during the lane change");
        Assert.InRange(trailer.rigid!.Velocity.Length() * 3.6f, car.speed - 3f, car.speed + 3f);
        var left = Run(2, 3.5f, 50f);
        // The angle at the end of the 2 s decides the test; the largest one on the way is only
        // written out.
        var settled = MathF.Abs(Articulation());
        output.WriteLine($"lane change: {left:0.00}° over the 2 s, {settled:0.00}° at the end");
        Assert.True(settled < 1f, $"{settled:0.00}°");
    }

    [Fact]
    public void in_a_hard_stop_from_90_kmh_the_trailer_stays_straight_and_on_the_cars_track()
    {
        ReachSpeed(90f);
        Run(2, 0f, 90f);
        var most = 0f;
        var off = 0f;
        // Ends when the car has almost stopped or after 12 s, and the speed check below tells the
        // two apart.
        for (var i = 0; i < 60 * 12 && car.speed > 0.5f; i++)
        {
            Drive(0f, 0f, stop: true);
            most = MathF.Max(most, MathF.Abs(Articulation()));
            // The sideways distance catches a trailer that runs beside the car's track even while
            // its angle stays small.
            off = MathF.Max(off, MathF.Abs(trailer.Transform.Position.X - car.Transform.Position.X));
        }
        output.WriteLine($"stop: {most:0.00}°, {off:0.00} m off the track, speed {car.speed:0.0}");
        Assert.True(car.speed < 1f, "did not stop");
        Assert.True(most < 3f, $"{most:0.00}°");
        Assert.True(off < 0.3f, $"{off:0.00} m");
    }
}
