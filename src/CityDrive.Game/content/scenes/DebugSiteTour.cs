using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.world;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// F8 in development runs: the car goes round the city's things to try, one stop a press, so a
/// scripted run meets each of them without the drive between: the first gas station's pump (with half a
/// tank, the refuel bought at once), a test bollard on the first camera's road past it met at 40 km/h,
/// the first money pickup, the second camera at 20 km/h over its needed speed, and a test pedestrian on
/// the third camera's road past it met at 40 km/h; last, the hub's connect request, as a pause menu's connect
/// button sends it. Each stop switches the living city off (a mission's finish switches it on), so no
/// passer-by walks into what is tried.
/// </summary>
public sealed class DebugSiteTour : Behaviour
{
    public const Key TourKey = Key.F8;

    public static readonly string[] Stops = ["gas station", "prop", "pickup", "speed camera", "pedestrian", "connect request"];

    private static readonly Material BollardPaint = new("Test Bollard", new Color(0.95f, 0.45f, 0.1f));
    private static readonly Mesh BollardMesh = MeshBuilder.BevelledBox(Vector3.One, 0.04f, default, 2);

    [NotCloned] private int next;

    protected override void OnFrame()
    {
        if (!AppInfo.IsDevelopmentBuild || !Engine.Keyboard.WentDown(TourKey)) return;
        var car = GameController.Instance?.CurrentCar;
        if (car?.rigidbody == null || !GameController.Instance!.IsPlayerInCar) return;
        if (CityLifeController.Instance is { } life) life.Enabled = false;
        var stop = Stops[next % Stops.Length];
        next++;
        if (Go(stop, car.rigidbody, car.gasoline)) Log.Info("Debug site: {0}", stop);
        else Log.Warning("Debug site: {0} is not in this scene", stop);
    }

    private bool Go(string stop, Platform.Physics.PhysicsBody body, vehicle.Gasoline? fuel)
    {
        var cameras = SceneObject.FindAll<SpeedCameraTrigger>();
        switch (stop)
        {
            case "connect request":
                GlobalEvents.OnConnectMultiplayePressed();
                return true;
            case "gas station":
                var station = SceneObject.FindFirst<GasStation>();
                if (station?.trigger == null) return false;
                if (fuel != null) fuel.gasoline = MathF.Min(fuel.gasoline, 0.5f);
                SetDown(body, station.trigger.Position, station.trigger.Rotation, 0f);
                // The spot only listens while someone stands at the pump: the tour tells the station itself, then buys.
                station.OnCarInPlace(true);
                station.Refuel();
                return true;
            case "pickup":
                foreach (var item in SceneObject.FindAll<MoneyPickup>())
                {
                    SetDown(body, item.Transform.Position, body.Rotation, 0f);
                    return true;
                }
                return false;
            case "speed camera":
                if (cameras.Length < 2) return false;
                RunUp(body, cameras[1], 14f, cameras[1].neededSpeed + 20f);
                return true;
            case "prop":
                if (cameras.Length < 1) return false;
                Ahead(RunUp(body, cameras[0], -20f, 40f), 12f, Bollard());
                return true;
            case "pedestrian":
                if (cameras.Length < 3 || PedestrianTemplates.All.Count == 0) return false;
                var template = PedestrianTemplates.All[0];
                var pose = RunUp(body, cameras[2], -20f, 40f);
                var walker = SceneObject.Clone(template, pose.Position + Vector3.Transform(new Vector3(0f, 0f, 12f), pose.Rotation), pose.Rotation);
                walker.Name = "Test Pedestrian";
                walker.SetLive(true);
                return true;
        }
        return false;
    }

    /// <summary>
    /// The car on the camera's road, <paramref name="back"/> m before its zone (a negative distance: past
    /// it, driving away, so the camera never measures the car), driving at <paramref name="kmh"/> along it.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation) RunUp(Platform.Physics.PhysicsBody body, SpeedCameraTrigger camera, float back, float kmh)
    {
        var site = camera.Transform.Parent ?? camera.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, site.Rotation);
        var at = camera.Transform.Position - forward * back;
        at.Y = site.Position.Y;
        SetDown(body, at, site.Rotation, kmh / 3.6f);
        return (at, site.Rotation);
    }

    private static void SetDown(Platform.Physics.PhysicsBody body, Vector3 at, Quaternion rotation, float speed)
    {
        body.Position = at + new Vector3(0f, 0.3f, 0f);
        body.Rotation = rotation;
        body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * speed;
        body.AngularVelocity = Vector3.Zero;
    }

    private static void Ahead((Vector3 Position, Quaternion Rotation) pose, float metres, SceneObject o)
    {
        o.Transform.SetPose(pose.Position + Vector3.Transform(new Vector3(0f, 0f, metres), pose.Rotation), pose.Rotation);
        o.SetLive(true);
    }

    /// <summary>A knee-high bollard that a car knocks over.</summary>
    private static SceneObject Bollard()
    {
        var o = new SceneObject("Test Bollard") { Layer = CityLayers.Props };
        o.SetLive(false);
        var solid = o.Attach<Platform.Physics.ColliderBox>();
        solid.Center = new Vector3(0f, 0.5f, 0f);
        solid.Size = new Vector3(0.4f, 1f, 0.4f);
        SceneKit.Part(o, "Post", BollardMesh, BollardPaint, new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f));
        PropCrash.Simple(o, 15f, new Vector3(0f, 0.3f, 0f), new());
        return o;
    }
}
