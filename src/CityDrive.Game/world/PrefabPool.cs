using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// The game's one object pool, keyed by template. An instance is free for reuse as soon as its own
/// active flag is off, whether it was handed back through <see cref="Destroy(SceneObject, SceneObject)"/>
/// or simply switched off; handing back also parks it under the pool object, which survives scene loads.
/// The state is class-wide; the component only anchors the pool object and its periodic clean-up.
/// </summary>
public sealed class PrefabPool : Behaviour
{
    private const float CLEENUP_PERIOD = 10f;

    // The instances the pool made, under their template, oldest first; dead ones are dropped when a list is scanned.
    private static readonly Dictionary<SceneObject, List<SceneObject>> entrys = new();
    private static readonly List<SceneObject> deadTemplates = new();
    private static PrefabPool? current;

    /// <summary>Set to skip the next clean-up pass; the pass clears it.</summary>
    public static bool PassCleanUp;

    private static PrefabPool? Instance => current is { IsDestroyed: false } ? current : null;

    /// <summary>A live, active instance of <paramref name="template"/> at the origin, at the scene root.</summary>
    public static SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>
    /// A live, active instance of <paramref name="template"/> under <paramref name="root"/> (none: the
    /// scene root) at the given world pose: a free one when there is one, else a new clone. A reused
    /// instance keeps every other piece of its state.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? root)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Instance == null) Create();

        var obj = GetObject(template);
        if (obj == null)
        {
            obj = SceneObject.Clone(template, position, rotation, root);
            // A scene object used as the model may itself be switched off; the caller still gets an active one.
            if (!obj.LiveSelf) obj.SetLive(true);
            if (!entrys.TryGetValue(template, out var list))
            {
                list = new List<SceneObject>();
                entrys.Add(template, list);
            }
            list.Add(obj);
            return obj;
        }

        // Without a root the instance must land where a fresh clone would, not stay in the kept scene
        // of the pool object, or it would outlive the scene it is used in.
        if (root != null) obj.Transform.SetParent(root);
        else obj.MoveToScene();
        obj.Transform.SetPose(position, rotation);
        obj.SetLive(true);
        return obj;
    }

    /// <summary>
    /// As <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>, but the pool holds at
    /// most <paramref name="most"/> instances of the template: with that many made and none free, the
    /// oldest one in use is taken back and handed out again (an effect cut short rather than a new copy
    /// each time more of them play at once than ever before).
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? root, int most)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (most > 0 && !HasFree(template) && InstanceCount(template) >= most && entrys.TryGetValue(template, out var full))
        {
            for (var i = 0; i < full.Count; i++)
            {
                if (full[i].IsDestroyed) continue;
                full[i].SetLive(false);
                break;
            }
        }
        var obj = Instantiate(template, position, rotation, root);
        // Kept in the order handed out, so that the first in the list is the oldest in use.
        if (entrys.TryGetValue(template, out var list))
        {
            var at = list.IndexOf(obj);
            if (at >= 0 && at < list.Count - 1)
            {
                list.RemoveAt(at);
                list.Add(obj);
            }
        }
        return obj;
    }

    /// <summary>
    /// Hands an instance back: one the pool made from <paramref name="template"/> is switched off under
    /// the pool object for reuse; anything else is destroyed.
    /// </summary>
    public static void Destroy(SceneObject template, SceneObject instance)
    {
        if (instance == null) return;
        var pool = Instance ?? Create();
        if (template != null && entrys.TryGetValue(template, out var list) && ContainsLive(list, instance))
        {
            instance.Transform.SetParent(pool.Transform);
            instance.SetLive(false);
            return;
        }
        instance.Destroy();
    }

    /// <summary>The first free instance of the template (dead entries are dropped on the way), or none.</summary>
    private static SceneObject? GetObject(SceneObject template)
    {
        if (!entrys.TryGetValue(template, out var list)) return null;
        SceneObject? found = null;
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var obj = list[read];
            if (obj.IsDestroyed) continue;
            list[write++] = obj;
            if (found == null && !obj.LiveSelf) found = obj;
        }
        list.RemoveRange(write, list.Count - write);
        return found;
    }

    private static bool ContainsLive(List<SceneObject> list, SceneObject instance)
    {
        var found = false;
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var obj = list[read];
            if (obj.IsDestroyed) continue;
            list[write++] = obj;
            if (obj == instance) found = true;
        }
        list.RemoveRange(write, list.Count - write);
        return found;
    }

    private static PrefabPool Create()
    {
        var obj = new SceneObject("PrefabPool");
        // Kept first, so the component wakes at once even when the call comes while a scene is built.
        obj.KeepAcrossLoads();
        var pool = obj.Attach<PrefabPool>();
        current = pool;
        return pool;
    }

    protected override void OnWake()
    {
        var live = Instance;
        if (live != null && live != this)
        {
            SceneObject.Destroy();
            return;
        }
        current = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnEnabled()
    {
        CallRepeating(nameof(CleanUp), CLEENUP_PERIOD, CLEENUP_PERIOD);
        Engine.Scenes.SceneLoaded += DropTheUnloaded;
    }

    protected override void OnDisabled()
    {
        CancelCalls();
        Engine.Scenes.SceneLoaded -= DropTheUnloaded;
    }

    // The instances that died with the old scene still hold their whole tree (their parents lead into
    // it), so they are dropped as soon as a load is done rather than at the next periodic pass.
    private void DropTheUnloaded(Scene scene)
    {
        var pass = PassCleanUp;
        PassCleanUp = false;
        CleanUp();
        PassCleanUp = pass;
    }

    /// <summary>
    /// Drops entries the engine destroyed (instances that died with their scene) and the lists of
    /// templates that were scene objects and died; the idle instances of such a template can never be
    /// asked for again, so they are destroyed.
    /// </summary>
    private void CleanUp()
    {
        if (PassCleanUp)
        {
            PassCleanUp = false;
            return;
        }
        foreach (var (template, list) in entrys)
        {
            if (template.IsDestroyed)
            {
                deadTemplates.Add(template);
                for (var i = 0; i < list.Count; i++)
                {
                    var obj = list[i];
                    if (!obj.IsDestroyed && !obj.LiveSelf && obj.Transform.Parent == Transform) obj.Destroy();
                }
                continue;
            }
            var write = 0;
            for (var read = 0; read < list.Count; read++)
                if (!list[read].IsDestroyed) list[write++] = list[read];
            list.RemoveRange(write, list.Count - write);
        }
        for (var i = 0; i < deadTemplates.Count; i++) entrys.Remove(deadTemplates[i]);
        deadTemplates.Clear();
    }

    /// <summary>Whether an instance of the template rests in the pool, free to be handed out again.</summary>
    public static bool HasFree(SceneObject template)
    {
        if (!entrys.TryGetValue(template, out var list)) return false;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && !list[i].LiveSelf) return true;
        return false;
    }

    /// <summary>How many instances of the template the pool made that are still in the world, resting or in use.</summary>
    public static int InstanceCount(SceneObject template)
    {
        if (!entrys.TryGetValue(template, out var list)) return 0;
        var n = 0;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) n++;
        return n;
    }

    /// <summary>How many instances the pool holds for the template; −1 when it holds no list for it.</summary>
    internal static int EntryCount(SceneObject template) => entrys.TryGetValue(template, out var list) ? list.Count : -1;

    /// <summary>Forgets the pool object and every entry (tests start a fresh engine).</summary>
    internal static void ResetForTests()
    {
        entrys.Clear();
        current = null;
        PassCleanUp = false;
    }
}
