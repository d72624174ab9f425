using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// A street prop that cars can knock over. It stays a fixed solid until a vehicle enters the zone round
/// it; then its model gets a body. A vehicle's touch, or anything else faster than 10 m/s, crashes it: it
/// falls, its intact decoration goes out, the crash is counted once, and <see cref="lifeTime"/> seconds
/// after the first crash the model is hidden, to come back as new <see cref="resetTime"/> seconds later.
/// </summary>
public partial class DynamicObject : ColliderTrigger
{
    /// <summary>A collision faster than this (m/s) crashes the prop whatever hit it.</summary>
    public const float CRASH_SPEED = 10f;

    public const string TOTAL_CRASHED_TAG = "total_crashed_objects";

    public Transform? model;
    public Transform? COM;
    public float mass = 30f;
    public float lifeTime = 20f;
    public float resetTime = 60f;
    public int collisionMask;
    public List<AudioClip> crashClips = new();

    /// <summary>The crash effect the collision effects play.</summary>
    public SceneObject? particle;

    /// <summary>Shown while the prop is intact (a lamp's light, a sign's face).</summary>
    public SceneObject? alliveObject;

    public SceneEvent onCrashed = new();

    [NotCloned] public PhysicsBody? rig;
    [NotCloned] public System.Numerics.Vector3 originPosition;
    [NotCloned] public System.Numerics.Vector3 originEulerAngles;

    /// <summary>Colliders on <see cref="collisionMask"/> inside the zone.</summary>
    [NotCloned] public int count;

    // Set while onCrashed runs: a crash that comes back through it (props depending on each other in a
    // ring) is ignored, so the ring ends.
    [NotCloned] private bool raisingCrashed;

    [NotCloned] private PropBodyPool? pool;
    [NotCloned] private PropBody? lent;

    /// <summary>Raised at every crashing collision of any prop.</summary>
    public static event DynamicObjectDelegate? onObjectCrashed;

    /// <summary>Tells every listener of <see cref="onObjectCrashed"/> about a crash.</summary>
    internal static void RaiseObjectCrashed(DynamicObject obj, Collision collision) => onObjectCrashed?.Invoke(obj, collision);

    /// <summary>Drops every crash listener (tests start without those of scenes an engine reset left behind).</summary>
    internal static void RemoveCrashHandlers() => onObjectCrashed = null;

    /// <summary>The kinds of object listening to <see cref="onObjectCrashed"/>, in order (a failing test names them).</summary>
    internal static IEnumerable<string> CrashListeners =>
        (onObjectCrashed?.GetInvocationList() ?? []).Select(d => d.Target?.GetType().Name ?? d.Method.Name);

    /// <summary>A random clip of <see cref="crashClips"/>, none when there are none.</summary>
    public AudioClip? crashClip => crashClips.Count == 0 ? null : crashClips[RandomSource.Shared.Next(crashClips.Count)];

    public bool IsCrashed { get; private set; }

    /// <summary>Props crashed by the player over all runs (stored under a hashed key).</summary>
    public static int TotalCrashed
    {
        get => GameData.GetInt(TotalCrashedKey, 0);
        set => GameData.SetInt(TotalCrashedKey, value);
    }

    // Made once: each crash would otherwise write the hash out as a new text.
    private static readonly string TotalCrashedKey = HashedKey.Of(TOTAL_CRASHED_TAG);

    protected override void OnWake()
    {
        base.OnWake();
        // A crash hides the prop later and a hidden one comes back later still.
        PrepareCall(nameof(Hide));
        PrepareCall(nameof(Reset));
        if (model != null)
        {
            originPosition = model.Position;
            originEulerAngles = model.Angles;
            if (model.SceneObject.Get<DynamicObjectCollider>() == null) model.SceneObject.Attach<DynamicObjectCollider>();
        }
        alliveObject?.SetLive(true);
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (!Utilities.IsMaskContainsLayer(collisionMask, c.SceneObject.Layer)) return;
        count++;
        if (count == 1) SetPhysicsEnabled(true);
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (!Utilities.IsMaskContainsLayer(collisionMask, c.SceneObject.Layer)) return;
        // Never below zero: an exit whose entry this prop did not see (it woke with the car inside) is no car.
        if (count == 0) return;
        count--;
        if (count == 0) SetPhysicsEnabled(false);
    }

