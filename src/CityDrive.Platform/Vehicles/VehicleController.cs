using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The driving model of one car, on the car's root beside its rigid body: pedals and steering in; an
/// engine with a torque curve, a clutch, an automatic or manual gearbox, a drivetrain to the driven
/// wheels, anti-lock brakes, traction assist, air resistance and down force out to the four
/// <see cref="VehicleWheel"/>s; speed, rpm and gear read back; the flags the lamps read.
/// </summary>
/// <remarks>
/// <para>The inputs are plain values that a driver writes every frame (the driving display, an AI,
/// mission code); the controller reads them at each fixed step, and only while <see cref="canControl"/>
/// is on: with nobody at the wheel the car holds itself on its brakes.</para>
/// <para>The brake pedal also reverses: once the car has come to rest with the pedal released, pressing
/// it again engages reverse and then drives backwards, while the gas pedal brakes. A brake held through
/// the stop keeps braking, so a car held on its brakes stays put, on a slope too.</para>
/// </remarks>
public partial class VehicleController : Behaviour
{
    private const float RpmPerRadPerSecond = 60f / (2f * MathF.PI);
    private const float PedalPressed = 0.1f;
    private const float RestSpeed = 0.3f; // m/s
    private const float ShiftPause = 0.5f; // s after a shift before the automatic box shifts again
    private const float SleepAfter = 1f; // s standing still on four wheels before a car is put to sleep
    private const float TractionShare = 0.9f; // of a driven tyre's grip that traction assist lets the drive use
    private const float DownshiftPause = 1.5f; // s after an upshift before the box may shift back down

    /// <summary>Raised for every collision of any car's body: the car's controller, then the collision (reused by the physics world: copy what must outlive the call).</summary>
    public static event Action<VehicleController, Collision>? onCollision;

    /// <summary>Raised before <see cref="Indicators"/> takes a new mode, with that mode (the old one still reads).</summary>
    public event Action<IndicatorsOn>? onIndicatorsChanged;

    // ---- wheels and body -------------------------------------------------------------------------

    public VehicleWheel? frontLeftWheel;
    public VehicleWheel? frontRightWheel;
    public VehicleWheel? rearLeftWheel;
    public VehicleWheel? rearRightWheel;

    /// <summary>Marks the body's centre of mass; none keeps the centre the colliders give.</summary>
    public Transform? centerOfMass;

    // ---- engine ----------------------------------------------------------------------------------

    /// <summary>Peak engine torque, N·m (tuning adds to it).</summary>
    public float engineTorque = 190f;

    /// <summary>Where the torque peaks.</summary>
    public float peakTorqueRpm = 4500f;

    /// <summary>
    /// The torque left at the rev limit, as a share of the peak. An engine's torque falls past its peak
    /// so that its power peaks before the limit; holding 85 % to the limit gave engines far more power
    /// than their figures.
    /// </summary>
    public float limitTorqueShare = 0.7f;

    /// <summary>Idle speed.</summary>
    public float minEngineRpm = 900f;

    /// <summary>The rev limit.</summary>
    public float maxEngineRpm = 6500f;

    /// <summary>The engine's rotating inertia, kg·m²: how fast it revs with the clutch open.</summary>
    public float engineInertia = 0.25f;

    /// <summary>Engine braking off the gas, as a share of peak torque at the rev limit.</summary>
    public float engineBraking = 0.12f;

    /// <summary>Where the clutch lets the engine sit while the car pulls away at full gas.</summary>
    public float launchRpm = 3000f;

    /// <summary>Whether the engine runs. Nothing in the kit starts it by itself.</summary>
    public bool engineRunning = true;

    public bool useTurbo;

    /// <summary>Extra torque at full boost pressure, as a share.</summary>
    public float turboTorqueGain = 0.2f;

    /// <summary>Flames from the exhaust when lifting off or shifting at high revs.</summary>
    public bool useExhaustFlame;

    // ---- gearbox and drivetrain --------------------------------------------------------------------

    /// <summary>The automatic box chooses the gear; off, only <see cref="ChangeGear"/> does.</summary>
    public bool automaticGear = true;

    public int totalGears = 5;

    public float firstGearRatio = 3.5f;
    public float topGearRatio = 0.85f;
    public float reverseGearRatio = 3.3f;
    public float finalDriveRatio = 3.9f;

    /// <summary>The share of the engine's torque that reaches the wheels.</summary>
    public float drivetrainEfficiency = 0.9f;

    /// <summary>Seconds without drive while a gear changes.</summary>
    public float gearShiftingDelay = 0.35f;

    /// <summary>The automatic box shifts up at this fraction (0..1) of each gear's top speed, that is of the rev limit.</summary>
    public float gearShiftingTreshold = 0.9f;

    public WheelType driveType = WheelType.RWD;

    /// <summary>With <see cref="WheelType.BIASED"/>: the rear axle's share of the torque, percent.</summary>
    public float biasedWheelTorque = 70f;

    /// <summary>
    /// Keeps each driven wheel's drive within what its tyre carries on this ground and under this load,
    /// and cuts the drive further while a driven wheel still spins.
    /// </summary>
    public bool tractionAssist = true;

    /// <summary>How hard traction assist cuts, 0..1: the share of the excess drive it takes away.</summary>
    public float tractionAssistStrength = 1f;

    /// <summary>Catches the car when it turns faster than its steering asks for (not while the handbrake is pulled).</summary>
    public bool stabilityAssist = true;

    /// <summary>How fast the stability assist takes the excess turning rate out, per second.</summary>
    public float stabilityAssistStrength = 3f;

    // ---- brakes, steering, body --------------------------------------------------------------------

