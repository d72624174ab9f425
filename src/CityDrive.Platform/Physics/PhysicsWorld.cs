using System.Numerics;
using CityDrive.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace CityDrive.Platform.Physics;

/// <summary>
/// The physics world: bodies, colliders, joints, wheels and walking motors, stepped once per fixed
/// step as <see cref="SubstepsPerFixedStep"/> library steps; the queries; the layer matrix.
/// </summary>
/// <remarks>
/// <para>A fixed step goes: transforms changed since the last step are pushed into the world (a body
/// teleports keeping its velocity, a moved child collider moves within its body, a moved fixed collider
/// moves); then each substep applies the bodies' pending forces, the wheels, springs and kinematic
/// moves and steps the library; then body poses are written to the transforms; then trigger callbacks
/// (exits of colliders that left the world first) and collision callbacks, each in a stable order by
/// pair of colliders in their creation order.</para>
/// <para>Stepping runs on the calling thread unless <see cref="Multithreaded"/> is set, which with
/// <see cref="DeterministicSolver"/> keeps results repeatable at some cost.</para>
/// </remarks>
public sealed class PhysicsWorld : IFrameSystem, IDisposable, ITransformWatcher
{
    private readonly EngineTime time;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<SuspensionWheel> wheels = new();
    private readonly List<BodyJoint> joints = new();
    private readonly List<CapsuleMotor> motors = new();
    private readonly Dictionary<ulong, IColliderShape> shapeById = new();
    private readonly List<Collider> scratchColliders = new();
    /// <summary>The mesh colliders whose triangles carry consecutive ids, by their first id.</summary>
    private readonly List<ColliderMesh> triangleRuns = new();
    private readonly Action<Arbiter> beginCollide;
    private readonly HashSet<long> ignoredBodyPairs = new();
    private readonly List<Transform> changedTransforms = new();
    private readonly List<Collider> held = new();
    /// <summary>The fixed bodies fixed colliders share, one a surface and ground cell (see <see cref="HomeShared"/>).</summary>
    private readonly Dictionary<(SurfaceMaterial Surface, int X, int Z), RigidBody> sharedBodies = new();
    private int holds;
    /// <summary>How many latent triggers (see <see cref="Collider.Latent"/>) each layer holds.</summary>
    private readonly int[] latentByLayer = new int[32];
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> mayPair;
    private int filedLayersVersion;
    private bool anyColliderDestroyed;
    private int substeps = 2;
    private bool disposed;

    internal readonly JWorld Native;
    internal readonly ContactTracker Contacts;
    internal readonly TriggerTracker Triggers;
    internal readonly QueryEngine Queries;
    internal readonly IslandReserve Islands;
    internal readonly TreeReserve Tree;
    internal readonly ContactRoom ContactRoom;
    internal readonly FixedContactSets FixedSets;

    internal PhysicsWorld(EngineTime time)
    {
        this.time = time;
        Native = new JWorld { SubstepCount = 1 };
        var filter = new LayerFilter(this);
        Native.BroadPhaseFilter = filter;
        mayPair = filter.MayPair;
        Native.DynamicTree.Filter = mayPair;
        Islands = new IslandReserve(Native);
        Tree = new TreeReserve(Native.DynamicTree);
        ContactRoom = new ContactRoom(Native);
        FixedSets = new FixedContactSets(Native);
        Contacts = new ContactTracker(this);
        Triggers = new TriggerTracker(this);
        Queries = new QueryEngine(this);
        Interpolation = new BodyInterpolator(this, time);
        beginCollide = OnBeginCollide;
    }

