using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.people;
using CityDrive.Game.content.ui;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The controller scene with the player's car (two body boxes, a tank, a number of passenger seats), a
/// flat walkable patch round each stop, and a taxi mission built inactive on stops laid out by the test
/// relative to the camera, then switched on whole. The game's random source is seeded.
/// </summary>
public abstract class TaxiFixture : GameControllerFixture
{
    public const int Seed = 20261219;
    public const int CitizenAreas = 5;
    public const int WidenedAreas = 7;

    protected TestTaxi Taxi = null!;
    protected TaxiMissionUI Ui = null!;
    protected CarBehaviour CarBody = null!;
    protected Gasoline Tank = null!;
    protected Vector3 Eye;
    protected readonly List<float> ClockStartedAt = new();
    protected readonly List<string> Hub = new();

    protected TaxiFixture()
    {
        RandomSource.Shared.SetSeed(Seed);
        Gasoline.ResetForTests();
        MissionManager.ResetForTests();
        Citizen.RemoveAllHandlers();
        GlobalEvents.onMissionStart += m => Hub.Add("start " + m.missionID);
        GlobalEvents.onMissionEnd += (m, r) => Hub.Add("end " + m.missionID + " " + r);
    }

    public override void Dispose()
    {
        Citizen.RemoveAllHandlers();
        base.Dispose();
    }