    /// <summary>Brake torque on each front wheel at full pedal, N·m (the rear wheels get <see cref="rearBrakeShare"/> of it).</summary>
    public float brakeTorque = 1500f;

    public float rearBrakeShare = 0.6f;

    /// <summary>Handbrake torque on each rear wheel, N·m: enough to lock them.</summary>
    public float handbrakeTorque = 4000f;

    /// <summary>Keeps the pedal brakes below what the tyres can carry, so the wheels never lock under them.</summary>
    public bool antiLockBrakes = true;

    /// <summary>The front wheels' steering lock in degrees.</summary>
    public float steerAngle = 35f;

    /// <summary>The share of the lock left at <see cref="highSpeedSteerSpeed"/> and above.</summary>
    public float highSpeedSteerFactor = 0.4f;

    /// <summary>km/h.</summary>
    public float highSpeedSteerSpeed = 140f;

    /// <summary>
    /// Degrees the lock may reach beyond the angle of the tightest turn the front tyres carry at this
    /// speed (see <see cref="SteerLockAt"/>).
    /// </summary>
    public float steerLockMargin = 3f;

    /// <summary>Steering input units per second the front wheels turn at.</summary>
    public float steerSpeed = 4f;

    /// <summary>Holds the front wheels straight (drag races).</summary>
    public bool steeringLocked;

    /// <summary>The limiter, km/h: no drive above it.</summary>
    public float maxSpeed = 220f;

    /// <summary>The reverse limiter, km/h.</summary>
    public float maxReverseSpeed = 25f;

    /// <summary>Down force, newtons per m/s of speed.</summary>
    public float downForce = 40f;

    /// <summary>Air resistance, newtons per (m/s)².</summary>
    public float airResistance = 0.55f;

    /// <summary>Anti-roll bars: newtons per metre of difference in compression across an axle.</summary>
    public float antiRollStiffness = 18000f;

    // ---- engine sound shaping (on the engine-sound speed scale, 0 idle-off .. 1 the rev limit) ---------

    public float lowEngineSoundStart = 0.12f;
    public float lowEngineSoundPeak = 0.4f;
    public float lowEngineSoundEnd = 0.8f;
    public float minLowEngineSoundVolume = 0f;
    public float maxLowEngineSoundVolume = 0.8f;
    public float minLowEngineSoundPitch = 0.6f;
    public float maxLowEngineSoundPitch = 1.6f;
    public float minIdleEngineSoundVolume = 0f;
    public float maxIdleEngineSoundVolume = 0.7f;
    public float minIdleEngineSoundPitch = 0.9f;
    public float maxIdleEngineSoundPitch = 1.5f;
    public float minHighEngineSoundVolume = 0f;
    public float maxHighEngineSoundVolume = 0.9f;
    public float minHighEngineSoundPitch = 0.55f;

    /// <summary>The high engine sound's pitch at the rev limit (tuning adds to it).</summary>
    public float maxEngineSoundPitch = 1.25f;

    /// <summary>How much louder the high sound gets on the gas.</summary>
    public float gasSoundVolume = 0.35f;

    // ---- sounds ------------------------------------------------------------------------------------------

    /// <summary>The running engine at speed: the high sound.</summary>
    public AudioClip? engineHighClip;

    /// <summary>The engine at low revs: the low sound.</summary>
    public AudioClip? engineLowClip;

    /// <summary>The engine ticking over: the idle sound.</summary>
    public AudioClip? engineIdleClip;

    /// <summary>Tyres sliding.</summary>
    public AudioClip? skidClip;

    /// <summary>The mixer group the car's sounds play through.</summary>
    public MixerGroup? soundGroup;

    /// <summary>The skid sound at full slide.</summary>
    public float skidVolume = 0.7f;

    /// <summary>A gear-shift sound's volume.</summary>
    public float gearShiftVolume = 0.6f;

    /// <summary>How quickly the engine sounds' pitch follows the engine, per second.</summary>
    public float soundPitchSpeed = 30f;

    // ---- state the drivers and the lamps share -----------------------------------------------------

    /// <summary>The control switch: a driver sits in. Off, the inputs are ignored and the car holds on its brakes.</summary>
    public bool canControl;

    /// <summary>An AI drives: the brake pedal never engages reverse by itself.</summary>
    public bool aiDriven;

    public bool lowBeam;
    public bool highBeam;

    private float gasInput;
    private float brakeInput;
    private float steerInput;
    private float handbrakeInput;
    private float boostInput = 1f;
    private int directionValue = 1;
    private IndicatorsOn indicators;

    [NotCloned] private PhysicsBody? body;
    [NotCloned] private readonly VehicleWheel?[] wheels = new VehicleWheel?[4];
    [NotCloned] private readonly WheelGroundHit[] hits = new WheelGroundHit[4];
    [NotCloned] private readonly bool[] onGround = new bool[4];
    [NotCloned] private readonly Collider?[] lastGround = new Collider?[4];
    [NotCloned] private int groundedCount;
    [NotCloned] private readonly VehicleGroundMaterials.GroundFriction?[] grounds = new VehicleGroundMaterials.GroundFriction?[4];
    [NotCloned] private float frontSteer;
    [NotCloned] private readonly Curve torqueCurve = new();
    [NotCloned] private float[] gearRatios = [];
    [NotCloned] private float rpm;
    [NotCloned] private int gear;
    [NotCloned] private bool changingGear;
    [NotCloned] private float changeTimer;
    [NotCloned] private float sinceShift = ShiftPause;
    [NotCloned] private bool lastShiftUp;
    [NotCloned] private float stillTime;
    [NotCloned] private Transform? appliedCenterOfMass;
    [NotCloned] private bool reverseArmed;
    [NotCloned] private float wheelSteer;
    [NotCloned] private float tractionFactor = 1f;
    [NotCloned] private float turboPressure;
    [NotCloned] private float flameTimer;
    [NotCloned] private float lastThrottle;
    [NotCloned] private float load;
    [NotCloned] private float skid;
    [NotCloned] private float wheelBase = 2.6f;
    [NotCloned] private float track = 1.6f;
    [NotCloned] private bool built;
    [NotCloned] private SoundSource? highSource;
    [NotCloned] private SoundSource? lowSource;
    [NotCloned] private SoundSource? idleSource;
    [NotCloned] private SoundSource? skidSource;
    [NotCloned] private SoundSource? shiftSource;
    [NotCloned] private AudioClip?[] shiftClips = [];
    [NotCloned] private bool soundsMade;
    [NotCloned] private bool shiftPending;
    [NotCloned] private int shifts;

