using System.Collections;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// Keeps the city alive around the camera: pedestrians on pedestrian points in one ring, traffic on
/// road segments in a wider ring, both from the pool, and sends away whatever fell behind or too far.
/// It also routes everything it owns: on arrival, a new destination or, beyond the ring, off.
/// </summary>
public class CityLifeController : Behaviour
{
    public const int MAX_ITERATIONS_TO_FIND_PLACE = 5;
    public const float MIN_SPAWN_VECTOR_DOT = 0.2f;
    public const float CITIZEN_LIFETIME = 30f;

    /// <summary>How close to a spawn spot another traffic car may stand.</summary>
    public const float TRAFFIC_CLEARANCE = 5f;

    /// <summary>How far short of a junction's line point a car is put down at the least (m): the stop line lies 4 m short of it, and half a car.</summary>
    public const float TRAFFIC_SPAWN_LINE_GAP = 6.5f;

    /// <summary>How long a copy made for the pool runs before it rests: a few physics and animation steps.</summary>
    public const float PREWARM_TIME = 0.1f;

    /// <summary>How far apart those copies run, in metres.</summary>
    public const float PREWARM_SPACING = 20f;

    private static CityLifeController? instance;

    public int citizenMaxCount = 50;
    public float citizenMinDistance = 50f;
    public float citizenMaxDistance = 150f;
    public int trafficMaxCount = 30;
    public float trafficMinDisance = 50f;
    public float trafficMaxDistance = 300f;
    public Color[] randomTrafficColors =
    [
        new(0f, 0f, 0f, 1f), new(1f, 1f, 1f, 1f), new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f),
        new(0.5f, 0.5f, 0.5f, 1f), new(0f, 0f, 1f, 1f), new(1f, 0.92156863f, 0.015686275f, 1f),
    ];
    public Transform? citizenPointsContainer;
    public bool citizenPointsShown;

    [NotCloned] public readonly List<Citizen> citizens = new();
    [NotCloned] public readonly List<TrafficCarV2> trafficCars = new();
    [NotCloned] public readonly List<Vector3> citizenPoints = new();
    [NotCloned] public readonly List<TrafficPoint> trafficPoints = new();
    [NotCloned] public Vector3 cameraPosition;
    [NotCloned] public Vector3 lookDirection;

    // The points of one refresh, sized so that a ring of the whole city's points fits at once.
    [NotCloned] private readonly List<CityLifePoint> found = new(1024);
    [NotCloned] private readonly WaitSeconds citizenWait = new(0.25f);
    [NotCloned] private readonly WaitSeconds trafficWait = new(0.25f);
    [NotCloned] private readonly WaitSeconds despawnWait = new(0.5f);
    [NotCloned] private Action<Citizen, Vector3>? citizenReached;
    [NotCloned] private Action<Citizen>? citizenAsks;
    [NotCloned] private Action<Citizen>? citizenDown;
    [NotCloned] private Action<TrafficCarV2, TrafficPoint>? carReached;
    [NotCloned] private bool reportedMissing;
    // Knocked-down pedestrians waiting to be taken off the street, with when: kept here rather than in
    // a routine and closure per knock-down.
    [NotCloned] private readonly List<Citizen> downed = new(8);
    [NotCloned] private readonly List<double> downedUntil = new(8);
    // Copies made for the pools, running until they are switched off.
    [NotCloned] private readonly List<SceneObject> warming = new();
    [NotCloned] private double warmingUntil;
    // The most of each kind the pools were filled for.
    [NotCloned] private int citizensPrewarmed;
    [NotCloned] private int trafficPrewarmed;
    [NotCloned] private int soundsPrewarmed;

    /// <summary>The controller that woke last; none once its scene is gone.</summary>
    public static CityLifeController? Instance => instance is { IsDestroyed: false } ? instance : null;

    public int CitizensMaxCount
    {
        get => citizenMaxCount;
        set => citizenMaxCount = value;
    }

    public int TrafficMaxCount
    {
        get => trafficMaxCount;
        set => trafficMaxCount = value;
    }

    protected override void OnWake()
    {
        instance = this;
        citizenReached = OnCitizenReachDestination;
        citizenAsks = OnCitizenRequestDestination;
        citizenDown = OnCitizenDead;
        carReached = OnTrafficReachDestination;
    }

    protected override void OnEnabled()
    {
        // The rings are drawn round the camera from the first step on, never round the world origin.
        RefreshCamera();
        var settings = CityLifeSettings.Instance;
        if (settings == null || settings.citizenConfig.templates.Count == 0 || settings.trafficConfig.templates.Count == 0)
        {
            if (!reportedMissing)
                Log.Error(settings == null
                    ? "City life: no \"CityLifeSettings\" asset, nothing spawns"
                    : "City life: a template list of \"CityLifeSettings\" is empty, that kind does not spawn");
            reportedMissing = true;
        }
        StartRoutine(CitizenRoutine());
        StartRoutine(TrafficRoutine());
        StartRoutine(DespawnRoutine());
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        EndWarming();
        for (var i = 0; i < trafficCars.Count; i++)
        {
            var car = trafficCars[i];
            if (car == null || car.IsDestroyed) continue;
            car.onReachDestination -= carReached;
            car.SceneObject.SetLive(false);
        }
        for (var i = 0; i < citizens.Count; i++)
        {
            var c = citizens[i];
            if (c == null || c.IsDestroyed) continue;
            Unsubscribe(c);
            c.SceneObject.SetLive(false);
        }
        trafficCars.Clear();
        citizens.Clear();
        downed.Clear();
        downedUntil.Clear();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => RefreshCamera();

    protected override void OnFrame()
    {
        RefreshCamera();
        if (downed.Count > 0) TakeAwayDowned();
        if (warming.Count > 0 && Engine.Time.TimePrecise >= warmingUntil) EndWarming();
    }

    private void RefreshCamera()
    {
        cameraPosition = StaticCamera.Position;
        var t = StaticCamera.Transform;
        lookDirection = t?.Forward ?? Vector3.UnitZ;
    }

    // ---- pedestrians ----------------------------------------------------------------------------

    private IEnumerator CitizenRoutine()
    {
        while (true)
        {
            var settings = CityLifeSettings.Instance;
            RefreshCitizenPoints(settings);
            if (citizens.Count < citizenMaxCount) CreateNewCitizen();
            // After the spawn: the copy it took counts toward the pool's fill.
            if (settings != null) Prewarm(settings.citizenConfig.templates, citizenMaxCount, ref citizensPrewarmed);
            citizenWait.Seconds = settings?.citizenConfig.updateTime ?? 0.25f;
            yield return citizenWait;
        }
    }

    private void RefreshCitizenPoints(CityLifeSettings? settings)
    {
        citizenPoints.Clear();
        if (settings == null) return;
        CityLifePoint.FindInSphere(cameraPosition, citizenMaxDistance, settings.citizenConfig.pointMask, found);
        for (var i = 0; i < found.Count; i++)
        {
            var p = found[i].Transform.Position;
            if (Vector3.Distance(p, cameraPosition) >= citizenMinDistance) citizenPoints.Add(p);
        }
    }

    public virtual void CreateNewCitizen()
    {
        var settings = CityLifeSettings.Instance;
        if (citizenPoints.Count == 0 || settings == null || settings.citizenConfig.templates.Count == 0 || !HasCamera()) return;
        var random = RandomSource.Shared;
        var point = citizenPoints[random.Next(citizenPoints.Count)];
        for (var i = 0; i < MAX_ITERATIONS_TO_FIND_PLACE && !InFrontOfCamera(point); i++)
            point = citizenPoints[random.Next(citizenPoints.Count)];
        var template = PickTemplate(settings.citizenConfig.templates, random);
        var obj = PrefabPool.Instantiate(template, point, Quaternion.Identity, Transform);
        var citizen = obj.Get<Citizen>();
        if (citizen != null) AddCitizen(citizen);
    }

    /// <summary>Puts a pedestrian under the controller's care and sends it to a random pedestrian point.</summary>
    public void AddCitizen(Citizen citizen)
    {
        // Back from the pool (or handed over again), it starts a new life: an old knock-down no longer counts.
        ForgetDowned(citizen);
        citizens.Add(citizen);
        citizen.walkable = true;
        citizen.Reset();
        citizen.onReachDestination += citizenReached;
        citizen.onRequestDestination += citizenAsks;
        citizen.onDead += citizenDown;
        if (citizenPoints.Count > 0) citizen.MoveToPosition(citizenPoints[RandomSource.Shared.Next(citizenPoints.Count)]);
    }

    private void Unsubscribe(Citizen c)
    {
        c.onReachDestination -= citizenReached;
        c.onRequestDestination -= citizenAsks;
        c.onDead -= citizenDown;
    }

    private void OnCitizenReachDestination(Citizen citizen, Vector3 destination)
    {
        if (Vector3.Distance(destination, cameraPosition) > citizenMaxDistance)
        {
            citizens.Remove(citizen);
            citizen.onReachDestination -= citizenReached;
            citizen.SceneObject.SetLive(false);
            return;
        }
        if (citizenPoints.Count > 0) citizen.MoveToPosition(citizenPoints[RandomSource.Shared.Next(citizenPoints.Count)]);
    }

    private void OnCitizenRequestDestination(Citizen citizen) => OnCitizenReachDestination(citizen, citizen.Transform.Position);

    private void OnCitizenDead(Citizen citizen)
    {
        downed.Add(citizen);
        downedUntil.Add(Engine.Time.TimePrecise + CITIZEN_LIFETIME);
    }

    private void TakeAwayDowned()
    {
        var now = Engine.Time.TimePrecise;
        var write = 0;
        for (var i = 0; i < downed.Count; i++)
        {
            var c = downed[i];
            if (now < downedUntil[i])
            {
                downed[write] = c;
                downedUntil[write++] = downedUntil[i];
                continue;
            }
            // One switched off or taken away meanwhile is no longer this street's to clear.
            if (c.IsDestroyed || !c.SceneObject.IsLive || !citizens.Contains(c)) continue;
            c.SceneObject.SetLive(false);
            citizens.Remove(c);
        }
        downed.RemoveRange(write, downed.Count - write);
        downedUntil.RemoveRange(write, downedUntil.Count - write);
    }

    private void ForgetDowned(Citizen citizen)
    {
        for (var i = downed.Count - 1; i >= 0; i--)
        {
            if (downed[i] != citizen) continue;
            downed.RemoveAt(i);
            downedUntil.RemoveAt(i);
        }
    }

    // ---- pools ----------------------------------------------------------------------------------

    /// <summary>
    /// The drawn look, or when no copy of it rests in the pool, the next look that has one: a spawn then
    /// reuses a resting copy instead of cloning, and the pools stay at the live count of the whole kind
    /// rather than creeping up to the peak of every look. Only when none rests is a new copy made.
    /// </summary>
    private static SceneObject PickTemplate(List<SceneObject> templates, RandomSource random)
    {
        var drawn = random.Next(templates.Count);
        for (var i = 0; i < templates.Count; i++)
        {
            var t = templates[(drawn + i) % templates.Count];
            if (PrefabPool.HasFree(t)) return t;
        }
        return templates[drawn];
    }

    /// <summary>
    /// Fills the pools once for <paramref name="max"/> of a kind, a share of it for each look. Every
    /// resting copy runs for a moment far below the city (its bodies, joints, animation and sound are made then)
    /// and is then switched off, so that the streets' spawns later reuse it and make nothing. Called
    /// again only when the count rises.
    /// </summary>
    private void Prewarm(List<SceneObject> templates, int max, ref int done)
    {
        if (max <= done || templates.Count == 0) return;
        done = max;
        var each = (max + templates.Count - 1) / templates.Count;
        for (var i = 0; i < templates.Count; i++)
        {
            var template = templates[i];
            // Resting copies that never ran (the scene's own, made while it loaded) run too; each apart
            // from the others, so that they touch nothing while they run.
            while (PrefabPool.HasFree(template) || PrefabPool.InstanceCount(template) < each)
                warming.Add(PrefabPool.Instantiate(template, PrewarmPlace + new Vector3(PREWARM_SPACING * warming.Count, 0f, 0f), Quaternion.Identity, Transform));
        }
        warmingUntil = Engine.Time.TimePrecise + PREWARM_TIME;
    }

    private void EndWarming()
    {
        for (var i = 0; i < warming.Count; i++)
        {
            var o = warming[i];
            if (o.IsDestroyed) continue;
            // The car's own paint, which every spawn tints, is made now too.
            var car = o.Get<TrafficCarV2>();
            if (car != null) OwnPaint(car, out _);
            o.SetLive(false);
        }
        warming.Clear();
    }

    /// <summary>
    /// Fills the shared one-shot sound pool for what the city may sound at once: a horn and an impact
    /// of every car, a cry of every pedestrian. Each source plays a silent instant far below the
    /// streets and goes back, its return made and bound; called again only when the counts rise.
    /// </summary>
    private void PrewarmSounds()
    {
        var most = 2 * trafficMaxCount + citizenMaxCount;
        if (most <= soundsPrewarmed) return;
        soundsPrewarmed = most;
        for (var i = 0; i < most; i++) GlobalAudioSystem.PlayClipAtPoint(Silence, PrewarmPlace, 0f);
    }

    /// <summary>One sample of nothing: a one-shot that is over in the next frame.</summary>
    private static readonly AudioClip Silence = AudioClip.Create("Silence", 1, new float[1]);

    /// <summary>Where pooled copies are woken once before their first spawn: far below the streets.</summary>
    public static readonly Vector3 PrewarmPlace = new(0f, -500f, 0f);

    // ---- traffic --------------------------------------------------------------------------------

    private IEnumerator TrafficRoutine()
    {
        while (true)
        {
            var settings = CityLifeSettings.Instance;
            RefreshTrafficPoints(settings);
            if (trafficCars.Count < trafficMaxCount) CreateNewTrafficCar();
            if (settings != null) Prewarm(settings.trafficConfig.templates, trafficMaxCount, ref trafficPrewarmed);
            PrewarmSounds();
            trafficWait.Seconds = settings?.trafficConfig.updateTime ?? 0.25f;
            yield return trafficWait;
        }
    }

    private void RefreshTrafficPoints(CityLifeSettings? settings)
    {
        trafficPoints.Clear();
        if (settings == null) return;
        CityLifePoint.FindInSphere(cameraPosition, trafficMaxDistance, settings.trafficConfig.pointMask, found);
        for (var i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (Vector3.Distance(c.Transform.Position, cameraPosition) < trafficMinDisance) continue;
            var point = c as TrafficPoint;
            // A dead end is no place to start a drive.
            if (point != null && point.HasNextPoint) trafficPoints.Add(point);
        }
    }

    public virtual void CreateNewTrafficCar()
    {
        var settings = CityLifeSettings.Instance;
        if (trafficPoints.Count == 0 || settings == null || settings.trafficConfig.templates.Count == 0 || !HasCamera()) return;
        var random = RandomSource.Shared;
        Draw(random, out var b, out var d, out var spot);
        for (var i = 0; i < MAX_ITERATIONS_TO_FIND_PLACE && !InFrontOfCamera(spot); i++) Draw(random, out b, out d, out spot);
        if (Engine.Physics.AnyInSphere(spot, TRAFFIC_CLEARANCE, settings.trafficConfig.layerMask)) return;
        var template = PickTemplate(settings.trafficConfig.templates, random);
        var rotation = d.LengthSquared() > 1e-6f ? Rotation.LookAlong(Vector3.Normalize(d)) : Quaternion.Identity;
        var obj = PrefabPool.Instantiate(template, spot, rotation, Transform);
        var car = obj.Get<TrafficCarV2>();
        if (car == null) return;
        car.onReachDestination += carReached;
        car.Transform.Rotation = rotation;
        car.MoveToPoint(b);
        trafficCars.Add(car);
        Tint(car, random);
    }

    // A car heading for a junction's line starts behind its stop line: one put down over the crossing
    // with the line closed stood there, inside the junction, until the light changed.
    private void Draw(RandomSource random, out TrafficPoint b, out Vector3 d, out Vector3 spot)
    {
        var a = trafficPoints[random.Next(trafficPoints.Count)];
        b = a.RandomNextPoint!;
        d = b.Transform.Position - a.Transform.Position;
        var length = d.Length();
        var room = b.IsCrosswalk && length > 0f ? MathF.Max(0f, 1f - TRAFFIC_SPAWN_LINE_GAP / length) : 1f;
        spot = a.Transform.Position + d * (random.Value * room);
    }

    private void Tint(TrafficCarV2 car, RandomSource random)
    {
        if (randomTrafficColors.Length == 0) return;
        var own = OwnPaint(car, out var chassis);
        if (own == null) return;
        MaterialPainter.ApplyTint(own, randomTrafficColors[random.Next(randomTrafficColors.Length)], instantiateNew: false);
        chassis!.Renderer!.SetCommonMaterial(chassis.materialIndex, own);
        // The body's far version wears the same paint.
        if (chassis.Transform.FindChild(CarChasisRenderer.FarVersionName)?.SceneObject.Get<MeshRenderer>() is { } far) far.SetCommonMaterial(chassis.materialIndex, own);
    }

    /// <summary>The car's own body paint (made at the first ask), none without a painted body.</summary>
    private static Material? OwnPaint(TrafficCarV2 car, out CarChasisRenderer? chassis)
    {
        chassis = car.SceneObject.GetBelow<CarChasisRenderer>(includeInactive: true);
        return chassis?.Renderer?.GetOwnMaterial(chassis.materialIndex);
    }

    private void OnTrafficReachDestination(TrafficCarV2 car, TrafficPoint destination)
    {
        if (Vector3.Distance(destination.Transform.Position, cameraPosition) > trafficMaxDistance)
        {
            trafficCars.Remove(car);
            car.onReachDestination -= carReached;
            car.SceneObject.SetLive(false);
            return;
        }
        car.MoveToPoint(destination.RandomNextPoint);
    }

    // ---- despawn --------------------------------------------------------------------------------

    private IEnumerator DespawnRoutine()
    {
        while (true)
        {
            for (var i = citizens.Count - 1; i >= 0; i--)
            {
                var c = citizens[i];
                // One stranded where nothing walkable lies near (thrown onto a roof) goes back to the pool.
                if (c != null && !c.IsDestroyed && !c.IsStranded && Stays(c.SceneObject, c.Transform.Position, citizenMaxDistance)) continue;
                if (c != null && !c.IsDestroyed)
                {
                    c.SceneObject.SetLive(false);
                    c.StopAllRoutines();
                }
                citizens.RemoveAt(i);
            }
            for (var i = trafficCars.Count - 1; i >= 0; i--)
            {
                var car = trafficCars[i];
                if (car != null && !car.IsDestroyed && Stays(car.SceneObject, car.Transform.Position, trafficMaxDistance)) continue;
                if (car != null && !car.IsDestroyed)
                {
                    car.onReachDestination -= carReached;
                    car.SceneObject.SetLive(false);
                }
                trafficCars.RemoveAt(i);
            }
            var settings = CityLifeSettings.Instance;
            despawnWait.Seconds = (settings?.citizenConfig.updateTime ?? 0.25f) + (settings?.trafficConfig.updateTime ?? 0.25f);
            yield return despawnWait;
        }
    }

    private bool Stays(SceneObject o, Vector3 position, float radius)
    {
        if (!o.LiveSelf || !o.IsLive) return false;
        var v = position - cameraPosition;
        var limit = Vector3.Dot(lookDirection, v) > MIN_SPAWN_VECTOR_DOT ? radius : radius * 0.5f;
        return v.Length() <= limit;
    }

    // A scene's first step runs before its camera is made: the rings then lie round the world origin,
    // and what spawned there was sent away in the same step, back to its pool before it ever ran. The
    // pools' fill counted that copy as taken, so its look's only copy first ran on the street, making
    // its bones' shapes there. Nothing spawns until there is a camera to spawn round.
    private static bool HasCamera() => StaticCamera.Transform != null;

    /// <summary>More than 0.2 m in front of the plane through the camera across its view (no angle test).</summary>
    private static bool InFrontOfCamera(Vector3 spot)
    {
        var t = StaticCamera.Transform;
        if (t == null) return false;
        return Vector3.Dot(t.Forward, spot - t.Position) > MIN_SPAWN_VECTOR_DOT;
    }
}