    /// <summary>Loads the scene with a car of <paramref name="seats"/> passenger seats; its tank holds <paramref name="fuel"/>.</summary>
    protected void Scene(int seats, float fuel = 0.3f)
    {
        var template = CarTemplate("Taxi Car");
        template.Layer = CityLayers.PlayerCars;
        var bumper = new SceneObject("Bumper") { Layer = CityLayers.PlayerCars };
        bumper.Transform.SetParent(template.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0f, 0.5f, 2.2f);
        bumper.Attach<ColliderBox>().Size = new Vector3(1.6f, 0.3f, 0.3f);
        for (var i = 0; i < seats; i++)
        {
            var seat = new SceneObject("Seat " + i);
            seat.Transform.SetParent(template.Transform, false);
            seat.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 0.45f : -0.45f, 0.5f, i < 2 ? 0.3f : -0.7f);
            var place = seat.Attach<SitPlace>();
            // Its door on the car's flank: a passenger gets in standing 0.7 m beside it.
            var right = i % 2 == 0;
            var door = new SceneObject("Door " + i);
            door.Transform.SetParent(template.Transform, false);
            door.Transform.LocalPosition = new Vector3(right ? 0.9f : -0.9f, 0.6f, i < 2 ? 0.4f : -0.6f);
            door.Attach<CarPart>().type = i < 2 ? (right ? CarPartType.DOOR_FR : CarPartType.DOOR_FL) : (right ? CarPartType.DOOR_RR : CarPartType.DOOR_RL);
            place.enterDoor = door.Attach<CarDoorHolder>();
        }
        // As the game's cars: standing, its outline is cut out of the walkable mesh.
        var outline = new SceneObject("Obstacle");
        outline.Transform.SetParent(template.Transform, false);
        var obstacle = outline.Attach<NavigationObstacle>();
        obstacle.shape = NavObstacleShape.Box;
        obstacle.center = new Vector3(0f, 0.7f, 0f);
        obstacle.size = new Vector3(2f, 1.4f, 4.4f);
        template.Attach<CarBehaviour>();
        template.Attach<Gasoline>().carId = "a";
        UseCatalogue(Entry("a", template));
        Load(spawnCount: 1);
        CarBody = Controller.CurrentCar!.behaviour!;
        Tank = Controller.CurrentCar!.gasoline!;
        Tank.gasoline = fuel;
        Eye = StaticCamera.Position with { Y = 0f };
    }

    /// <summary>A stop at <paramref name="at"/> (relative to the camera on the ground), its road running along +z, with client points 1.8 m apart on the pavement 4 m to its right.</summary>
    protected readonly record struct Stop(Vector3 At, int Points);

    /// <summary>Builds the taxi on <paramref name="stops"/> and switches it on; each stop gets a walkable patch.</summary>
    protected TestTaxi Build(params Stop[] stops)
    {
        var mesh = new NavigationMeshBuilder();
        var root = SceneObject.CreateTemplate("Taxi Mission");
        var taxi = root.Attach<TestTaxi>();
        taxi.missionID = TaxiMissionBuilder.MissionId;
        taxi.moveMissionPlaceFirst = false;
        taxi.clientTemplates = [PedestrianTemplates.Build<MissionHuman>(PedestrianLook.All[0]), PedestrianTemplates.Build<MissionHuman>(PedestrianLook.All[2])];
        taxi.takeClientsTargetTextId = TaxiMissionBuilder.PickUpTextId;
        taxi.waitClientTargetTextId = TaxiMissionBuilder.ClientTextId;
        taxi.destinationTargetTextId = TaxiMissionBuilder.DropOffTextId;
        taxi.tripStartTrigger = TripZone(root, "Pick-up", MissionTrigger.Type.START);
        taxi.tripEndTrigger = TripZone(root, "Drop-off", MissionTrigger.Type.FINISH);
        var start = Child(root, "Start Zone", Eye + new Vector3(0f, 0f, -30f));
        start.Attach<ColliderBox>().Size = new Vector3(5f, 3f, 5f);
        var zone = start.Attach<MissionTrigger>();
        zone.type = MissionTrigger.Type.START;
        zone.mask = 1 << CityLayers.PlayerCars;
        for (var s = 0; s < stops.Length; s++)
        {
            var at = Eye + stops[s].At;
            var o = Child(root, "Stop " + s, at);
            var p = o.Attach<TaxiPosition>();
            p.trigger = Child(o, "Point", at).Transform;
            p.clients = new Transform[stops[s].Points];
            for (var i = 0; i < p.clients.Length; i++) p.clients[i] = Child(o, "Client " + i, at + new Vector3(4f, 0f, i * 1.8f)).Transform;
            Patch(mesh, at);
        }
        NavigationWorld.Current.SetMesh(mesh.Build(4f));
        Ui = TaxiMissionBuilder.Display(new SceneObject("Canvas").Transform);
        Ui.failUI!.fade = false;
        taxi.ui = Ui;
        taxi.onTimerActiveStateChanged += on =>
        {
            if (on) ClockStartedAt.Add(taxi.missionTime);
        };
        root.MoveToScene();
        root.SetLive(true);
        Taxi = taxi;
        return taxi;
    }

    private static Transform TripZone(SceneObject root, string name, MissionTrigger.Type type)
    {
        var o = Child(root, name, Vector3.Zero);
        o.Layer = CityLayers.TriggerZones;
        var box = o.Attach<ColliderBox>();
        box.Size = TaxiMissionBuilder.StopZoneSize;
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.IsTrigger = true;
        var trigger = o.Attach<TaxiMissionTrigger>();
        trigger.type = type;
        trigger.mask = CityLayers.PlayerCarMask;
        o.SetLive(false);
        return o.Transform;
    }

    // 24 m square of sidewalk round a stop, in 4 m cells.
    private static void Patch(NavigationMeshBuilder mesh, Vector3 at)
    {
        const float cell = 4f;
        for (var x = -3; x < 3; x++)
        for (var z = -3; z < 3; z++)
        {
            float x0 = at.X + x * cell, z0 = at.Z + z * cell;
            mesh.AddPolygon([new Vector3(x0, 0f, z0), new Vector3(x0 + cell, 0f, z0), new Vector3(x0 + cell, 0f, z0 + cell), new Vector3(x0, 0f, z0 + cell)], 0);
        }
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>The display's start button, as the player presses it in the start zone.</summary>
    protected void Press()
    {
        Ui.AttachMission(Taxi);
        Ui.OnStartMission();
    }

    /// <summary>Puts the car at rest on <paramref name="zone"/> and lets the physics and the 0.3 s stop run.</summary>
    protected void DriveInto(Transform zone)
    {
        var body = Controller.CurrentCar!.rigidbody!;
        body.Position = zone.Position;
        body.Velocity = new Vector3(0f, 0f, 3f);
        Seconds(0.6);
        // The test car has no wheels to brake with: once stopped it stays where it stopped.
        body.Velocity = Vector3.Zero;
    }

    /// <summary>Lets the clients walk until each sits, or <paramref name="seconds"/> pass.</summary>
    protected void Board(double seconds = 20)
    {
        FrameRunner.RunUntil(() => Taxi.clients.TrueForAll(c => c.IsInCar), (int)(seconds * 60));
    }

    /// <summary>The taxi with its clock's end and its stops' layout open to the tests.</summary>
    public sealed class TestTaxi : TaxiMission
    {
        public void TimeOut() => OnTimerEnd();
    }
}