    // ---- inputs --------------------------------------------------------------------------------------

    /// <summary>Gas pedal, 0..1.</summary>
    public float gas
    {
        get => gasInput;
        set => gasInput = Pedal(value);
    }

    /// <summary>Brake pedal, 0..1 (in reverse it drives backwards).</summary>
    public float brake
    {
        get => brakeInput;
        set => brakeInput = Pedal(value);
    }

    /// <summary>Steering, −1 full left .. 1 full right; a sum of inputs is clamped here.</summary>
    public float steer
    {
        get => steerInput;
        set => steerInput = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Handbrake on the rear wheels, 0..1.</summary>
    public float handbrake
    {
        get => handbrakeInput;
        set => handbrakeInput = Pedal(value);
    }

    /// <summary>Boost factor on the engine's torque, 1 (none) .. 2.5.</summary>
    public float boost
    {
        get => boostInput;
        set => boostInput = float.IsFinite(value) ? Math.Clamp(value, 1f, 2.5f) : 1f;
    }

    /// <summary>1 driving forward, −1 in reverse; an AI may set it.</summary>
    public int direction
    {
        get => directionValue;
        set => directionValue = value < 0 ? -1 : 1;
    }

    /// <summary>
    /// Back to forward drive with reverse disarmed: a brake applied now, at rest, holds the car instead
    /// of engaging reverse; reverse arms again once the pedal is let go at rest.
    /// </summary>
    public void ClearReverse()
    {
        directionValue = 1;
        reverseArmed = false;
    }

    /// <summary>The brake the lamps show: the brake pedal, except while it drives in reverse. Read live, so it holds on a disabled controller too.</summary>
    public float EffectiveBrake => directionValue < 0 ? 0f : brakeInput;

    public IndicatorsOn Indicators
    {
        get => indicators;
        set
        {
            if (value == indicators) return;
            onIndicatorsChanged?.Invoke(value);
            indicators = value;
        }
    }

    // ---- outputs -------------------------------------------------------------------------------------

    /// <summary>Speed in km/h (its size, whichever way the car moves), read live from the body.</summary>
    public float speed => Body is { } b ? b.Velocity.Length() * 3.6f : 0f;

    public float engineRpm => rpm;

    /// <summary>The gear, 0 the first; 0 in reverse.</summary>
    public int currentGear => gear;

    public bool isChangingGear => changingGear;

    /// <summary>The engine-sound speed: rpm over the rev limit.</summary>
    public float engineSoundSpeed => maxEngineRpm > 0f ? rpm / maxEngineRpm : 0f;

    /// <summary>How hard the engine works, 0 coasting .. 1 full gas with the clutch in.</summary>
    public float EngineLoad => load;

    /// <summary>Boost pressure of the turbo, 0..1.</summary>
    public float TurboPressure => turboPressure;

    /// <summary>A flame shows from the exhaust.</summary>
    public bool ExhaustFlame => flameTimer > 0f;

    /// <summary>How hard the tyres skid, 0..1, by the ground's skid volume.</summary>
    public float SkidAmount => skid;

    public PhysicsBody? Body => body ??= Get<PhysicsBody>();

    public VehicleWheel? FrontLeftWheel => frontLeftWheel;
    public VehicleWheel? FrontRightWheel => frontRightWheel;
    public VehicleWheel? RearLeftWheel => rearLeftWheel;
    public VehicleWheel? RearRightWheel => rearRightWheel;

    /// <summary>The gear ratio of a gear (reverse for a negative one).</summary>
    public float GearRatio(int gearIndex)
    {
        EnsureBuilt();
        if (gearIndex < 0) return reverseGearRatio;
        return gearRatios[Math.Clamp(gearIndex, 0, gearRatios.Length - 1)];
    }

    /// <summary>The engine's torque (N·m) at an rpm at full gas, from the curve.</summary>
    public float TorqueAt(float engineRpmValue)
    {
        EnsureBuilt();
        return torqueCurve.Evaluate(engineRpmValue);
    }

    /// <summary>The speed in km/h at which a gear reaches the rev limit.</summary>
    public float GearTopSpeed(int gearIndex) => TopSpeed(GearRatio(gearIndex)) * 3.6f;

    // ---- operations ----------------------------------------------------------------------------------

    public void StartEngine() => engineRunning = true;

    public void KillEngine() => engineRunning = false;

    /// <summary>Shifts to a gear, clamped to the gears there are; the drive pauses for the shift delay.</summary>
    public void ChangeGear(int gearIndex)
    {
        EnsureBuilt();
        var target = Math.Clamp(gearIndex, 0, Math.Max(0, GearCount - 1));
        if (target == gear) return;
        if (useExhaustFlame && rpm > 0.6f * maxEngineRpm) flameTimer = 0.15f;
        lastShiftUp = target > gear;
        gear = target;
        shiftPending = true;
        changingGear = true;
        changeTimer = 0f;
        sinceShift = 0f;
    }

    /// <summary>Rebuilds the torque curve and the gear ratios from the engine and gearbox values (after tuning).</summary>
    public void RebuildTorqueCurve()
    {
        built = true;
        var peak = MathUtil.Clamp(peakTorqueRpm, 1f, MathF.Max(1f, maxEngineRpm - 1f));
        var max = MathF.Max(peak + 1f, maxEngineRpm);
        var t = MathF.Max(0f, engineTorque);
        torqueCurve.ClearKeys();
        // Rising to the peak as 1 − 0.55·(1 − rpm/peak)², easing to the limit share at the limit, gone 10 % past it.
        var fall = 1f - MathUtil.Clamp(limitTorqueShare, 0.2f, 1f);
        for (var i = 0; i <= 4; i++)
        {
            var x = peak * i / 4f;
            var u = 1f - x / peak;
            torqueCurve.AddKey(new CurveKey(x, t * (1f - 0.55f * u * u), t * 1.1f * u / peak, t * 1.1f * u / peak));
        }
        var span = max - peak;
        for (var i = 1; i <= 2; i++)
        {
            var y = i / 2f;
            var slope = -t * 2f * fall * y / span;
            torqueCurve.AddKey(new CurveKey(peak + span * y, t * (1f - fall * y * y), slope, slope));
        }
        var cut = -t * (1f - fall) / (max * 0.1f);
        torqueCurve.AddKey(new CurveKey(max, t * (1f - fall), -t * 2f * fall / span, cut));
        torqueCurve.AddKey(new CurveKey(max * 1.1f, 0f, cut, 0f));

        var n = GearCount;
        if (gearRatios.Length != n) gearRatios = new float[n];
        var first = MathF.Max(0.1f, firstGearRatio);
        var top = MathF.Max(0.1f, topGearRatio);
        for (var i = 0; i < n; i++)
            gearRatios[i] = n == 1 ? first : first * MathF.Pow(top / first, i / (float)(n - 1));
        gear = Math.Clamp(gear, 0, n - 1);
    }

    /// <summary>The running-engine sound: the high engine sound's source.</summary>
    public SoundSource? engineSoundHigh => highSource;

    public SoundSource? EngineSoundLow => lowSource;

    public SoundSource? EngineSoundIdle => idleSource;

    public SoundSource? SkidSound => skidSource;

    /// <summary>
    /// Makes (or remakes) the car's sound sources from the clips and the shared gear-shift sounds: one
    /// looping source each for the high, low and idle engine sounds and the skid, under the car, and
    /// one for the gear shifts. Sources made before are reused.
    /// </summary>
    public void InitializeSounds()
    {
        soundsMade = true;
        highSource = Source("Engine high sound", engineHighClip, true);
        lowSource = Source("Engine low sound", engineLowClip, true);
        idleSource = Source("Engine idle sound", engineIdleClip, true);
        skidSource = Source("Skid sound", skidClip, true);
        shiftSource = Source("Gear shift sound", null, false);
        var names = VehicleSettings.Instance.gearShiftClips ?? [];
        if (shiftClips.Length != names.Length) shiftClips = new AudioClip?[names.Length];
        for (var i = 0; i < names.Length; i++) shiftClips[i] = names[i] != null ? ContentRegistry.Get<AudioClip>(names[i]) : null;
        ApplySounds(0f);
    }

    /// <summary>The volumes and pitches the engine sounds take now.</summary>
    public EngineSoundLevels GetEngineSoundLevels() => EngineSoundLevels.Compute(this, engineSoundSpeed, load, gasInput);

    // ---- life cycle -----------------------------------------------------------------------------------

    protected override void OnWake()
    {
        body = Get<PhysicsBody>();
        FindWheels();
        RebuildTorqueCurve();
    }

    protected override void OnEnabled()
    {
        changingGear = false;
        changeTimer = 0f;
        sinceShift = ShiftPause;
        tractionFactor = 1f;
        ApplyCenterOfMass();
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < 4; i++)
        {
            var c = wheels[i]?.PhysicsWheel;
            if (c == null) continue;
            c.ExtraLoad = 0f;
            if (wheels[i]!.Enabled) c.MotorTorque = 0f;
        }
    }

