using System.Reflection;
using CityDrive.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Makes the physics library's own per-thread scratch for a thread before it first steps a world on
/// it: the deep-overlap solver's buffers (some 5 kB, made the first time two shapes sink into each
/// other past its threshold), the tree search's stack and the island split's queues and lists. The
/// library makes each lazily, the first time the thread needs it, so a step that happened to be the
/// first on its thread to need one allocated it mid-drive; on a thread that had not stepped before
/// (a test run resumed on another thread after an awaited test) a counted step could be that step in
/// one run and not in the next.
/// </summary>
/// <remarks>Scratch the library renames or retypes is left to be made lazily, as without this.</remarks>
internal static class StepThreadScratch
{
    /// <summary>Bodies the island split's queues and lists hold without growing: a crowd's pile-up.</summary>
    private const int IslandSearch = 256;

    /// <summary>Tree levels the search's stack holds without growing (a city's tree is some 30 deep).</summary>
    private const int TreeStack = 256;

    [ThreadStatic]
    private static bool ready;

    private static readonly Type? islandHelper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");

    /// <summary>Makes the scratch for the calling thread, once.</summary>
    internal static void Prepare()
    {
        if (ready) return;
        ready = true;
        try
        {
            // Two unit spheres a metre into each other through the solver's expanding-polytope path,
            // which makes its buffers whatever the overlap.
            var sphere = new SphereShape(1f);
            var identity = JQuaternion.Identity;
            var apart = new JVector(1f, 0f, 0f);
            NarrowPhase.Collision(sphere, sphere, identity, apart, out _, out _, out _, out _);
            Fill<Stack<int>>(typeof(DynamicTree), "_stack", () => new Stack<int>(TreeStack));
            Fill<Queue<RigidBody>>(islandHelper, "leftSearchQueue", () => new Queue<RigidBody>(IslandSearch));
            Fill<Queue<RigidBody>>(islandHelper, "rightSearchQueue", () => new Queue<RigidBody>(IslandSearch));
            Fill<List<RigidBody>>(islandHelper, "visitedBodiesLeft", () => new List<RigidBody>(IslandSearch));
            Fill<List<RigidBody>>(islandHelper, "visitedBodiesRight", () => new List<RigidBody>(IslandSearch));
        }
        catch (Exception e)
        {
            Log.Warning("Physics: the library's step scratch could not be made ahead ({0}); it is made as needed.", e.Message);
        }
    }

    /// <summary>Sets the thread's value of a library per-thread field still empty, when it is there by that name and type.</summary>
    private static void Fill<T>(Type? owner, string name, Func<T> make) where T : class
    {
        var field = owner?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic);
        if (field == null || field.FieldType != typeof(T) || field.GetValue(null) != null) return;
        field.SetValue(null, make());
    }
}
