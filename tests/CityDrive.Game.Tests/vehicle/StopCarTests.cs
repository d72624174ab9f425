/*
 * Checks both forms of CarBehaviour.StopCar, the timed one and the immediate one, first on a bare
 * controller with a physics body and then on a complete car standing on the ground. A test resets
 * the engine, builds its car, starts the stop and steps the loop through Run, then compares
 * velocity, pedals and the callbacks gathered in Fixture.Stopped. The reset has to come before the
 * car is built, because Fixture creates scene objects and writes the engine-wide gravity.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.vehicle;

public class StopCarTests
{
    /// <summary>
    /// Each vector has one nonzero axis, so progress can be read from Z and Y alone: half way
    /// through a linear stop they are 10 and 0.5.
    /// </summary>
    private static readonly Vector3 Moving = new(0f, 0f, 20f);
    private static readonly Vector3 Turning = new(0f, 1f, 0f);

    private sealed class Fixture
    {
        internal readonly VehicleController Car;
        internal readonly PhysicsBody Body;
        internal readonly List<VehicleController> Stopped = new();

        /// <summary>
        /// The object stays off until body and controller are both attached, so each finds the
        /// other in place when it goes live. Gravity is zero because there is no ground here, which
        /// leaves the stop as the only thing that slows the body. Gas and handbrake start at 1 so
        /// that a stop which fails to clear them shows up.
        /// </summary>
        internal Fixture(string name = "car")
        {
            Engine.Physics.Gravity = Vector3.Zero;
            var obj = new SceneObject(name);
            obj.SetLive(false);
            Body = obj.Attach<PhysicsBody>();
            Body.Mass = 1000f;
            Car = obj.Attach<VehicleController>();
            obj.SetLive(true);
            Body.Velocity = Moving;
            Body.AngularVelocity = Turning;
            Car.gas = 1f;
            Car.handbrake = 1f;
        }

        internal void OnStopped(VehicleController car) => Stopped.Add(car);
    }

    /// <summary>
    /// Sixty frames make one simulated second, so Run(30) is the middle of a stop that takes 1 s.
    /// </summary>
    private static void Run(int frames) => Engine.Loop.RunFrames(frames, 1.0 / 60);

    [Fact]
    public void The_motion_falls_linearly_over_the_time_with_the_brake_held_then_the_callback_comes_once()
    {
        TestEngine.Reset();
        var f = new Fixture();
        CarBehaviour.StopCar(f.Car, 1f, f.OnStopped);
        Assert.Equal(Moving, f.Body.Velocity); // the first step leaves the motion as it is
        Assert.Equal((0f, 0f, 1f), (f.Car.gas, f.Car.handbrake, f.Car.brake));

        Run(30);
        // Half of the time leaves 20 × (1 − 30/60) = 10 and a spin of 0.5. One frame changes them
        // by about 0.33 and 0.017, so both ranges allow about three frames either way.
        Assert.InRange(f.Body.Velocity.Z, 9f, 11f);
        Assert.InRange(f.Body.AngularVelocity.Y, 0.45f, 0.55f);
        Assert.Empty(f.Stopped);

        // With the 30 frames before, this makes 70, ten more than the stop needs. The 30 that
        // follow would expose a second callback.
        Run(40);
        Assert.Equal(new[] { f.Car }, f.Stopped);
        Assert.True(f.Body.Velocity.Length() < 0.5f);
        Assert.Equal(1f, f.Car.brake);
        Run(30);
        Assert.Single(f.Stopped);
    }

    /// <summary>
    /// The negative time has to behave like zero: the car rests and the callback has come before
    /// any frame runs.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_time_of_zero_stops_at_once_without_NaN(float time)
    {
        TestEngine.Reset();
        var f = new Fixture();
        CarBehaviour.StopCar(f.Car, time, f.OnStopped);
        Assert.Equal(new[] { f.Car }, f.Stopped);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(Vector3.Zero, f.Body.AngularVelocity);
        Run(10);
        Assert.Single(f.Stopped);
        // A velocity that is not a number would spread into the position on the next physics step,
        // so the position is read after ten frames.
        Assert.False(float.IsNaN(f.Body.Transform.Position.Z));
    }

    /// <summary>
    /// The number is how many callbacks are expected. A missing body still leaves a live controller
    /// to report the end, hence 1; a controller that is off or gone reports nothing, hence 0.
    /// </summary>
    public static TheoryData<string, int> Interruptions => new()
    {
        { "body destroyed", 1 },
        { "body never there", 1 },
        { "object deactivated", 0 },
        { "object destroyed", 0 },
        { "controller disabled", 0 },
        { "controller destroyed", 0 },
        { "scene unloaded", 0 },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_stop_cut_short_calls_back_once_only_when_the_body_alone_went_away(string how, int callbacks)
    {
        TestEngine.Reset();
        Fixture? f = null;
        // The fixture is built inside the scene's own callback so that its objects belong to
        // "road" and go away when "elsewhere" is loaded. Until Load runs that callback, f is null.
        Engine.Scenes.AddTestScene(new SceneDefinition("road", _ => f = new Fixture()));
        Engine.Scenes.AddTestScene(new SceneDefinition("elsewhere", _ => { }));
        Engine.Scenes.Load("road");
        // This case acts before the stop begins, so the switch below has no arm for it.
        if (how == "body never there") f!.Body.Destroy();
        CarBehaviour.StopCar(f!.Car, 1f, f.OnStopped);
        // Ten of the 60 frames have passed, so the interruption falls in the middle of the stop.
        Run(10);

        switch (how)
        {
            case "body destroyed": f.Body.Destroy(); break;
            case "object deactivated": f.Car.SceneObject.SetLive(false); break;
            case "object destroyed": f.Car.SceneObject.Destroy(); break;
            case "controller disabled": f.Car.Enabled = false; break;
            case "controller destroyed": f.Car.Destroy(); break;
            case "scene unloaded": Engine.Scenes.Load("elsewhere"); break;
        }
        Run(2);
        Assert.Equal(callbacks, f.Stopped.Count);

        // Coming back to life must not resume the old stop. The 90 frames exceed the 50 that were
        // left, so a resumed stop would have called back by then.
        if (how == "object deactivated") f.Car.SceneObject.SetLive(true);
        if (how == "controller disabled") f.Car.Enabled = true;
        Run(90);
        Assert.Equal(callbacks, f.Stopped.Count);
    }

    [Fact]
    public void The_immediate_stop_rests_the_car_and_calls_back()
    {
        TestEngine.Reset();
        var f = new Fixture();
        CarBehaviour.StopCar(f.Car, f.OnStopped);
        Assert.Equal(new[] { f.Car }, f.Stopped);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(Vector3.Zero, f.Body.AngularVelocity);
        Assert.Equal(0f, f.Car.gas);
        // A null callback has to be accepted, here on a car that already rests.
        CarBehaviour.StopCar(f.Car, null);
    }

    // A driven car on the ground, at rest with its pedals released (reverse armed), or backing up.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stop_of_a_driven_car_holds_it_in_forward_drive_and_never_engages_reverse(bool reversing)
    {
        TestEngine.Reset();
        Engine.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        var ground = new SceneObject("Ground");
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(400f, 1f, 400f);
        // Half the height below zero, so the top of the floor lies at y = 0.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var car = CityDrive.Game.content.testscenes.StockCar.BuildBare(new Vector3(0f, 0.6f, 0f), Quaternion.Identity, "Driven");
        car.canControl = true;
        Run(90);
        if (reversing)
        {
            // Holding the brake from a standstill for a second makes the car back up; the check on
            // direction proves that the reversing case really starts in reverse.
            car.brake = 1f;
            Run(60);
            Assert.Equal(-1, car.direction);
        }
        CarBehaviour.StopCar(car, 1f, null);
        // Covers the 60 frames of the stop and 30 more with the brake still held.
        Run(90);
        car.brake = 0f; // the player's pedals, released, are read again
        // Taken after the stop, so the 0.05 m limit measures only creeping during the next two
        // seconds without pedals.
        var at = car.Transform.Position;
        Run(120);

        Assert.Equal(1, car.direction);
        var moved = Vector3.Distance(at, car.Transform.Position);
        Assert.True(moved < 0.05f, $"the car moved {moved} m after its stop");
        Assert.True(car.speed < 0.5f, $"the car rolls at {car.speed} km/h after its stop");
    }
}