    protected override void OnCollisionEntered(Collision collision) => onCollision?.Invoke(this, collision);

    protected override void OnFirstFrame()
    {
        if (!soundsMade) InitializeSounds();
    }

    protected override void OnFrame() => ApplySounds(Engine.Time.Delta);

    protected override void OnFixedStep()
    {
        var b = Body;
        if (b == null) return;
        EnsureBuilt();
        var dt = Engine.Time.Delta;
        if (dt <= 0f) return;

        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var velocity = b.Velocity;
        var forwardSpeed = Vector3.Dot(velocity, Vector3.Transform(Vector3.UnitZ, rotation));
        var speedMs = velocity.Length();
        GatherGround();

        var driver = canControl;
        var gasPedal = driver ? gasInput : 0f;
        var brakePedal = driver ? brakeInput : 0f;
        var handbrakePedal = driver ? handbrakeInput : 0f;
        var steerWanted = driver && !steeringLocked ? steerInput : 0f;
        if (driver && (gasPedal > 0f || brakePedal > 0f || handbrakePedal > 0f))
        {
            b.Rouse();
            stillTime = 0f;
        }
        else if (!driver)
        {
            SleepWhenStill(b, dt, speedMs);
        }

        UpdateDirection(forwardSpeed);
        var reversing = directionValue < 0;
        var throttle = reversing ? brakePedal : gasPedal;
        var braking = reversing ? gasPedal : brakePedal;
        if (!engineRunning) throttle = 0f;

        UpdateGearbox(dt, forwardSpeed);
        var wheelTorque = UpdateEngine(dt, throttle, reversing);
        wheelTorque *= Limiter(forwardSpeed * 3.6f, reversing, wheelTorque);
        UpdateTractionAssist(dt, wheelTorque);
        if (wheelTorque > 0f) wheelTorque *= tractionFactor;
        var signedTorque = reversing ? -wheelTorque : wheelTorque;

        DriveWheels(signedTorque);
        BrakeWheels(braking, handbrakePedal, driver, speedMs);
        SteerWheels(dt, steerWanted, speedMs * 3.6f);
        ApplyBodyForces(b, velocity, speedMs, up);
        if (stabilityAssist && handbrakePedal < PedalPressed) Stabilize(b, forwardSpeed, up);
        UpdateGround(speedMs);
        if (flameTimer > 0f) flameTimer -= dt;
        if (useExhaustFlame && lastThrottle > 0.5f && throttle < 0.1f && rpm > 0.6f * maxEngineRpm) flameTimer = 0.15f;
        lastThrottle = throttle;
    }

