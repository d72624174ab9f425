using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.missions;

/// <summary>
/// The AI driver of a race opponent or a pursuit suspect. It switches the car's
/// <see cref="VehicleController"/> off and works the four wheels itself: each fixed step it picks where
/// to go and sets its pedals and steering; each frame it turns them into wheel torques and steer angles,
/// keeps the lamps fed through the switched-off controller and gets a stuck or flipped car going again.
/// </summary>
public partial class RaceCarController : Behaviour
{
    public const float HIT_VELOCITY_TO_HEALTH = 20f;
    public const float MIN_COLLISION_VELOCITY = 1f;
    public const float RAYCAST_REPEAT_TIME = 0.25f;
    public const float TIME_TO_RESET = 5f;
    public const float TIME_TO_BACK_TO_TRACK = 2f;
    public const float SPEED_TRESHOLD_TO_RESET = 0.5f;

    /// <summary>The road every driver grips on: the first entry of the ground table, taken by the first driver.</summary>
    public static VehicleGroundMaterials.GroundFriction? defaultGrounMaterial;

    /// <summary>Low and high beam wanted (night races).</summary>
    public bool headLightsOn;

    /// <summary>No drive torque while set (races hold it during the countdown).</summary>
    public bool NeutralGear { get; set; }

    public AIType aiType = AIType.FollowWaypoints;
    public ZRT_AIWaypointsContainer? waypoints;
    public Transform? chaseTarget;

    /// <summary>The navigation areas the agent may use.</summary>
    public int areaMask = -1;

    public LayerMask obstacleLayers = LayerMask.All;

    /// <summary>Length of the obstacle-ray direction, metres.</summary>
    public float rayWidth = 10f;

    /// <summary>Colliders of the car on these layers move to <see cref="targetLayer"/> on waking.</summary>
    public LayerMask oldLayers = LayerMask.None;

    public int targetLayer;

    /// <summary>The car takes damage and can be destroyed.</summary>
    public bool hittable;

    public int health = 500;

    /// <summary>Layers whose collisions count for damage.</summary>
    public LayerMask collisionLayers = LayerMask.None;

    /// <summary>Place and parent of the destruction effect.</summary>
    public Transform? destroyedParticlePos;

    /// <summary>The destruction effect, taken from the object pool.</summary>
    public SceneObject? destroyedParticlePrefab;

    [NotCloned] public NavigationAgent? navigator;
    [NotCloned] public Transform? navigatorTransform;

    /// <summary>Midway between the front wheels, in car space: where the agent rides.</summary>
    public Vector3 navigatorLocalPosition;

    public bool hasObstacle;
    public Vector3 obstaclePosition;

    /// <summary>The heading turned by the steer angle, <see cref="rayWidth"/> long.</summary>
    public Vector3 obstacleRayDirection;

    public VehicleController.WheelType driveType = VehicleController.WheelType.RWD;

    /// <summary>Rear share of the drive for a biased car, percent.</summary>
    public float biasedWheelTorque = 100f;

    /// <summary>Front left, front right, rear left, rear right.</summary>
    [NotCloned] public VehicleWheel?[] wheelColliders = new VehicleWheel?[4];

    /// <summary>Each wheel's ground contact of the last frame (an empty record off the ground).</summary>
    [NotCloned] public WheelGroundHit[] wheelHits = new WheelGroundHit[4];

    public Transform? COM;
    public float maxSteerAngle;
    public float tractionControl = 0.5f;
    public float engineTorque = 2000f;
    public float handbrakeTorque = 3000f;
    public float downForce = 100f;

    /// <summary>Top speed, km/h: the template's own value, never taken from the vehicle controller.</summary>
    public float maxSpeed = 200f;

    public int gearsCount = 5;

    /// <summary>Wheelspin (forward slip) at which traction control cuts the torque.</summary>
    public float slipLimit = 0.3f;

    public float brakeTorque = 3000f;

    [NotCloned] public PhysicsBody? m_Rigidbody;

    public int CurrentHealth { get; set; }
    public float BrakeInput { get; set; }
    public float GasInput { get; set; }
    public float HandbrakeInput { get; set; }

    /// <summary>−1..1, positive steers right.</summary>
    public float SteerInput { get; set; }

    /// <summary>Steering held straight (drag races).</summary>
    public bool LockSteering { get; set; }

    /// <summary>Steer straight at the target point instead of along the agent's path.</summary>
    public bool UseSimpleNavigation { get; set; }

    /// <summary>Recovery reversing is under way.</summary>
    public bool BackToTrack { get; set; }

