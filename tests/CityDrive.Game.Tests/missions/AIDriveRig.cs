using System.Numerics;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The drive-test track as the scene builds it, without anything drawn, plus what an AI driver needs
/// there: a navigation mesh over the asphalt loop, a closed route of its centre-line points, and brake
/// zones before the curves.
/// </summary>
public static class AIDriveRig
{
    public const float FixedStep = 0.02f;

    public static ZRT_AIWaypointsContainer Track(int waypointCount = 40, float curveSpeed = 70f)
    {
        TestEngine.Reset();
        Engine.Time.FixedDelta = FixedStep;
        DriveTrack.Build(visuals: false);
        NavigationWorld.Current.SetMesh(DriveTrackNavigation.LoopMesh());
        BrakeZone(DriveTrack.StraightLength - 40f, curveSpeed);
        BrakeZone(2f * DriveTrack.StraightLength + MathF.PI * DriveTrack.CurveRadius - 40f, curveSpeed);

        var points = new Vector3[waypointCount];
        for (int i = 0; i < waypointCount; i++)
            points[i] = DriveTrack.PointAt(20f + i * DriveTrack.LapLength / waypointCount).Position;
        return RaceProgressRig.Route(true, points);
    }

    /// <summary>A trigger across the track, 30 m long, ending <paramref name="distance"/> + 30 m along the lap.</summary>
    public static VehicleBrakeZone BrakeZone(float distance, float targetSpeed)
    {
        var (at, forward) = DriveTrack.PointAt(distance + 15f);
        var zone = new SceneObject("Brake zone");
        zone.Transform.SetPose(at + Vector3.UnitY, Rotation.LookAlong(forward));
        var box = zone.Attach<ColliderBox>();
        box.Size = new Vector3(DriveTrack.Width, 2f, 30f);
        box.IsTrigger = true;
        var brake = zone.Attach<VehicleBrakeZone>();
        brake.targetSpeed = targetSpeed;
        return brake;
    }

    /// <summary>The bare stock car at the scene's start, driven by an AI on <paramref name="route"/>.</summary>
    public static ZRT_AICarControllerV2 Driver(ZRT_AIWaypointsContainer? route, Vector3? at = null, Quaternion? rotation = null)
    {
        var car = StockCar.BuildBare(at ?? DriveTestScene.StartPosition, rotation ?? Quaternion.Identity, "AI car");
        car.canControl = true;
        var obj = car.SceneObject;
        obj.SetLive(false);
        var driver = obj.Attach<ZRT_AICarControllerV2>();
        driver.waypointsContainer = route;
        obj.SetLive(true);
        return driver;
    }

    /// <summary>How far <paramref name="position"/> lies from the track's centre line, in the ground plane.</summary>
    public static float OffCentre(Vector3 position)
    {
        var best = float.MaxValue;
        for (float d = 0f; d < DriveTrack.LapLength; d += 1f)
        {
            var p = DriveTrack.PointAt(d).Position;
            best = MathF.Min(best, new Vector2(p.X - position.X, p.Z - position.Z).Length());
        }
        return best;
    }
}
