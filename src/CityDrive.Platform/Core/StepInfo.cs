using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Platform.Core;

/// <summary>
/// Which steps a behaviour type overrides, found once per type by reflection. The loop registers a
/// behaviour only in the lists of the steps it overrides, so a step costs nothing where it is not used.
/// </summary>
internal static class StepInfo
{
    internal const int ListCount = 6;

    private static readonly ConcurrentDictionary<Type, Overrides> Cache = new();

    internal readonly record struct Overrides(bool[] Steps, bool FirstFrame);

    private static readonly (BehaviourStep Step, string Method, Type[] Args)[] Methods =
    {
        (BehaviourStep.FixedStep, "OnFixedStep", Type.EmptyTypes),
        (BehaviourStep.Frame, "OnFrame", Type.EmptyTypes),
        (BehaviourStep.LateStep, "OnLateStep", Type.EmptyTypes),
        (BehaviourStep.InterfaceStep, "OnInterfaceStep", Type.EmptyTypes),
        (BehaviourStep.ApplicationPause, "OnApplicationPaused", new[] { typeof(bool) }),
        (BehaviourStep.ApplicationFocus, "OnApplicationFocused", new[] { typeof(bool) }),
    };

    internal static Overrides For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Overrides Compute(Type type)
    {
        var steps = new bool[ListCount];
        foreach (var (step, method, args) in Methods) steps[(int)step] = Overrides_(type, method, args);
        return new Overrides(steps, Overrides_(type, "OnFirstFrame", Type.EmptyTypes));
    }

    private static bool Overrides_(Type type, string name, Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
