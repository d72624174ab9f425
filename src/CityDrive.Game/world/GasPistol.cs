/*
 * Glides the pistol to its parent's origin and switches its physics, colliders and thumb between
 * resting and falling. GasStation reparents it with its world pose kept, then calls StartMoving,
 * which records the local offset; OnFrame shrinks that offset to zero and runs the callback once.
 * For a drop, the station turns physics on and calls Hide, which switches the object off later.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// The pump's pistol, an interactive object: it glides to its new parent's origin over the interaction
/// time (into the car's filler or back onto its holder), and, dropped, falls and vanishes.
/// </summary>
public class GasPistol : InteractiveObject
{
    public float lifeTime = 5f;
    public PhysicsBody? rig;
    public Collider? col;
    public InteractiveThumb? thumb;
    public List<Collider> ropeColliders = new();

    [NotCloned] private float timer = 3f;
    [NotCloned] private Action? callback;
    [NotCloned] private Vector3 originPistolPos;
    [NotCloned] private Quaternion originPistolRot = Quaternion.Identity;
    [NotCloned] private bool woken;

    public bool Moving { get; private set; }

    protected override void OnWake()
    {
        rig ??= Get<PhysicsBody>();
        col ??= Get<Collider>();
        thumb ??= GetBelow<InteractiveThumb>(includeInactive: true);
        woken = true;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // SetPhysicsEnabled skips null references, so they must be found first if enabling comes
        // before waking.
        if (!woken) OnWake();
        SetPhysicsEnabled(false);
    }

    public void StartMoving(Action callback)
    {
        Moving = true;
        timer = time;
        this.callback = callback;
        originPistolPos = Transform.LocalPosition;
        originPistolRot = Transform.LocalRotation;
    }

    protected override void OnFrame()
    {
        if (!Moving) return;
        if (timer < 0f)
        {
            Moving = false;
            var done = callback;
            // Cleared before the call, so a move started from inside the callback keeps its own
            // callback.
            callback = null;
            done?.Invoke();
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        // Share of the way still to go: with time 2 and timer 0.5 it is 0.25, a quarter of the
        // starting offset. A zero time gives 0, straight at the origin.
        var f = time > 0f ? Math.Clamp(timer / time, 0f, 1f) : 0f;
        Transform.LocalPosition = Vector3.Lerp(Vector3.Zero, originPistolPos, f);
        Transform.LocalRotation = Quaternion.Lerp(Quaternion.Identity, originPistolRot, f);
        timer -= Engine.Time.Delta;
    }

    public void SetPhysicsEnabled(bool enabled)
    {
        if (rig != null) rig.IsKinematic = !enabled;
        SetCollidersEnabled(enabled);
        thumb?.SceneObject.SetLive(!enabled);
    }

    public void SetCollidersEnabled(bool value)
    {
        if (col != null) col.Enabled = value;
        foreach (var c in ropeColliders)
            if (c != null) c.Enabled = value;
    }

    /// <summary>Switches the pistol off after about <see cref="lifeTime"/> seconds of game time.</summary>
    public void Hide()
    {
        // Varies by a quarter either way: a lifeTime of 5 gives 3.75 to 6.25 seconds.
        var delay = lifeTime + RandomSource.Shared.Range(-0.25f * lifeTime, 0.25f * lifeTime);
        CoroutineUtility.Do(this, () => SceneObject.SetLive(false), delay);
    }
}