    public int CurrentGear { get; set; }

    /// <summary>Drive direction; false drives backwards with mirrored steering.</summary>
    public bool MovingForward { get; set; }

    [NotCloned] public RaceCarV2? raceCar;
    [NotCloned] public VehicleController? carController;

    public float currentTorque;

    /// <summary>How well the wanted direction lines up with the car's forward axis.</summary>
    public float directionDot;

    /// <summary>Side angle of the wanted direction, degrees, positive to the left.</summary>
    public float targetAngle;

    public Vector3 targetPosition;
    public Vector3 targetDirection;

    public float resetTimer;

    /// <summary>Raised for every counted collision (the collision record is reused by the physics world).</summary>
    public event Action<Collision, RaceCarController>? onCollision;

    /// <summary>Raised once, when health reaches 0.</summary>
    public event Action<RaceCarController>? onDestroyed;

    [NotCloned] public SoundSource? engineSound;

    /// <summary>The brake zone the car is in (one at a time).</summary>
    [NotCloned] public VehicleBrakeZone? currentBrakeZone;

    [NotCloned] private RaceCarV2? subscribedTo;
    [NotCloned] private Action<RaceCarV2, int>? waypointHandler;
    [NotCloned] private bool wheelsReleased;

    /// <summary>Speed, km/h.</summary>
    public float CurrentSpeed => m_Rigidbody != null ? m_Rigidbody.Velocity.Length() * 3.6f : 0f;

    /// <summary>The front wheels' angle, degrees; setting it sets <see cref="SteerInput"/> (a positive angle steers left).</summary>
    public float CurrentSteerAngle
    {
        get => SteerInput * maxSteerAngle;
        set => SteerInput = MathUtil.LerpUnbounded(1f, -1f, MathUtil.InverseLerp(-maxSteerAngle, maxSteerAngle, value));
    }

    /// <summary>The agent's velocity while it has a path, else straight at the target.</summary>
    public Vector3 CurrentDirection =>
        navigator != null && navigator.enabled && navigator.hasRoute ? navigator.velocity : targetDirection;

    /// <summary>A hittable car out of health (named apart from the component's own destroyed flag).</summary>
    public bool IsCarDestroyed => hittable && CurrentHealth <= 0;

    public int CurrentWaypoint => raceCar?.CurrentWaypoint ?? 0;

    public float RemainingDistance => raceCar?.RemainingDistance ?? 0f;

    /// <summary>Binds the progress component and copies the car's values; called after the race set the car up.</summary>
    public void Refresh()
    {
        carController = Get<VehicleController>();
        CurrentHealth = health;
        var vc = carController;
        if (vc == null) return;

        maxSteerAngle = vc.steerAngle;
        engineTorque = vc.engineTorque;
        handbrakeTorque = vc.brakeTorque;
        brakeTorque = vc.brakeTorque;
        biasedWheelTorque = vc.biasedWheelTorque;
        gearsCount = vc.totalGears;
        downForce = vc.downForce;
        vc.InitializeSounds();
        engineSound = vc.engineSoundHigh;
        driveType = vc.driveType;
        tractionControl = vc.tractionAssist ? vc.tractionAssistStrength : 0f;
        COM = vc.centerOfMass;

        wheelColliders[0] = vc.FrontLeftWheel;
        wheelColliders[1] = vc.FrontRightWheel;
        wheelColliders[2] = vc.RearLeftWheel;
        wheelColliders[3] = vc.RearRightWheel;
        for (var i = 0; i < 4; i++) wheelHits[i] = default;
        currentTorque = engineTorque;

        if (wheelColliders[0] != null && wheelColliders[1] != null)
        {
            var mid = (wheelColliders[0]!.Transform.Position + wheelColliders[1]!.Transform.Position) * 0.5f;
            navigatorLocalPosition = Transform.PointToLocal(mid);
        }

        m_Rigidbody ??= Get<PhysicsBody>();
        if (COM != null && m_Rigidbody != null)
        {
            var at = COM.Position;
            m_Rigidbody.CenterOfMass = Transform.PointToLocal(new Vector3(at.X, Transform.Position.Y, at.Z));
        }

        RefreshTorqueCurves();
        var driven = driveType == VehicleController.WheelType.FWD ? wheelColliders[0] : wheelColliders[2];
        wheelTorqueFactor = WheelTorqueFactorOf(vc, driven?.PhysicsWheel?.Radius ?? 0f) * MathF.Max(0.1f, pullTrim);
        vc.Enabled = false;

        raceCar = Get<RaceCarV2>();
        if (raceCar == null)
        {
            raceCar = SceneObject.Attach<RaceCarV2>();
            raceCar.waypoints = waypoints;
            raceCar.chaseTransform = chaseTarget;
        }
        if (raceCar.type == RaceCarV2.Type.WAYPOINTS)
        {
            waypoints = raceCar.waypoints;
            aiType = AIType.FollowWaypoints;
        }
        else
        {
            chaseTarget = raceCar.chaseTransform;
            aiType = AIType.Chase;
        }
        if (Enabled) Subscribe();
        OnWaypointChanged(raceCar, raceCar.CurrentWaypoint);
    }

