using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityDrive.Platform.Core;

/// <summary>
/// An object of a scene: a name, a layer, a tag, an own active flag, a <see cref="Transform"/> and an
/// ordered list of components. An object is active in the hierarchy when it and all its ancestors are
/// active and it lies in a loaded scene; templates are ordinary objects outside every scene and so
/// never active.
/// </summary>
/// <remarks>
/// Life cycle (see also <see cref="Behaviour"/>): when objects become active in the hierarchy the trees
/// are walked depth-first, parent before children, components in add order, and each component gets
/// its wake step (once, even when disabled) followed at once by its enable step when enabled.
/// Deactivation runs the disable steps in the same order. Destroying marks the object destroyed at
/// once (no more steps, <see cref="IsDestroyed"/> true); its disable and destroy steps run at the end
/// of the frame, children first.
/// </remarks>
public sealed class SceneObject
{
    // Nearly every object keeps the one to three components it was built with: none, the one component
    // itself (most of a city's objects: a lamp's head, a signal's lens, a light), the first here and the
    // second beside it (a city's tens of thousands of life points, its colliders with their renderers),
    // or from a third on an array of exactly that many, in the first field. An array of two weighed
    // five times the field beside it. Their list is read through the object, never copied out.
    // A step may attach a component while a walk runs: the walks read the fields anew, not a copy of them.
    private object? componentStore;
    private Component? secondComponent;
    private bool activeSelf = true;
    private int layer;
    // The name, or the name and the tag of an object tagged otherwise than untagged (few are): a field
    // for a tag on each of a city's tens of thousands of objects held the same text in all of them.
    private object label;

    /// <summary>Makes an empty active object at the root of the scene that is being built or is active.</summary>
    public SceneObject(string name = "Object")
    {
        label = name;
        Transform = new Transform(this);
        var scene = DefaultSceneForNewRoots();
        AttachAsRoot(scene);
        RefreshActivity(scene is { IsLive: true });
    }

    private SceneObject(string name, bool active)
    {
        label = name;
        activeSelf = active;
        Transform = new Transform(this);
    }

    /// <summary>An inactive object outside every scene: the root of a template.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, false);

    /// <summary>An object created outside every scene with the given own flag (used by cloning).</summary>
    internal static SceneObject CreateDetached(string name, bool active) => new(name, active);

    public string Name
    {
        get => label is ObjectLabel tagged ? tagged.Name : Unsafe.As<string>(label);
        set
        {
            if (label is ObjectLabel tagged) tagged.Name = value;
            else label = value;
        }
    }