    // ---- the step, part by part ---------------------------------------------------------------------

    /// <summary>
    /// Reverse engages on a fresh press of the brake at rest (armed by coming to rest with the pedal
    /// released), and forward again on the gas; only with a driver at the controls, never under an AI.
    /// </summary>
    private void UpdateDirection(float forwardSpeed)
    {
        var atRest = MathF.Abs(forwardSpeed) < RestSpeed;
        var pressed = brakeInput >= PedalPressed;
        if (directionValue < 0)
        {
            reverseArmed = false;
            if (canControl && !aiDriven && gasInput >= PedalPressed && forwardSpeed > -RestSpeed) directionValue = 1;
            return;
        }
        if (!atRest) reverseArmed = false;
        else if (!pressed) reverseArmed = true;
        else if (reverseArmed && canControl && !aiDriven)
        {
            directionValue = -1;
            reverseArmed = false;
            gear = 0;
        }
    }

    private void UpdateGearbox(float dt, float forwardSpeed)
    {
        if (changingGear)
        {
            changeTimer += dt;
            if (changeTimer >= gearShiftingDelay) changingGear = false;
            return;
        }
        sinceShift += dt;
        if (directionValue < 0)
        {
            gear = 0;
            return;
        }
        if (!automaticGear || !engineRunning || sinceShift < ShiftPause) return;
        // The box reads the faster of its output shaft (the driven wheels) and the body, the same for
        // both ways, so wheels spinning at the limiter call for the next gear. An upshift also needs the
        // body at least a margin past where the new gear would shift down again: otherwise a gear taken
        // on spinning wheels was given back as soon as they gripped, and a turn on grass hunted up and
        // down the box.
        var body = MathF.Max(0f, forwardSpeed);
        var v = MathF.Max(body, DrivenWheelSpin() * DriveRadius);
        var threshold = MathUtil.Saturate(gearShiftingTreshold);
        if (gear < GearCount - 1 && v >= threshold * TopSpeed(gearRatios[gear]) && body >= 1.15f * DownshiftSpeed(gear + 1))
            ChangeGear(gear + 1);
        else if (gear > 0 && v < DownshiftSpeed(gear) && (!lastShiftUp || sinceShift >= DownshiftPause))
            ChangeGear(gear - 1);
    }

    /// <summary>The speed (m/s) below which the automatic box leaves a gear for the one under it.</summary>
    private float DownshiftSpeed(int gearIndex) =>
        gearIndex > 0 ? MathUtil.Saturate(gearShiftingTreshold) * 0.6f * TopSpeed(gearRatios[gearIndex - 1]) : 0f;

    /// <summary>Steps the engine and clutch; returns the drive torque at the wheels (N·m, all driven wheels together).</summary>
    private float UpdateEngine(float dt, float throttle, bool reversing)
    {
        var overall = (reversing ? reverseGearRatio : gearRatios[gear]) * finalDriveRatio;
        var spin = DrivenWheelSpin();
        var wheelRpm = MathF.Max(0f, reversing ? -spin : spin) * RpmPerRadPerSecond * overall;
        var revRate = MathF.Max(0f, engineTorque) / MathF.Max(0.01f, engineInertia) * RpmPerRadPerSecond * dt;
        var turboTarget = useTurbo ? throttle * MathUtil.Saturate((rpm / maxEngineRpm - 0.3f) / 0.3f) : 0f;
        turboPressure = MathUtil.StepToward(turboPressure, turboTarget, dt / (turboTarget > turboPressure ? 0.6f : 0.3f));

        if (!engineRunning)
        {
            rpm = MathUtil.StepToward(rpm, 0f, revRate);
            load = 0f;
            return 0f;
        }
        if (changingGear)
        {
            // Clutch open: the engine falls (or blips) to meet the new gear.
            rpm = MathUtil.StepToward(rpm, MathF.Max(minEngineRpm, MathF.Min(wheelRpm, maxEngineRpm)), revRate);
            load = 0f;
            return 0f;
        }
        if (throttle <= 0.01f && wheelRpm < minEngineRpm)
        {
            // Rolling slower than idle off the gas: the clutch is open and nothing creeps.
            rpm = MathUtil.StepToward(rpm, minEngineRpm, revRate);
            load = 0f;
            return 0f;
        }
        // The clutch slips while pulling away, holding the engine near the launch speed, and locks once the wheels catch up.
        var slipping = MathUtil.Lerp(minEngineRpm, MathF.Max(minEngineRpm, launchRpm), throttle);
        var target = MathF.Min(MathF.Max(wheelRpm, slipping), maxEngineRpm * 1.02f);
        rpm = MathUtil.StepToward(rpm, target, revRate);
        float torque;
        if (throttle > 0.01f)
        {
            torque = torqueCurve.Evaluate(rpm) * throttle * boostInput * (1f + turboTorqueGain * turboPressure);
            if (rpm >= maxEngineRpm) torque = 0f;
            load = throttle;
        }
        else
        {
            torque = -engineBraking * MathF.Max(0f, engineTorque) * MathUtil.InverseLerp(minEngineRpm, maxEngineRpm, rpm);
            load = 0f;
        }
        return torque * overall * drivetrainEfficiency;
    }

