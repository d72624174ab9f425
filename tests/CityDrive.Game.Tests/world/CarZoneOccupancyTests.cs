/*
 * Tests how a zone turns the comings and goings of single colliders into arrivals and departures
 * of whole cars or walkers, and which of those owners count as the player. ProbeZone passes its
 * trigger callbacks to a CarZoneOccupancy and logs an owner when Enter or Exit returns true. The
 * filter tests take an owner, mostly found through OwnerOf, and put it to PlayerZoneFilter. Load
 * has to run before Controller.CurrentCar is used, and the last test leaves it out on purpose.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.world;

public sealed class CarZoneOccupancyTests : GameControllerFixture
{
    /// <summary>A zone that logs arrivals and departures of owners, as the world's zones act on them.</summary>
    private sealed class ProbeZone : ColliderTrigger
    {
        internal readonly CarZoneOccupancy Inside = new();
        internal readonly List<string> Seen = new();

        protected override void OnTriggerEntered(Collider c)
        {
            base.OnTriggerEntered(c);
            // Enter returns true for the first collider of an owner, so a car's further colliders
            // add no line to the log.
            if (Inside.Enter(c, out var owner)) Seen.Add("in " + owner.Name);
        }

        protected override void OnTriggerExited(Collider c)
        {
            base.OnTriggerExited(c);
            // Exit returns true when the owner's last counted collider goes. Otherwise the owner
            // may be null, which is why it is read only inside the if.
            if (Inside.Exit(c, out var owner)) Seen.Add("out " + owner!.Name);
        }
    }

    /// <summary>
    /// At the default size the cube reaches 4 m from its middle, enough to hold the car's box,
    /// bumper and mirror at once.
    /// </summary>
    private static ProbeZone Zone(Vector3 at, float size = 8f)
    {
        var o = new SceneObject("Zone");
        o.Transform.Position = at;
        o.Attach<ColliderBox>().Size = new Vector3(size, size, size);
        return o.Attach<ProbeZone>();
    }

    /// <summary>
    /// The collider gets no physics body, so its owner has to be found by way of the car it hangs
    /// from.
    /// </summary>
    private static Collider ChildCollider(SceneObject car, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(car.Transform, false);
        o.Transform.LocalPosition = local;
        var box = o.Attach<ColliderBox>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        return box;
    }

    private static void Steps(int n = 3) => Engine.Loop.RunFrames(n, Engine.Time.FixedDelta);

    [Fact]
    public void A_car_of_three_colliders_arrives_once_and_leaves_with_its_last_collider_even_when_they_are_switched_off_or_destroyed()
    {
        UseCatalogue(Entry("a", CarTemplate("Car A")));
        Load(spawnCount: 1);
        var car = Controller.CurrentCar!.gameObject;
        var bumper = ChildCollider(car, "Bumper", new Vector3(0f, 0.5f, 2.2f));
        var mirror = ChildCollider(car, "Mirror", new Vector3(1f, 1f, 1f));
        Steps();
        // The zone is made on top of a car that is already standing there, so the arrival comes
        // from overlap and not from driving in.
        var zone = Zone(car.Transform.Position);
        Steps();

        Assert.Equal(new[] { "in Car A" }, zone.Seen);
        // The three are the car's own box, the bumper and the mirror.
        Assert.Equal(3, zone.Inside.CollidersOf(car));
        // Neither child crosses the zone's edge. The count must still fall from 3 to 2 when the
        // mirror is switched off and to 1 when the bumper is destroyed, with no departure logged,
        // as the car's own box remains.
        mirror.SceneObject.SetLive(false);
        Steps();
        bumper.SceneObject.Destroy();
        Steps();
        Assert.Equal(new[] { "in Car A" }, zone.Seen);
        Assert.Equal(1, zone.Inside.CollidersOf(car));

        // A move of 40 m takes the last collider far past the zone's 4 m reach.
        car.Get<PhysicsBody>()!.Position += new Vector3(0f, 0f, 40f);
        Steps();
        Assert.Equal(new[] { "in Car A", "out Car A" }, zone.Seen);
        // An owner that has left must not stay behind as an entry with a count of zero.
        Assert.Equal(0, zone.Inside.OwnerCount);
    }

    [Fact]
    public void The_walker_counts_once_and_a_collider_counted_twice_or_never_changes_nothing()
    {
        UseCatalogue(Entry("a", CarTemplate("Car A")));
        Load(spawnCount: 1);
        var scan = new SceneObject("Scan");
        // The sphere sits on a child of the walker, so he brings two colliders into the zone, his
        // capsule and this trigger, yet is logged once.
        scan.Transform.SetParent(Walker.Transform, false);
        var sphere = scan.Attach<ColliderSphere>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        var zone = Zone(Walker.Transform.Position);
        Steps();
        Assert.Equal(new[] { "in Player" }, zone.Seen);
        Assert.Same(Walker.SceneObject, CarZoneOccupancy.OwnerOf(sphere));

        // A fresh occupancy is fed by hand, so that repeated and unmatched calls can be made that
        // physics might not produce.
        var occupancy = new CarZoneOccupancy();
        Assert.True(occupancy.Enter(sphere, out var owner));
        Assert.Same(Walker.SceneObject, owner);
        // The second Enter of the same collider is not added up: one Exit below is enough to
        // release the owner, and the next finds nothing.
        Assert.False(occupancy.Enter(sphere, out _));
        // The capsule was not entered here, so its Exit must return false with a null owner,
        // although the walker is inside through his sphere.
        Assert.False(occupancy.Exit(Walker.Get<CapsuleMotor>()!, out var none));
        Assert.Null(none);
        Assert.True(occupancy.Exit(sphere, out _));
        Assert.False(occupancy.Exit(sphere, out _));
    }

    public enum Who { DrivenCar, ParkedCurrentCar, Walker, WalkerWhileDriving, OtherCatalogueCar, Traffic, RemoteCopy }

    /// <summary>
    /// A driven car passes both car checks, a parked current car passes IsCurrentCar alone, and the
    /// walker passes while he is on foot.
    /// </summary>
    [Theory]
    //                                   driven current walker
    [InlineData(Who.DrivenCar,          true,  true,  false)]
    [InlineData(Who.ParkedCurrentCar,   false, true,  false)]
    [InlineData(Who.Walker,             false, false, true)]
    [InlineData(Who.WalkerWhileDriving, false, false, false)]
    [InlineData(Who.OtherCatalogueCar,  false, false, false)]
    [InlineData(Who.Traffic,            false, false, false)]
    [InlineData(Who.RemoteCopy,         false, false, false)]
    public void Only_the_local_player_and_his_current_car_pass_the_player_filter(Who who, bool driven, bool current, bool walker)
    {
        var template = CarTemplate("Car A");
        UseCatalogue(Entry("b", CarTemplate("Car B")), Entry("a", template));
        Load(spawnCount: 2);
        var mine = Controller.CurrentCar!;
        // In five of the seven cases the player is seated, so that a driven car exists which the
        // filter could confuse with the owner under test.
        var inCar = who is Who.DrivenCar or Who.WalkerWhileDriving or Who.Traffic or Who.RemoteCopy or Who.OtherCatalogueCar;
        if (inCar) Controller.ChangePlayerInCarState(true, mine.enterExit, true);
        Steps();

        SceneObject owner;
        switch (who)
        {
            case Who.DrivenCar:
            case Who.ParkedCurrentCar:
                owner = CarZoneOccupancy.OwnerOf(mine.gameObject.Get<ColliderBox>()!);
                break;
            case Who.Walker:
                owner = CarZoneOccupancy.OwnerOf(Walker.Get<CapsuleMotor>()!);
                break;
            case Who.WalkerWhileDriving:
                // Seated, his capsule is off and under the car: the zones never see it.
                owner = Walker.SceneObject;
                break;
            case Who.OtherCatalogueCar:
                // This row relies on spawnedCars[0] being a different car from CurrentCar, which
                // is why two are spawned.
                owner = Controller.spawnedCars[0]!.gameObject;
                break;
            case Who.Traffic:
                var traffic = new SceneObject("Traffic");
                traffic.Attach<ColliderBox>();
                traffic.Attach<PhysicsBody>().HasGravity = false;
                // With a body and a VehicleController this is a complete vehicle for the filter's
                // purposes, so being a vehicle must not be enough to pass.
                traffic.Attach<VehicleController>();
                owner = CarZoneOccupancy.OwnerOf(traffic.Get<ColliderBox>()!);
                break;
            default:
                // The clone comes from Car A's own template but is not spawned by the controller,
                // so likeness to a catalogue car must not let it pass.
                var copy = SceneObject.Clone(template, new Vector3(50f, 0f, 0f), Quaternion.Identity);
                copy.SetLive(true);
                owner = CarZoneOccupancy.OwnerOf(copy.Get<ColliderBox>()!);
                break;
        }

        Assert.Equal(driven, PlayerZoneFilter.IsDrivenCar(owner));
        Assert.Equal(current, PlayerZoneFilter.IsCurrentCar(owner));
        Assert.Equal(walker, PlayerZoneFilter.IsWalker(owner));
    }

    [Fact]
    public void Without_a_game_controller_nothing_passes_the_player_filter()
    {
        var car = new SceneObject("Car");
        car.Attach<VehicleController>();
        // Without a controller the filter has to answer false or null, and not throw, even for an
        // object that has a VehicleController.
        Assert.False(PlayerZoneFilter.IsDrivenCar(car));
        Assert.False(PlayerZoneFilter.IsCurrentCar(car));
        Assert.False(PlayerZoneFilter.IsWalker(car));
        Assert.Null(PlayerZoneFilter.CurrentCar);
    }
}
