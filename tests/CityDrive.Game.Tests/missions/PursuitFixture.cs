using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Game.content.ui;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The race fixture's scene and catalogue with a pursuit built on demand: the police car "police"
/// (with or without a light bar) spawning 80 m ahead, the mission place 70 m on, two suspect places
/// and an open escape route of 400 m beyond them; a countdown camera with 1.5 s cycles, a pursuit
/// camera and a display with its progress panel, wreck popup and final panel.
/// </summary>
public abstract class PursuitFixture : RaceFixture
{
    protected static readonly Vector3 SpawnAt = new(0f, 0f, 80f);
    protected static readonly Vector3 PlaceAt = new(0f, 0f, 150f);
    protected readonly AudioClip WreckClip = new();
    protected PursuitMissionUI Display = null!;
    protected PursuitCamera PursuitCam = null!;
    protected SceneObject FinishTemplate = null!;
    private CarState police = null!;

    protected PursuitFixture() => UsePolice(lightBar: true);

    /// <summary>Puts the police car into the catalogue beside the race fixture's three cars.</summary>
    protected void UsePolice(bool lightBar)
    {
        var model = CarTemplate("Police Car", lightBar: lightBar);
        model.Attach<Gasoline>();
        model.Attach<TuningController>().carId = "police";
        police = Entry("police", model);
        UseCatalogue(CarA, CarB, CarC, police);
    }

    protected PursuitMission Pursuit(Action<PursuitMission>? setup = null, string id = "pursuit_test")
    {
        // The on-screen indicators, so that the suspects' targets are real ones.
        AppInfo.SetScreenSize(1280, 720);
        InteractionOverlay.Build();
        var root = SceneObject.CreateTemplate("Pursuit " + id);
        var pursuit = root.Attach<PursuitMission>();
        pursuit.missionID = id;
        pursuit.policeCarId = "police";
        pursuit.timerAtStart = false;
        pursuit.missionTime = 180f;
        pursuit.destroyedClip = WreckClip;
        pursuit.aiCars = [new PursuitMission.AIConfig { car = "b", tear = 0, health = 1000 }];
        pursuit.spawn = Child(root, "Spawn", SpawnAt).Transform;
        pursuit.missionPlace = Child(root, "Place", PlaceAt).Transform;
        var places = Child(root, "Suspect Places", Vector3.Zero).Attach<SpawnPoints>();
        Child(places.SceneObject, "Place 1", new Vector3(0f, 0f, 170f));
        Child(places.SceneObject, "Place 2", new Vector3(6f, 0f, 170f));
        pursuit.aiSpawn = places;
        var route = Child(root, "Route", Vector3.Zero).Attach<ZRT_AIWaypointsContainer>();
        route.closeCircle = false;
        foreach (var p in new[] { new Vector3(0, 0, 200), new Vector3(0, 0, 400), new Vector3(200, 0, 400) })
            route.waypoints.Add(Child(route.SceneObject, "Waypoint", p).Transform);
        pursuit.waypoints = route;

        FinishTemplate = SceneObject.CreateTemplate("Finish " + id);
        var gate = FinishTemplate.Attach<RaceWaypoint>();
        gate.finish = Child(FinishTemplate, "Flag", Vector3.Zero).Attach<UiImage>();
        gate.image = Child(FinishTemplate, "Arrow", Vector3.Zero).Attach<UiImage>();
        gate.triggerModel = Child(FinishTemplate, "Arch", Vector3.Zero);
        FinishTemplate.Attach<MapProjectable>();
        pursuit.waypointPrefab = FinishTemplate;

        var countdown = Child(root, "Countdown Camera", Vector3.Zero);
        countdown.Attach<Camera>();
        CountdownCamera = countdown.Attach<CountDownCamera>();
        CountdownCamera.cycleTime = 1.5f;
        pursuit.countDownCamera = CountdownCamera;
        var cinematic = Child(root, "Pursuit Camera", Vector3.Zero);
        cinematic.Attach<Camera>();
        PursuitCam = cinematic.Attach<PursuitCamera>();
        pursuit.pursuitCamera = PursuitCam;

        var ui = SceneObject.CreateTemplate("Pursuit display " + id);
        Display = ui.Attach<PursuitMissionUI>();
        Display.progressUI = Panel<GUIGroup>(ui, "Progress");
        Display.destroyedPopup = Panel<TimedPopup>(ui, "Wreck Popup");
        Display.destroyedPopup.durationSeconds = 2f;
        Display.finalPursuitUI = Panel<GUIGroup>(ui, "Final");
        Display.finishUI = Panel<GUIGroup>(ui, "Finish");
        Display.failUI = Panel<GUIGroup>(ui, "Fail");
        Display.preloaderUI = Panel<GUIGroup>(ui, "Preloader");
        Display.raceProgressText = Child(ui, "Progress Text", Vector3.Zero).Attach<UiText>();
        ui.MoveToScene();
        ui.SetLive(true);
        pursuit.ui = Display;

        pursuit.onMissionStageChanged += (stage, _) => Calls.Add("stage " + stage);
        setup?.Invoke(pursuit);
        root.MoveToScene();
        root.SetLive(true);
        return pursuit;
    }

    /// <summary>Started from its display, as the start button does (no preloader).</summary>
    protected void Start(PursuitMission pursuit)
    {
        pursuit.startWithPreloader = false;
        Display.AttachMission(pursuit);
        Display.OnStartMission();
    }

    /// <summary>The intro's two cycles, then the police car set down at the mission place and the check's next test.</summary>
    protected static void ToChase(PursuitMission pursuit)
    {
        Seconds(3.05);
        Place(pursuit.RacePlayerCar!, PlaceAt + new Vector3(0f, 0f, -5f));
        Seconds(0.25);
    }

    protected static void Place(CarManagerV2.Car car, Vector3 at)
    {
        var body = car.rigidbody!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        car.transform.Position = at;
    }

    /// <summary>A ram hard enough to wreck the suspect outright.</summary>
    protected static void Wreck(CarManagerV2.Car suspect)
    {
        var ai = suspect.aiController!;
        ai.collisionLayers = LayerMask.All;
        var rammer = new SceneObject("Rammer");
        rammer.Transform.Position = new Vector3(0f, -80f, 0f);
        var box = rammer.Attach<ColliderBox>();
        ai.InvokeCollision(PhysicsCallbacks.CollisionEntered, new Collision { Collider = box, OwnCollider = box, RelativeVelocity = new Vector3(500f, 0f, 0f) });
    }

    /// <summary>The suspect's progress wraps round to the first waypoint: it got to the route's end.</summary>
    protected static void Escape(CarManagerV2.Car suspect) => Pass(suspect.raceCar!, 0, 1);

    protected int Played(AudioClip? clip) => Sounds.Count(s => s.Clip == clip);

    private static T Panel<T>(SceneObject parent, string name) where T : GUIGroup, new()
    {
        var o = Child(parent, name, Vector3.Zero);
        o.Attach<UiRect>();
        var panel = o.Attach<T>();
        panel.fadeDuration = 0f;
        o.SetLive(false);
        return panel;
    }
}
