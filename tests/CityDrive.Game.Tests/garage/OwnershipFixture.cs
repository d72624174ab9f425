using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.garage;

/// <summary>
/// Garages on flat empty ground: each a trigger box with a door and places 6 m apart, the cars of the
/// test catalogue as floating bodies of two colliders each, and a walker that is a kinematic capsule.
/// </summary>
public abstract class OwnershipFixture : CatalogueTest
{
    protected readonly List<(Garage Garage, bool Inside)> Presence = new();

    protected OwnershipFixture()
    {
        CarManagerV2.ResetForTests();
        GameData.Load();
        Garage.onPlayerInGarageStateChanged += OnPresence;
    }

    public override void Dispose()
    {
        Garage.onPlayerInGarageStateChanged -= OnPresence;
        foreach (var t in Engine.Scenes.LoadedScenes.SelectMany(s => s.Roots).ToArray()) t.SceneObject.Destroy();
        Frames();
        CarManagerV2.ResetForTests();
        base.Dispose();
    }

    private void OnPresence(Garage g, bool inside) => Presence.Add((g, inside));

    /// <summary>A drivable test car of two colliders on the player cars' layer, with a seat.</summary>
    protected static SceneObject DrivableTemplate(string name)
    {
        var car = SceneObject.CreateTemplate(name);
        car.Layer = CityLayers.PlayerCars;
        var body = car.Attach<PhysicsBody>();
        body.Mass = 1000f;
        body.HasGravity = false;
        foreach (var z in new[] { -1f, 1f })
        {
            var part = new SceneObject(z < 0 ? "Rear" : "Front") { Layer = CityLayers.PlayerCars };
            part.Transform.SetParent(car.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, 0.7f, z);
            part.Attach<ColliderBox>().Size = new Vector3(1.6f, 1f, 1.8f);
        }
        var seat = new SceneObject("Seat");
        seat.Transform.SetParent(car.Transform, false);
        car.Attach<VehicleEnterExit>().seat = seat.Transform;
        return car;
    }

    /// <summary>A catalogue car with a drivable model; owned when <paramref name="owned"/>.</summary>
    protected CarState Car(string id, bool owned = true, LockType lockType = LockType.MONEY, int cost = 1000)
    {
        var car = AddCar(id, LockType.NONE, lockType);
        car.cost = cost;
        car.gameModel = DrivableTemplate(id);
        car.garageModel = car.gameModel;
        if (owned && lockType is LockType.MONEY or LockType.AD) car.Available = true;
        return car;
    }

    /// <summary>A garage at <paramref name="x"/> with its places along z; price 0 owns it.</summary>
    protected static Garage BuildGarage(string id, int places, int price, float x = 0f)
    {
        var o = new SceneObject("Garage " + id) { Layer = CityLayers.TriggerZones };
        o.SetLive(false);
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var zone = o.Attach<ColliderBox>();
        zone.Size = new Vector3(12f, 4f, 6f * places + 4f);
        zone.Center = new Vector3(0f, 2f, 3f * (places - 1));
        var garage = o.Attach<Garage>();
        garage.id = id;
        garage.price = price;
        garage.mask = CityLayers.WalkingPlayerMask | CityLayers.PlayerCarMask;
        var doorObject = new SceneObject("Door");
        doorObject.Transform.SetParent(o.Transform, false);
        var door = doorObject.Attach<GarageDoor>();
        door.moveOnInteract = true;
        door.targetLocalPosition = new Vector3(0f, 3f, 0f);
        door.time = 0.5f;
        garage.door = door;
        var list = new List<GaragePlace>();
        for (var i = 0; i < places; i++)
        {
            var p = new SceneObject("Place " + i) { Layer = CityLayers.TriggerZones };
            p.Transform.SetParent(o.Transform, false);
            p.Transform.LocalPosition = new Vector3(0f, 0f, 6f * i);
            var box = p.Attach<ColliderBox>();
            box.Size = new Vector3(3f, 2f, 5f);
            box.Center = new Vector3(0f, 1f, 0f);
            var place = p.Attach<GaragePlace>();
            place.placeId = i.ToString(CultureInfo.InvariantCulture);
            place.carLayer = CityLayers.PlayerCarMask;
            list.Add(place);
        }
        garage.Places = list.ToArray();
        o.SetLive(true);
        return garage;
    }

    protected static CarManagerV2 Manager(params Garage[] garages)
    {
        var o = new SceneObject("Car Manager");
        o.SetLive(false);
        var manager = o.Attach<CarManagerV2>();
        manager.garages = garages;
        o.SetLive(true);
        return manager;
    }

    /// <summary>The walker: a kinematic capsule on the walking player's layer.</summary>
    protected static SceneObject Walker(Vector3 at)
    {
        var o = new SceneObject("Walker") { Layer = CityLayers.WalkingPlayer };
        o.Transform.Position = at;
        o.Attach<ColliderCapsule>().Height = 1.8f;
        o.Attach<PhysicsBody>().IsKinematic = true;
        return o;
    }

    /// <summary>A car model of <paramref name="car"/> standing at <paramref name="at"/>.</summary>
    protected static SceneObject Spawn(CarState car, Vector3 at) => car.InstantiateGameModel(at, Quaternion.Identity, null, false);

    /// <summary>Moves an object and lets the physics see it there.</summary>
    protected static void MoveTo(SceneObject o, Vector3 at)
    {
        o.Transform.Position = at;
        Frames(4);
    }

    protected static Vector3 PlaceAt(Garage g, int i) => g.Places[i].Transform.Position;

    protected static readonly Vector3 Away = new(200f, 0f, 200f);
}
