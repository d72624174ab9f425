using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// A traffic car: a plain physics car on four suspension wheels that steers from road point to road
/// point, sets its engine and brake torques by a few rules (speed limit, turns, obstacles, closed
/// crosswalks) and tells its owner when it is within 2 m of its target.
/// </summary>
public partial class TrafficCarV2 : Behaviour
{
    public const float REMAINING_DISTANCE_TRESHOLD = 2f;
    public const float TIME_TO_RESET = 10f;
    public const float OBSTACLE_CHECK_TIME = 0.1f;
    public const float HORN_DELAY = 2f;

    /// <summary>The deceleration a car is reckoned to manage when a light turns against it (m/s²).</summary>
    public const float COMMIT_DECELERATION = 6f;

    /// <summary>How much further on than it needs to stop a car looks out for a line along the road (m), and over how many points.</summary>
    public const float LINE_LOOKOUT = 10f;

    public const int LINE_LOOKOUT_POINTS = 6;

    /// <summary>How far short of a closed point a car slowing for it aims to halt (m): the stop line lies 4 m short of the point.</summary>
    public const float LINE_STOP_GAP = 5f;

    /// <summary>How far an upright reset lifts the car, so its wheels do not start inside the road.</summary>
    public const float RESET_LIFT = 0.5f;

    private static readonly HubHandlers<Action<TrafficCarV2, Collision>> collisionHandlers = new();

    public DriveType drive = DriveType.RWD;
    public float maxSpeed = 80f;

    /// <summary>
    /// The fastest a car backs up to a point behind it (km/h): above it the car brakes as it does above
    /// its top speed, so that one knocked past its point creeps back rather than racing backward and
    /// sliding on through the next line when its target comes ahead again.
    /// </summary>
    public float maxReverseSpeed = 12f;
    public float maxEngineTorque = 1000f;
    public float acceleration = 0.5f;
    public float maxBrakeTorque = 3000f;
    public float maxSteerAngle = 35f;
    public float steeringSpeed = 10f;
    public CarConfig config = new();
    public bool processObstacle = true;
    public float obstacleDistance = 2f;
    public float obstacleStopDistance = 1.5f;
    public float crosswalkStopDistance = 4f;
    public int obstacleMask = -1;
    public AudioClip? engineClip;
    public float maxEngineVolume = 1f;
    public float minEnginePitch = 0.6f;
    public float maxEnginePitch = 1.2f;
    public int hornMask = -1;
    public AudioClip? hornClip;
    public float hornVolume = 1f;

    [NotCloned] private PhysicsBody? body;
    [NotCloned] private NavigationObstacle? obstacle;
    [NotCloned] private readonly List<TrafficCarWheel> wheels = new();
    // Sized for a ray down a busy street (cars, people, poles), so that a pooled car's checks make nothing.
    [NotCloned] private readonly List<Vector3> forwardObstacles = new(4);
    [NotCloned] private readonly List<RayHit> rayHits = new(16);
    [NotCloned] private SoundSource? engineSource;
    [NotCloned] private float obstacleClock;
    [NotCloned] private Vector3 angles, position, forward, right;
    [NotCloned] private Vector3 forwardCheck, backwardCheck;
    [NotCloned] private Vector3 direction;
    [NotCloned] private float directionDot, remainingDistance, brakeDot, currentEngineTorque;
    [NotCloned] private bool movingBackward;
    [NotCloned] private float resetTimer;
    [NotCloned] private float lastHornTime = float.NegativeInfinity;
    [NotCloned] private bool hasCloseForwardObstacle, hasCloseBackwardObstacle;
    [NotCloned] private TrafficPoint? committedPoint;
    [NotCloned] private TrafficPoint? watchedPoint;
    [NotCloned] private bool watchedOpen;

    public event Action<TrafficCarV2, TrafficPoint>? onReachDestination;

    /// <summary>Raised for every collision any traffic car enters; the impact effects listen.</summary>
    public static event Action<TrafficCarV2, Collision> onCollision
    {
        add => collisionHandlers.Add(value);
        remove => collisionHandlers.Remove(value);
    }

    internal static void RemoveAllHandlers() => collisionHandlers.Clear();

