using CityDrive.Platform.Core;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Delivers physics callbacks to the behaviours on a collider's object and on its body's object (when
/// that is another), skipping objects inactive in the hierarchy and types that do not listen.
/// </summary>
internal static class CallbackDispatch
{
    internal static void Trigger(Collider target, PhysicsCallbacks kind, Collider other)
    {
        var obj = target.SceneObject;
        ToObject(obj, kind, other, null);
        var body = target.AttachedBody;
        if (body != null && body.SceneObject != obj) ToObject(body.SceneObject, kind, other, null);
    }

    internal static void Collision(Collider target, PhysicsCallbacks kind, Collision collision)
    {
        var obj = target.SceneObject;
        ToObject(obj, kind, null, collision);
        var body = target.AttachedBody;
        if (body != null && body.SceneObject != obj) ToObject(body.SceneObject, kind, null, collision);
    }

    private static void ToObject(SceneObject obj, PhysicsCallbacks kind, Collider? other, Collision? collision)
    {
        if (obj.IsDestroyed || !obj.IsLive) return;
        var comps = obj.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || (b.PhysicsCallbacks & kind) == 0) continue;
            if (collision != null) b.InvokeCollision(kind, collision);
            else b.InvokeTrigger(kind, other!);
            if (!obj.IsLive) return;
        }
    }
}