    /// <summary>1 below the limiter, easing to 0 over the last 2 km/h; braking torque always passes.</summary>
    private float Limiter(float forwardKmh, bool reversing, float torque)
    {
        if (torque <= 0f) return 1f;
        var limit = reversing ? maxReverseSpeed : maxSpeed;
        var v = reversing ? -forwardKmh : forwardKmh;
        return MathUtil.Saturate((limit - v) / 2f);
    }

    private void UpdateTractionAssist(float dt, float torque)
    {
        if (!tractionAssist || torque <= 0f)
        {
            tractionFactor = MathUtil.StepToward(tractionFactor, 1f, 2f * dt);
            return;
        }
        var spinning = 0f;
        var b = Body!;
        for (var i = 0; i < 4; i++)
        {
            if (!IsDriven(i) || !onGround[i] || wheels[i]?.PhysicsWheel is not { } c) continue;
            ref readonly var hit = ref hits[i];
            // The tyre's surface speed against the ground's under it, after the last step.
            var ground = Vector3.Dot(b.VelocityAt(hit.Point), hit.ForwardDirection);
            var surface = c.Rpm / RpmPerRadPerSecond * c.Radius;
            spinning = MathF.Max(spinning, (surface - ground) / MathF.Max(MathF.Abs(ground), 2f));
        }
        var target = 1f - MathUtil.Saturate(tractionAssistStrength) * MathUtil.Saturate((spinning - 0.15f) * 4f);
        tractionFactor = target < tractionFactor ? target : MathUtil.StepToward(tractionFactor, target, 2f * dt);
    }

