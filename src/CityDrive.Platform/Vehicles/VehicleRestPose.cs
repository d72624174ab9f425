using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// Poses a car whose physics is not stepped (a kinematic display body) as it would stand: each wheel at
/// its spring's static compression under its share of the car's weight, within its suspension travel,
/// its model leaning by its camber, and the car's other parts lifted so the wheels keep touching the
/// ground the car was placed on. Ride height and camber thus show on a car standing still.
/// </summary>
/// <remarks>
/// The wheels' own components stay disabled on such a car: this pose replaces theirs. The lift is
/// measured from the extension the wheels had when the pose was first taken, where the model was built
/// standing on its tyres.
/// </remarks>
public sealed class VehicleRestPose : Behaviour
{
    private const float Gravity = 9.81f;

    [NotCloned] private readonly VehicleWheel?[] wheels = new VehicleWheel?[4];
    [NotCloned] private readonly Vector3[] hubs = new Vector3[4];
    [NotCloned] private Transform[] lifted = [];
    [NotCloned] private Vector3[] liftedFrom = [];
    [NotCloned] private float stockExtension;
    [NotCloned] private bool taken;

    /// <summary>How far the car's parts stand above where they were built, in metres.</summary>
    public float Lift { get; private set; }

    protected override void OnLateStep() => Pose();

    /// <summary>Poses the wheels and the car now.</summary>
    public void Pose()
    {
        var controller = Get<VehicleController>();
        if (controller == null) return;
        if (!taken) Take(controller);
        var load = (controller.Body?.Mass ?? 0f) * Gravity / 4f;
        var sum = 0f;
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (w == null || w.IsDestroyed) continue;
            sum += Extension(w, load);
            count++;
        }
        Lift = count == 0 ? 0f : sum / count - stockExtension;
        if (!float.IsFinite(Lift)) Lift = 0f;
        var up = Vector3.UnitY * Lift;
        for (var i = 0; i < lifted.Length; i++)
            if (lifted[i] != null && !lifted[i].SceneObject.IsDestroyed) lifted[i].LocalPosition = liftedFrom[i] + up;
        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (w == null || w.IsDestroyed) continue;
            var tilt = Camber(w, hubs[i].X < 0f);
            w.wheelModel?.SetPose(Transform.PointToWorld(hubs[i]), Transform.Rotation * tilt);
        }
    }

    /// <summary>How far a wheel hangs below its fully compressed place at rest under <paramref name="load"/> newtons.</summary>
    public static float Extension(VehicleWheel wheel, float load)
    {
        var c = wheel.PhysicsWheel;
        if (c == null) return 0f;
        var travel = c.SuspensionTravel;
        var compression = c.TargetPosition * travel + (c.Spring > 0f ? load / c.Spring : travel);
        return travel - Math.Clamp(compression, 0f, travel);
    }

    private void Take(VehicleController controller)
    {
        taken = true;
        wheels[0] = controller.FrontLeftWheel;
        wheels[1] = controller.FrontRightWheel;
        wheels[2] = controller.RearLeftWheel;
        wheels[3] = controller.RearRightWheel;
        var load = (controller.Body?.Mass ?? 0f) * Gravity / 4f;
        var sum = 0f;
        var count = 0;
        var skip = new HashSet<Transform>();
        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            sum += Extension(w, load);
            count++;
            skip.Add(w.Transform);
            if (w.wheelModel != null)
            {
                hubs[i] = Transform.PointToLocal(w.wheelModel.Position);
                skip.Add(w.wheelModel);
            }
            if (w.supportModel != null) skip.Add(w.supportModel);
        }
        stockExtension = count == 0 ? 0f : sum / count;
        var parts = new List<Transform>();
        foreach (var child in Transform.Children)
            if (!skip.Contains(child)) parts.Add(child);
        lifted = parts.ToArray();
        liftedFrom = new Vector3[lifted.Length];
        for (var i = 0; i < lifted.Length; i++) liftedFrom[i] = lifted[i].LocalPosition;
    }

    // Negative camber tilts the top of the wheel in towards the car, about its rolling axis (forward).
    private static Quaternion Camber(VehicleWheel w, bool left)
    {
        var camber = w.camber;
        if (camber == 0f || !float.IsFinite(camber)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (left ? camber : -camber) * MathUtil.DegToRad);
    }
}
