using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// A sphere that makes moving bodies sound (gravel under tyres, a bridge deck's boards): every body in it
/// plays its own loop, louder and higher the faster it goes and the nearer the middle it is. Its entry
/// and exit raise no trigger events.
/// </summary>
public class SoundTrigger : ColliderTrigger
{
    public int mask;

    /// <summary>km/h at which the speed factor reaches 1.</summary>
    public float maxSpeed = 20f;

    public AudioClip? clip;
    public float maxVolume = 1f;
    public float minPitch = 0.95f;
    public float maxPitch = 1.05f;

    // Room for a few bodies at once from the start: the first car to roll in made the map's tables, mid-drive.
    [NotCloned] public Dictionary<PhysicsBody, SoundSource> activeRigs = new(RoomForBodies);
    [NotCloned] public ColliderSphere? col;
    [NotCloned] public float distance;
    [NotCloned] public float dot;
    [NotCloned] public SoundSource? source;

    // Bodies to let go of after the walk over the map (a dictionary cannot lose entries while walked).
    [NotCloned] private readonly List<PhysicsBody> gone = new(RoomForBodies);

    private const int RoomForBodies = 4;

    protected override void OnWake()
    {
        base.OnWake();
        col = Get<ColliderSphere>();
    }

    protected override void OnTriggerEntered(Collider c)
    {
        if (!Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer)) return;
        var body = c.AttachedBody;
        if (body == null || activeRigs.ContainsKey(body)) return;
        // Kept under the sound system and moved to the body at each step rather than parented to the
        // collider: a body destroyed inside would take a pooled source with it. Not under the zone either:
        // a zone's first source made its list of children, mid-drive, and leaving lets every source go.
        var s = GlobalAudioSystem.InstantiateSource(c.Transform.Position, null, GlobalAudioSystemConfig.FX_GROUP);
        if (s == null) return;
        s.Loop = true;
        s.Clip = clip;
        s.Volume = 0f;
        s.Play();
        activeRigs.Add(body, s);
    }

    protected override void OnTriggerExited(Collider c)
    {
        if (!Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer)) return;
        var body = c.AttachedBody;
        if (body == null || !activeRigs.TryGetValue(body, out var s)) return;
        Release(s);
        activeRigs.Remove(body);
    }

    protected override void OnFixedStep()
    {
        if (activeRigs.Count == 0) return;
        var radius = col != null ? col.Radius : 1f;
        var at = Transform.Position;
        gone.Clear();
        foreach (var (body, s) in activeRigs)
        {
            // A body destroyed or switched off inside the zone sends no exit this zone can match (its
            // collider has no body by then): it is let go here, and its source goes back to the pool.
            if (body.IsDestroyed || !body.IsInWorld || s.IsDestroyed)
            {
                gone.Add(body);
                continue;
            }
            source = s;
            s.Transform.Position = body.Position;
            distance = System.Numerics.Vector3.Distance(body.Position, at);
            var speed = MathUtil.InverseLerp(0f, maxSpeed, body.Velocity.Length() * 3.6f);
            dot = speed * MathUtil.InverseLerp(radius, 0.6f * radius, distance);
            s.Volume = dot * maxVolume;
            s.Pitch = MathUtil.Lerp(minPitch, maxPitch, dot);
        }
        for (var i = 0; i < gone.Count; i++)
        {
            Release(activeRigs[gone[i]]);
            activeRigs.Remove(gone[i]);
        }
        gone.Clear();
    }

    protected override void OnDisabled()
    {
        foreach (var (_, s) in activeRigs) Release(s);
        activeRigs.Clear();
    }

    // Free for the pool again: stopped, without its clip, switched off and back at the scene root.
    private static void Release(SoundSource s)
    {
        if (s.IsDestroyed) return;
        s.Loop = false;
        s.Clip = null;
        s.Stop();
        s.SceneObject.SetLive(false);
        s.Transform.SetParent(null);
    }
}
