using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.content.city;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// F9 in development runs: the pursuit tried out by one key. With no pursuit running it sets the
/// current car down in the pursuit's start zone; during the drive to the mission place it sets the
/// police car down there; during the chase it switches the ram driver on and off. The ram driver
/// drives the current car by what the chase shows: along the escape route while the leading suspect
/// is out of sight or round a corner, straight at it (aimed where it will be) once nothing built
/// stands between, slowing for the bends; pinned against a pole, a wall or a suspect it has pushed to
/// a stop, it backs off and comes again. Scripted window runs go through a chase by it.
/// </summary>
public sealed class DebugPursuitKey : Behaviour
{
    public const Key PursuitKey = Key.F9;

    /// <summary>The ram driver steers the current car (tests switch it on directly).</summary>
    public bool ramming;

    // Seconds the target is led by: it is aimed at where it will be.
    private const float Lead = 0.4f;

    // Metres within which a suspect in plain sight is driven at directly.
    private const float DirectRange = 40f;

    // Metres along the route the driver looks ahead: this much at rest, plus this many seconds' worth of its speed.
    private const float LookAhead = 8f;
    private const float LookAheadTime = 0.6f;

    // A car that moved less than this many metres in this many seconds on the gas is stuck.
    private const float StuckDistance = 1.2f;
    private const float StuckTime = 1.5f;

    // Against the suspect at walking pace for this long, it has only pushed it: back off and ram again.
    private const float PushDistance = 6.5f;
    private const float PushSpeed = 10f;

    // Seconds it backs off for.
    private const float BackTime = 1.6f;

    // Speeds (km/h) by how far the way just ahead turns: straight (past a fleeing car's top speed), and
    // turned by TurnForSlowest degrees or more; a bend further on holds it to BendSpeed.
    private const float FastSpeed = 160f;
    private const float SlowSpeed = 30f;
    private const float TurnForSlowest = 45f;
    private const float BendSpeed = 60f;

    // What blocks the sight of a suspect: the city's buildings, walls and street furniture.
    private const int SightMask = (1 << CityLayers.StaticWorld) | (1 << CityLayers.Props);

    [NotCloned] private Vector3 lastTarget;
    [NotCloned] private bool following;
    [NotCloned] private int carSegment;
    [NotCloned] private int suspectSegment;
    [NotCloned] private Vector3 stuckFrom;
    [NotCloned] private float stuckTime;
    [NotCloned] private float pushTime;
    [NotCloned] private float backing;
    [NotCloned] private float steerInput;
    [NotCloned] private float gasInput;
    [NotCloned] private float brakeInput;
    [NotCloned] private int directionInput;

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
        if (!ramming)
        {
            following = false;
            return;
        }
        var pursuit = Pursuit();
        var car = GameController.Instance?.CurrentCar?.controller;
        var target = pursuit?.FirstOpponent?.transform;
        if (car == null || target == null || pursuit is not { Started: true, Finished: false })
        {
            if (car != null) Drive(car, 0f, 0f, 0f, 1);
            following = false;
            // Scripted runs time their pictures of the end by this line.
            if (pursuit is { Finished: true }) Log.Info("Debug pursuit: {0} at frame {1}", pursuit.Result, Engine.Time.FrameCount);
            ramming = false;
            return;
        }
        var dt = Engine.Time.FixedDelta;
        var position = car.Transform.Position;
        var route = pursuit.waypoints is { IsDestroyed: false, Count: > 1 } r ? r : null;
        if (!following)
        {
            following = true;
            lastTarget = target.Position;
            stuckFrom = position;
            stuckTime = pushTime = backing = 0f;
            if (route != null)
            {
                carSegment = Nearest(route, position, 0, route.Count);
                suspectSegment = Nearest(route, target.Position, 0, route.Count);
            }
        }

        var velocity = (target.Position - lastTarget) / dt;
        if (velocity.LengthSquared() > 2500f) velocity = Vector3.Zero;
        lastTarget = target.Position;
        var suspect = target.Position + velocity * Lead;
        var distance = Vector3.Distance(position, target.Position);
        var aim = suspect;
        var far = suspect;
        if (route != null)
        {
            carSegment = Nearest(route, position, carSegment - 2, carSegment + 12);
            suspectSegment = Nearest(route, target.Position, suspectSegment - 2, suspectSegment + 12);
            var carAlong = Along(route, carSegment, position);
            var suspectAlong = Along(route, suspectSegment, target.Position);
            // Out of sight, or round a corner: the road leads to it. Passed, or in plain sight: straight at it.
            var direct = suspectAlong < carAlong + 2f || (distance < DirectRange && InSight(car, target.Position));
            if (!direct)
            {
                var ahead = LookAhead + car.speed / 3.6f * LookAheadTime;
                aim = suspectAlong - carAlong > ahead ? Walk(route, carSegment, position, ahead) : suspect;
                far = suspectAlong - carAlong > 3f * ahead ? Walk(route, carSegment, position, 3f * ahead) : suspect;
            }
        }