    /// <summary>The layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            var v = value & 31;
            if (v == layer) return;
            layer = v;
            Transform.Watcher?.TransformChanged(Transform);
        }
    }

    public string Tag
    {
        get => label is ObjectLabel tagged ? tagged.Tag : ObjectLabel.Untagged;
        set
        {
            if (label is ObjectLabel tagged) tagged.Tag = value;
            else if (value != ObjectLabel.Untagged) label = new ObjectLabel(Unsafe.As<string>(label), value);
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object lies in; none for templates.</summary>
    public Scene? Scene { get; private set; }

    public bool LiveSelf => activeSelf;

    public bool IsLive { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether this object belongs to a template (its tree lies outside every scene).</summary>
    public bool IsTemplate => Scene == null;

    /// <summary>The components in add order, read through (see <see cref="ComponentList"/>).</summary>
    public ComponentList Components => new(this);

    internal int ComponentCount
    {
        get
        {
            var store = componentStore;
            if (store == null) return 0;
            if (store.GetType() == typeof(Component[])) return Unsafe.As<Component[]>(store).Length;
            return secondComponent == null ? 1 : 2;
        }
    }

    // Only below ComponentCount.
    internal Component ComponentAt(int index)
    {
        var store = componentStore!;
        if (store.GetType() == typeof(Component[])) return Unsafe.As<Component[]>(store)[index];
        return index == 0 ? Unsafe.As<Component>(store) : secondComponent!;
    }

    public override string ToString() => Name;

    // ---- components -------------------------------------------------------------------------

    /// <summary>
    /// Adds a component. On an object that is active in the hierarchy the component's wake and enable
    /// steps run inside this call.
    /// </summary>
    public T Attach<T>() where T : Component, new() => (T)Attach(new T());

    public Component Attach(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        AttachComponent(component);
        if (IsLive) Lifecycle.Activate(component);
        return component;
    }

    /// <summary>Attaches without running any step (cloning attaches to inactive objects).</summary>
    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        var count = ComponentCount;
        if (count == 0)
        {
            componentStore = component;
            return;
        }
        if (count == 1)
        {
            secondComponent = component;
            return;
        }
        var grown = new Component[count + 1];
        for (var i = 0; i < count; i++) grown[i] = ComponentAt(i);
        grown[^1] = component;
        componentStore = grown;
        secondComponent = null;
    }

    internal void RemoveComponentRaw(Component component)
    {
        var count = ComponentCount;
        var index = -1;
        for (var i = 0; i < count && index < 0; i++)
            if (ComponentAt(i) == component) index = i;
        if (index < 0) return;
        if (count == 1)
        {
            componentStore = null;
            secondComponent = null;
            return;
        }
        if (count <= 3)
        {
            // Down to one or two: the fields hold them, in order.
            var first = ComponentAt(index == 0 ? 1 : 0);
            var second = count == 3 ? ComponentAt(index == 2 ? 1 : 2) : null;
            componentStore = first;
            secondComponent = second;
            return;
        }
        var shrunk = new Component[count - 1];
        for (int from = 0, to = 0; from < count; from++)
            if (from != index) shrunk[to++] = ComponentAt(from);
        componentStore = shrunk;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface), or none.</summary>
    public T? Get<T>() where T : class
    {
        var store = componentStore;
        if (store == null) return null;
        if (store.GetType() != typeof(Component[]))
        {
            var one = Unsafe.As<Component>(store);
            if (!one.IsDestroyed && one is T found) return found;
            var two = secondComponent;
            return two != null && !two.IsDestroyed && two is T other ? other : null;
        }
        var list = Unsafe.As<Component[]>(store);
        for (var i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        for (var i = 0; i < ComponentCount; i++)
        {
            var c = ComponentAt(i);
            if (!c.IsDestroyed && c is T t) results.Add(t);
        }
    }

    public T[] GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list.ToArray();
    }

    /// <summary>
    /// The first component of the type on this object or its descendants, depth-first, this object
    /// first. Inactive objects are searched only with <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetBelow<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsLive) return null;
        var own = Get<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetBelow<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth-first, this object first.</summary>
    public void GetAllBelow<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsLive) return;
        GetAll(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.GetAllBelow(results, includeInactive);
    }

    public T[] GetAllBelow<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllBelow(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or its ancestors, this object first.</summary>
    public T? GetAbove<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetAllAbove<T>(List<T> results) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent) t.SceneObject.GetAll(results);
    }

    // ---- activity ---------------------------------------------------------------------------

    /// <summary>Sets the own active flag; enable or disable steps run inside the call when the hierarchy state changes.</summary>
    public void SetLive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActivity(ParentActive());
    }

    private bool ParentActive()
    {
        var p = Transform.Parent;
        if (p != null) return p.SceneObject.IsLive;
        return Scene is { IsLive: true };
    }

    /// <summary>Called after a change of parent or scene: brings the tree's activity up to date.</summary>
    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        _ = wasActive;
        RefreshActivity(ParentActive());
    }

    /// <summary>Recomputes activity below a parent whose activity is <paramref name="parentActive"/>.</summary>
    internal void RefreshActivity(bool parentActive)
    {
        // The whole tree takes its new state first, so a wake or enable step that looks at its children
        // sees them active; then the steps run depth-first, parent before children.
        var changed = RentChangeList();
        MarkActivity(parentActive, changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var obj = changed[i];
            var now = obj.IsLive;
            // A step may have flipped an object again before its turn; its own walk handles that.
            if (now != obj.pendingActivity || obj.IsDestroyed) continue;
            for (var c = 0; c < obj.ComponentCount; c++)
            {
                if (obj.IsLive != now) break;
                if (now) Lifecycle.Activate(obj.ComponentAt(c));
                else Lifecycle.Deactivate(obj.ComponentAt(c));
            }
        }
        ReturnChangeList(changed);
    }

    private bool pendingActivity;

    private void MarkActivity(bool parentActive, List<SceneObject> changed)
    {
        var now = activeSelf && parentActive && !IsDestroyed;
        if (now == IsLive) return;
        IsLive = now;
        pendingActivity = now;
        changed.Add(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.MarkActivity(now, changed);
    }

    // Steps can activate other trees from inside a walk, so walks nest: each takes its own list. One
    // stack per thread: a worker building templates off the scene switches its objects too, and two
    // threads sharing one stack handed the same list to both walks (or a torn one to either).
    [ThreadStatic] private static Stack<List<SceneObject>>? changeLists;

    private static List<SceneObject> RentChangeList()
    {
        var lists = changeLists ??= new Stack<List<SceneObject>>();
        return lists.Count > 0 ? lists.Pop() : new List<SceneObject>();
    }

    private static void ReturnChangeList(List<SceneObject> list)
    {
        list.Clear();
        (changeLists ??= new Stack<List<SceneObject>>()).Push(list);
    }

    // ---- scenes -----------------------------------------------------------------------------

    // A worker building templates must not drop its objects into the scene the main thread is running.
    internal Scene? DefaultSceneForNewRoots() => OffSceneBuild.IsOn ? null : Engine.Scenes.CreationScene;

    /// <summary>Removes this object from its parent's children or its scene's roots.</summary>
    internal void DetachFromCurrentPlace()
    {
        var p = Transform.Parent;
        if (p != null)
        {
            p.RemoveChild(Transform);
            Transform.ClearParentLink();
        }
        else
        {
            Scene?.RootList.Remove(Transform);
        }
    }

    internal void AttachAsRoot(Scene? scene)
    {
        if (scene != null) scene.RootList.Add(Transform);
        AdoptScene(scene);
    }

    internal void AdoptScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.AdoptScene(scene);
    }

    /// <summary>Moves this object's root into the scene that survives loads.</summary>
    public void KeepAcrossLoads()
    {
        var root = Transform.Root.SceneObject;
        if (root.IsTemplate || root.IsDestroyed) return;
        var target = Engine.Scenes.PersistentScene;
        if (root.Scene == target) return;
        root.DetachFromCurrentPlace();
        root.AttachAsRoot(target);
        root.RefreshActivity(target.IsLive);
    }

    /// <summary>
    /// Makes this object a root of <paramref name="scene"/>, keeping its world pose; none means the scene
    /// new objects go into (the one being built, else the active scene), where a clone made without a
    /// parent lands. Taking an object out from under a kept object this way lets it die with its scene.
    /// </summary>
    public void MoveToScene(Scene? scene = null)
    {
        if (IsDestroyed) return;
        var target = scene ?? DefaultSceneForNewRoots();
        if (Transform.Parent != null) Transform.SetParent(null);
        if (Scene == target) return;
        DetachFromCurrentPlace();
        AttachAsRoot(target);
        RefreshActivity(target is { IsLive: true });
    }

    // ---- destroying -------------------------------------------------------------------------

    /// <summary>
    /// Destroys this object and its descendants: at once they read as destroyed and get no more steps;
    /// their disable and destroy steps run at the end of the frame. With a delay (scaled seconds) the
    /// destroy happens then.
    /// </summary>
    public void Destroy(float delay = 0f)
    {
        if (IsDestroyed) return;
        if (delay > 0f)
        {
            Engine.Scheduler.DestroyLater(this, delay);
            return;
        }
        MarkDestroyed();
        Engine.Loop.QueueDestroy(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        for (var i = 0; i < ComponentCount; i++) Lifecycle.BeginDestroy(ComponentAt(i));
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.MarkDestroyed();
    }

    /// <summary>Runs the deferred disable and destroy steps, children first, and unlinks the object.</summary>
    internal void FinishDestroy()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count) children[i].SceneObject.FinishDestroyTree();
        }
        FinishOwnComponents();
        IsLive = false;
        DetachFromCurrentPlace();
    }

    private void FinishDestroyTree()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count) children[i].SceneObject.FinishDestroyTree();
        }
        FinishOwnComponents();
        IsLive = false;
    }

    private void FinishOwnComponents()
    {
        for (var i = 0; i < ComponentCount; i++) Lifecycle.FinishDestroy(ComponentAt(i));
    }

    /// <summary>Destroys at once, steps included (used for unloading scenes).</summary>
    internal void DestroyNow()
    {
        if (!IsDestroyed) MarkDestroyed();
        FinishDestroy();
    }

    // ---- finding ----------------------------------------------------------------------------

    /// <summary>
    /// The first component of the type in the loaded scenes: scene load order (kept objects first),
    /// depth-first hierarchy order, components in add order. Only active objects unless
    /// <paramref name="includeInactive"/>.
    /// </summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var scenes = Engine.Scenes.FindOrder;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                var obj = roots[r].SceneObject;
                if (obj.IsDestroyed) continue;
                var found = includeInactive ? obj.FindInTree<T>() : obj.GetBelow<T>();
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Appends every component of the type in the loaded scenes, in find order.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var scenes = Engine.Scenes.FindOrder;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                var obj = roots[r].SceneObject;
                if (!obj.IsDestroyed) obj.GetAllBelow(results, includeInactive);
            }
        }
    }

    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first active object with this name in the loaded scenes, or none.</summary>
    public static SceneObject? FindByName(string name)
    {
        var scenes = Engine.Scenes.FindOrder;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindNamed(roots[r].SceneObject, name);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindNamed(SceneObject obj, string name)
    {
        if (!obj.IsLive || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var f = FindNamed(children[i].SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    private T? FindInTree<T>() where T : class
    {
        if (IsDestroyed) return null;
        var own = Get<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var f = children[i].SceneObject.FindInTree<T>();
            if (f != null) return f;
        }
        return null;
    }

    // ---- cloning ----------------------------------------------------------------------------

    /// <summary>Clones an object tree (a template or a live object) at the original's own pose, at the active scene's root.</summary>
    public static SceneObject Clone(SceneObject original) =>
        Cloner.Clone(original, original.Transform.Position, original.Transform.Rotation, null);

    /// <summary>
    /// Clones an object tree at a world pose under <paramref name="parent"/> (none: the active scene's
    /// root). The copy is built inactive, parented and posed, then given its own active flag (the
    /// original's; on for a template's clone), so its wake and enable steps see the final pose.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, position, rotation, parent);

    internal void SetLiveSelfRaw(bool value) => activeSelf = value;
}
