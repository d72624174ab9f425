using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The police pursuit: its start zone on mission_start_11; the police car by the first police
/// checkpoint; the mission place down that road with the suspect's place ahead of it, and the escape
/// route from there across town; the finish marker, both cameras, the wreck sound, the first-chase hint,
/// the texts and icons of its targets and its display.
/// </summary>
public static class PursuitMissionBuilder
{
    public const string Id = "mission_pursuit";

    /// <summary>The suspect passes an escape waypoint this close (m).</summary>
    public const float EscapePassDistance = 8f;
    public const string StartSite = "mission_start_11";
    public const string Checkpoint = "police_checkpoint_01";
    public const string PlaceTextId = "pursuit_target_place";
    public const string SuspectTextId = "pursuit_target_suspect";
    public const string DisplayName = "Pursuit Display";
    public const string PursuitCameraName = "Pursuit Camera";

    private static readonly Material StartGlow = new(Shader.Find(Shader.TransparentName), "Pursuit Start Ring") { Color = new Color(0.25f, 0.5f, 1f, 0.45f), Emission = new Color(0.15f, 0.35f, 0.95f) };

    /// <summary>Builds the pursuit asleep under its own object; the caller switches it on.</summary>
    public static SceneObject Build(CityBuilder city, Transform canvas) =>
        Build(city.Plan, city.Root.Get<CityInfo>()?.navMesh ?? CityNavigation.BuildMesh(city.Plan), canvas);

    /// <summary>The pursuit on <paramref name="plan"/>, its route kept on <paramref name="roads"/>.</summary>
    public static SceneObject Build(CityPlan plan, NavigationMesh roads, Transform canvas)
    {
        SoundLibrary.Register();
        var root = new SceneObject(Id);
        root.SetLive(false);
        var pursuit = root.Attach<PursuitMission>();
        pursuit.missionID = Id;
        pursuit.type = Mission.Type.SIDE;
        pursuit.lockAfterComplete = 10f;
        pursuit.lockAfterFailure = 3f;
        pursuit.restartAvailable = true;
        pursuit.timerAtStart = false;
        pursuit.timerType = TimedMission.TimerType.DOWN;
        pursuit.missionTime = 180f;
        pursuit.reward = 500;
        pursuit.policeCarId = CarDesigns.Police;
        pursuit.simpleAiNavigation = true;

        var layout = PursuitRoute.Build(plan, roads, Checkpoint, pursuit.aiCars.Count);
        pursuit.spawn = Point(root, "Police Car Spawn", layout.Spawn).Transform;
        pursuit.missionPlace = Point(root, "Mission Place", layout.Place).Transform;
        var spawns = new SceneObject("Suspect Places");
        spawns.Transform.SetParent(root.Transform, false);
        pursuit.aiSpawn = spawns.Attach<SpawnPoints>();
        for (var i = 0; i < layout.Suspects.Count; i++) Point(spawns, "Place " + (i + 1).ToString(CultureInfo.InvariantCulture), layout.Suspects[i]);
        pursuit.waypoints = Route(root, layout.Waypoints);
        pursuit.waypointPrefab = RaceGates.Template;

        pursuit.destinationTargetTextId = PlaceTextId;
        pursuit.destinationTargetSprite = MapIcons.Get(MapIconKind.Mission, MapMarkers.IconSize);
        pursuit.suspectTargetTextId = SuspectTextId;
        pursuit.suspectTargetSprite = MapIcons.Get(MapIconKind.Car, MapMarkers.IconSize);
        pursuit.targetMarkerTemplate = MissionMarkers.TargetTemplate;
        pursuit.destroyedClip = ContentRegistry.Get<AudioClip>(SoundLibrary.CrashHeavy);
        var link = root.Attach<PursuitHintLink>();
        link.pursuit = pursuit;
        link.hintId = GameSceneGuidance.PursuitHintId;

        var display = PursuitDisplays.Build(canvas, DisplayName);
        pursuit.ui = display;
        var intro = new RaceLayout(layout.Waypoints, closed: false, [layout.Spawn], []);
        pursuit.countDownCamera = RaceCountdownRig.Build(root, intro, canvas);
        pursuit.pursuitCamera = Camera(root);
        MissionStartZone.Build(root, pursuit, plan, StartSite, StartGlow);
        return root;
    }

    private static SceneObject Point(SceneObject parent, string name, RaceSlot slot)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.SetPose(slot.Position, Yaw(slot.Yaw));
        return o;
    }

    private static ZRT_AIWaypointsContainer Route(SceneObject root, IReadOnlyList<Vector3> points)
    {
        var o = new SceneObject("Escape Route");
        o.Transform.SetParent(root.Transform, false);
        var route = o.Attach<ZRT_AIWaypointsContainer>();
        route.closeCircle = false;
        // Passing waypoints 15 m early, a suspect turned for the next street while still short of the
        // corner and drove into the corner's building. The escape route's waypoints are sparse (the
        // races' are dense in bends and passed closer).
        route.passDistance = EscapePassDistance;
        for (var i = 0; i < points.Count; i++)
        {
            var w = new SceneObject("Waypoint " + i.ToString("000", CultureInfo.InvariantCulture));
            w.Transform.SetParent(o.Transform, false);
            var dir = i + 1 < points.Count ? points[i + 1] - points[i] : points[i] - points[Math.Max(0, i - 1)];
            w.Transform.SetPose(points[i], Yaw(dir.LengthSquared() < 1e-6f ? 0f : RaceRoutes.YawOf(dir)));
            route.waypoints.Add(w.Transform);
        }
        return route;
    }

    // The camera that turns to the last wreck: off until the chase is won.
    private static PursuitCamera Camera(SceneObject root)
    {
        var o = new SceneObject(PursuitCameraName);
        o.Transform.SetParent(root.Transform, false);
        var camera = o.Attach<Platform.Rendering.Camera>();
        camera.FieldOfView = 60f;
        camera.NearPlane = 0.2f;
        camera.FarPlane = 900f;
        var pursuitCamera = o.Attach<PursuitCamera>();
        o.SetLive(false);
        return pursuitCamera;
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.DegToRad);
}