    /// <summary>On: the model gets its body. Off: an intact prop loses it; a crashed one keeps falling.</summary>
    /// <remarks>
    /// Under a <see cref="PropBodyPool"/> the body is borrowed and given back; elsewhere it is made once
    /// and then switched on and off. Either way every car driving past a row of props does not make and
    /// drop a body for each of them. Switched on again it starts at rest, as a new one would.
    /// </remarks>
    public void SetPhysicsEnabled(bool value)
    {
        if (value)
        {
            if (rig == null || rig.IsDestroyed) CreateRigidbody();
            else if (!rig.Enabled)
            {
                rig.Enabled = true;
                rig.Velocity = System.Numerics.Vector3.Zero;
                rig.AngularVelocity = System.Numerics.Vector3.Zero;
            }
        }
        else if (!IsCrashed && rig is { IsDestroyed: false, Enabled: true })
        {
            if (lent != null) GiveBodyBack();
            else rig.Enabled = false;
        }
    }

    /// <summary>Whether the model has a body in the world now.</summary>
    public bool IsPhysical => rig is { IsDestroyed: false, Enabled: true };

    public void CreateRigidbody()
    {
        if (model == null) return;
        pool ??= SceneObject.GetAbove<PropBodyPool>();
        if (pool != null && !pool.IsDestroyed)
        {
            lent = pool.Take();
            rig = lent.Hold(this, model, COM);
            return;
        }
        rig = model.SceneObject.Attach<PhysicsBody>();
        rig.Mass = mass;
        rig.CenterOfMass = model.PointToLocal((COM ?? model).Position);
    }

    private void GiveBodyBack()
    {
        var body = lent!;
        lent = null;
        rig = null;
        body.Release();
        pool?.Give(body);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (lent == null) return;
        // The model hangs under the borrowed body, outside the prop: it goes with the prop all the same.
        var m = model;
        GiveBodyBack();
        if (m != null && !m.SceneObject.IsDestroyed) m.SceneObject.Destroy();
    }

    /// <summary>A collision of the model: a vehicle always crashes the prop, anything else only above 10 m/s.</summary>
    public void OnModelCollision(Collision collision)
    {
        if (!Utilities.IsMaskContainsLayer(collisionMask, collision.SceneObject.Layer)
            && collision.RelativeVelocity.Length() <= CRASH_SPEED) return;
        RaiseObjectCrashed(this, collision);
        OnCrashed(collision);
    }

    /// <summary>Knocks the prop down; <paramref name="collision"/> is none when another prop's fall brought it down.</summary>
    public virtual void OnCrashed(Collision? collision)
    {
        if (raisingCrashed) return;
        if (!IsCrashed) CallLater(nameof(Hide), lifeTime);
        alliveObject?.SetLive(false);
        if (!IsCrashed) TotalCrashed += 1;
        IsCrashed = true;
        raisingCrashed = true;
        try
        {
            onCrashed.Invoke();
        }
        finally
        {
            raisingCrashed = false;
        }
    }

    public void Hide()
    {
        // A borrowed body goes back while the prop is away: hidden, it would fall on without its model.
        if (lent != null) GiveBodyBack();
        model?.SceneObject.SetLive(false);
        CallLater(nameof(Reset), resetTime);
    }

    public void Show() => model?.SceneObject.SetLive(true);

    /// <summary>Back as new where it stood; physical again only while a vehicle is in the zone.</summary>
    public void Reset()
    {
        IsCrashed = false;
        // Placed first: a body borrowed now is posed where the model stands.
        if (model != null)
        {
            model.Position = originPosition;
            model.Angles = originEulerAngles;
        }
        SetPhysicsEnabled(count > 0);
        if (rig != null)
        {
            rig.Velocity = System.Numerics.Vector3.Zero;
            rig.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        alliveObject?.SetLive(true);
        Show();
    }
}
