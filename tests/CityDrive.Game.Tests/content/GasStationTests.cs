/*
 * Loads the street test scene with a car parked at a gas station and plays refuelling through:
 * price, sound, hose, events and the hold on the car. The constructor keeps the station, its
 * dialog and the car's fuel for the tests and collects refuel events in a list. Most tests call
 * ArriveWith first, which sets the fuel level and puts car and player in place, then
 * PistolIntoCar, and then start the refuel through the dialog. Reset clears the process-wide state
 * before and after a test.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.content.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.content;

/// <summary>The world street's gas station with the hatchback parked on its spot and the player at the pump.</summary>
public sealed class GasStationTests : ServicesTest
{
    private readonly GameController game;
    private readonly GasStation station;
    private readonly GasStationUI dialog;
    private readonly Gasoline fuel;
    /// <summary>
    /// Filled by the handler added in the constructor, in the order the events come, so a test can
    /// check both their kind and their number.
    /// </summary>
    private readonly List<GlobalEvents.RefuelType> refuels = new();

    public GasStationTests()
    {
        Reset();
        TestEngine.Reset(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        // An earlier test's engine reset can leave the cached audio configuration pointing at a
        // destroyed one-shot template; the pump's sound needs the live one.
        GlobalAudioSystemConfig.ResetForTests();
        Assert.NotNull(Engine.Scenes.Load(WorldTestScene.SceneName));
        // Waits up to 120 frames, two seconds, for a current car. The fields below are read from
        // the controller and that car and could not be filled without them.
        FrameRunner.RunUntil(() => GameController.Instance?.CurrentCar != null, 120);
        game = GameController.Instance!;
        Frames(5);
        station = SceneObject.FindFirst<GasStation>()!;
        dialog = SceneObject.FindFirst<GasStationUI>()!;
        fuel = Car.gasoline!;
        // Subscribed after Reset, which removes the handlers and would take this one with it.
        GlobalEvents.onRefuel += refuels.Add;
        // Pays for the refuels that the tests buy through the dialog.
        PlayerMoney.AddMoney(20000);
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        GasStation.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        CarSettings.SetInstanceForTests(null);
    }

    /// <summary>
    /// Read anew from the controller on each use, whereas fuel keeps the tank of the car that was
    /// current at the start.
    /// </summary>
    private CarManagerV2.Car Car => game.CurrentCar!;

    /// <summary>Parks the car on the spot with <paramref name="level"/> in the tank and walks the player to the pump.</summary>
    private void ArriveWith(float level)
    {
        // Level 1 is a full tank. It is set before the car arrives, so the station meets the car
        // with the right level.
        fuel.gasoline = level;
        var body = Car.rigidbody!;
        // The car is set down 0.6 m up and without speed, then has 30 frames to drop onto its
        // wheels and come to rest.
        body.Position = WorldTestScene.ParkingPlace + new Vector3(0f, 0.6f, 0f);
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        Frames(30);
        game.player!.Transform.Position = WorldTestScene.PumpPlace + new Vector3(-1.5f, 0f, 1.2f);
        Frames(5);
        // The tests build on the car being recognised on its spot, so a failure to arrive shows
        // here and not further on.
        Assert.True(station.CarInPlace);
    }

    /// <summary>
    /// Puts the pistol in the filler the way a player would: cap first, then pistol, with 90 frames
    /// after each for the movement to end. Needs the car in place, so it follows ArriveWith.
    /// </summary>
    private void PistolIntoCar()
    {
        var cap = Car.behaviour!.Get(CarPartType.GAS_TANK)!.interactive!;
        // The cap is used just when shut, so the helper also works on a car whose cap is already
        // open.
        if (!Car.behaviour.IsCarPartOpened(CarPartType.GAS_TANK)) cap.Interact();
        Frames(90);
        station.pistol!.Interact();
        Frames(90);
        Assert.True(station.PistolInCar);
    }

    [Fact]
    public void A_full_tank_costs_nothing_and_its_purchase_completes_at_once_without_a_refuel_event()
    {
        ArriveWith(1f);
        Assert.Equal(0, station.RefuelCost);
        PistolIntoCar();
        var money = PlayerMoney.Money;
        // No frame runs between this call and the checks, so a free purchase has to finish within
        // the call itself.
        dialog.OnRefuelPressed();
        Assert.Equal(money, PlayerMoney.Money);
        Assert.False(station.Refuelling);
        Assert.True(station.Refueled);
        Assert.Null(station.RefuellingAudio);
        Assert.Empty(refuels);
        Assert.True(dialog.okButton!.SceneObject.LiveSelf);
    }

    [Fact]
    public void The_pump_sound_fades_in_over_the_first_twentieth_and_out_over_the_last_tenth_and_the_level_ends_at_one()
    {
        ArriveWith(0.5f);
        PistolIntoCar();
        dialog.OnRefuelPressed();
        var source = station.RefuellingAudio!;
        // Still silent, as no frame has run since the refuel began.
        Assert.Equal(0f, source.Volume);
        Seconds(1.5);
        Assert.InRange(source.Volume, 0.9f, 1f);
        // The pitch rises with the volume: 0.75 at silence, 0.875 at half volume and 1 at full
        // volume.
        Assert.Equal(0.75f + 0.25f * source.Volume, source.Pitch, 0.001f);
        while (fuel.gasoline < 0.98f) Frames();
        // The volume follows its falling target a little behind.
        Assert.InRange(source.Volume, 0.2f, 0.7f);
        Seconds(0.5);
        // Compared exactly, so the last step has to land on 1 and not go past it.
        Assert.Equal(1f, fuel.gasoline);
        Assert.False(station.Refuelling);
        Assert.Equal([GlobalEvents.RefuelType.GAS_STATION], refuels);
    }

    [Fact]
    public void Cancelling_after_paying_hangs_the_pistol_back_while_the_tank_fills_to_full()
    {
        ArriveWith(0.25f);
        PistolIntoCar();
        dialog.OnRefuelPressed();
        // Follows the payment without a frame between. It sends back the pistol but leaves the
        // paid filling to run from 0.25 up to 1.
        dialog.OnAbortRefuelling();
        Frames(90);
        Assert.False(station.PistolInCar);
        Assert.Same(station.Holder, station.pistol!.Transform.Parent);
        Seconds(4);
        Assert.Equal(1f, fuel.gasoline);
        // The cancelled dialog adds no second event; the whole filling counts as one refuel.
        Assert.Single(refuels);
    }

    [Fact]
    public void Starting_a_refuel_at_a_second_station_ends_the_one_running_at_the_first()
    {
        ArriveWith(0.2f);
        PistolIntoCar();
        dialog.OnRefuelPressed();
        Seconds(0.5);
        var other = SecondStation();
        // The car still stands at the first station, so the second is told of it directly.
        other.OnCarInPlace(true);
        other.Refuel();
        // Running is shared by the stations and names the one at work. The change-over happens
        // inside Refuel, as no frame has run since.
        Assert.Same(other, GasStation.Running);
        Assert.False(station.Refuelling);
        Assert.Null(station.RefuellingAudio);
        Assert.True(other.Refuelling);
        // The first refuel ended with the fuel it had put in.
        Assert.Equal([GlobalEvents.RefuelType.GAS_STATION], refuels);
        Seconds(5);
        Assert.Equal(1f, fuel.gasoline);
        Assert.False(other.Refuelling);
    }

    /// <summary>
    /// Builds a station from a bare site object with parts named pump and parking and a zone with a
    /// box. The parts are in place before the site is turned into a station, and the dialog is
    /// shared with the first one.
    /// </summary>
    private GasStation SecondStation()
    {
        var site = new SceneObject("Second Station");
        foreach (var (name, at) in new[] { ("pump", new Vector3(-13f, 0f, 500f)), ("parking", new Vector3(-10f, 0f, 500f)) })
        {
            var p = new SceneObject(name);
            p.Transform.SetParent(site.Transform, false);
            // Set after the parent, since this is a place in the world and not relative to the
            // site.
            p.Transform.Position = at;
        }
        var zone = new SceneObject("zone");
        zone.Transform.SetParent(site.Transform, false);
        zone.Transform.Position = new Vector3(-12f, 2f, 500f);
        var box = zone.Attach<CityDrive.Platform.Physics.ColliderBox>();
        box.Size = new Vector3(12f, 4f, 16f);
        var other = WorldObjects.GasStation(site);
        other.ui = dialog;
        Frames(2);
        return other;
    }

    /// <summary>
    /// Makes the car kinematic while it refuels and tries three ways to free it: leaving online
    /// mode, a full tank and switching the station off. Refuel is called directly, without the
    /// pistol.
    /// </summary>
    [Fact]
    public void In_online_mode_the_dialog_opens_on_arrival_and_the_car_is_held_until_done_or_the_mode_ends()
    {
        station.onlineMode = true;
        ArriveWith(0.5f);
        Assert.True(dialog.buyDialog!.IsShown);
        var body = Car.rigidbody!;
        station.Refuel();
        Assert.True(body.IsKinematic);
        station.onlineMode = false;
        Assert.False(body.IsKinematic);

        // Back in online mode while the first refuel is still running; three seconds let it fill
        // up and free the car by itself.
        station.onlineMode = true;
        Seconds(3);
        Assert.False(station.Refuelling);
        Assert.False(body.IsKinematic);

        // The tank is full by now, and a full one would finish at once without holding the car, so
        // it is lowered for the last case.
        fuel.gasoline = 0.5f;
        station.OnCarInPlace(true);
        station.Refuel();
        Assert.True(body.IsKinematic);
        station.Enabled = false;
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void A_pistol_taken_from_a_car_that_left_drops_vanishes_and_is_back_on_its_holder_at_the_next_visit()
    {
        ArriveWith(0.9f);
        PistolIntoCar();
        // Moves the car 30 m off with the pistol still in it, which tears the hose, switches off
        // the trigger and closes the dialog.
        Car.rigidbody!.Position = WorldTestScene.ParkingPlace + new Vector3(0f, 0.6f, 30f);
        Frames(5);
        Assert.True(station.TornHose!.SceneObject.IsLive);
        Assert.False(station.trigger!.SceneObject.LiveSelf);
        Assert.False(dialog.buyDialog!.IsShown);

        station.pistol!.Interact();
        Frames(2);
        Assert.False(station.PistolInCar);
        // Not kinematic any more, so physics lets the pistol fall.
        Assert.False(station.pistol.rig!.IsKinematic);
        Seconds(6.5);
        Assert.False(station.pistol.SceneObject.LiveSelf);

        // Sending the player away and back makes the next visit, which is what restores pistol and
        // hose; the car stays where it was moved.
        game.player!.Transform.Position = new Vector3(0f, 0f, 300f);
        Frames(5);
        game.player.Transform.Position = WorldTestScene.PumpPlace + new Vector3(-1.5f, 0f, 1.2f);
        Frames(5);
        Assert.True(station.pistol.SceneObject.IsLive);
        Assert.Same(station.Holder, station.pistol.Transform.Parent);
        Assert.False(station.TornHose.SceneObject.LiveSelf);
        Assert.True(station.rope!.SceneObject.IsLive);
    }

    [Fact]
    public void Getting_in_with_the_pistol_in_tears_nothing_until_the_car_leaves_the_spot()
    {
        ArriveWith(0.9f);
        PistolIntoCar();
        // Sitting in the car is not leaving: the hose must hold until the car itself is off the
        // spot.
        game.ChangePlayerInCarState(true, Car.enterExit, true);
        Frames(10);
        Assert.True(station.CarInPlace);
        Assert.True(station.rope!.SceneObject.IsLive);
        Assert.False(station.TornHose!.SceneObject.LiveSelf);
        Car.rigidbody!.Position = WorldTestScene.ParkingPlace + new Vector3(0f, 0.6f, 30f);
        Frames(5);
        Assert.True(station.TornHose.SceneObject.IsLive);
        Assert.False(station.rope.SceneObject.IsLive);
    }

    /// <summary>Where every link of the hose is, and how far apart neighbours and the ends are.</summary>
    private (float Lowest, float WorstGap, float TipToGrip, float TopToOutlet, float FastestLink) Hose()
    {
        var hose = station.rope!;
        // Starts at the largest float so that the first link replaces it; the two maxima start at
        // zero for the same reason.
        var lowest = float.MaxValue;
        var worst = 0f;
        var fastest = 0f;
        for (var i = 0; i < hose.BoneCount; i++)
        {
            // A link whose joint has no partner body adds nothing to the worst gap. The upper end
            // is covered by the distance between the first bone and the outlet.
            var body = hose.LinkBody(i)!;
            lowest = MathF.Min(lowest, body.Transform.Position.Y);
            fastest = MathF.Max(fastest, body.Velocity.Length());
            // Each joint holds the link's top to the bottom of the one above.
            if (body.Get<CityDrive.Platform.Physics.BodyJoint>() is { PartnerBody: { } above } joint)
                worst = MathF.Max(worst, Vector3.Distance(body.Transform.PointToWorld(joint.Anchor), above.Transform.PointToWorld(joint.PartnerAnchor)));
        }
        var grip = station.pistol!.Transform.FindChild("Hose End")!.Position;
        return (lowest, worst, Vector3.Distance(hose.LastBone!.Position, grip), Vector3.Distance(hose.FirstBone!.Position, hose.start!.Position), fastest);
    }

    [Fact]
    public void The_hose_is_a_chain_that_hangs_from_the_pump_follows_the_pistol_into_the_filler_and_back_and_never_moves_the_car()
    {
        ArriveWith(0.5f);
        var hose = station.rope!;
        Assert.True(hose.IsChain);
        Assert.True(hose.SceneObject.IsLive);
        // Gives the chain three seconds to stop swinging, as the limits below are for a hose at
        // rest.
        Seconds(3);
        var hung = Hose();
        // Hung up: every link below the outlet, clear of the ground, each joint holding, at rest.
        Assert.True(hung.Lowest < station.pistol!.Transform.Position.Y - 0.2f, $"the hose hangs down to {hung.Lowest}");
        Assert.True(hung.Lowest > 0.1f, $"the hose lies on the ground at {hung.Lowest}");
        Assert.True(hung.WorstGap < 0.02f, $"a link strays {hung.WorstGap} m");
        Assert.True(hung.TipToGrip < 0.03f && hung.TopToOutlet < 0.03f, $"ends {hung.TipToGrip} {hung.TopToOutlet}");
        Assert.True(hung.FastestLink < 0.2f, $"a link moves at {hung.FastestLink} m/s");

        var carBody = Car.rigidbody!;
        // Remembered before the pistol goes in, to show later that the pull of the hose shifts the
        // car by less than 2 cm.
        var parked = carBody.Position;
        PistolIntoCar();
        Seconds(3);
        // The hose ends at the pistol's grip and not at the filler itself, so the check against
        // this point allows 0.35 m.
        var filler = Car.gasoline!.pistolPosition!.Position;
        var inCar = Hose();
        // Stretched out to the filler: the last link at the pistol in the car, the chain whole and calm.
        Assert.True(Vector3.Distance(hose.LastBone!.Position, filler) < 0.35f, $"the hose ends {Vector3.Distance(hose.LastBone!.Position, filler)} m from the filler");
        Assert.True(inCar.TipToGrip < 0.03f && inCar.TopToOutlet < 0.03f && inCar.WorstGap < 0.02f, $"in the car: {inCar}");
        Assert.True(inCar.FastestLink < 0.2f, $"a link moves at {inCar.FastestLink} m/s");
        Assert.True(Vector3.Distance(parked, carBody.Position) < 0.02f, "the hose moved the car");

        station.pistol.Interact();
        Seconds(4);
        Assert.False(station.PistolInCar);
        Assert.Same(station.Holder, station.pistol.Transform.Parent);
        Assert.True(Vector3.Distance(station.Holder!.Position, station.pistol.Transform.Position) < 1e-3f);
        var back = Hose();
        Assert.True(back.TipToGrip < 0.03f && back.WorstGap < 0.02f && back.FastestLink < 0.2f && back.Lowest > 0.1f, $"back: {back}");
    }

    [Fact]
    public void Pulled_past_its_length_by_the_car_the_hose_stays_whole_and_is_torn_at_the_spots_edge()
    {
        ArriveWith(0.9f);
        PistolIntoCar();
        var hose = station.rope!;
        var body = Car.rigidbody!;
        // Out along the spot, a step a frame, until the car leaves it: the tip stops at the hose's reach.
        for (var k = 0; k < 100 && station.CarInPlace; k++)
        {
            // A tenth of a metre a frame is 6 m/s at 60 frames a second, and 100 steps bound the
            // way at 10 m.
            body.Position += new Vector3(0f, 0f, 0.1f);
            Frames();
            // Once torn, the hose is switched off and its links are no longer measured.
            if (!hose.SceneObject.IsLive) break;
            var h = Hose();
            // Looser than the 0.02 m asked at rest, since the chain is being dragged here.
            Assert.True(h.WorstGap < 0.15f, $"a link strays {h.WorstGap} m at step {k}");
            Assert.True(h.FastestLink < 25f, $"a link flies at {h.FastestLink} m/s at step {k}");
            // The pistol's end may not get farther from the outlet than the hose is long, give or
            // take a centimetre, however far the car has gone.
            Assert.True(Vector3.Distance(hose.end!.Position, hose.start!.Position) <= hose.Length + 0.01f);
        }
        Assert.False(station.CarInPlace);
        Assert.False(hose.SceneObject.IsLive);
        Assert.True(station.TornHose!.SceneObject.IsLive);
    }

    [Fact]
    public void With_no_current_car_the_spot_does_nothing()
    {
        var bare = new SceneObject("Bare Station");
        var s = bare.Attach<GasStation>();
        // Takes away the controller and with it the current car. The bare station has no pistol,
        // hose or dialog set up here either, so the calls below must return without needing them.
        GameController.ResetForTests();
        s.OnCarInPlace(true);
        Assert.False(s.CarInPlace);
        s.OnPistolInteract();
        s.Refuel();
        Assert.False(s.Refuelling);
    }
}
