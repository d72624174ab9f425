using System.Collections.Concurrent;
using System.Reflection;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Core;

/// <summary>
/// Which steps a behaviour type overrides, found once per type by reflection. The loop registers a
/// behaviour only in the lists of the steps it overrides, so a step costs nothing where it is not used.
/// </summary>
internal static class StepInfo
{
    internal const int ListCount = 6;

    private static readonly ConcurrentDictionary<Type, Overrides> Cache = new();

    // One per type, shared by its behaviours: held by value it was a step table's worth in each of them.
    internal sealed record Overrides(bool[] Steps, bool FirstFrame, PhysicsCallbacks Physics)
    {
        /// <summary>Whether the type overrides any repeating step, the first-frame step or a physics callback.</summary>
        public bool Any => FirstFrame || Physics != PhysicsCallbacks.None || Array.IndexOf(Steps, true) >= 0;
    }

    /// <summary>What a type overriding nothing overrides.</summary>
    internal static readonly Overrides None = new(new bool[ListCount], false, PhysicsCallbacks.None);

    private static readonly (PhysicsCallbacks Flag, string Method, Type Arg)[] PhysicsMethods =
    {
        (PhysicsCallbacks.CollisionEntered, "OnCollisionEntered", typeof(Collision)),
        (PhysicsCallbacks.CollisionStayed, "OnCollisionStayed", typeof(Collision)),
        (PhysicsCallbacks.CollisionExited, "OnCollisionExited", typeof(Collision)),
        (PhysicsCallbacks.TriggerEntered, "OnTriggerEntered", typeof(Collider)),
        (PhysicsCallbacks.TriggerStayed, "OnTriggerStayed", typeof(Collider)),
        (PhysicsCallbacks.TriggerExited, "OnTriggerExited", typeof(Collider)),
    };

    private static readonly (BehaviourStep Step, string Method, Type[] Args)[] Methods =
    {
        (BehaviourStep.FixedStep, "OnFixedStep", Type.EmptyTypes),
        (BehaviourStep.Frame, "OnFrame", Type.EmptyTypes),
        (BehaviourStep.LateStep, "OnLateStep", Type.EmptyTypes),
        (BehaviourStep.InterfaceStep, "OnInterfaceStep", Type.EmptyTypes),
        (BehaviourStep.AppPause, "OnAppPaused", new[] { typeof(bool) }),
        (BehaviourStep.AppFocus, "OnAppFocused", new[] { typeof(bool) }),
    };

    internal static Overrides For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Overrides Compute(Type type)
    {
        var steps = new bool[ListCount];
        foreach (var (step, method, args) in Methods) steps[(int)step] = Overrides_(type, method, args);
        var physics = PhysicsCallbacks.None;
        foreach (var (flag, method, arg) in PhysicsMethods)
            if (Overrides_(type, method, new[] { arg })) physics |= flag;
        return new Overrides(steps, Overrides_(type, "OnFirstFrame", Type.EmptyTypes), physics);
    }

    private static bool Overrides_(Type type, string name, Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
