using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// A pedestrian of the living city: walks the navigation mesh to where its owner sends it, waits at
/// crossings until their signal lets it cross, and is knocked down by vehicles that strike it hard
/// enough and by weapons; it falls as a ragdoll and gets up after 5 s, or stays down dead.
/// </summary>
public class Citizen : Behaviour, Hittable
{
    public const float STOPPING_DISTANCE_OFFSET = 0.5f;
    public const float DEAD_COLLISION_VELOCITY = 100f;
    public const float KNOCK_DOWN_TIME = 5f;
    public const float RAGDOLL_RIGIDBODY_DRAG = 2f;
    public const float LOW_FRIQUENCY_TRESHOLD = 0.005f;
    public const string SPEED_PARAMETER = "speed";

    /// <summary>Radius of the sphere in which vehicles wake the ragdoll.</summary>
    public const float PROXIMITY_RADIUS = 3f;

    /// <summary>How far from where it stands a pedestrian off the mesh looks for a place to walk on from (m).</summary>
    public const float MESH_REACH = 10f;

    public bool walkable = true;
    public bool useSharedWalkableMask;
    public float walkSpeed = 1f;
    public float runSpeed = 2f;
    public bool hittable = true;
    public bool immortal;
    public int collisionMask = -1;
    public float deadSoundVolume = 1f;
    public AudioClip[] deadSound = Array.Empty<AudioClip>();
    public AudioClip[] lowFrequiencyDeadSound = Array.Empty<AudioClip>();
    public SpriteRenderer? shadowSprite;
    public bool useDeadAnimation;

    /// <summary>The solid capsule rays meet (traffic's obstacle ray, weapons); off while the pedestrian is down.</summary>
    public Collider? hitCapsule;

    [NotCloned] private readonly List<PhysicsBody> ragdollRigs = new();
    [NotCloned] private readonly List<Collider> ragdollColliders = new();
    [NotCloned] private SceneObject? rootBone;
    [NotCloned] private int enteredCount;
    [NotCloned] private Vector3 mainDestination;
    [NotCloned] private Vector3 tempPosition;
    [NotCloned] private Vector3 crosswalkDestination;
    [NotCloned] private Action<CrosswalkLine, bool>? crosswalkHandler;
    [NotCloned] private int speedSlot = -1;
    [NotCloned] private Vector3 goalBeforeFall;

    private static readonly HubHandlers<Action<Citizen>> citizenDead = new();

    /// <summary>Raised on every knock-down of a pedestrian, alive or dead, right after its own dead event.</summary>
    public static event Action<Citizen> onCitizenDead
    {
        add => citizenDead.Add(value);
        remove => citizenDead.Remove(value);
    }

    /// <summary>Drops every knock-down listener (tests start from an empty hub).</summary>
    internal static void RemoveAllHandlers() => citizenDead.Clear();

