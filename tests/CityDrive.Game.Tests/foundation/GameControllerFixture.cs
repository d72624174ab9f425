using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.Tests.foundation;

/// <summary>
/// A small game scene for the scene controller: a walking player, a car camera, the two displays, the
/// fuel gauge, a map, spawn points 20 m apart on flat ground, and a catalogue of plain test cars.
/// </summary>
public abstract class GameControllerFixture : ServicesTest
{
    public const string SceneName = "controller-test";

    protected readonly List<(string Name, bool Value)> Sent = new();
    protected GameController Controller = null!;
    protected WalkingMotor Walker = null!;
    protected VehicleCamera CarCamera = null!;
    protected InteractiveMap Map = null!;
    protected Transform PlayerSpawn = null!;
    protected Transform[] Spawns = [];

    protected GameControllerFixture()
    {
        GameController.ResetForTests();
        // Objects other tests left behind are never disabled: their hub subscriptions go here.
        GlobalEvents.RemoveAllHandlers();
        NetworkView.Sink = new Recorder(Sent);
        // The launch loads the store before any scene reads it.
        GameData.Load();
    }

    public override void Dispose()
    {
        // The scene goes the normal way, so its components leave the hub's events.
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
        CarSettings.SetInstanceForTests(null);
        GameController.ResetForTests();
        base.Dispose();
    }

    /// <summary>A drivable test car: body, controller, seat with its exit point; optionally a light bar, a horn and a network view.</summary>
    protected static SceneObject CarTemplate(string name, bool lightBar = false, bool horn = false)
    {
        var car = SceneObject.CreateTemplate(name);
        var hull = car.Attach<ColliderBox>();
        hull.Size = new Vector3(1.8f, 1.2f, 4.2f);
        hull.Center = new Vector3(0f, 0.8f, 0f);
        var body = car.Attach<PhysicsBody>();
        body.Mass = 1200f;
        body.HasGravity = false;
        car.Attach<VehicleController>();
        var seat = Child(car, "Seat", new Vector3(-0.4f, 0.5f, 0f));
        var exit = Child(car, "ExitPoint", new Vector3(-1.5f, 0f, 0.3f));
        var enter = car.Attach<VehicleEnterExit>();
        enter.seat = seat.Transform;
        enter.exitPoint = exit.Transform;
        car.Attach<NetworkView>();
        if (lightBar) Child(car, "Light Bar", new Vector3(0f, 1.5f, 0f)).Attach<PoliceBlinker>();
        if (horn) Child(car, "Horn", new Vector3(0f, 0.6f, 2f)).Attach<Horn>();
        return car;
    }

    protected static CarState Entry(string id, SceneObject? model) => new() { id = id, gameModel = model };

    protected static void UseCatalogue(params CarState?[] cars) => CarSettings.SetInstanceForTests(new CarSettings { cars = cars.ToList()! });

    /// <summary>Builds and loads the scene with <paramref name="spawnCount"/> car spawn points, the first 20 m ahead of the player.</summary>
    protected void Load(int spawnCount)
    {
        Engine.Scenes.AddTestScene(new SceneDefinition(SceneName, _ => Build(spawnCount)));
        Engine.Scenes.Load(SceneName);
        Frames();
    }

    private void Build(int spawnCount)
    {
        var ground = new SceneObject("Ground");
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(400f, 1f, 400f);
        floor.Center = new Vector3(0f, -0.5f, 0f);

        PlayerSpawn = new SceneObject("Player Spawn").Transform;
        PlayerSpawn.SetPose(new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Spawns = new Transform[spawnCount];
        for (var i = 0; i < spawnCount; i++)
        {
            Spawns[i] = new SceneObject("Car Spawn " + i).Transform;
            Spawns[i].SetPose(new Vector3(6f * i, 0f, 20f), Quaternion.Identity);
        }

        var o = new SceneObject("Player");
        o.Attach<CapsuleMotor>();
        Walker = o.Attach<WalkingMotor>();
        var view = Child(o, "FPSmain", new Vector3(0f, 1.62f, 0f));
        Child(view, "Camera", Vector3.Zero).Attach<Camera>();
        o.Attach<FirstPersonController>().FPSmain = view.Transform;
        o.Attach<FPSInputController>();

        var rig = new SceneObject("Car Camera");
        Child(rig, "Camera", Vector3.Zero).Attach<Camera>();
        CarCamera = rig.Attach<VehicleCamera>();
        rig.SetLive(false);

        new SceneObject("Walking Display").Attach<FPSCanvas>();
        new SceneObject("Driving Display").Attach<CarCanvas>();
        new SceneObject("Fuel Display").Attach<GasolineUI>();
        Map = new SceneObject("Map").Attach<InteractiveMap>();

        var c = SceneObject.CreateTemplate("Game Controller");
        Controller = c.Attach<GameController>();
        Controller.spawn = Spawns;
        Controller.playerSpawn = PlayerSpawn;
        c.MoveToScene();
        c.SetLive(true);
    }

    protected VehicleEnterExit SeatOf(int index) => Controller.spawnedCars[index]!.enterExit!;

    protected static bool Active<T>(T? component) where T : Component => component != null && component.SceneObject.IsLive;

    protected FPSCanvas WalkingDisplay => Controller.fpsCanvas!;

    protected CarCanvas DrivingDisplay => Controller.carCanvas!;

    private static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    private sealed class Recorder(List<(string, bool)> sent) : INetworkCallSink
    {
        public void Send(NetworkView view, string name, NetworkCallTarget target, object?[] args)
        {
            Assert.Equal(NetworkCallTarget.Others, target);
            sent.Add((name, args is [bool b] && b));
        }
    }
}
