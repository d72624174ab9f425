/*
 * Checks what hitching and unhitching do to a trailer: its parent, its joint, its body's mass and
 * kinematic state, and the torque on its wheels. The constructor resets the engine and lays a
 * floor, and xUnit runs it anew for each test. A test then builds cars and trailers with the
 * helpers, runs two frames so that they settle into the scene, and calls Connect or Disconnect on
 * the hitch or clicks the thumb's button. The cars are kinematic, so they stay where a test puts
 * them whatever the trailer does.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>Hitching, unhitching and the drawbar thumb, on small stand-in cars with a hitch and the game's trailer.</summary>
public sealed class TrailerTests
{
    private static void Run(int frames = 1) => Engine.Loop.RunFrames(frames, 1.0 / 60);

    public TrailerTests()
    {
        TestEngine.Reset(1280, 720);
        GlobalEvents.RemoveAllHandlers();
        var ground = new SceneObject("Ground");
        var floor = ground.Attach<ColliderBox>();
        // The slab is 1 m thick and centred half a metre down, which puts its top face at y = 0,
        // where the cars and trailers stand.
        floor.Size = new Vector3(200f, 1f, 200f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
    }

    /// <summary>A box car at <paramref name="at"/> facing +z with its hitch 2.3 m behind its middle; its controller is off, so the test sets the wheels.</summary>
    private static TrailerConnection Car(Vector3 at, VehicleController.WheelType drive = VehicleController.WheelType.RWD, string name = "Car")
    {
        var o = new SceneObject(name) { Layer = 11 };
        // The car stays switched off while it is put together, so that it first goes live with its
        // wheels, drive type and hitch anchor already set.
        o.SetLive(false);
        o.Transform.Position = at;
        var hull = o.Attach<ColliderBox>();
        hull.Size = new Vector3(1.8f, 1f, 4.4f);
        hull.Center = new Vector3(0f, 0.8f, 0f);
        o.Attach<PhysicsBody>().IsKinematic = true;
        var controller = o.Attach<VehicleController>();
        controller.Enabled = false;
        controller.driveType = drive;
        // The right-hand wheels are enough: the torque test reads the front right one for FWD and
        // the rear right one for RWD and AWD.
        controller.frontRightWheel = Wheel(o, new Vector3(0.8f, 0.4f, 1.3f));
        controller.rearRightWheel = Wheel(o, new Vector3(0.8f, 0.4f, -1.3f));
        var ball = new SceneObject(CarNames.TowBall);
        ball.Transform.SetParent(o.Transform, false);
        // The hull is 4.4 m long and ends 2.2 m behind the middle, so the ball stands 0.1 m clear
        // of it.
        ball.Transform.LocalPosition = new Vector3(0f, CarModelBuilder.TowBallHeight, -2.3f);
        var hitch = o.Attach<TrailerConnection>();
        hitch.anchor = ball.Transform;
        o.SetLive(true);
        return hitch;
    }

    private static VehicleWheel Wheel(SceneObject car, Vector3 at)
    {
        var w = new SceneObject("Wheel");
        w.Transform.SetParent(car.Transform, false);
        w.Transform.LocalPosition = at;
        w.Attach<SuspensionWheel>().Radius = 0.3f;
        var wheel = w.Attach<VehicleWheel>();
        wheel.Enabled = false;
        return wheel;
    }

    /// <summary>
    /// Callers name the point where the coupler should be, and Park is given the point
    /// CouplerHeight below it.
    /// </summary>
    private static Trailer Trailer(Vector3 coupler) =>
        GameSceneInteraction.Park(TrailerBuilder.Box, coupler - new Vector3(0f, TrailerBuilder.CouplerHeight, 0f), 0f, "Trailer");

    [Fact]
    public void hitching_snaps_the_trailer_onto_the_ball_at_once_and_a_trailer_hitched_elsewhere_stays_there()
    {
        var hitch = Car(new Vector3(0f, 0f, 0f));
        var other = Car(new Vector3(6f, 0f, 0f), name: "Other");
        // This is 0.4 m to the side of the ball and 1.7 m behind it, so the distance check below
        // can pass only if Connect moves the trailer.
        var trailer = Trailer(new Vector3(0.4f, 0.45f, -4f));
        var events = new List<bool>();
        trailer.onConnectionStateChanged += (t, on) => events.Add(on);
        Run(2);
        Assert.False(trailer.Enabled);
        Assert.True(trailer.rigid!.IsKinematic);
        Assert.Equal(trailer.mass, trailer.rigid.Mass, 1); // heavier only once it has been hitched and let go

        hitch.Connect(trailer);
        // No frame has run since Connect, so all of this state must be set by the call itself and
        // not by a later update.
        Assert.Same(hitch.Transform, trailer.Transform.Parent);
        Assert.True(Vector3.Distance(hitch.anchor!.Position, trailer.Transform.Position) < 1e-4f);
        Assert.Same(hitch, trailer.Connection);
        Assert.True(trailer.Enabled);
        Assert.False(trailer.rigid.IsKinematic);
        Assert.Equal(trailer.mass, trailer.rigid.Mass, 1);
        Assert.Same(hitch.Get<PhysicsBody>(), trailer.joint!.PartnerBody);
        Assert.Equal(new[] { true }, events);

        // A hitch is refused from both sides: first a free car asks for a trailer already taken,
        // then a car already towing asks for a free trailer. Neither call may disturb the existing
        // pair.
        other.Connect(trailer);
        Assert.Same(hitch, trailer.Connection);
        Assert.False(other.IsTrailerConnected);
        var second = Trailer(new Vector3(10f, 0.45f, -10f));
        hitch.Connect(second);
        Assert.Same(trailer, hitch.trailer);
        Assert.False(second.IsConnected);
    }

    [Fact]
    public void an_unhitched_trailer_stands_kinematic_half_a_metre_back_along_its_own_axis()
    {
        var hitch = Car(Vector3.Zero);
        var trailer = Trailer(new Vector3(0f, 0.45f, -3f));
        Run(2);
        hitch.Connect(trailer);
        Run(5);
        var released = trailer.Transform.Position;
        // Position and direction are taken before Disconnect, because the push is measured along
        // the trailer's axis as it stood at release.
        var back = -trailer.Transform.Forward;
        hitch.Disconnect();
        Assert.Null(trailer.Transform.Parent);
        Assert.True(trailer.rigid!.IsKinematic);
        Assert.False(trailer.IsConnected);
        Assert.False(trailer.Enabled);
        Assert.Null(trailer.joint!.PartnerBody);
        // The full name is needed because the helper method Trailer in this class hides the type
        // of that name in expressions.
        Assert.Equal(trailer.mass * CityDrive.Game.vehicle.Trailer.STANDING_MASS_FACTOR, trailer.rigid.Mass, 1);
        FrameRunner.RunSeconds(0.5);
        var moved = trailer.Transform.Position - released;
        // With a unit vector for the axis, the dot product is the distance moved backwards, and
        // the length of the cross product is the drift to the side, held under 1 cm.
        Assert.Equal(TrailerConnection.PUSH_BACK, Vector3.Dot(moved, back), 2);
        Assert.True(Vector3.Cross(moved, back).Length() < 0.01f);
    }

    /// <summary>
    /// FWD halves the front right wheel's 600 and 240 to 300 and 120; RWD and AWD halve the rear
    /// right wheel's 1000 and 160 to 500 and 80.
    /// </summary>
    [Theory]
    [InlineData(VehicleController.WheelType.FWD, 300f, 120f)]
    [InlineData(VehicleController.WheelType.RWD, 500f, 80f)]
    [InlineData(VehicleController.WheelType.AWD, 500f, 80f)]
    public void a_hitched_trailer_drives_its_wheels_with_half_the_torque_of_the_cars_reference_wheel(VehicleController.WheelType drive, float motor, float brake)
    {
        var hitch = Car(Vector3.Zero, drive);
        var controller = hitch.Get<VehicleController>()!;
        // The four values differ so that the result shows which wheel was read. An average of
        // front and rear would give a motor torque of 400, which matches no row.
        controller.frontRightWheel!.PhysicsWheel!.MotorTorque = 600f;
        controller.frontRightWheel.PhysicsWheel.BrakeTorque = 240f;
        controller.rearRightWheel!.PhysicsWheel!.MotorTorque = 1000f;
        controller.rearRightWheel.PhysicsWheel.BrakeTorque = 160f;
        var trailer = Trailer(new Vector3(0f, 0.45f, -3f));
        Run(2);
        hitch.Connect(trailer);
        Run(3);
        foreach (var w in trailer.wheelColliders)
        {
            Assert.Equal(motor, w.PhysicsWheel!.MotorTorque);
            Assert.Equal(brake, w.PhysicsWheel.BrakeTorque);
        }
    }

    [Fact]
    public void the_drawbar_thumb_hitches_to_the_first_hitch_the_search_lists_unhitches_and_with_no_car_near_says_so()
    {
        LaunchSceneCanvas.EnsureLocalization();
        new SceneObject("Eye").Attach<CityDrive.Platform.Rendering.Camera>();
        InteractionOverlay.Build();
        var popup = MessagePopup.Build(UiKit.Canvas("Popups", 30).Transform);
        var trailer = Trailer(new Vector3(0f, 0.45f, -30f));
        Run(2);
        var thumb = trailer.SceneObject.GetBelow<TrailerInteractiveThumb>()!;
        thumb.Show();
        Run(2);
        // No car exists yet, so this click must leave the trailer alone and put the localized
        // message into the popup built above.
        thumb.button!.button!.Click();
        Assert.False(trailer.IsConnected);
        Assert.Equal(LocalizationWizard.TextLocalization.Localize(TrailerBuilder.NoCarsNearId), popup.message!.Text);

        // The car held by later is created first, whatever its object is called. Both balls lie 3
        // m aside and 3.7 m ahead of the coupler, so distance cannot decide between them and
        // creation order does.
        var later = Car(new Vector3(3f, 0f, -24f), name: "Made second");
        var first = Car(new Vector3(-3f, 0f, -24f), name: "Made first");
        Run(2);
        thumb.SearchPass();
        // The query lists colliders in creation order: the car made first, not the nearer one.
        Assert.Same(later, thumb.connectionNear);
        // One button does both jobs: this click hitches to connectionNear, and the next one, with
        // the trailer connected, lets it go.
        thumb.button.button.Click();
        Assert.Same(later, trailer.Connection);
        thumb.button.button.Click();
        Assert.False(trailer.IsConnected);
        // The second car matters just by standing there as a rival candidate; the discard marks
        // its variable as used.
        _ = first;
    }
}