    public float Speed => body == null ? 0f : body.Velocity.Length() * 3.6f;

    public float SpeedDot => Speed / maxSpeed;

    public float SteerAngle { get; private set; }

    public float EngineTorque { get; private set; }

    public float BrakeTorque { get; private set; }

    public TrafficPoint? TargetPoint { get; private set; }

    public bool MovingBackward => movingBackward;

    public CityLifeSettings? Settings => CityLifeSettings.Instance;

    public void MoveToPoint(TrafficPoint? point) => TargetPoint = point;

    protected override void OnWake()
    {
        body = Get<PhysicsBody>();
        obstacle = SceneObject.GetBelow<NavigationObstacle>(includeInactive: true);
        SceneObject.GetAllBelow(wheels, includeInactive: true);
        var frontDriven = drive is DriveType.AWD or DriveType.FWD;
        var rearDriven = drive is DriveType.RWD or DriveType.AWD;
        SetDriven(config.wheelFL, frontDriven);
        SetDriven(config.wheelFR, frontDriven);
        SetDriven(config.wheelRL, rearDriven);
        SetDriven(config.wheelRR, rearDriven);
        if (body != null && config.COM != null) body.CenterOfMass = Transform.PointToLocal(config.COM.Position);
        if (obstacle == null)
        {
            var bounds = CityLifeUtility.CalculateBounds(SceneObject.GetAllBelow<MeshRenderer>(includeInactive: true));
            var o = new SceneObject("Obstacle") { Layer = SceneObject.Layer };
            o.Transform.SetParent(Transform, keepWorldPose: false);
            o.Transform.Position = bounds.Center;
            obstacle = o.Attach<NavigationObstacle>();
            obstacle.shape = NavObstacleShape.Box;
            // Half the enclosing box, as the obstacle has always been sized.
            obstacle.size = bounds.Extents;
        }
        engineSource = GlobalAudioSystem.InstantiateSource(Transform.Position, Transform, GlobalAudioSystemConfig.CAR_SOUND_GROUP);
        if (engineSource != null)
        {
            engineSource.Loop = true;
            engineSource.Clip = engineClip;
            engineSource.DopplerScale = 0.5f;
            engineSource.Volume = 0f;
            engineSource.Pitch = minEnginePitch;
            engineSource.SpatialAmount = 1f;
            engineSource.Play();
        }
    }

    private static void SetDriven(Transform? wheel, bool driven)
    {
        var w = wheel?.SceneObject.Get<TrafficCarWheel>();
        if (w != null) w.applyTorque = driven;
    }

    // A pooled car starts clean: nothing of its last drive carries over into the next.
    protected override void OnEnabled()
    {
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        SteerAngle = 0f;
        EngineTorque = 0f;
        BrakeTorque = 0f;
        currentEngineTorque = 0f;
        brakeDot = 0f;
        movingBackward = false;
        resetTimer = 0f;
        hasCloseForwardObstacle = false;
        hasCloseBackwardObstacle = false;
        forwardObstacles.Clear();
        committedPoint = null;
        watchedPoint = null;
        for (var i = 0; i < wheels.Count; i++)
        {
            var c = wheels[i].wheelCollider;
            if (c == null) continue;
            c.MotorTorque = 0f;
            c.BrakeTorque = 0f;
            c.SteerAngle = 0f;
        }
        // The obstacle check's first step comes at once, from where the car stands now, then every 0.1 s.
        CachePose();
        forwardObstacles.Clear();
        if (processObstacle) CheckObstacle();
        obstacleClock = 0f;
    }

    protected override void OnDisabled() => StopAllRoutines();

    // The obstacle check, kept as a clock rather than a routine so that a pooled car's enable allocates nothing.
    private void StepObstacleCheck()
    {
        obstacleClock += Engine.Time.Delta;
        if (obstacleClock < OBSTACLE_CHECK_TIME) return;
        obstacleClock -= OBSTACLE_CHECK_TIME;
        if (obstacleClock > OBSTACLE_CHECK_TIME) obstacleClock = 0f;
        forwardObstacles.Clear();
        if (processObstacle) CheckObstacle();
    }

