using System.Reflection;

namespace CityDrive.Platform.Core;

/// <summary>
/// One data listener of a scene-bound event: a target component, the name of one of its methods, and
/// either the event's own argument or a constant argument (or none). Content builders make these;
/// cloning copies them with the target remapped into the clone.
/// </summary>
public sealed class SceneEventListener
{
    private MethodInfo? method;
    private object?[]? args;
    private bool resolved;
    private Delegate? typed;

    public SceneEventListener(Component target, string methodName, bool passEventArgument)
    {
        Target = target;
        MethodName = methodName;
        PassEventArgument = passEventArgument;
    }

    public SceneEventListener(Component target, string methodName, object? constant)
    {
        Target = target;
        MethodName = methodName;
        HasConstant = true;
        Constant = constant;
    }

    public Component Target { get; }

    public string MethodName { get; }

    /// <summary>The method takes the event's argument.</summary>
    public bool PassEventArgument { get; }

    /// <summary>The method takes <see cref="Constant"/>.</summary>
    public bool HasConstant { get; }

    public object? Constant { get; }

    internal SceneEventListener WithTarget(Component target) =>
        HasConstant ? new SceneEventListener(target, MethodName, Constant) : new SceneEventListener(target, MethodName, PassEventArgument);

    /// <summary>
    /// Calls the target with a typed argument: a method taking exactly <typeparamref name="T"/> is
    /// called through a delegate made once, so a bool or float event boxes nothing per call.
    /// </summary>
    internal void Invoke<T>(T eventArgument)
    {
        if (Target.IsDestroyed) return;
        // Reference arguments resolve by their runtime type below, as they always did.
        if (typeof(T).IsValueType && PassEventArgument && !resolved)
        {
            Resolve(typeof(T));
            if (method != null && method.ReturnType == typeof(void) && method.GetParameters()[0].ParameterType == typeof(T))
                typed = method.CreateDelegate<Action<T>>(Target);
        }
        if (typed is Action<T> call)
        {
            try
            {
                call(eventArgument);
            }
            catch (Exception e)
            {
                Log.Error("Scene event call {0}.{1} failed: {2}", Target, MethodName, e);
            }
            return;
        }
        Invoke((object?)eventArgument);
    }

    internal void Invoke(object? eventArgument)
    {
        if (Target.IsDestroyed) return;
        if (!resolved) Resolve(eventArgument?.GetType());
        if (method == null) return;
        if (args != null)
        {
            if (PassEventArgument) args[0] = eventArgument;
        }
        try
        {
            method.Invoke(Target, args);
        }
        catch (TargetInvocationException e)
        {
            Log.Error("Scene event call {0}.{1} failed: {2}", Target, MethodName, e.InnerException ?? e);
        }
        catch (ArgumentException e)
        {
            Log.Error("Scene event call {0}.{1} has the wrong argument: {2}", Target, MethodName, e.Message);
        }
    }

    private void Resolve(Type? argumentType)
    {
        resolved = true;
        var wantsArgument = PassEventArgument || HasConstant;
        var argType = HasConstant ? Constant?.GetType() : argumentType;
        for (var t = Target.GetType(); t != null && method == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != MethodName) continue;
                var ps = m.GetParameters();
                if (!wantsArgument && ps.Length == 0) { method = m; break; }
                if (wantsArgument && ps.Length == 1 && (argType == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType)))
                {
                    method = m;
                    break;
                }
            }
        }
        if (method == null)
        {
            Log.Error("Scene event target {0} has no method {1} taking {2}", Target, MethodName, wantsArgument ? argType?.Name ?? "an object" : "nothing");
            return;
        }
        if (wantsArgument) args = new[] { HasConstant ? Constant : null };
    }
}
