/*
 * Drives a car by turning a navigation agent's motion into pedal and wheel values. Waking creates
 * the agent on a child object; each frame moves that object to the front axle and sweeps two rays,
 * whose hits become a steering offset. Each physics step then sets the agent's destination,
 * derives steering, gas and brake from its velocity and the car's speed, writes them with the
 * offset to the car, and picks forward or reverse. Brake zone triggers only store a flag and a
 * target speed, which the next physics step reads.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.missions;

/// <summary>
/// An AI driver that works the car's own controller through its pedals and wheel: it heads along a route
/// (or after a target) by a navigation agent riding at the front axle, steers away from what two sweeping
/// side rays find, slows in brake zones and sharp turns, and backs up when it is stuck.
/// </summary>
public partial class ZRT_AICarControllerV2 : Behaviour
{
    /// <summary>
    /// Limits for HandleStuck: slow time adds up in resetTime, reverse begins at 2 seconds, and
    /// forward returns at 4 seconds or once the speed reaches 20.
    /// </summary>
    private const float StuckSpeed = 5f;
    private const float ReverseAfter = 2f;
    private const float ForwardAfter = 4f;
    private const float FreedSpeed = 20f;

    public VehicleController? carController;
    public PhysicsBody? rigid;
    public ZRT_AIWaypointsContainer? waypointsContainer;
    public int currentWaypoint;
    public Transform? targetChase;
    public AIType _AIType = AIType.FollowWaypoints;
    public int obstacleLayers = -1;
    public int forwardRayWidth = 20;
    public int sideRayWidth = 10;
    public float raySpeed = 1f;
    /// <summary>
    /// The least gas given in a turn at speed 10 or more outside brake zones.
    /// </summary>
    public float inputInTurn = 0.9f;
    public float resetTime;
    public float steerInput, gasInput, brakeInput;
    public bool limitSpeed;
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;
    public float maximumSpeedInBrakeZone;
    public bool inBrakeZone;
    public int lap;
    public int totalWaypointPassed;
    /// <summary>
    /// Zeroes the route steering in forward gear only; the ray offset still applies, and reversing
    /// still steers.
    /// </summary>
    public bool ignoreWaypointNow;
    public NavigationAgent? navigator;
    public Transform? navigatorTransform;
    public Transform? self;
    public bool ControlCar = true;
    public float steerInputOffset;
    public float rayAngleDot;
    /// <summary>
    /// Progress of the sweep: 0 looks far out to the sides, 1 almost straight ahead.
    /// </summary>
    public float dynamicRayWidth;
    public Vector3 rayPosition, forward, up;

    /// <summary>
    /// One buffer serves both rays, so Cast copies the distance out before the next ray is cast.
    /// </summary>
    [NotCloned] private readonly List<RayHit> rayHits = new();

    private float Speed => carController?.speed ?? 0f;

    protected override void OnWake()
    {
        carController = Get<VehicleController>();
        rigid = Get<PhysicsBody>();
        self = Transform;
        waypointsContainer ??= SceneObject.FindFirst<ZRT_AIWaypointsContainer>();

        var agentObject = new SceneObject("Navigator");
        navigatorTransform = agentObject.Transform;
        navigatorTransform.SetParent(self, keepWorldPose: false);
        navigatorTransform.LocalPosition = Vector3.Zero;
        navigator = agentObject.Attach<NavigationAgent>();
        navigator.radius = 1f;
        // With a speed of 1 the agent's velocity works almost as a direction, which lets Navigate
        // read steering straight from its sideways part.
        navigator.speed = 1f;
        navigator.angularSpeed = 1000f;
        navigator.height = 1f;
        navigator.yieldRank = 50;
    }

    protected override void OnFrame()
    {
        if (self == null || navigatorTransform == null) return;
        var axle = FrontAxle();
        // X is zero because the measured wheel is the left one, while the agent belongs on the
        // car's centre line.
        navigatorTransform.LocalPosition = new Vector3(0f, axle.Y, axle.Z);
        rayPosition = navigatorTransform.Position + Vector3.UnitY * 0.5f;
        forward = self.Forward;
        up = self.Up;

        if (rayAngleDot > 1f) rayAngleDot = 0f;
        Sweep();
        // With raySpeed 1 a sweep takes about two seconds at standstill and one second at speed
        // 50.
        rayAngleDot += Engine.Time.Delta * MathUtil.Lerp(raySpeed * 0.5f, raySpeed, Speed / 50f);
    }

    /// <summary>The front-left wheel's place in the car's space: the front axle's height and reach.</summary>
    private Vector3 FrontAxle()
    {
        var wheel = carController?.FrontLeftWheel;
        return wheel != null ? self!.PointToLocal(wheel.Transform.Position) : Vector3.Zero;
    }

    private void Sweep()
    {
        // Cleared each frame, so the offset reflects only the current ray angles. Halfway through
        // a sweep, with the default widths, the rays are 15 long; a hit on the left at distance 3
        // gives 0.8 * 0.5 = 0.4, a push to the right. Equal hits on both sides cancel out.
        steerInputOffset = 0f;
        dynamicRayWidth = MathUtil.Lerp(sideRayWidth, forwardRayWidth, rayAngleDot);
        if (dynamicRayWidth <= 0f) return;
        var left = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, MathUtil.Lerp(-80f, 3f, rayAngleDot) * MathUtil.DegToRad));
        var right = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, MathUtil.Lerp(80f, 3f, rayAngleDot) * MathUtil.DegToRad));
        // Near hits, and hits towards the front of the sweep, steer hardest.
        if (Cast(left, out var leftDistance))
            steerInputOffset += MathUtil.Lerp(1f, 0f, leftDistance / dynamicRayWidth) * rayAngleDot;
        if (Cast(right, out var rightDistance))
            steerInputOffset += MathUtil.Lerp(-1f, 0f, rightDistance / dynamicRayWidth) * rayAngleDot;
    }

    private bool Cast(Vector3 direction, out float distance)
    {
        distance = 0f;
        var world = Engine.Physics;
        if (world == null) return false;
        // The rays start inside the car: its own shapes are no obstacle.
        world.RaycastMany(rayPosition, direction, rayHits, dynamicRayWidth, obstacleLayers, TriggerQuery.Ignore);
        // Takes the first listed hit that belongs to another body.
        for (int i = 0; i < rayHits.Count; i++)
        {
            if (rigid != null && rayHits[i].Body == rigid) continue;
            distance = rayHits[i].Distance;
            return true;
        }
        return false;
    }

    protected override void OnFixedStep()
    {
        var car = carController;
        if (car == null) return;
        // Set ahead of the canControl test, so the car learns who drives it even while it can't be
        // controlled.
        car.aiDriven = ControlCar;
        if (!car.canControl) return;
        if (!Navigate(car)) return;
        // Navigate has already run, so waypoints and laps go on counting when the driver does not
        // work the car.
        if (!ControlCar) return;
        Feed(car);
        HandleStuck(car);
    }

    /// <summary>False when a configuration error switched the driver off.</summary>
    private bool Navigate(VehicleController car)
    {
        if (_AIType == AIType.FollowWaypoints && waypointsContainer == null) return Fail("Waypoints Container Couldn't Found!");
        if (_AIType == AIType.FollowWaypoints && waypointsContainer!.Count == 0) return Fail("Waypoints Container Doesn't Have Any Waypoints!");
        if (_AIType == AIType.ChasePlayer && targetChase == null) return Fail("Target Chase Couldn't Found!");
        var agent = navigator!;
        // Positive means the agent moves to the car's right: 0.4 to the right gives a steering of
        // 0.6.
        var sideways = Math.Clamp(1.5f * Vector3.Dot(agent.velocity, self!.Right), -1f, 1f);

        if (agent.isOnMesh)
            agent.destination = _AIType == AIType.ChasePlayer ? targetChase!.Position : waypointsContainer!.Get(currentWaypoint).Position;

        var forwardGear = car.direction == 1;
        // Reversing swings the nose the other way, so the wheel is mirrored.
        steerInput = !forwardGear ? -sideways : ignoreWaypointNow ? 0f : sideways;

        var speed = car.speed;
        // In a zone with target speed 40, a car at 60 brakes with (60 - 40) / 40 = 0.5. Outside
        // zones only turning at 25 or faster brakes: a steering of 0.6 gives 0.51.
        if (inBrakeZone)
            brakeInput = MathUtil.Lerp(0f, 1f, Share(speed - maximumSpeedInBrakeZone, maximumSpeedInBrakeZone));
        else
            brakeInput = speed >= 25f ? MathUtil.Lerp(0f, 0.85f, MathF.Abs(steerInput)) : 0f;

        // Gas is cut during a gear change. In a zone it fades as the target speed nears: 30 of 40
        // leaves 0.25.
        if (car.isChangingGear) gasInput = 0f;
        else if (inBrakeZone) gasInput = MathUtil.Lerp(1f, 0f, Share(speed, maximumSpeedInBrakeZone));
        else if (speed >= 10f) gasInput = Math.Clamp(1f - MathF.Abs(sideways / MathF.Max(agent.speed, 1e-3f)), inputInTurn, 1f);
        else gasInput = 1f;

        // Without a path the agent reports nothing left to go: that is no pass.
        if (_AIType == AIType.FollowWaypoints && agent.hasRoute && agent.distanceLeft < waypointsContainer!.passDistance)
        {
            currentWaypoint++;
            totalWaypointPassed++;
            // The lap counts when the last waypoint is passed, not when the first one is reached
            // again.
            if (currentWaypoint >= waypointsContainer.Count)
            {
                currentWaypoint = 0;
                lap++;
            }
        }
        return true;
    }

    /// <summary><paramref name="part"/> of <paramref name="whole"/>; a zone with no target speed counts any speed as over it.</summary>
    private static float Share(float part, float whole) => whole > 0f ? part / whole : part > 0f ? 1f : 0f;

    private bool Fail(string message)
    {
        Log.Error(message);
        // Switching itself off keeps the error from being logged again at every physics step.
        Enabled = false;
        return false;
    }

    private void Feed(VehicleController car)
    {
        var forwardGear = car.direction == 1;
        var gas = 0f;
        if (forwardGear)
        {
            gas = gasInput;
            // The limiter bites only in the last tenth: with a maximum of 100, gas is full up to
            // 90, halved at 95 and zero at 100.
            if (limitSpeed) gas *= MathUtil.Saturate(MathUtil.Lerp(10f, 0f, Share(car.speed, maximumSpeed)));
        }
        car.gas = gas;
        var offset = car.direction == -1 ? -steerInputOffset : steerInputOffset;
        var wanted = steerInput + offset;
        // Smoothing closes a share of the gap each step, 40% of it for a delta of 0.02 s.
        car.steer = smoothedSteer ? MathUtil.Lerp(car.steer, wanted, Engine.Time.Delta * 20f) : wanted;
        // The controller drives backwards on the brake pedal.
        car.brake = forwardGear ? brakeInput : gasInput;
    }

    private void HandleStuck(VehicleController car)
    {
        var speed = car.speed;
        var ahead = rigid != null ? Vector3.Dot(rigid.Velocity, self!.Forward) : 0f;
        // Backwards motion gives a negative value ahead, so slow reversing also counts. Between
        // the stuck and freed speeds the time is held, neither growing nor cleared.
        if (speed <= StuckSpeed && ahead < 1f) resetTime += Engine.Time.Delta;
        if (resetTime >= ReverseAfter) car.direction = -1;
        // Tested after the reverse rule so that forward wins when both hold.
        if (resetTime >= ForwardAfter || speed >= FreedSpeed)
        {
            car.direction = 1;
            resetTime = 0f;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.TryGet<VehicleBrakeZone>(out var zone)) return;
        inBrakeZone = true;
        // The speed is copied on entry, so a later change to the zone takes effect only when the
        // car enters again.
        maximumSpeedInBrakeZone = zone.targetSpeed;
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!other.SceneObject.TryGet<VehicleBrakeZone>(out _)) return;
        inBrakeZone = false;
        maximumSpeedInBrakeZone = 0f;
    }
}