    /// <summary>Tells every listener of <see cref="onCitizenDead"/> about a knock-down; a failing listener is logged.</summary>
    internal static void RaiseCitizenDead(Citizen citizen)
    {
        var current = citizenDead.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](citizen); }
            catch (Exception e) { Log.Error("A knock-down listener failed: {0}", e); }
        }
    }

    public event Action<Citizen, Vector3>? onReachDestination;
    public event Action<Citizen>? onRequestDestination;
    public event Action<Citizen>? onDead;

    public NavigationObstacle? obstacle { get; private set; }
    public NavigationAgent? agent { get; private set; }
    public FigureAnimation? animator { get; private set; }
    public CityLifeSettings? Settings => CityLifeSettings.Instance;
    public CrosswalkLine? CrosswalkLine { get; private set; }
    public bool IsOnCrosswalk => CrosswalkLine != null;
    public bool IsWaitingCrosswalk { get; private set; }
    public bool IsPassingCrosswalk { get; private set; }
    public bool IsDead { get; private set; }
    public bool IsKnockedDown { get; private set; }

    /// <summary>Whether it stands where no walkable mesh lies within <see cref="MESH_REACH"/>: its owner should take it away.</summary>
    public bool IsStranded { get; private set; }
    public float Speed => agent == null || !agent.enabled ? 0f : agent.velocity.Length() / walkSpeed;

    /// <summary>Vehicle colliders inside the proximity sphere.</summary>
    public int EnteredCount => enteredCount;

    public IReadOnlyList<PhysicsBody> RagdollBodies => ragdollRigs;

    void Hittable.Hit(Weapon weapon, SceneObject hitter) => Hit(weapon, hitter);

    protected override void OnWake()
    {
        animator = SceneObject.GetBelow<FigureAnimation>(includeInactive: true);
        var firstBody = SceneObject.GetBelow<PhysicsBody>(includeInactive: true);
        rootBone = firstBody?.SceneObject;
        if (rootBone != null && rootBone.Get<CitizenCollisionDetector>() == null) rootBone.Attach<CitizenCollisionDetector>();
        agent = Get<NavigationAgent>() ?? SceneObject.Attach<NavigationAgent>();
        obstacle = Get<NavigationObstacle>();
        if (obstacle == null)
        {
            obstacle = SceneObject.Attach<NavigationObstacle>();
            obstacle.Enabled = false;
        }
        obstacle.shape = NavObstacleShape.Capsule;
        obstacle.radius = agent.radius;
        obstacle.height = agent.height;
        obstacle.center = new Vector3(0f, agent.baseOffset + agent.height / 2f, 0f);
        ClearCrosswalk();
        // A knock-down gets up later: looked up now, its first one mid-drive makes no garbage.
        PrepareCall(nameof(GetUp));
        SceneObject.GetAllBelow(ragdollRigs, includeInactive: true);
        ragdollColliders.Clear();
        foreach (var rig in ragdollRigs)
        {
            rig.Drag = RAGDOLL_RIGIDBODY_DRAG;
            var c = rig.Get<Collider>();
            if (c != null) ragdollColliders.Add(c);
        }
        if (!useDeadAnimation && Get<ColliderSphere>() == null)
        {
            var sphere = SceneObject.Attach<ColliderSphere>();
            sphere.Radius = PROXIMITY_RADIUS;
            sphere.Center = new Vector3(0f, 0.8f, 0f);
            sphere.IsTrigger = true;
        }
        shadowSprite ??= SceneObject.GetBelow<SpriteRenderer>(includeInactive: true);
        crosswalkHandler = OnCrosswalkStateChanged;
        if (animator != null) speedSlot = animator.ParameterId(SPEED_PARAMETER);
        // What a first fall needs is made now (the pools wake their copies at load), not on the street:
        // the cries' samples and the get-up call's binding.
        Prepare(deadSound);
        Prepare(lowFrequiencyDeadSound);
        CallLater(nameof(GetUp), KNOCK_DOWN_TIME);
        CancelCall(nameof(GetUp));
    }

    // The bones' colliders stay off until a vehicle comes near; the first time each one joins its body
    // the physics makes its shape and room in its lists. Switched on and off once here, as the pool
    // wakes the copy at load, they are made then and only taken up again on the street.
    protected override void OnFirstFrame()
    {
        for (var i = 0; i < ragdollColliders.Count; i++)
        {
            var c = ragdollColliders[i];
            if (c.Enabled || c.AttachedBody != null || c.Get<PhysicsBody>() is not { IsInWorld: true }) continue;
            c.Enabled = true;
            c.Enabled = false;
        }
    }

    private static void Prepare(AudioClip[] clips)
    {
        for (var i = 0; i < clips.Length; i++) clips[i]?.Prepare();
    }

    protected override void OnEnabled()
    {
        if (agent != null) Settings?.citizenConfig.navMeshAgentConfig.ApplyConfig(agent, false);
    }

    // A pooled pedestrian is switched off far away or long after a fall: it keeps nothing that would
    // act on it while it rests (a subscription, a pending get-up, a sphere count, awake bones).
    protected override void OnDisabled()
    {
        DropCrosswalkSubscription();
        CancelCall(nameof(GetUp));
        enteredCount = 0;
        SetBones(kinematic: true, colliders: false);
        ClearRoute();
        if (agent != null) agent.enabled = false;
    }

    private void ClearRoute()
    {
        if (agent != null && agent.hasRoute) agent.ClearPath();
        mainDestination = Vector3.Zero;
        crosswalkDestination = Vector3.Zero;
    }

    private void ClearCrosswalk()
    {
        CrosswalkLine = null;
        IsWaitingCrosswalk = false;
        IsPassingCrosswalk = false;
    }

    private void DropCrosswalkSubscription()
    {
        if (CrosswalkLine != null && crosswalkHandler != null) CrosswalkLine.onStateChanged -= crosswalkHandler;
    }

    public virtual void MoveToPosition(Vector3 position)
    {
        if (agent != null && agent.isOnMesh)
        {
            agent.HeadFor(position);
            return;
        }
        mainDestination = position;
    }

    /// <summary>Puts the pedestrian back on its feet and clears it for reuse.</summary>
    public virtual void Reset()
    {
        if (IsKnockedDown && rootBone != null && rootBone.Transform.ChildCount > 0)
            Transform.Position = rootBone.Transform.GetChild(0).Position with { Y = Transform.Position.Y };
        DropCrosswalkSubscription();
        ClearCrosswalk();
        if (animator != null)
        {
            animator.Enabled = true;
            animator.ClearCue(AnimationUtil.AWAKE_TRIGGER);
            if (IsKnockedDown) animator.SetCue(AnimationUtil.AWAKE_TRIGGER);
            animator.SetWholeNumber(AnimationUtil.STAGE_TAG, AnimationUtil.STAGE_IDLE);
        }
        IsDead = false;
        IsKnockedDown = false;
        IsStranded = false;
        ZeroBones();
        if (shadowSprite != null) shadowSprite.Enabled = true;
        ClearRoute();
        if (useDeadAnimation)
        {
            foreach (var c in ragdollColliders) c.Enabled = true;
        }
        else
        {
            SetBones(kinematic: enteredCount == 0, colliders: enteredCount > 0);
        }
        if (hitCapsule != null) hitCapsule.Enabled = true;
        onReachDestination = null;
        onRequestDestination = null;
        onDead = null;
    }

    /// <summary>
    /// Up again after a fall it lived through: on its feet where the body lies (by <see cref="Reset"/>), yet
    /// still in its owner's care and walking on to where it was going, not standing there for good.
    /// </summary>
    public void GetUp()
    {
        var reached = onReachDestination;
        var asks = onRequestDestination;
        var dead = onDead;
        var goal = goalBeforeFall;
        Reset();
        onReachDestination = reached;
        onRequestDestination = asks;
        onDead = dead;
        if (walkable && goal != Vector3.Zero) MoveToPosition(goal);
    }

    public virtual void KnockDown(bool isAllive)
    {
        // At a crossing the agent heads for the kerb or its shuffle; the walk's own goal waits aside.
        goalBeforeFall = IsOnCrosswalk ? mainDestination : agent?.destination ?? Vector3.Zero;
        var dead = !isAllive && !immortal;
        IsKnockedDown = true;
        IsDead = dead;
        DropCrosswalkSubscription();
        ClearCrosswalk();
        if (animator != null) animator.Enabled = useDeadAnimation;
        if (agent != null) agent.enabled = false;
        if (useDeadAnimation)
        {
            animator?.SetWholeNumber(AnimationUtil.STAGE_TAG, AnimationUtil.STAGE_DEAD);
            foreach (var c in ragdollColliders) c.Enabled = false;
        }
        else
        {
            SetBones(kinematic: false, colliders: true);
        }
        if (hitCapsule != null) hitCapsule.Enabled = false;
        if (shadowSprite != null) shadowSprite.Enabled = false;
        ZeroBones();
        if (isAllive || immortal) CallLater(nameof(GetUp), KNOCK_DOWN_TIME);
        PlayDeadSound();
        onDead?.Invoke(this);
        RaiseCitizenDead(this);
    }

    private void PlayDeadSound()
    {
        AudioClip? clip = null;
        if (lowFrequiencyDeadSound.Length > 0 && RandomSource.Shared.Value < LOW_FRIQUENCY_TRESHOLD)
            clip = lowFrequiencyDeadSound[RandomSource.Shared.Next(lowFrequiencyDeadSound.Length)];
        else if (deadSound.Length > 0)
            clip = deadSound[RandomSource.Shared.Next(deadSound.Length)];
        if (clip == null) return;
        GlobalAudioSystem.PlayClipAtPoint(clip, GetBoneTransform(HumanBone.Head).Position, deadSoundVolume);
    }

    public virtual void OnCollision(Collision collision)
    {
        if (IsDead || IsKnockedDown || !hittable) return;
        var mask = Settings?.citizenConfig.collisionMask ?? -1;
        if (!Utilities.IsMaskContainsValue(mask, collision.SceneObject.Layer)) return;
        KnockDown(ImpactVelocity(collision).LengthSquared() < DEAD_COLLISION_VELOCITY);
    }

    /// <summary>
    /// The speed the vehicle met the pedestrian at. Contacts are reported after the step has pushed the
    /// light bone along (or flung it), so their relative velocity says little about the blow; the vehicle's own velocity, which a
    /// body of 70 kg barely changes, less the pedestrian's walk, is the speed of the blow.
    /// </summary>
    private Vector3 ImpactVelocity(Collision collision)
    {
        var other = collision.Body;
        if (other == null) return collision.RelativeVelocity;
        var own = agent != null && agent.enabled ? agent.velocity : Vector3.Zero;
        return other.Velocity - own;
    }

    public virtual void Hit(Weapon weapon, SceneObject hitter)
    {
        _ = weapon;
        _ = hitter;
        if (hittable && !IsDead && !IsKnockedDown) KnockDown(false);
    }

    /// <summary>The part that plays a humanoid bone, or the pedestrian itself.</summary>
    public Transform GetBoneTransform(HumanBone bone) => animator?.GetBone(bone) ?? Transform;

    protected override void OnFrame()
    {
        if (!IsKnockedDown && walkable && agent != null && !Walk()) return;
        UpdateAnimator();
        if (!IsKnockedDown && walkable && agent != null && agent.hasRoute) FollowRoute();
        if (obstacle != null) obstacle.Enabled = agent == null || !agent.enabled;
    }

    // False when this frame only switched the agent on or off.
    private bool Walk()
    {
        var a = agent!;
        if (!a.enabled)
        {
            // Nothing to walk on near it: looked for again now and then, not every other frame.
            if (IsStranded && !GameTimer.LongUpdateInterval) return false;
            a.enabled = true;
            if (mainDestination != Vector3.Zero) MoveToPosition(mainDestination);
            if (obstacle != null) obstacle.Enabled = false;
            return false;
        }
        // Back onto the mesh when it is within reach (a body that fell over a kerb's edge, or was thrown
        // onto a roof or off a bridge: it walks on from the nearest place it may walk); one with no mesh
        // anywhere near is stranded, its agent off, for its owner to take away (a world without a mesh
        // strands no one: nobody walks there).
        if (!a.isOnMesh && !PutBackOnMesh(a))
        {
            IsStranded = NavigationWorld.Current.Mesh != null;
            a.enabled = false;
            if (obstacle != null) obstacle.Enabled = true;
            return false;
        }
        IsStranded = false;
        if (a.isOnLink)
        {
            var link = a.currentLink;
            CrosswalkLine = link.Link?.Get<CrosswalkLine>();
            crosswalkDestination = link.EndPosition;
            tempPosition = Transform.Position;
            a.FinishLink();
        }
        // In the same frame as the hand-over: the frame is never drawn with the pedestrian on the far kerb.
        if (IsOnCrosswalk && !a.isOnLink && !IsWaitingCrosswalk && !IsPassingCrosswalk)
        {
            IsWaitingCrosswalk = true;
            var line = CrosswalkLine!;
            OnWaitingCrosswalk(line);
            line.onStateChanged += crosswalkHandler;
            if (line.AvailableToCross) OnCrosswalkStateChanged(line, true);
        }
        if (IsPassingCrosswalk && CrosswalkLine != null && !CrosswalkLine.AvailableToCross)
            a.speed = MathUtil.LerpUnbounded(a.speed, runSpeed, MathUtil.Saturate(2f * Engine.Time.Delta));
        else
            a.speed = walkSpeed;
        return true;
    }

    private bool PutBackOnMesh(NavigationAgent a)
    {
        var goal = a.destination;
        if (!a.PlaceNear(Transform.Position, MESH_REACH)) return false;
        if (goal != Vector3.Zero) a.HeadFor(goal);
        return true;
    }

    private void FollowRoute()
    {
        var a = agent!;
        if (a.pathResult == NavPathStatus.Partial)
        {
            if (GameTimer.LongUpdateInterval) OnRequestNewDestination();
            return;
        }
        if (a.distanceLeft > a.stoppingDistance + STOPPING_DISTANCE_OFFSET) return;
        if (IsOnCrosswalk)
        {
            if (IsPassingCrosswalk)
            {
                var line = CrosswalkLine!;
                OnExitCrosswalk(line);
                IsPassingCrosswalk = false;
                CrosswalkLine = null;
            }
            if (IsWaitingCrosswalk && Speed < 0.3f)
            {
                var to = crosswalkDestination - Transform.Position;
                to.Y = 0f;
                if (to.LengthSquared() > 1e-4f)
                {
                    var f = Vector3.Lerp(Transform.Forward, Vector3.Normalize(to), MathUtil.Saturate(Engine.Time.Delta * a.acceleration));
                    if (f.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookAlong(f);
                }
            }
            return;
        }
        OnReachDestination(a.destination);
    }

    public virtual void UpdateAnimator()
    {
        if (animator == null || speedSlot < 0) return;
        animator.SetNumber(speedSlot, agent != null && agent.enabled ? agent.velocity.Length() / walkSpeed : 0f);
    }

    public virtual void OnCrosswalkStateChanged(CrosswalkLine line, bool canPass)
    {
        if (!canPass) return;
        line.onStateChanged -= crosswalkHandler;
        IsWaitingCrosswalk = false;
        IsPassingCrosswalk = true;
        OnStartPassingCrosswalk(line);
    }

    public virtual void OnWaitingCrosswalk(CrosswalkLine line)
    {
        _ = line;
        var a = agent!;
        mainDestination = a.destination;
        a.PlaceAt(tempPosition);
        var s = Settings;
        if (!useSharedWalkableMask && s != null)
            a.areas = s.citizenConfig.navMeshAgentConfig.walkableMask | s.trafficConfig.navMeshAgentConfig.walkableMask;
        var r = RandomSource.Shared;
        a.HeadFor(Transform.Position + new Vector3(r.Range(-0.5f, 0.5f), 0f, r.Range(-0.5f, 0.5f)) * 2f);
    }

    public virtual void OnStartPassingCrosswalk(CrosswalkLine line)
    {
        _ = line;
        agent?.HeadFor(crosswalkDestination);
    }

    public virtual void OnExitCrosswalk(CrosswalkLine line)
    {
        _ = line;
        var s = Settings;
        if (!useSharedWalkableMask && s != null && agent != null) agent.areas = s.citizenConfig.navMeshAgentConfig.walkableMask;
        MoveToPosition(mainDestination);
    }

    public virtual void OnReachDestination(Vector3 destination) => onReachDestination?.Invoke(this, destination);

    public virtual void OnRequestNewDestination() => onRequestDestination?.Invoke(this);

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Utilities.IsMaskContainsValue(collisionMask, other.SceneObject.Layer) || IsOwn(other)) return;
        enteredCount++;
        if (enteredCount == 1) SetBones(kinematic: false, colliders: true);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!Utilities.IsMaskContainsValue(collisionMask, other.SceneObject.Layer) || IsOwn(other) || enteredCount == 0) return;
        enteredCount--;
        if (enteredCount == 0) SetBones(kinematic: !IsKnockedDown, colliders: IsKnockedDown);
    }

    private bool IsOwn(Collider other) => other.Transform.IsChildOf(Transform);

    private void SetBones(bool kinematic, bool colliders)
    {
        for (var i = 0; i < ragdollRigs.Count; i++) ragdollRigs[i].IsKinematic = kinematic;
        for (var i = 0; i < ragdollColliders.Count; i++) ragdollColliders[i].Enabled = colliders;
    }

    private void ZeroBones()
    {
        for (var i = 0; i < ragdollRigs.Count; i++)
        {
            var b = ragdollRigs[i];
            if (b.IsKinematic) continue;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }
}