    protected override void OnFrame()
    {
        StepObstacleCheck();
        CachePose();

        var target = TargetPoint;
        if (target != null && !target.IsDestroyed) Drive(target);
        else Hold();

        FlipReset();
        if (obstacle != null) obstacle.cutsMesh = Speed < 10f;
        if (engineSource != null)
        {
            engineSource.Pitch = MathUtil.LerpUnbounded(minEnginePitch, maxEnginePitch, MathUtil.Saturate(Speed / maxSpeed));
            engineSource.Volume = Speed / maxSpeed * maxEngineVolume;
        }
    }

    private void CachePose()
    {
        var t = Transform;
        angles = t.Angles;
        position = t.Position;
        forward = t.Forward;
        right = t.Right;
        var up = t.Up;
        forwardCheck = Midpoint(config.wheelFL, config.wheelFR) + up * 0.2f;
        backwardCheck = Midpoint(config.wheelRL, config.wheelRR) + up * 0.2f;
    }

    private Vector3 Midpoint(Transform? a, Transform? b) =>
        a != null && b != null ? (a.Position + b.Position) * 0.5f : position;

    // Without a target (none yet, or a dead end) the car does not roll on: it cuts its torque and brakes.
    private void Hold()
    {
        brakeDot = 1f;
        currentEngineTorque = 0f;
        EngineTorque = 0f;
        BrakeTorque = maxBrakeTorque;
        for (var i = 0; i < wheels.Count; i++)
        {
            var c = wheels[i].wheelCollider;
            if (c == null) continue;
            c.MotorTorque = 0f;
            c.BrakeTorque = BrakeTorque;
        }
    }

