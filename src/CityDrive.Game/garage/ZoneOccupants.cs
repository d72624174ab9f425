using CityDrive.Game.vehicle;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.garage;

/// <summary>
/// Who stands in a trigger zone, counted by object rather than by collider: a car of several colliders
/// comes in with its first and leaves with its last. Our physics reports an exit when a collider inside is
/// switched off; such an object is kept as resting, since a car hidden by its place or a player seated in a
/// car has not moved out. A destroyed object always leaves.
/// </summary>
public sealed class ZoneOccupants
{
    private readonly Dictionary<Collider, SceneObject> keys = new();
    private readonly Dictionary<SceneObject, int> counts = new();
    private readonly List<SceneObject> scratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly bool keepResting;

    /// <param name="keepResting">Whether an object switched off inside stays counted (a zone for the walking player alone lets it go).</param>
    public ZoneOccupants(bool keepResting = true) => this.keepResting = keepResting;

    /// <summary>The objects inside, resting ones included.</summary>
    public IReadOnlyCollection<SceneObject> Objects => counts.Keys;

    /// <summary>The object a collider counts for: its car, else its walking figure, else its own object.</summary>
    public static SceneObject KeyOf(Collider c) =>
        c.GetAbove<CarStateHolder>()?.SceneObject ?? c.GetAbove<WalkingMotor>()?.SceneObject ?? c.SceneObject;

    /// <summary>Whether the object is off (inactive or gone) rather than driven or walked away.</summary>
    public static bool IsResting(SceneObject o) => o.IsDestroyed || !o.IsLive;

    public bool Contains(SceneObject key) => counts.ContainsKey(key);

    /// <summary>Takes a collider in; true when it is the first of its object.</summary>
    public bool Enter(Collider c, out SceneObject key)
    {
        key = KeyOf(c);
        if (keys.ContainsKey(c)) return false;
        keys[c] = key;
        counts.TryGetValue(key, out var n);
        counts[key] = n + 1;
        return n == 0;
    }

    /// <summary>
    /// Lets a collider out; true when it was the last of its object. The exit of a collider whose object is
    /// switched off but not destroyed is ignored: the object stays inside, resting.
    /// </summary>
    public bool Exit(Collider c, out SceneObject? key)
    {
        if (!keys.TryGetValue(c, out key)) return false;
        if (keepResting && !key.IsDestroyed && !key.IsLive && !c.IsDestroyed) return false;
        keys.Remove(c);
        var n = counts[key] - 1;
        if (n > 0)
        {
            counts[key] = n;
            return false;
        }
        counts.Remove(key);
        return true;
    }

    /// <summary>Forgets an object and its colliders (one known to have gone elsewhere while resting).</summary>
    public void Remove(SceneObject key)
    {
        if (!counts.Remove(key)) return;
        colliderScratch.Clear();
        foreach (var pair in keys)
            if (pair.Value == key) colliderScratch.Add(pair.Key);
        for (var i = 0; i < colliderScratch.Count; i++) keys.Remove(colliderScratch[i]);
        colliderScratch.Clear();
    }

    /// <summary>Forgets destroyed objects.</summary>
    public void DropDestroyed()
    {
        scratch.Clear();
        foreach (var key in counts.Keys)
            if (key.IsDestroyed) scratch.Add(key);
        for (var i = 0; i < scratch.Count; i++) Remove(scratch[i]);
        scratch.Clear();
    }

    public void Clear()
    {
        keys.Clear();
        counts.Clear();
    }
}