    private void DriveWheels(float torque)
    {
        var assist = tractionAssist ? MathUtil.Saturate(tractionAssistStrength) : 0f;
        var rear = driveType switch
        {
            WheelType.FWD => 0f,
            WheelType.RWD => 1f,
            WheelType.AWD => 0.5f,
            WheelType.BIASED => MathUtil.Saturate(biasedWheelTorque / 100f),
            _ => 0f,
        };
        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (w == null || !w.Enabled || w.PhysicsWheel is not { } c) continue;
            var share = torque * 0.5f * (i < 2 ? 1f - rear : rear);
            if (assist > 0f && onGround[i] && share != 0f)
            {
                // Most of what the tyre carries now (its grip on this ground times its load), leaving
                // some of its grip for cornering: drive past it only spins the tread.
                var carried = c.LongGrip.Peak * hits[i].Force * c.Radius * TractionShare;
                var excess = MathF.Abs(share) - carried;
                if (excess > 0f) share -= MathF.Sign(share) * excess * assist;
            }
            c.MotorTorque = share;
        }
    }

    private void BrakeWheels(float braking, float handbrakePedal, bool driver, float speedMs)
    {
        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (w == null || !w.Enabled || w.PhysicsWheel is not { } c) continue;
            var front = i < 2;
            var torque = braking * MathF.Max(0f, brakeTorque) * (front ? 1f : rearBrakeShare);
            if (antiLockBrakes && torque > 0f && speedMs > 1f && onGround[i])
            {
                ref readonly var hit = ref hits[i];
                // No more than the tyre carries, and nothing while the wheel has already nearly stopped.
                var carried = c.LongGrip.Peak * hit.Force * c.Radius * 0.95f;
                torque = MathF.Min(torque, carried);
                if (hit.LongSlip > 0.5f) torque = 0f;
            }
            if (!front) torque += handbrakePedal * MathF.Max(0f, handbrakeTorque);
            if (!driver) torque = MathF.Max(torque, MathF.Max(0f, brakeTorque));
            c.BrakeTorque = torque;
        }
    }

    private void SteerWheels(float dt, float wanted, float kmh)
    {
        wheelSteer = MathUtil.StepToward(wheelSteer, wanted, MathF.Max(0.01f, steerSpeed) * dt);
        var lockFactor = MathUtil.Lerp(1f, highSpeedSteerFactor, kmh / MathF.Max(1f, highSpeedSteerSpeed));
        var angle = wheelSteer * MathF.Min(steerAngle * lockFactor, SteerLockAt(kmh / 3.6f));
        float left = angle, right = angle;
        if (MathF.Abs(angle) > 0.1f)
        {
            // The inner wheel turns tighter, round the same centre.
            var radius = wheelBase / MathF.Tan(MathF.Abs(angle) * MathUtil.DegToRad);
            var inner = MathF.Atan(wheelBase / MathF.Max(0.1f, radius - track * 0.5f)) * MathUtil.RadToDeg;
            var outer = MathF.Atan(wheelBase / (radius + track * 0.5f)) * MathUtil.RadToDeg;
            if (angle > 0f)
            {
                right = inner;
                left = outer;
            }
            else
            {
                left = -inner;
                right = -outer;
            }
        }
        SetSteer(0, left);
        SetSteer(1, right);
        frontSteer = angle;
    }

    /// <summary>
    /// The steering lock (degrees) at a speed (m/s): the angle that turns the car on the tightest circle
    /// its front tyres can carry at that speed (wheelbase over radius, the radius being v² over the
    /// tyres' grip times g), plus <see cref="steerLockMargin"/>; never more than <see cref="steerAngle"/>.
    /// Steering further only scrubs the front tyres past their grip and pushes the car wide, so with
    /// this lock full input (what a keyboard gives) is the best turn there is.
    /// </summary>
    public float SteerLockAt(float speedMs)
    {
        var grip = FrontSideGrip();
        var v2 = MathF.Max(speedMs * speedMs, 1e-3f);
        var turn = MathF.Atan(wheelBase * grip * 9.81f / v2) * MathUtil.RadToDeg;
        return MathF.Min(MathF.Max(0f, steerAngle), turn + MathF.Max(0f, steerLockMargin));
    }

    /// <summary>The front tyres' sideways grip on the ground they stand on (1 on a dry road).</summary>
    private float FrontSideGrip()
    {
        var grip = 0f;
        var n = 0;
        for (var i = 0; i < 2; i++)
        {
            if (wheels[i]?.PhysicsWheel is not { } c) continue;
            grip += c.SideGrip.Peak;
            n++;
        }
        return n > 0 ? grip / n : 1f;
    }

    private void SetSteer(int index, float angle)
    {
        var w = wheels[index];
        if (w != null && w.Enabled && w.PhysicsWheel is { } c) c.SteerAngle = angle;
    }

    private void ApplyBodyForces(PhysicsBody b, Vector3 velocity, float speedMs, Vector3 up)
    {
        if (speedMs > 0.1f)
        {
            if (groundedCount > 0 && downForce > 0f) b.AddForce(-up * (downForce * speedMs));
            if (airResistance > 0f) b.AddForce(-velocity * (speedMs * airResistance));
        }
        AntiRoll(0, 1);
        AntiRoll(2, 3);
    }

    /// <summary>
    /// Puts a parked car (nobody at the controls) to sleep once it has stood still on its four wheels
    /// for a while. The suspensions push it every substep, and the physics world never lets a body it is
    /// pushed sleep by itself; asleep, the wheels leave it alone until a pedal or a knock wakes it.
    /// </summary>
    private void SleepWhenStill(PhysicsBody b, float dt, float speedMs)
    {
        if (b.IsSleeping) return;
        var still = groundedCount == 4 && speedMs < 0.05f && b.AngularVelocity.LengthSquared() < 0.0025f;
        stillTime = still ? stillTime + dt : 0f;
        if (stillTime < SleepAfter) return;
        stillTime = 0f;
        b.Sleep();
        for (var i = 0; i < 4; i++) wheels[i]?.PhysicsWheel?.LetBodyRest();
    }

    /// <summary>
    /// Takes out the part of the turning rate beyond what the front wheels' angle gives at this speed
    /// (as far as the tyres could carry), so a slide dies away once the steering is centred.
    /// </summary>
    private void Stabilize(PhysicsBody b, float forwardSpeed, Vector3 up)
    {
        var v = MathF.Abs(forwardSpeed);
        if (groundedCount < 3 || v < 3f) return;
        var yaw = Vector3.Dot(b.AngularVelocity, up);
        var grip = 9.81f / v;
        var wanted = MathUtil.Clamp(forwardSpeed * MathF.Tan(frontSteer * MathUtil.DegToRad) / wheelBase, -grip, grip);
        // Only an excess is corrected: turning less than asked (running wide) is left to the tyres.
        var excess = MathF.Sign(yaw) != MathF.Sign(wanted) || MathF.Abs(yaw) > MathF.Abs(wanted) ? yaw - wanted : 0f;
        if (MathF.Abs(excess) < 0.02f) return;
        b.AddTorque(up * (-excess * MathF.Max(0f, stabilityAssistStrength)), ForceKind.Acceleration);
    }

    /// <summary>
    /// The anti-roll bar of an axle passes load from the less compressed wheel to the more compressed
    /// one. It works through the two suspensions (as a real bar does, through the wheels), not as a
    /// force on the body: a force on the body every step woke it, so a parked car never slept.
    /// </summary>
    private void AntiRoll(int leftIndex, int rightIndex)
    {
        if (wheels[leftIndex]?.PhysicsWheel is not { } l || wheels[rightIndex]?.PhysicsWheel is not { } r) return;
        var force = antiRollStiffness > 0f && (onGround[leftIndex] || onGround[rightIndex])
            ? (l.Compression - r.Compression) * antiRollStiffness
            : 0f;
        l.ExtraLoad = force;
        r.ExtraLoad = -force;
    }

    /// <summary>Takes each wheel's ground contact of the last step.</summary>
    private void GatherGround()
    {
        groundedCount = 0;
        for (var i = 0; i < 4; i++)
        {
            onGround[i] = wheels[i]?.PhysicsWheel is { } c && c.TryGetGround(out hits[i]);
            if (onGround[i]) groundedCount++;
        }
    }

    /// <summary>Sets each tyre's grip from the ground it stands on (when that changed) and measures the skid.</summary>
    private void UpdateGround(float speedMs)
    {
        var most = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (!onGround[i] || wheels[i]?.PhysicsWheel is not { } c) continue;
            ref readonly var hit = ref hits[i];
            var entry = grounds[i];
            if (entry == null || hit.Collider != lastGround[i])
            {
                entry = grounds[i] = VehicleGroundMaterials.Instance.Find(hit.Collider?.Material?.Name);
                lastGround[i] = hit.Collider;
                ApplyGround(c, entry);
            }
            if (speedMs <= 1f) continue;
            var sideways = MathUtil.Saturate((MathF.Abs(hit.SideSlip) - 0.2f) * 3f);
            var along = MathUtil.Saturate((MathF.Abs(hit.LongSlip) - 0.3f) * 2f);
            most = MathF.Max(most, MathF.Max(sideways, along) * entry.skidVolume);
        }
        skid = most;
    }

    private static void ApplyGround(SuspensionWheel c, VehicleGroundMaterials.GroundFriction entry)
    {
        c.LongGrip.Stiffness = entry.forwardStiffness;
        c.SideGrip.Stiffness = entry.sidewaysStiffness;
    }

    // ---- sounds ----------------------------------------------------------------------------------------

    private SoundSource? Source(string name, AudioClip? clip, bool loop)
    {
        var o = Transform.FindChild(name)?.SceneObject;
        if (o == null)
        {
            if (clip == null && loop) return null;
            o = new SceneObject(name);
            o.Transform.SetParent(Transform, false);
        }
        var source = o.Get<SoundSource>() ?? o.Attach<SoundSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnWake = false;
        source.SpatialAmount = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 150f;
        source.DopplerScale = 0f;
        source.Group = soundGroup;
        source.Volume = 0f;
        return source;
    }

    /// <summary>Shapes the engine and skid sounds for this moment and plays a pending gear shift.</summary>
    private void ApplySounds(float dt)
    {
        if (!soundsMade) return;
        var levels = GetEngineSoundLevels();
        var k = dt > 0f ? MathUtil.Saturate(dt * soundPitchSpeed) : 1f;
        Loop(highSource, engineRunning, levels.HighVolume, levels.HighPitch, k);
        Loop(lowSource, engineRunning, levels.LowVolume, levels.LowPitch, k);
        Loop(idleSource, engineRunning, levels.IdleVolume, levels.IdlePitch, k);
        Loop(skidSource, skid > 0.01f, skid * skidVolume, 0.9f + 0.25f * skid, 1f);
        if (shiftPending)
        {
            shiftPending = false;
            if (shiftSource != null && shiftClips.Length > 0 && engineRunning)
                shiftSource.PlayOnce(shiftClips[shifts++ % shiftClips.Length], gearShiftVolume);
        }
    }

    private static void Loop(SoundSource? source, bool on, float volume, float pitch, float k)
    {
        if (source == null || source.Clip == null) return;
        if (!on)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        source.Volume = MathUtil.Saturate(volume);
        source.Pitch = source.IsPlaying ? MathUtil.Lerp(source.Pitch, pitch, k) : pitch;
        if (!source.IsPlaying) source.Play();
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    private int GearCount => Math.Max(1, totalGears);

    private static float Pedal(float value) => float.IsFinite(value) ? MathUtil.Saturate(value) : 0f;

    private bool IsDriven(int index) => driveType switch
    {
        WheelType.FWD => index < 2,
        WheelType.RWD => index >= 2,
        WheelType.BIASED => index < 2 ? biasedWheelTorque < 100f : biasedWheelTorque > 0f,
        _ => true,
    };

    /// <summary>The mean spin of the driven wheels in rad/s (positive rolling forward).</summary>
    private float DrivenWheelSpin()
    {
        var sum = 0f;
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            if (!IsDriven(i) || wheels[i]?.PhysicsWheel is not { } c) continue;
            sum += c.Rpm / RpmPerRadPerSecond;
            n++;
        }
        return n > 0 ? sum / n : 0f;
    }

    /// <summary>The speed (m/s) at the rev limit through a gear ratio.</summary>
    private float TopSpeed(float ratio) =>
        maxEngineRpm / RpmPerRadPerSecond / MathF.Max(0.01f, ratio * finalDriveRatio) * DriveRadius;

    private float DriveRadius
    {
        get
        {
            for (var i = 0; i < 4; i++)
                if (IsDriven(i) && wheels[i]?.PhysicsWheel is { } c) return c.Radius;
            return 0.31f;
        }
    }

    private void EnsureBuilt()
    {
        if (!built || gearRatios.Length != GearCount) RebuildTorqueCurve();
        // A car put together on a live object gets its centre of mass after the controller was enabled:
        // left unapplied, the body kept the middle of its hull as its centre, far higher than the car's.
        if (centerOfMass != appliedCenterOfMass) ApplyCenterOfMass();
    }

    private void FindWheels()
    {
        if (frontLeftWheel == null || frontRightWheel == null || rearLeftWheel == null || rearRightWheel == null)
        {
            // Sorted by where they sit on the car: front or rear, left or right.
            foreach (var w in GetAllBelowOf<VehicleWheel>())
            {
                var local = Transform.PointToLocal(w.Transform.Position);
                var front = local.Z >= 0f;
                var left = local.X < 0f;
                if (front && left) frontLeftWheel ??= w;
                else if (front) frontRightWheel ??= w;
                else if (left) rearLeftWheel ??= w;
                else rearRightWheel ??= w;
            }
        }
        wheels[0] = frontLeftWheel;
        wheels[1] = frontRightWheel;
        wheels[2] = rearLeftWheel;
        wheels[3] = rearRightWheel;
        if (frontLeftWheel != null && rearLeftWheel != null && frontRightWheel != null)
        {
            var fl = Transform.PointToLocal(frontLeftWheel.Transform.Position);
            var rl = Transform.PointToLocal(rearLeftWheel.Transform.Position);
            var fr = Transform.PointToLocal(frontRightWheel.Transform.Position);
            wheelBase = MathF.Max(0.5f, fl.Z - rl.Z);
            track = MathF.Max(0.5f, fr.X - fl.X);
        }
    }

    private T[] GetAllBelowOf<T>() where T : class => SceneObject.GetAllBelow<T>(true);

    private void ApplyCenterOfMass()
    {
        var b = Body;
        if (b == null) return;
        appliedCenterOfMass = centerOfMass;
        if (centerOfMass != null) b.CenterOfMass = Transform.PointToLocal(centerOfMass.Position);
    }
}