    private void Drive(TrafficPoint target)
    {
        var dt = Engine.Time.Delta;
        direction = target.Transform.Position - position;
        remainingDistance = direction.Length();
        var dirN = remainingDistance > 1e-5f ? direction / remainingDistance : forward;
        directionDot = Vector3.Dot(dirN, forward);
        if (directionDot < 0f) movingBackward = true;
        else if (directionDot > 0.3f) movingBackward = false;

        var settings = Settings;
        var v = Speed / 3.6f;
        var braking = v * v / (2f * COMMIT_DECELERATION);
        var line = LineAhead(target, 2f * crosswalkStopDistance + braking + LINE_LOOKOUT, out var lineDistance, out var lineDot);
        if (line == null) watchedPoint = null;
        var holding = line != null && !CountsAsOpen(line, lineDistance, lineDot, line == target) && lineDistance < 2f * crosswalkStopDistance + braking;
        // One backing up to its point halts there before it takes the next, which may be a closed line
        // just ahead that it would otherwise meet still rolling backward.
        var near = remainingDistance < REMAINING_DISTANCE_TRESHOLD;
        var rollingBack = movingBackward && body != null && Vector3.Dot(body.Velocity, forward) * 3.6f < -1f;
        if (near && rollingBack) brakeDot = 1f;
        else if (Speed > maxSpeed || (movingBackward && Speed > maxReverseSpeed)) brakeDot = 0.75f;
        else if (Speed > 5f) brakeDot = settings?.brakeForceAtStearing.Evaluate(MathF.Abs(SteerAngle) / maxSteerAngle) ?? 0f;
        else brakeDot = 0f;
        // One backing round to a closed point waits where it is: no car backs at a red.
        if (holding && movingBackward) brakeDot = 1f;
        else if (holding && line == target) brakeDot = MathF.Max(brakeDot, settings?.brakeForceCurve.Evaluate(lineDistance / crosswalkStopDistance) ?? 0f);
        // Still short of the point before a closed line, a car slows by the deceleration that halts it at
        // the stop line, so that it is handed the line slow enough to stop behind it; the curve, reckoned
        // for the line as target, would halt it a stop distance out, inside the junction it is leaving.
        else if (holding) brakeDot = MathF.Max(brakeDot, StopShare(lineDistance, v));
        // A closed line holding the car is never reached; a point short of it still is, and hands the line on.
        if (!holding || line != target)
        {
            // A car let through a closed line it has already passed takes the line as reached: it never backs up to it.
            var passedLine = committedPoint == target && directionDot < 0f;
            if ((near && !rollingBack) || passedLine || KnockedPast(target)) onReachDestination?.Invoke(this, target);
        }
        // The reach handler may have given a new target or switched the car off.
        if (TargetPoint != target || !IsRunning) return;

        if (processObstacle)
        {
            if (forwardObstacles.Count == 0)
            {
                hasCloseForwardObstacle = false;
                hasCloseBackwardObstacle = false;
            }
            for (var i = 0; i < forwardObstacles.Count; i++)
            {
                var p = forwardObstacles[i];
                var d = Vector3.Distance(p, movingBackward ? backwardCheck : forwardCheck);
                var close = d < obstacleStopDistance;
                if (movingBackward) hasCloseBackwardObstacle = close;
                else
                {
                    hasCloseForwardObstacle = close;
                    if (!close) brakeDot = MathUtil.Saturate(brakeDot + (settings?.brakeForceCurve.Evaluate(d / obstacleStopDistance) ?? 0f));
                }
            }
        }
        // Held by a closed line, a car with something close ahead waits on its brakes: backing away from
        // it would be backing at the red.
        if (holding && hasCloseForwardObstacle) brakeDot = 1f;

        var angleToRight = MathF.Acos(Math.Clamp(Vector3.Dot(right, dirN), -1f, 1f)) * MathUtil.RadToDeg;
        var wanted = Math.Clamp(90f - angleToRight, -maxSteerAngle, maxSteerAngle);
        SteerAngle = MathUtil.LerpUnbounded(SteerAngle, wanted, MathUtil.Saturate(dt * steeringSpeed));

        currentEngineTorque = maxEngineTorque * (1f - brakeDot);
        var rate = currentEngineTorque > EngineTorque ? acceleration : 2f * acceleration;
        EngineTorque = MathUtil.LerpUnbounded(EngineTorque, currentEngineTorque, MathUtil.Saturate(dt * rate));
        BrakeTorque = maxBrakeTorque * brakeDot;

        var reverse = !holding && ((movingBackward && !hasCloseBackwardObstacle) || hasCloseForwardObstacle);
        var mirrored = movingBackward && !hasCloseForwardObstacle;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var c = w.wheelCollider;
            if (c == null || !c.IsGrounded) continue;
            if (w.applyTorque) c.MotorTorque = reverse ? -EngineTorque : EngineTorque;
            c.BrakeTorque = BrakeTorque;
            if (w.applySteering) c.SteerAngle = mirrored ? -SteerAngle : SteerAngle;
        }
    }

    /// <summary>
    /// A closed point still counts as open for a car heading on for it that could no longer stop when it
    /// closed (nearer than the crosswalk stop distance plus its braking distance), and for one already past
    /// it (only its target: one beside a line it has yet to come to has not passed it): such a car goes
    /// on rather than halting inside the junction or backing up to the line.
    /// </summary>
    private bool CountsAsOpen(TrafficPoint line, float distance, float dot, bool isTarget)
    {
        var open = line.IsCurrentCrosswalkPhase;
        // A line just met is judged from its state now: only a change seen on the way commits.
        var wasOpen = watchedPoint == line ? watchedOpen : open;
        watchedPoint = line;
        watchedOpen = open;
        if (open || committedPoint == line) return true;
        var v = Speed / 3.6f;
        var stopping = crosswalkStopDistance + v * v / (2f * COMMIT_DECELERATION);
        // A car backing up crawls and can always stop: it is never too near.
        var tooNear = wasOpen && !movingBackward && dot > 0f && distance < stopping;
        var passed = isTarget && dot < 0f && distance < 2f * crosswalkStopDistance;
        if (!tooNear && !passed) return false;
        committedPoint = line;
        return true;
    }

    /// <summary>
    /// The line the car heads for: its target, or the first one on along the road within
    /// <paramref name="reach"/>, so that a car sees a light that is red already from as far out as it
    /// needs to stop for it, and one that turns while it is on its way.
    /// </summary>
    private TrafficPoint? LineAhead(TrafficPoint target, float reach, out float distance, out float dot)
    {
        var point = target;
        var along = remainingDistance;
        var from = target.Transform.Position;
        for (var i = 0; i < LINE_LOOKOUT_POINTS && !point.IsCrosswalk; i++)
        {
            var next = point.NextPoint;
            if (next == null || next.IsDestroyed || along > reach) break;
            var at = next.Transform.Position;
            along += Vector3.Distance(from, at);
            from = at;
            point = next;
        }
        distance = remainingDistance;
        dot = directionDot;
        if (!point.IsCrosswalk || along > reach && point != target) return null;
        if (point == target) return point;
        var toLine = point.Transform.Position - position;
        distance = toLine.Length();
        dot = distance > 1e-5f ? Vector3.Dot(toLine, forward) / distance : 1f;
        return point;
    }

    /// <summary>
    /// The brake share that stops a car at <paramref name="speed"/> (m/s) at the stop line, with a metre
    /// to spare, short of a closed point <paramref name="distance"/> away: the deceleration that takes, as
    /// a share of the one a car is reckoned to manage.
    /// </summary>
    private static float StopShare(float distance, float speed)
    {
        var room = distance - LINE_STOP_GAP;
        return room <= 0.1f ? 1f : MathUtil.Saturate(speed * speed / (2f * room) / COMMIT_DECELERATION);
    }

    /// <summary>
    /// A car knocked past its point, with the point close behind it and the one after it ahead, drives on
    /// to that one: backing up to the point would take it backward towards the line it has just crossed
    /// or the one it comes to next.
    /// </summary>
    private bool KnockedPast(TrafficPoint target)
    {
        if (directionDot >= 0f || remainingDistance >= 2f * crosswalkStopDistance) return false;
        var next = target.NextPoint;
        return next != null && !next.IsDestroyed && Vector3.Dot(next.Transform.Position - position, forward) > 0f;
    }

    private void FlipReset()
    {
        var roll = angles.Z;
        if (roll > 180f) roll -= 360f;
        if (MathF.Abs(roll) > 80f && Speed < 2f)
        {
            resetTimer += Engine.Time.Delta;
            if (resetTimer > TIME_TO_RESET)
            {
                var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angles.Y * MathUtil.DegToRad);
                var lifted = Transform.Position + new Vector3(0f, RESET_LIFT, 0f);
                // Through the body, whose pose the drawn transform follows.
                if (body != null)
                {
                    body.Rotation = upright;
                    body.Position = lifted;
                }
                Transform.Rotation = upright;
                Transform.Position = lifted;
                resetTimer = 0f;
            }
        }
        else
        {
            resetTimer = 0f;
        }
    }

    private void CheckObstacle()
    {
        var dir = Vector3.Transform(Transform.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.DegToRad));
        if (movingBackward) dir = -dir;
        var origin = movingBackward ? backwardCheck : forwardCheck;
        // The nearest hit alone, from a query bounded by the check's length, is the answer unless it is
        // the car's own body; only then are all hits along the ray looked through.
        if (!Engine.Physics.Raycast(origin, dir, out var nearest, obstacleDistance, obstacleMask)) return;
        if (body == null || nearest.Body != body)
        {
            forwardObstacles.Add(nearest.Point);
            return;
        }
        Engine.Physics.RaycastMany(origin, dir, rayHits, obstacleDistance, obstacleMask);
        for (var i = 0; i < rayHits.Count; i++)
        {
            // The car's own body is never its obstacle.
            var hit = rayHits[i];
            if (body != null && hit.Body == body) continue;
            forwardObstacles.Add(hit.Point);
            return;
        }
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        var current = collisionHandlers.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](this, collision); }
            catch (Exception e) { Log.Error("A traffic collision listener failed: {0}", e); }
        }
        var other = collision.SceneObject;
        if (other == null || other.IsDestroyed || !Utilities.IsMaskContainsValue(hornMask, other.Layer)) return;
        var now = Engine.Time.Uptime;
        if (now - lastHornTime <= HORN_DELAY) return;
        lastHornTime = now;
        GlobalAudioSystem.PlayClipAtPoint(hornClip, Transform.Position, hornVolume, null, Transform, 0f);
    }
}