    /// <summary>Aims at the waypoint the progress component now heads for.</summary>
    public void OnWaypointChanged(RaceCarV2 car, int index)
    {
        var route = waypoints;
        if (route == null || route.Count == 0) return;
        var n = route.Count;
        var k = ((index % n) + n) % n;
        var point = route.Get(k);
        if (point != null) targetPosition = point.Position;
    }

    protected override void OnWake()
    {
        m_Rigidbody = Get<PhysicsBody>();
        Refresh();
        CreateAgent();
        MoveLayers();
        defaultGrounMaterial ??= VehicleGroundMaterials.Instance.Default;
    }

    protected override void OnEnabled()
    {
        changeGearTimer = 0f;
        isChangingGear = false;
        Subscribe();
    }

    protected override void OnDisabled()
    {
        Unsubscribe();
        if (destroyedParticlePos != null && destroyedParticlePos.ChildCount > 0)
        {
            var effect = destroyedParticlePos.GetChild(0).SceneObject;
            if (destroyedParticlePrefab != null) PrefabPool.Destroy(destroyedParticlePrefab, effect);
        }
    }

    protected override void OnFirstFrame() => ReleaseKitWheels();

    protected override void OnFixedStep()
    {
        ProcessTarget();
        ProcessNavigation();
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.Delta;
        if (isChangingGear)
        {
            changeGearTimer += dt;
            if (changeGearTimer >= (carController?.gearShiftingDelay ?? 0f))
            {
                isChangingGear = false;
                changeGearTimer = 0f;
            }
        }
        TractionControl();
        ProcessSound();
        ProcessWheelColliders();
        SpeedLimiter();
        GearChanging();
        ProcessLights();
        Recovery(dt);
    }

    /// <summary>What the lamps read: written into the switched-off controller every frame.</summary>
    public void ProcessLights()
    {
        var vc = carController;
        if (vc == null) return;
        vc.gas = GasInput;
        vc.brake = BrakeInput;
        vc.direction = MovingForward ? 1 : -1;
        vc.lowBeam = headLightsOn;
        vc.highBeam = headLightsOn;
        vc.engineRunning = true;
    }

    /// <summary>The kit's wheels stop posing and driving; this driver does both from now on.</summary>
    private void ReleaseKitWheels()
    {
        if (wheelsReleased || carController == null) return;
        wheelsReleased = true;
        foreach (var w in carController.SceneObject.GetAllBelow<VehicleWheel>(true)) w.Enabled = false;
    }

    private void CreateAgent()
    {
        if (navigatorTransform != null) return;
        var o = new SceneObject("Navigator");
        navigatorTransform = o.Transform;
        navigatorTransform.SetParent(Transform, false);
        navigatorTransform.LocalPosition = navigatorLocalPosition;
        navigator = o.Attach<NavigationAgent>();
        navigator.radius = 1f;
        navigator.speed = 1f;
        navigator.angularSpeed = 1000f;
        navigator.height = 1f;
        navigator.yieldRank = 50;
        navigator.areas = areaMask;
        navigator.enabled = false;
    }

    private void MoveLayers()
    {
        if (oldLayers.Value == 0) return;
        foreach (var c in SceneObject.GetAllBelow<Collider>(true))
            if (oldLayers.Contains(c.SceneObject.Layer)) c.SceneObject.Layer = targetLayer;
    }

    private void Subscribe()
    {
        if (raceCar == subscribedTo) return;
        Unsubscribe();
        if (raceCar == null) return;
        waypointHandler ??= OnWaypointChanged;
        raceCar.onWaypointChanged += waypointHandler;
        subscribedTo = raceCar;
    }

    private void Unsubscribe()
    {
        if (subscribedTo != null && waypointHandler != null) subscribedTo.onWaypointChanged -= waypointHandler;
        subscribedTo = null;
    }
}
