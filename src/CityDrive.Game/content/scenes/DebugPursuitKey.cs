using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// F9 in development runs: the pursuit tried out by one key. With no pursuit running it sets the
/// current car down in the pursuit's start zone; during the drive to the mission place it sets the
/// police car down there; during the chase it switches the ram driver on and off, which steers the
/// current car at the leading suspect at full gas. Scripted window runs go through a chase by it.
/// </summary>
public sealed class DebugPursuitKey : Behaviour
{
    public const Key PursuitKey = Key.F9;

    /// <summary>The ram driver steers the current car (tests switch it on directly).</summary>
    public bool ramming;

    // Seconds the target is led by: it is aimed at where it will be.
    private const float Lead = 0.4f;

    [NotCloned] private Vector3 lastTarget;
    [NotCloned] private float stuck;

    protected override void OnFrame()
    {
        if (!AppInfo.IsDevelopmentBuild || !Engine.Keyboard.WentDown(PursuitKey)) return;
        var game = GameController.Instance;
        var car = game?.CurrentCar;
        var pursuit = Pursuit();
        if (game == null || car?.rigidbody == null || pursuit == null) return;
        if (!pursuit.Started || pursuit.Finished)
        {
            ramming = false;
            foreach (var trigger in pursuit.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true))
                if (trigger.type == MissionTrigger.Type.START) SetDown(car.rigidbody, trigger.Transform, "start zone");
        }
        else if (pursuit.opponentCars.Count == 0 && pursuit.missionPlace != null)
        {
            SetDown(car.rigidbody, pursuit.missionPlace, "mission place");
        }
        else
        {
            ramming = !ramming;
            Log.Info("Debug pursuit: ramming {0}", ramming ? "on" : "off");
        }
    }

    protected override void OnFixedStep()
    {
        if (!ramming) return;
        var pursuit = Pursuit();
        var car = GameController.Instance?.CurrentCar?.controller;
        var target = pursuit?.FirstOpponent?.transform;
        if (car == null || target == null || pursuit is not { Started: true, Finished: false })
        {
            if (car != null) car.gas = 0f;
            // Scripted runs time their pictures of the end by this line.
            if (pursuit is { Finished: true }) Log.Info("Debug pursuit: {0} at frame {1}", pursuit.Result, Engine.Time.FrameCount);
            ramming = false;
            return;
        }
        var dt = Engine.Time.FixedDelta;
        var velocity = (target.Position - lastTarget) / dt;
        if (velocity.LengthSquared() > 2500f) velocity = Vector3.Zero;
        lastTarget = target.Position;
        var aim = target.Position + velocity * Lead;
        var local = car.Transform.PointToLocal(aim);
        var angle = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z)) * MathUtil.RadToDeg;
        stuck = car.speed < 3f ? stuck + dt : 0f;
        // Backing off for a second now and then frees a car caught on a wall or on the wreck.
        var reversing = stuck > 2f && stuck < 3.2f;
        car.steer = Math.Clamp(angle / MathF.Max(1f, car.steerAngle) * 1.5f, -1f, 1f) * (reversing ? -1f : 1f);
        car.gas = reversing ? 0f : local.Z > 0f ? 1f : 0.4f;
        car.brake = reversing ? 1f : 0f;
        if (stuck >= 3.2f) stuck = 0f;
    }

    private static PursuitMission? Pursuit()
    {
        var manager = MissionManager.Instance;
        if (manager == null) return null;
        foreach (var mission in manager.missions)
            if (mission is PursuitMission pursuit && !pursuit.IsDestroyed) return pursuit;
        return null;
    }

    private static void SetDown(Platform.Physics.PhysicsBody body, Transform at, string what)
    {
        body.Position = at.Position + new Vector3(0f, 0.3f, 0f);
        body.Rotation = at.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Log.Info("Debug pursuit: {0}", what);
    }
}