    /// <summary>The collision matrix of the 32 layers.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Metres per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => Native.Gravity.ToV();
        set => Native.Gravity = value.ToJ();
    }

    /// <summary>Library steps per fixed step (2: at the default 0.02 s each is 0.01 s).</summary>
    public int SubstepsPerFixedStep
    {
        get => substeps;
        set => substeps = Math.Clamp(value, 1, 16);
    }

    /// <summary>Steps on worker threads too (off: one thread, repeatable).</summary>
    /// <remarks>
    /// Off by default, by measurement (the bench's car cases, one thread against workers, per fixed
    /// step, on a shared machine): 100 cars on suspension wheels 1.2-1.8 ms against 1.3-1.5 ms, 300 cars
    /// 2.6-3.5 ms against 3.5-3.8 ms, 100 cars driving the track together 1.9-3.3 ms against 2.3-4.0 ms.
    /// Measured again in alternating rounds (<c>-- physics-cars</c>, 15 cores under a load of 16-24):
    /// medians 1.00-1.07 ms against 1.24-1.32 ms at 100 cars, 2.99-3.32 ms against 3.52-4.26 ms at 300,
    /// the workers 1.14-1.28 times slower in every pairing, the time from 100 to 300 cars 2.9-3.1 times
    /// on either. Workers win only where hundreds of bodies press on one another (500 boxes settling
    /// in a heap: 2.6 against 5.8 ms), which a drive through the city never is; and they cost the
    /// repeatable results one thread gives.
    /// </remarks>
    public bool Multithreaded { get; set; }

    /// <summary>The library's repeatable solver order, for multithreaded stepping.</summary>
    public bool DeterministicSolver
    {
        get => Native.SolveMode == SolveMode.Deterministic;
        set => Native.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Velocity and position iterations of the solver per library step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => Native.SolverIterations;
        set => Native.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>Rises whenever a collider joins or leaves a body or the world (the trigger search keeps its movers by it).</summary>
    internal int HomeVersion { get; private set; }

    /// <summary>The colliders the last fixed step looked at because their transform had changed.</summary>
    internal int CollidersLookedAt { get; private set; }

    /// <summary>What the steps went through, summed while a bench turns it on.</summary>
    internal StepTally Tally { get; } = new();

    /// <summary>Fixed steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Bodies the library holds, kept ones of switched-off bodies and volumes included.</summary>
    internal int LibraryBodyCount => Native.RigidBodies.Count;

    /// <summary>The nodes of the library's tree of shapes (two a shape, less one).</summary>
    internal int LibraryTreeNodes => Native.DynamicTree.Nodes.Length;

    /// <summary>The slots of the library's broad-phase pair set and the pairs it holds.</summary>
    internal (int Slots, int Pairs) LibraryPairs => Native.DynamicTree.HashSetInfo;

    internal IReadOnlyList<PhysicsBody> Bodies => bodies;

    internal IReadOnlyList<Collider> RegisteredColliders => colliders;

    internal IReadOnlyList<CapsuleMotor> Motors => motors;

    internal BodyInterpolator Interpolation { get; }

    internal bool IsDisposed => disposed;

    /// <summary>The length of the library step currently running (or last run).</summary>
    internal float StepDelta { get; private set; } = 0.01f;

    // ---- stepping -----------------------------------------------------------------------------

    /// <summary>One fixed step of the loop.</summary>
    public void Run()
    {
        if (disposed) return;
        var dt = time.FixedDelta;
        if (dt <= 0f) return;
        Step(dt);
    }

    /// <summary>Steps the world by one fixed step of <paramref name="fixedDelta"/> seconds.</summary>
    internal void Step(float fixedDelta)
    {
        if (holds > 0)
        {
            // A hold left open (its builder failed half-way) must not keep colliders out of the world.
            Log.Warning("Physics: {0} colliders still held at a step; their shapes are built now", held.Count);
            holds = 1;
            BuildHeldShapes();
        }
        StepCount++;
        var tally = Tally.Enabled ? Tally : null;
        tally?.Begin();
        StepThreadScratch.Prepare();
        if (Layers.JoinVersion != filedLayersVersion) RefileShapes();
        PushTransforms();
        for (var i = 0; i < joints.Count; i++) joints[i].EnsureBuilt();
        tally?.EndStage(StepTally.BodiesStage);
        var dt = fixedDelta / substeps;
        StepDelta = dt;
        Contacts.BeginFixedStep();
        for (var s = 0; s < substeps; s++)
        {
            PrepareBodies(dt, fixedDelta, s);
            tally?.EndStage(StepTally.WheelsStage);
            for (var i = 0; i < wheels.Count; i++) wheels[i].Suspend(dt, s);
            for (var iteration = 0; iteration < SuspensionWheel.Iterations; iteration++)
                for (var i = 0; i < wheels.Count; i++) wheels[i].SolveFriction();
            for (var i = 0; i < wheels.Count; i++) wheels[i].FinishSubstep(dt);
            tally?.EndStage(StepTally.JointsStage);
            for (var i = 0; i < joints.Count; i++) joints[i].BeforeSubstep(dt);
            tally?.EndStage(StepTally.LibraryStage);
            Native.Step(dt, Multithreaded);
            tally?.AddLibrary(Native.DebugTimings);
            tally?.EndStage(StepTally.GatherStage);
            Contacts.GatherAfterSubstep();
            tally?.EndStage(StepTally.JointsStage);
            for (var i = joints.Count - 1; i >= 0; i--) joints[i].AfterSubstep(dt);
            tally?.EndStage(StepTally.BodiesStage);
        }
        FinishBodies();
        tally?.EndStage(StepTally.PosesStage);
        WritePoses();
        tally?.EndStage(StepTally.WheelsStage);
        for (var i = 0; i < wheels.Count; i++) wheels[i].AfterFixedStep();
        tally?.EndStage(StepTally.TriggersStage);
        Triggers.Detect();
        tally?.EndStage(StepTally.EventsStage);
        Contacts.EndFixedStep();
        FixedSets.AfterStep();
        tally?.EndStage(StepTally.CallbacksStage);
        Triggers.Dispatch();
        Contacts.Dispatch();
        if (tally == null) return;
        tally.EndStage(StepTally.CallbacksStage);
        Count(tally);
    }

    private void Count(StepTally tally)
    {
        tally.Steps++;
        tally.Bodies += bodies.Count;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsKinematic && !bodies[i].Native!.IsActive) tally.SleepingBodies++;
            if (!bodies[i].IsKinematic) continue;
            tally.KinematicBodies++;
            if (bodies[i].Colliders.Count == 0) tally.ShapelessKinematicBodies++;
        }
        var data = Native.RawData;
        tally.LibraryBodies += Native.RigidBodies.Count;
        tally.ActiveLibraryBodies += data.ActiveRigidBodies.Length;
        tally.Colliders += colliders.Count;
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].IsTrigger) tally.Triggers++;
        var proxies = Native.DynamicTree.Proxies;
        tally.TreeProxies += proxies.Count;
        tally.ActiveTreeProxies += proxies.ActiveCount;
        tally.BroadPairs += Native.DynamicTree.HashSetInfo.Count;
        tally.ActiveContacts += data.ActiveContacts.Length;
        tally.ActiveConstraints += data.ActiveConstraints.Length + data.ActiveSmallConstraints.Length;
        tally.Joints += joints.Count;
        tally.Wheels += wheels.Count;
        for (var i = 0; i < wheels.Count; i++)
            if (wheels[i].AttachedBody is { Native.IsActive: false }) tally.WheelsOnSleepingBodies++;
        tally.ColliderPushes += CollidersLookedAt;
        tally.TriggerPairs += Triggers.PairCount;
        tally.ContactPairs += Contacts.PairCount;
    }

    private void PrepareBodies(float dt, float fixedDelta, int substep)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Dormant) continue;
            var rb = b.Native!;
            if (b.IsKinematic)
            {
                if (substep == 0) SetKinematicVelocities(b, rb, fixedDelta);
            }
            else if (b.PendingForce != Vector3.Zero || b.PendingTorque != Vector3.Zero)
            {
                var impulse = (b.PendingForce * dt).ToJ();
                rb.ApplyImpulse(impulse);
                if (b.PendingTorque != Vector3.Zero)
                    rb.AngularVelocity += JVector.Transform((b.PendingTorque * dt).ToJ(), rb.Data.InverseInertiaWorld);
            }
            b.PreVelocity = rb.Velocity.ToV();
            b.PreAngularVelocity = rb.AngularVelocity.ToV();
        }
    }

    private static void SetKinematicVelocities(PhysicsBody b, RigidBody rb, float fixedDelta)
    {
        if (b.HasMoveTarget)
        {
            var target = b.MoveTargetPosition + Vector3.Transform(b.ComBody, b.HasRotateTarget ? b.MoveTargetRotation : rb.Orientation.ToQ());
            rb.Velocity = ((target - rb.Position.ToV()) / fixedDelta).ToJ();
        }
        else
        {
            rb.Velocity = JVector.Zero;
        }
        if (b.HasRotateTarget)
        {
            var delta = b.MoveTargetRotation * Quaternion.Inverse(rb.Orientation.ToQ());
            if (delta.W < 0f) delta = -delta;
            var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var axis = sin > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sin : Vector3.Zero;
            rb.AngularVelocity = (axis * (angle / fixedDelta)).ToJ();
        }
        else
        {
            rb.AngularVelocity = JVector.Zero;
        }
        if (b.HasMoveTarget || b.HasRotateTarget) rb.SetActivationState(true);
    }

    private void FinishBodies()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Dormant) continue;
            b.PendingForce = Vector3.Zero;
            b.PendingTorque = Vector3.Zero;
            var rb = b.Native!;
            if (!b.IsKinematic)
            {
                // The library lays a body to rest with the speed of its last substep (a car put to sleep
                // keeps the gravity of the substep its wheels left it alone): asleep, it holds still.
                if (!rb.IsActive && (rb.Velocity != JVector.Zero || rb.AngularVelocity != JVector.Zero))
                {
                    rb.Velocity = JVector.Zero;
                    rb.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            // Land exactly on the target: the velocities only carried the body there.
            if (b.HasRotateTarget) rb.Orientation = b.MoveTargetRotation.ToJ();
            if (b.HasMoveTarget) rb.Position = (b.MoveTargetPosition + Vector3.Transform(b.ComBody, rb.Orientation.ToQ())).ToJ();
            b.HasMoveTarget = false;
            b.HasRotateTarget = false;
        }
    }

    // ---- transforms ---------------------------------------------------------------------------

    /// <summary>A hash of the local versions of a transform and its ancestors below <paramref name="stop"/>.</summary>
    internal static long ChainStamp(Transform t, Transform? stop)
    {
        unchecked
        {
            long h = 17;
            for (var x = t; x != null && x != stop; x = x.Parent) h = h * 1_000_003 + x.Version;
            return h;
        }
    }

    // Only colliders whose transform told us it changed are looked at: the thousands of fixed colliders
    // of a city cost nothing in a step in which nothing moved them.
    private void PushTransforms()
    {
        // Destroyed components leave at once, not at the end of the frame their destroy steps run in.
        if (anyColliderDestroyed)
        {
            anyColliderDestroyed = false;
            for (var i = colliders.Count - 1; i >= 0; i--)
                if (i < colliders.Count && colliders[i].IsDestroyed) RemoveCollider(colliders[i]);
        }
        for (var i = bodies.Count - 1; i >= 0; i--)
            if (i < bodies.Count && bodies[i].IsDestroyed) RemoveBody(bodies[i]);
        MarkDormant();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Dormant) continue;
            var stamp = ChainStamp(b.Transform, null);
            if (stamp == b.SyncStamp) continue;
            TeleportFromTransform(b);
            if (Tally.Enabled) Tally.Teleports++;
        }
        CollidersLookedAt = 0;
        if (Tally.Enabled) Tally.ChangedTransforms += changedTransforms.Count;
        for (var i = 0; i < changedTransforms.Count; i++)
        {
            var t = changedTransforms[i];
            t.WatchQueued = false;
            var watched = false;
            var comps = t.SceneObject.Components;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider c || c.World != this) continue;
                watched = true;
                CollidersLookedAt++;
                PushCollider(c);
            }
            if (!watched && t.Watcher == this) t.Watcher = null;
            // Read so that the next change anywhere up the chain tells us again.
            _ = t.LocalToWorld;
        }
        changedTransforms.Clear();
    }

    /// <summary>
    /// Decides which bodies are dormant this step (see <see cref="PhysicsBody.Dormant"/>). A body turning
    /// dormant stops and its library body is laid to sleep; one waking is moved to its transform's pose
    /// by the push that follows, its pose having been left behind meanwhile.
    /// </summary>
    private void MarkDormant()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.MayRest = b.IsKinematic && b.Colliders.Count == 0 && !b.HasMoveTarget && !b.HasRotateTarget
                        && b.Interpolation == BodyInterpolation.None;
            b.Dormant = b.MayRest;
        }
        for (var i = 0; i < joints.Count; i++) joints[i].HoldPartners();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.Dormant) continue;
            var rb = b.Native!;
            if (rb.Velocity != JVector.Zero) rb.Velocity = JVector.Zero;
            if (rb.AngularVelocity != JVector.Zero) rb.AngularVelocity = JVector.Zero;
            if (rb.IsActive) rb.SetActivationState(false);
        }
    }

    /// <summary>Brings a dormant body back into the step at its transform's pose, at once (a collider joins it, it is to simulate or glide).</summary>
    internal void Wake(PhysicsBody b)
    {
        if (!b.Dormant || b.World != this) return;
        b.Dormant = false;
        TeleportFromTransform(b);
    }

    private void PushCollider(Collider c)
    {
        var layer = c.SceneObject.Layer;
        if (c.Latent)
        {
            // Nothing holds a latent trigger's pose; a new layer may let something meet it.
            if (layer == c.Layer) return;
            Unhome(c, refresh: true);
            c.Layer = layer;
            Home(c);
            return;
        }
        if (layer != c.Layer) SetLayer(c, layer);
        var body = c.AttachedBody;
        if (body != null && body.Native != null && c.StaticBody == null)
        {
            if (c.SceneObject == body.SceneObject) return;
            var stamp = ChainStamp(c.Transform, body.Transform);
            if (stamp == c.PoseStamp) return;
            c.PoseStamp = stamp;
            if (c.Transform.WorldScale != c.BuiltScale) RebuildColliderShapes(c);
            else RefreshBody(body);
        }
        else if (c.StaticBody != null)
        {
            var stamp = ChainStamp(c.Transform, null);
            if (stamp == c.PoseStamp) return;
            c.PoseStamp = stamp;
            if (c.OnSharedBody)
            {
                // On a shared body the shape itself holds the pose and is taken out and put back, which
                // costs a search of the body's shapes: a collider moved now and then (a prop set back
                // where it stood) stays, one that moves again soon after gets a body of its own.
                if (StepCount - c.SharedMoveStep <= MovesSoonSteps) c.MovesWhenFixed = true;
                c.SharedMoveStep = StepCount;
                RebuildColliderShapes(c);
            }
            else if (c.Transform.WorldScale != c.BuiltScale) RebuildColliderShapes(c);
            else Place(c.StaticBody, c.Transform.Position.ToJ(), c.Transform.Rotation.ToJ());
        }
        else if (c is ColliderMesh mesh && mesh.NeedsRebuild)
        {
            RebuildColliderShapes(c);
        }
    }

    /// <summary>
    /// Poses a library body with one update of its shapes in the broad phase (each of the library's pose
    /// setters takes them out of the tree and puts them back), none when the pose is as it was: a walking
    /// pedestrian's volumes are fixed bodies moved every step.
    /// </summary>
    private static void Place(RigidBody rb, JVector position, JQuaternion orientation)
    {
        if (rb.Orientation == orientation)
        {
            if (rb.Position != position) rb.Position = position;
            return;
        }
        rb.Data.Position = position;
        rb.Orientation = orientation;
    }

    void ITransformWatcher.TransformChanged(Transform transform)
    {
        if (transform.WatchQueued || disposed) return;
        transform.WatchQueued = true;
        changedTransforms.Add(transform);
    }

    /// <summary>From now on the collider's transform tells this world when it moves.</summary>
    private void Watch(Collider c)
    {
        var t = c.Transform;
        t.Watcher = this;
        _ = t.LocalToWorld;
    }

    internal void ColliderDestroyed(Collider c)
    {
        if (c.World == this) anyColliderDestroyed = true;
    }

    /// <summary>Moves the body to its transform's pose, keeping its velocity.</summary>
    internal void TeleportFromTransform(PhysicsBody b)
    {
        var rb = b.Native;
        if (rb == null || disposed) return;
        var t = b.Transform;
        if (t.WorldScale != b.BuiltScale)
        {
            RebuildBodyShapes(b);
        }
        var rot = t.Rotation;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        Place(rb, (t.Position + Vector3.Transform(b.ComBody, rot)).ToJ(), rot.ToJ());
        if (!b.IsKinematic)
        {
            rb.Velocity = v;
            rb.AngularVelocity = w;
        }
        b.PrevPosition = b.CurrPosition = t.Position;
        b.PrevRotation = b.CurrRotation = rot;
        b.SyncStamp = ChainStamp(t, null);
        rb.SetActivationState(true);
    }

    private void WritePoses()
    {
        SortByDepth();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Dormant) continue;
            var rb = b.Native!;
            var rot = rb.Orientation.ToQ();
            var pos = rb.Position.ToV() - Vector3.Transform(b.ComBody, rot);
            b.PrevPosition = b.CurrPosition;
            b.PrevRotation = b.CurrRotation;
            b.CurrPosition = pos;
            b.CurrRotation = rot;
            if (b.Interpolation == BodyInterpolation.None && rb.IsActive)
            {
                b.Transform.SetPose(pos, rot);
                if (Tally.Enabled) Tally.PosesWritten++;
            }
        }
        // A dormant body keeps the stamp of its last pose in the library: the push that wakes it sees it moved.
        for (var i = 0; i < bodies.Count; i++)
            if (!bodies[i].Dormant) bodies[i].SyncStamp = ChainStamp(bodies[i].Transform, null);
    }

    /// <summary>Orders bodies parent-first so a child body's world pose is written after its parent moved.</summary>
    internal void SortByDepth()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var d = 0;
            for (var t = bodies[i].Transform.Parent; t != null; t = t.Parent) d++;
            bodies[i].Depth = d;
        }
        for (var i = 1; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var j = i - 1;
            while (j >= 0 && bodies[j].Depth > b.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = b;
        }
    }

    // ---- bodies -------------------------------------------------------------------------------

    private const int ContactPairsPerBody = 2;

    /// <summary>Triggers a moving body is inside at once: a person's sphere in a crossing's zone, a car in a sound's.</summary>
    private const int TriggerPairsPerBody = 2;

    /// <summary>Moving bodies owners said may join at once on top of those in the world (see <see cref="ExpectBodies"/>).</summary>
    private int expectedBodies;

    /// <summary>
    /// Room kept, as long as it is not taken back, for <paramref name="count"/> more moving bodies joining
    /// the world at once than are in it (a pool of bodies lent out mid-drive); a negative count takes
    /// room back. Their contacts then grow nothing when they come, however high the others have risen.
    /// </summary>
    public void ExpectBodies(int count)
    {
        expectedBodies = Math.Max(0, expectedBodies + count);
        ReserveContacts();
    }

    private void ReserveContacts()
    {
        var most = bodies.Count + expectedBodies;
        Contacts.Reserve(most * ContactPairsPerBody);
        ContactRoom.Reserve(most);
        Triggers.Reserve(TriggerPairsPerBody * most);
        // The lists that hold a moving body or its colliders for a step, two colliders a body: every
        // moving body's pose written or teleported in one step lists its transform.
        bodies.EnsureCapacity(most);
        changedTransforms.EnsureCapacity(2 * most);
        Triggers.ReserveMovers(2 * most);
    }

    internal void AddBody(PhysicsBody b)
    {
        if (disposed || b.Native != null) return;
        var rb = TakeKept(ref b.KeptNative);
        var made = rb == null;
        rb ??= MakeLibraryBody();
        rb.Tag = b;
        b.World = this;
        b.Native = rb;
        b.Dormant = false;
        b.TriggerSearchStep = -1;
        bodies.Add(b);
        // Two pairs in contact per body ready in advance: a pile-up then grows nothing during the steps.
        ReserveContacts();
        if (made)
        {
            rb.BeginCollide += beginCollide;
            ContactRoom.Prepare(rb);
        }
        b.BuiltScale = b.Transform.WorldScale;
        b.ComBody = Vector3.Zero;
        var rot = b.Transform.Rotation;
        rb.Orientation = rot.ToJ();
        rb.Position = b.Transform.Position.ToJ();
        ApplySettings(b);

        // Take over the colliders of the subtree that now belong to this body.
        scratchColliders.Clear();
        b.SceneObject.GetAllBelow(scratchColliders);
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.World != this || c is CapsuleMotor) continue;
            if (FindHome(c) != b) continue;
            Unhome(c, refresh: true);
            Home(c);
        }
        scratchColliders.Clear();
        RefreshBody(b);
        if (!b.IsKinematic)
        {
            rb.Velocity = b.StoredVelocity.ToJ();
            rb.AngularVelocity = b.StoredAngularVelocity.ToJ();
        }
        b.PrevPosition = b.CurrPosition = b.Transform.Position;
        b.PrevRotation = b.CurrRotation = rot;
        b.SyncStamp = ChainStamp(b.Transform, null);
        for (var i = 0; i < joints.Count; i++) joints[i].BodyChanged(b, joined: true);
    }

    internal void RemoveBody(PhysicsBody b)
    {
        var rb = b.Native;
        if (rb == null) return;
        if (disposed)
        {
            // The world is gone (the engine was reset): only forget it.
            b.Native = null;
            b.World = null;
            b.Colliders.Clear();
            return;
        }
        b.KeepVelocities();
        for (var i = 0; i < joints.Count; i++) joints[i].BodyChanged(b, joined: false);
        scratchColliders.Clear();
        scratchColliders.AddRange(b.Colliders);
        for (var i = 0; i < scratchColliders.Count; i++) Unhome(scratchColliders[i], refresh: false);
        b.Colliders.Clear();
        if (b.IsDestroyed)
        {
            rb.BeginCollide -= beginCollide;
            FixedSets.Forget(rb);
            Native.Remove(rb);
        }
        else
        {
            // Switched off, not destroyed: the emptied body waits to be switched on again (pooled
            // objects come and go all the time, and a new library body is hundreds of bytes).
            Park(rb);
            b.KeptNative = rb;
        }
        b.Native = null;
        b.World = null;
        b.Dormant = false;
        bodies.Remove(b);
        // Its colliders become fixed colliders at their pose, or move to a body above.
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.World == this) Home(c);
        }
        scratchColliders.Clear();
    }

    internal void ApplySettings(PhysicsBody b)
    {
        var rb = b.Native;
        if (rb == null || disposed) return;
        if (!b.IsKinematic) Wake(b);
        var motion = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.MotionType != motion) rb.MotionType = motion;
        rb.AffectedByGravity = b.HasGravity;
        var dt = StepDelta;
        rb.Damping = (DragFactor(b.Drag, dt), DragFactor(b.AngularDamping, dt));
        rb.EnableCcd = b.ContinuousCollision;
        var axes = MotionAxes.All;
        var f = b.Freeze;
        if ((f & BodyFreeze.PositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((f & BodyFreeze.PositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((f & BodyFreeze.PositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((f & BodyFreeze.RotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((f & BodyFreeze.RotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((f & BodyFreeze.RotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (rb.AllowedMotion != axes) rb.AllowedMotion = axes;
        rb.SetActivationState(true);
    }

    private static float DragFactor(float drag, float dt) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    /// <summary>Recomputes mass, inertia and centre of mass and re-offsets the shapes around it.</summary>
    internal void RefreshBody(PhysicsBody b)
    {
        var rb = b.Native;
        if (rb == null || disposed) return;
        var bodyPos = BodyOrigin(b, out var bodyRot);
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        var parts = 0;
        var anySolid = false;
        for (var i = 0; i < b.Colliders.Count; i++)
            if (!b.Colliders[i].IsTrigger) anySolid = true;

        Span<MassPart> stack = stackalloc MassPart[Math.Min(b.Colliders.Count, 64)];
        var list = b.Colliders.Count <= 64 ? stack : new MassPart[b.Colliders.Count];
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.Shapes.Count == 0 || c.Shapes[0] is not PrimitiveShape ps) continue;
            // Re-place the shape from the collider's current pose relative to the body.
            ShapeBuilder.Place(c, ps, bodyPos, bodyRot, out var part);
            ps.BodyCenter = part.Center;
            if (anySolid && c.IsTrigger) continue;
            list[parts++] = part;
            totalMass += part.Mass;
            weighted += part.Center * part.Mass;
        }

        var com = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        if (b.CustomCenter) com = b.CustomCenterLocal * b.Transform.WorldScale;
        var inertia = JMatrix.Zero;
        for (var i = 0; i < parts; i++) ShapeBuilder.AddInertia(ref inertia, list[i], com);
        if (totalMass > 0f) inertia = JMatrix.Multiply(inertia, b.Mass / totalMass);
        else inertia = JMatrix.Multiply(JMatrix.Identity, b.Mass * 0.1f);
        // Keep the tensor invertible for flat or point-like compounds.
        var floor = b.Mass * 1e-6f;
        inertia.M11 = MathF.Max(inertia.M11, floor);
        inertia.M22 = MathF.Max(inertia.M22, floor);
        inertia.M33 = MathF.Max(inertia.M33, floor);
        b.InertiaDiagonal = new Vector3(inertia.M11, inertia.M22, inertia.M33);

        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            for (var k = 0; k < c.Shapes.Count; k++)
            {
                if (c.Shapes[k] is not PrimitiveShape ps) continue;
                ps.Translation = (ps.BodyCenter - com).ToJ();
            }
        }
        var oldCom = b.ComBody;
        b.ComBody = com;
        if (oldCom != com) rb.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        var sym = new JSymmetricMatrix(inertia.M11, (inertia.M12 + inertia.M21) * 0.5f, (inertia.M13 + inertia.M31) * 0.5f,
            inertia.M22, (inertia.M23 + inertia.M32) * 0.5f, inertia.M33);
        rb.SetMassInertia(sym, b.Mass);
        ApplySettings(b);
        for (var i = 0; i < b.Colliders.Count; i++) b.Colliders[i].PoseStamp = ChainStamp(b.Colliders[i].Transform, b.Transform);
    }

    /// <summary>The body object's world pose as the simulation has it.</summary>
    private static Vector3 BodyOrigin(PhysicsBody b, out Quaternion rotation)
    {
        var rb = b.Native!;
        rotation = rb.Orientation.ToQ();
        return rb.Position.ToV() - Vector3.Transform(b.ComBody, rotation);
    }

    /// <summary>τ scaled by the inertia tensor (for angular accelerations).</summary>
    internal Vector3 ScaleByInertia(PhysicsBody b, Vector3 angularAcceleration)
    {
        var rb = b.Native;
        if (rb == null) return Vector3.Zero;
        var rot = rb.Orientation.ToQ();
        var local = Vector3.Transform(angularAcceleration, Quaternion.Inverse(rot)) * b.InertiaDiagonal;
        return Vector3.Transform(local, rot);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var f1 = arbiter.Body1.Friction;
        var f2 = arbiter.Body2.Friction;
        data.Friction = (f1 + f2) * 0.5f;
        data.Restitution = MathF.Max(arbiter.Body1.Restitution, arbiter.Body2.Restitution);
    }

    internal void IgnoreBodyPair(PhysicsBody a, PhysicsBody? b, bool ignore)
    {
        if (b == null) return;
        var key = PairKeyOf(a.Native, b.Native);
        if (key == 0) return;
        if (ignore) ignoredBodyPairs.Add(key);
        else ignoredBodyPairs.Remove(key);
    }

    internal bool BodiesIgnored(RigidBody? a, RigidBody? b) =>
        ignoredBodyPairs.Count > 0 && ignoredBodyPairs.Contains(PairKeyOf(a, b));

    private static long PairKeyOf(RigidBody? a, RigidBody? b)
    {
        if (a == null || b == null) return 0;
        var x = (long)a.RigidBodyId;
        var y = (long)b.RigidBodyId;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    // ---- colliders ----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (disposed || c.World != null) return;
        c.World = this;
        c.Layer = c.SceneObject.Layer;
        colliders.Add(c);
        if (c is CapsuleMotor motor) motors.Add(motor);
        if (holds > 0)
        {
            c.ShapesHeld = true;
            held.Add(c);
            return;
        }
        Home(c);
    }

    /// <summary>
    /// Colliders that join the world from now until <see cref="BuildHeldShapes"/> get their shapes only
    /// then, once, from their geometry as it is by that time: a collider attached and then sized would
    /// otherwise build a shape on attaching and again at each size, centre or mesh set. Nothing may
    /// query or step the world in between; holds nest.
    /// </summary>
    public void HoldShapes() => holds++;

    /// <summary>
    /// Makes room in the broad phase for <paramref name="shapes"/> more shapes at once, so that adding
    /// them grows nothing: a builder that knows about how many fixed shapes it makes (a city) saves the
    /// library's doublings on the way, each a copy of all it held. Shapes past the room still fit.
    /// </summary>
    public void ReserveShapes(int shapes) => Tree.Reserve(shapes);

    /// <summary>
    /// Makes room for <paramref name="count"/> more colliders at once in the world's list of them and its
    /// lookup of their shapes: the city's thousands would otherwise double both a dozen times, each a copy
    /// of all they held. Colliders past the room still fit.
    /// </summary>
    public void ReserveColliders(int count)
    {
        colliders.EnsureCapacity(colliders.Count + count);
        shapeById.EnsureCapacity(shapeById.Count + count);
    }

    /// <summary>Ends a <see cref="HoldShapes"/>: the colliders held get their shapes, in the order they joined.</summary>
    public void BuildHeldShapes()
    {
        if (holds == 0 || --holds > 0) return;
        for (var i = 0; i < held.Count; i++)
        {
            var c = held[i];
            if (!c.ShapesHeld) continue;
            c.ShapesHeld = false;
            if (c.World != this || c.IsDestroyed || disposed) continue;
            Home(c);
        }
        held.Clear();
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        c.ShapesHeld = false;
        if (disposed)
        {
            c.Shapes.Clear();
            c.StaticBody = null;
            c.Latent = false;
            c.World = null;
            return;
        }
        Triggers.ColliderRemoved(c);
        Contacts.ColliderRemoved(c);
        c.Snapshot();
        Unhome(c, refresh: true);
        colliders.Remove(c);
        if (c is CapsuleMotor motor) motors.Remove(motor);
        c.World = null;
    }

    internal void ColliderChanged(Collider c, bool shapeChanged)
    {
        if (c.World != this || disposed || c.ShapesHeld) return;
        if (shapeChanged)
        {
            RebuildColliderShapes(c);
        }
        else if (c.AttachedBody != null)
        {
            UpdateBodyMaterial(c.AttachedBody);
        }
        else if (c.OnSharedBody)
        {
            // The shared body's surface is its other colliders' too: over to the new surface's.
            RebuildColliderShapes(c);
        }
        else if (c.StaticBody != null)
        {
            c.StaticBody.Friction = c.MaterialOrDefault.Friction;
            c.StaticBody.Restitution = c.MaterialOrDefault.Bounciness;
        }
    }

    private void RebuildColliderShapes(Collider c)
    {
        Unhome(c, refresh: true);
        Home(c);
    }

    private void RebuildBodyShapes(PhysicsBody b)
    {
        b.BuiltScale = b.Transform.WorldScale;
        scratchColliders.Clear();
        scratchColliders.AddRange(b.Colliders);
        for (var i = 0; i < scratchColliders.Count; i++) Unhome(scratchColliders[i], refresh: false);
        for (var i = 0; i < scratchColliders.Count; i++) Home(scratchColliders[i]);
        scratchColliders.Clear();
        RefreshBody(b);
    }

    /// <summary>The nearest body in the world on the collider's object or above it.</summary>
    private PhysicsBody? FindHome(Collider c)
    {
        if (c is CapsuleMotor || c is ColliderMesh) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.World == this && b.Native != null && !b.IsDestroyed) return b;
        }
        return null;
    }

    /// <summary>Steps within which a collider on a shared body moved twice moves for good (see <see cref="PushCollider"/>).</summary>
    private const int MovesSoonSteps = 50;

    /// <summary>The side of the square of ground whose fixed colliders of one surface share a library body.</summary>
    internal const float SharedCellSize = 64f;

    /// <summary>
    /// Gives a fixed box, sphere or capsule its shape on the shared fixed body of its surface and of the
    /// square of ground it stands on, placed at its world pose: a library body is a large record with
    /// sets of its own, and a city has tens of thousands of such colliders (props, poles, trigger zones,
    /// the points of city life) that never move. The square keeps each body's list of shapes short, so
    /// that one switched off or taken over by a body is found in it at little cost. The collider comes
    /// back to a shared body whenever it is fixed again (out of a body that took it over, its surface
    /// changed), unless it was seen to move (see <see cref="Collider.MovesWhenFixed"/>).
    /// </summary>
    private void HomeShared(Collider c)
    {
        var material = c.MaterialOrDefault;
        var t = c.Transform;
        var at = t.Position;
        var key = (material, Cell(at.X), Cell(at.Z));
        if (!sharedBodies.TryGetValue(key, out var rb))
        {
            rb = MakeLibraryBody();
            rb.MotionType = MotionType.Static;
            rb.AffectedByGravity = false;
            rb.Friction = material.Friction;
            rb.Restitution = material.Bounciness;
            sharedBodies[key] = rb;
        }
        // The shared bodies stand at the origin, each shape at its collider's world pose: placed
        // elsewhere (the square's middle) the same contacts come out a rounding apart, enough to
        // change how a ragdoll settles on a fixed box ground.
        var shape = ShapeBuilder.Primitive(c, Vector3.Zero, Quaternion.Identity, out _);
        if (shape != null)
        {
            c.StaticBody = rb;
            c.OnSharedBody = true;
            c.Shapes.Add(shape);
            Configure(c, shape);
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.PoseStamp = ChainStamp(t, null);
    }

    /// <summary>Gives the collider its shapes: in its body, on a shared fixed body, or on a fixed body of its own.</summary>
    private void Home(Collider c, bool mayRest = true)
    {
        HomeVersion++;
        Watch(c);
        var body = FindHome(c);
        c.AttachedBody = body;
        if (body != null)
        {
            // Its shape is placed against the body's library pose, which a dormant body has left behind.
            Wake(body);
            var bodyPos = BodyOrigin(body, out var bodyRot);
            var shape = ShapeBuilder.Primitive(c, bodyPos, bodyRot, out var part);
            if (shape == null) return;
            shape.BodyCenter = part.Center;
            c.Shapes.Add(shape);
            Configure(c, shape);
            body.Native!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            InsertBySerial(body.Colliders, c);
            RefreshBody(body);
            UpdateBodyMaterial(body);
            c.PoseStamp = ChainStamp(c.Transform, body.Transform);
            return;
        }
        if (mayRest && MayRest(c))
        {
            Rest(c);
            return;
        }
        if (c is not ColliderMesh && c is not CapsuleMotor && !c.MovesWhenFixed)
        {
            HomeShared(c);
            return;
        }

        var rb = c is ColliderMesh ? null : TakeKept(ref c.KeptStaticBody);
        rb ??= MakeLibraryBody();
        rb.Tag = c;
        var t = c.Transform;
        rb.Position = t.Position.ToJ();
        rb.Orientation = t.Rotation.ToJ();
        rb.MotionType = c is CapsuleMotor ? MotionType.Kinematic : MotionType.Static;
        rb.AffectedByGravity = false;
        // A kept moving volume was laid aside asleep.
        if (rb.MotionType != MotionType.Static) rb.SetActivationState(true);
        rb.Friction = c.MaterialOrDefault.Friction;
        rb.Restitution = c.MaterialOrDefault.Bounciness;
        c.StaticBody = rb;
        if (c is ColliderMesh mesh)
        {
            var triangles = c.Shapes.AsList();
            ShapeBuilder.Triangles(mesh, triangles);
            if (triangles.Count > 0)
            {
                IndexTriangles(mesh);
                BodyShapeRoom.Reserve(rb, triangles.Count);
                rb.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
            }
        }
        else
        {
            var shape = ShapeBuilder.Primitive(c, t.Position, t.Rotation, out _);
            if (shape != null)
            {
                c.Shapes.Add(shape);
                Configure(c, shape);
                rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        c.PoseStamp = ChainStamp(t, null);
    }

    /// <summary>
    /// A shared fixed body lost its last shape. One emptied by a destroy (its scene unloading) leaves the
    /// world, giving back a set of contacts lent to it; one emptied by a switch-off waits for the
    /// collider's return, as a fixed collider's own body does.
    /// </summary>
    private void EmptiedShared(RigidBody rb, bool destroyed)
    {
        if (!destroyed) return;
        FixedSets.Forget(rb);
        foreach (var (key, shared) in sharedBodies)
        {
            if (shared != rb) continue;
            sharedBodies.Remove(key);
            break;
        }
        Native.Remove(rb);
    }

    private static int Cell(float x) => float.IsFinite(x) ? (int)MathF.Floor(Math.Clamp(x, -1e8f, 1e8f) / SharedCellSize) : 0;

    private void Configure(Collider c, RigidBodyShape shape)
    {
        var cs = (IColliderShape)shape;
        cs.Layer = c.Layer;
        cs.NoContacts = c.IsTrigger || c is CapsuleMotor;
        // Only contacts look shapes up by id, and a shape that makes none (the city's tens of
        // thousands of trigger points and zones) needs no entry.
        if (!cs.NoContacts) shapeById[shape.ShapeId] = cs;
    }

    /// <summary>
    /// Makes a mesh collider's triangles findable by their library ids. Made one after another, they
    /// carry consecutive ids, so the mesh is one entry of <see cref="triangleRuns"/> rather than an entry
    /// a triangle in <see cref="shapeById"/> (the city's tens of thousands); ids that are not
    /// consecutive (shapes made meanwhile on another thread) go in one by one.
    /// </summary>
    private void IndexTriangles(ColliderMesh c)
    {
        var shapes = c.Shapes.AsList();
        var first = shapes[0].ShapeId;
        var run = true;
        for (var i = 0; i < shapes.Count; i++)
        {
            var cs = (IColliderShape)shapes[i];
            cs.Layer = c.Layer;
            cs.NoContacts = c.IsTrigger;
            if (shapes[i].ShapeId != first + (ulong)i) run = false;
        }
        if (!run)
        {
            for (var i = 0; i < shapes.Count; i++) shapeById[shapes[i].ShapeId] = (IColliderShape)shapes[i];
            return;
        }
        c.FirstTriangleId = first;
        // Ids only rise, so the runs stay sorted by their first id as they are appended.
        var at = triangleRuns.Count;
        while (at > 0 && triangleRuns[at - 1].FirstTriangleId > first) at--;
        triangleRuns.Insert(at, c);
    }

    private IColliderShape? TriangleOf(ulong id)
    {
        var lo = 0;
        var hi = triangleRuns.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var run = triangleRuns[mid];
            if (id < run.FirstTriangleId) hi = mid - 1;
            else if (id - run.FirstTriangleId >= (ulong)run.Shapes.Count) lo = mid + 1;
            else
            {
                var shape = run.Shapes[(int)(id - run.FirstTriangleId)];
                return shape.ShapeId == id ? (IColliderShape)shape : null;
            }
        }
        return null;
    }

    /// <summary>Takes the collider's shapes out of the world.</summary>
    private void Unhome(Collider c, bool refresh)
    {
        HomeVersion++;
        if (c.Latent) Unrest(c);
        if (c is not ColliderMesh mesh || !triangleRuns.Remove(mesh))
            for (var i = 0; i < c.Shapes.Count; i++) shapeById.Remove(c.Shapes[i].ShapeId);
        var body = c.AttachedBody;
        if (c.StaticBody != null)
        {
            var rb = c.StaticBody;
            c.StaticBody = null;
            if (disposed) { }
            else if (c.OnSharedBody)
            {
                for (var i = 0; i < c.Shapes.Count; i++)
                    if (c.Shapes[i].RigidBody == rb) rb.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                if (rb.Shapes.Count == 0) EmptiedShared(rb, c.IsDestroyed);
            }
            else if (c.IsDestroyed || c is ColliderMesh)
            {
                FixedSets.Forget(rb);
                Native.Remove(rb);
            }
            else
            {
                // Kept for the collider's return (a pooled object's volumes, a body taking it over and
                // letting it go); a mesh's triangles are made anew each time anyway.
                for (var i = 0; i < c.Shapes.Count; i++)
                    if (c.Shapes[i].RigidBody == rb) rb.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                Park(rb);
                c.KeptStaticBody = rb;
            }
        }
        else if (body != null && body.Native != null)
        {
            for (var i = 0; i < c.Shapes.Count; i++)
                if (c.Shapes[i].RigidBody == body.Native) body.Native.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(c);
            if (refresh)
            {
                RefreshBody(body);
                UpdateBodyMaterial(body);
            }
        }
        c.Shapes.Clear();
        c.AttachedBody = null;
        c.OnSharedBody = false;
        if (c.IsDestroyed) c.KeptShape = null;
    }

    /// <summary>
    /// Lays an emptied library body aside: still, weightless, asleep, touching nothing. Its kind of motion
    /// stays as it was: a change to or from fixed makes the library split and merge its islands, whose
    /// sets grow anew each time a pooled figure comes back.
    /// </summary>
    private static void Park(RigidBody rb)
    {
        if (rb.MotionType == MotionType.Static) return;
        rb.Velocity = JVector.Zero;
        rb.AngularVelocity = JVector.Zero;
        rb.AffectedByGravity = false;
        rb.SetActivationState(false);
    }

    private RigidBody MakeLibraryBody()
    {
        var rb = Native.CreateRigidBody();
        Islands.Reserve(Native.RigidBodies.Count);
        return rb;
    }

    /// <summary>The kept library body, when it still belongs to this world; the slot is emptied either way.</summary>
    private RigidBody? TakeKept(ref RigidBody? kept)
    {
        var rb = kept;
        kept = null;
        if (rb == null) return null;
        if (rb.World == Native && rb.IsValid && rb.Shapes.Count == 0) return rb;
        FreeKept(ref rb);
        return null;
    }

    /// <summary>Takes a kept library body out of its world for good (its owner was destroyed).</summary>
    internal static void FreeKept(ref RigidBody? kept)
    {
        var rb = kept;
        kept = null;
        if (rb == null || rb.World.IsDisposed || !rb.IsValid) return;
        rb.World.Remove(rb);
    }

    private static void InsertBySerial(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Serial > c.Serial) i--;
        list.Insert(i, c);
    }

    private static void UpdateBodyMaterial(PhysicsBody b)
    {
        var rb = b.Native;
        if (rb == null) return;
        SurfaceMaterial? m = null;
        for (var i = 0; i < b.Colliders.Count && m == null; i++)
            if (!b.Colliders[i].IsTrigger) m = b.Colliders[i].MaterialOrDefault;
        m ??= SurfaceMaterial.Default;
        rb.Friction = m.Friction;
        rb.Restitution = m.Bounciness;
    }

    private void SetLayer(Collider c, int layer)
    {
        c.Layer = layer;
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            ((IColliderShape)shape).Layer = layer;
            // The broad phase takes the layers into account as it pairs a shape: it pairs this one anew.
            if (shape.RigidBody != null && Native.DynamicTree.Proxies.Contains(shape)) Native.DynamicTree.Update(shape);
        }
    }

    /// <summary>
    /// Looks for every pair of shapes in the broad phase anew, by the layer matrix as it is now: two
    /// layers kept apart collide again (rare, and costly in a full city).
    /// </summary>
    private void RefileShapes()
    {
        filedLayersVersion = Layers.JoinVersion;
        Native.DynamicTree.Filter = mayPair;
        var met = 0;
        for (var layer = 0; layer < 32; layer++)
            if (latentByLayer[layer] > 0 && Layers.MaskFor(layer).Value != 0) met |= 1 << layer;
        WakeLatent(met);
    }

    /// <summary>The layers that hold latent triggers (see <see cref="Collider.Latent"/>).</summary>
    internal int LatentLayers { get; private set; }

    /// <summary>
    /// Whether a collider joining the world as a fixed volume can be left without shapes: a trigger on a
    /// layer the matrix keeps from every layer meets no contact and no trigger pair (the city's tens of
    /// thousands of road and pedestrian points), so only a query that asks for its layer could find it.
    /// </summary>
    private bool MayRest(Collider c) =>
        c.IsTrigger && c is not ColliderMesh && c is not CapsuleMotor && Layers.MaskFor(c.Layer).Value == 0;

    private void Rest(Collider c)
    {
        c.Latent = true;
        // A shape made before it became a trigger is made again should it wake: tens of thousands of
        // points wait so, and a primitive's shape set holds no list to give back.
        c.KeptShape = null;
        latentByLayer[c.Layer]++;
        LatentLayers |= 1 << c.Layer;
    }

    private void Unrest(Collider c)
    {
        c.Latent = false;
        if (--latentByLayer[c.Layer] == 0) LatentLayers &= ~(1 << c.Layer);
    }

    /// <summary>
    /// Gives the latent triggers on the layers of <paramref name="layerMask"/> their shapes, as they would
    /// have had from the start: a query that can meet them (or a matrix that lets pairs meet them) then
    /// finds what it found before they were left latent.
    /// </summary>
    internal void WakeLatent(int layerMask)
    {
        if ((LatentLayers & layerMask) == 0 || disposed) return;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Latent && (layerMask & (1 << c.Layer)) != 0) WakeLatent(c);
        }
    }

    internal void WakeLatent(Collider c)
    {
        if (!c.Latent || c.World != this || disposed) return;
        Unrest(c);
        Home(c, mayRest: false);
    }

    internal IColliderShape? ShapeOf(ulong id) => shapeById.TryGetValue(id, out var s) ? s : TriangleOf(id);

    internal Vector3 ClosestPoint(Collider c, Vector3 point) => Queries.ClosestPoint(c, point);

    // ---- wheels, joints, motors ----------------------------------------------------------------

    internal void AddWheel(SuspensionWheel w)
    {
        if (!disposed && !wheels.Contains(w)) wheels.Add(w);
    }

    internal void RemoveWheel(SuspensionWheel w) => wheels.Remove(w);

    internal void AddJoint(BodyJoint j)
    {
        if (!disposed && !joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(BodyJoint j) => joints.Remove(j);

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>The nearest hit of a ray; hits at distance 0 (the ray starting inside a shape) are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, TriggerQuery triggers = TriggerQuery.Include) =>
        Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        TriggerQuery triggers = TriggerQuery.Include) =>
        Queries.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>Every collider a ray meets (its nearest hit on each), nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastMany(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, TriggerQuery triggers = TriggerQuery.Include) =>
        Queries.RaycastMany(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The first collider a sphere moved along a ray touches; colliders it starts in are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = -1, TriggerQuery triggers = TriggerQuery.Include) =>
        Queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The colliders touching a sphere, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1,
        TriggerQuery triggers = TriggerQuery.Include) =>
        Queries.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>The colliders touching a box (half extents, rotation), in creation order, into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = -1,
        TriggerQuery triggers = TriggerQuery.Include) =>
        Queries.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool AnyInSphere(Vector3 center, float radius, int layerMask = -1, TriggerQuery triggers = TriggerQuery.Include) =>
        Queries.AnyInSphere(center, radius, layerMask, triggers);

    /// <summary>Frees the world; its components read as out of the world from then on.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].KeepVelocities();
            bodies[i].Native = null;
            bodies[i].World = null;
            bodies[i].Colliders.Clear();
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].Snapshot();
            colliders[i].Shapes.Clear();
            colliders[i].StaticBody = null;
            colliders[i].OnSharedBody = false;
            colliders[i].Latent = false;
            colliders[i].World = null;
        }
        bodies.Clear();
        colliders.Clear();
        motors.Clear();
        wheels.Clear();
        joints.Clear();
        shapeById.Clear();
        triangleRuns.Clear();
        sharedBodies.Clear();
        Native.Dispose();
    }
}