        var angle = AngleTo(car, aim);
        var bend = MathF.Abs(AngleTo(car, far));
        var speed = car.speed;
        var moving = Vector3.Distance(position, stuckFrom) > StuckDistance;
        if (moving || backing > 0f)
        {
            stuckFrom = position;
            stuckTime = 0f;
        }
        else
        {
            stuckTime += dt;
        }
        pushTime = backing <= 0f && distance < PushDistance && speed < PushSpeed ? pushTime + dt : 0f;
        if (backing <= 0f && (stuckTime > StuckTime || pushTime > StuckTime))
        {
            backing = BackTime;
            stuckTime = pushTime = 0f;
        }
        var steer = Math.Clamp(angle / MathF.Max(1f, car.steerAngle) * 1.5f, -1f, 1f);
        if (backing > 0f)
        {
            // In reverse the nose swings the other way: the mirrored steering turns it towards the aim.
            backing -= dt;
            Drive(car, -steer, 0f, 1f, -1);
            return;
        }
        // Behind the car: round at a crawl. Ahead: as fast as the way ahead allows.
        var allowed = car.Transform.PointToLocal(aim).Z <= 0f
            ? SlowSpeed
            : MathF.Min(MathUtil.Lerp(FastSpeed, SlowSpeed, MathUtil.Saturate(MathF.Abs(angle) / TurnForSlowest)),
                MathUtil.Lerp(FastSpeed, BendSpeed, MathUtil.Saturate(bend / TurnForSlowest)));
        Drive(car, steer, speed < allowed ? 1f : 0f, speed > allowed + 5f ? MathUtil.Saturate((speed - allowed) / 20f) : 0f, 1);
    }

    // The driving display writes its buttons into the car every frame: the pedals are set again after
    // it, so the car's next step reads them whichever of the two steps first.
    protected override void OnLateStep()
    {
        if (!ramming || !following) return;
        var car = GameController.Instance?.CurrentCar?.controller;
        if (car == null || car.IsDestroyed) return;
        car.steer = steerInput;
        car.gas = gasInput;
        car.brake = brakeInput;
        car.direction = directionInput;
    }

    // The way is set outright: the brake pedal engages reverse only when pressed afresh at rest, so a
    // car still rolling when it was told to back off (pushing the suspect, crawling on grass) held on
    // its brakes through the stop, stood there, and came on again at the same spot.
    private void Drive(VehicleController car, float steer, float gas, float brake, int direction)
    {
        car.steer = steerInput = steer;
        car.gas = gasInput = gas;
        car.brake = brakeInput = brake;
        car.direction = directionInput = direction;
    }

    private static float AngleTo(VehicleController car, Vector3 point)
    {
        var local = car.Transform.PointToLocal(point);
        return MathF.Atan2(local.X, MathF.Max(0.1f, local.Z)) * MathUtil.RadToDeg;
    }

    // Nothing built between the car's front corners and the suspect's sides.
    private static bool InSight(VehicleController car, Vector3 suspect)
    {
        var world = Engine.Physics;
        if (world == null) return true;
        var rotation = car.Transform.Rotation;
        var from = car.Transform.Position + Vector3.UnitY * 0.8f + Rotation.Forward(rotation) * 1.8f;
        var side = Rotation.Right(rotation) * 0.9f;
        var to = suspect + Vector3.UnitY * 0.8f;
        return Clear(world, from + side, to + side) && Clear(world, from - side, to - side);
    }

    private static bool Clear(Platform.Physics.PhysicsWorld world, Vector3 from, Vector3 to)
    {
        var way = to - from;
        var length = way.Length();
        // The last metres are the suspect's own: whatever it leans on there does not hide it.
        return length < 3f || !world.Raycast(from, way / length, out _, length - 2.5f, SightMask, Platform.Physics.TriggerQuery.Ignore);
    }

    // The route's segment (from waypoint i to i + 1) nearest the point, among those from 'first' to 'last'.
    private static int Nearest(ZRT_AIWaypointsContainer route, Vector3 point, int first, int last)
    {
        first = Math.Max(0, first);
        last = Math.Min(route.Count - 2, last);
        var best = first;
        var bestDistance = float.MaxValue;
        for (var i = first; i <= last; i++)
        {
            var d = Vector3.DistanceSquared(point, OnSegment(route, i, point, out _));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private static Vector3 OnSegment(ZRT_AIWaypointsContainer route, int segment, Vector3 point, out float t)
    {
        var a = route.waypoints[segment].Position;
        var b = route.waypoints[segment + 1].Position;
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        t = lengthSquared > 1e-6f ? MathUtil.Saturate(Vector3.Dot(point - a, ab) / lengthSquared) : 0f;
        return a + ab * t;
    }

    // Metres along the route to the point's place on its segment.
    private static float Along(ZRT_AIWaypointsContainer route, int segment, Vector3 point)
    {
        var along = 0f;
        for (var i = 0; i < segment; i++) along += Vector3.Distance(route.waypoints[i].Position, route.waypoints[i + 1].Position);
        OnSegment(route, segment, point, out var t);
        return along + t * Vector3.Distance(route.waypoints[segment].Position, route.waypoints[segment + 1].Position);
    }

    // The point 'ahead' metres on along the route from the point's place on its segment.
    private static Vector3 Walk(ZRT_AIWaypointsContainer route, int segment, Vector3 point, float ahead)
    {
        var at = OnSegment(route, segment, point, out _);
        for (var i = segment + 1; i < route.Count; i++)
        {
            var next = route.waypoints[i].Position;
            var step = Vector3.Distance(at, next);
            if (step >= ahead) return at + (next - at) * (ahead / MathF.Max(step, 1e-4f));
            ahead -= step;
            at = next;
        }
        return at;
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
