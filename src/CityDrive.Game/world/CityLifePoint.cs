using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// The marker of pedestrian spawn points and road points: when it wakes its object's collider (or, on a
/// bare object, a new sphere of 0.1 m) becomes a trigger, so that overlap queries on its layer find it.
/// Every woken point is also listed, so that the spawner can find the points around the camera without
/// asking the physics world for everything in a ball of 300 m.
/// </summary>
public class CityLifePoint : Behaviour
{
    public const float SPHERE_RADIUS = 0.1f;

    private static readonly List<CityLifePoint> listed = new();
    // The engine the listed points belong to: a fresh engine leaves the old one's objects undestroyed.
    private static int listedGeneration = -1;

    [NotCloned] private Collider? pointCollider;
    [NotCloned] private int slot = -1;

    protected override void OnWake()
    {
        var collider = Get<Collider>();
        if (collider == null)
        {
            var sphere = SceneObject.Attach<ColliderSphere>();
            sphere.Radius = SPHERE_RADIUS;
            collider = sphere;
        }
        collider.IsTrigger = true;
        pointCollider = collider;
        ForgetAnOldEngine();
        slot = listed.Count;
        listed.Add(this);
    }

    private static void ForgetAnOldEngine()
    {
        if (listedGeneration == Engine.Generation) return;
        for (var i = 0; i < listed.Count; i++) listed[i].slot = -1;
        listed.Clear();
        listedGeneration = Engine.Generation;
    }

    protected override void OnDestroyed() => Unlist();

    private void Unlist()
    {
        if (slot < 0) return;
        var last = listed[^1];
        listed[slot] = last;
        last.slot = slot;
        listed.RemoveAt(listed.Count - 1);
        slot = -1;
    }

    /// <summary>
    /// The points whose collider is running, on <paramref name="layerMask"/>, and touches the ball of
    /// <paramref name="radius"/> round <paramref name="center"/> (as an overlap query with triggers would
    /// find them), into <paramref name="results"/> (cleared first).
    /// </summary>
    public static void FindInSphere(Vector3 center, float radius, int layerMask, List<CityLifePoint> results)
    {
        results.Clear();
        ForgetAnOldEngine();
        for (var i = 0; i < listed.Count; i++)
        {
            var p = listed[i];
            var c = p.pointCollider;
            // The collider is what a query meets: it counts while it runs, whatever the marker's own flag.
            if (c == null || !c.IsRunning || !Utilities.IsMaskContainsValue(layerMask, p.SceneObject.Layer)) continue;
            var reach = radius + (c is ColliderSphere s ? s.Radius : 0f);
            if (Vector3.DistanceSquared(c.Transform.Position, center) <= reach * reach) results.Add(p);
        }
    }
}
