namespace CityDrive.Platform.Core;

/// <summary>
/// The build list and the loaded scenes. Index 0 of the build list is the launch scene and the last is
/// the loading scene; test scenes are registered by name beside it.
/// </summary>
/// <remarks>
/// A load builds the new scene's objects inactive (an asynchronous load one chunk per frame, its
/// progress rising monotonically below 1), then in one frame unloads the old scenes (single mode),
/// activates the new roots, makes the new scene active and, for an asynchronous load, sets progress 1
/// and done. Unloading a scene disables and destroys its objects with their routines and delayed calls.
/// Objects kept across loads live in a scene of their own, which comes first in find order. A scene
/// built ahead (<see cref="BuildAhead"/>) is built the same way but waits, asleep, until a load of its
/// build index takes it.
/// </remarks>
public sealed class SceneSystem
{
    private readonly EngineTime time;
    private readonly List<SceneDefinition> buildList = new();
    private readonly Dictionary<string, SceneDefinition> testScenes = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<Scene> findOrder = new();
    private readonly List<SceneLoad> pending = new();
    private Scene? persistent;
    private Scene? building;

    internal SceneSystem(EngineTime time)
    {
        this.time = time;
        var first = new Scene("Untitled", -1) { IsLive = true };
        loaded.Add(first);
        ActiveScene = first;
        RebuildFindOrder();
    }

    /// <summary>
    /// Raised when a loaded scene has become active, after its objects woke and were enabled, with the
    /// scene (its build index included). A failing listener is logged and does not stop the load.
    /// </summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene new root objects go into and whose name and index the game reads.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order (the kept-objects scene excluded).</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int BuildCount => buildList.Count;

    /// <summary>Whether an asynchronous load is still building or waiting to be activated.</summary>
    public bool IsLoading
    {
        get
        {
            for (var i = 0; i < pending.Count; i++)
                if (!pending[i].Held) return true;
            return false;
        }
    }

    public IEnumerable<string> TestSceneNames => testScenes.Keys;

    /// <summary>The scene that holds objects kept across loads; made on first use.</summary>
    public Scene PersistentScene
    {
        get
        {
            if (persistent == null)
            {
                persistent = new Scene("KeptAcrossLoads", -1) { IsLive = true };
                RebuildFindOrder();
            }
            return persistent;
        }
    }

    internal IReadOnlyList<Scene> FindOrder => findOrder;

    internal Scene CreationScene => building ?? ActiveScene;

    /// <summary>Replaces the build list (index 0 first).</summary>
    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    public void AddTestScene(SceneDefinition scene) => testScenes[scene.Name] = scene;

    public string? BuildSceneName(int index) => index >= 0 && index < buildList.Count ? buildList[index].Name : null;

    public bool HasScene(string name) => FindDefinition(name, out _) != null;

    /// <summary>Loads a build-list scene at once.</summary>
    public Scene? Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error("No scene at build index {0} (the build list has {1})", buildIndex, buildList.Count);
            return null;
        }
        var ahead = TakeBuiltAhead(buildIndex, mode);
        if (ahead != null)
        {
            FinishBuildNow(ahead);
            pending.Remove(ahead);
            Activate(ahead.Scene, mode);
            ahead.Progress = 1f;
            ahead.IsDone = true;
            ahead.RaiseCompleted();
            return ahead.Scene;
        }
        return LoadNow(buildList[buildIndex], buildIndex, mode);
    }

    /// <summary>
    /// Starts building a build-list scene ahead of its load, one chunk a frame as an asynchronous load
    /// does, and keeps it built and asleep: the next load of that index, at once or asynchronously, takes
    /// it instead of building the scene again. Building a scene the next scene will load while the current
    /// one only waits saves that time at the change. Does nothing when that index is already held.
    /// </summary>
    public SceneLoad? BuildAhead(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error("No scene at build index {0} (the build list has {1})", buildIndex, buildList.Count);
            return null;
        }
        for (var i = 0; i < pending.Count; i++)
            if (pending[i].Held && pending[i].Scene.ListIndex == buildIndex) return pending[i];
        var load = StartAsync(buildList[buildIndex], buildIndex, SceneLoadMode.Single);
        load.Held = true;
        return load;
    }

    // The scene built ahead for this index, now claimed by a load in this mode; null when there is none.
    private SceneLoad? TakeBuiltAhead(int buildIndex, SceneLoadMode mode)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (!load.Held || load.Scene.ListIndex != buildIndex) continue;
            load.Held = false;
            load.Mode = mode;
            return load;
        }
        return null;
    }

    private void FinishBuildNow(SceneLoad load)
    {
        if (load.BuildFinished) return;
        var previous = building;
        building = load.Scene;
        try
        {
            while (load.Builder.MoveNext())
            {
            }
        }
        catch (Exception e)
        {
            Log.Error("Building scene {0} failed: {1}", load.Scene.Name, e);
        }
        finally
        {
            building = previous;
            load.BuildFinished = true;
        }
    }

    /// <summary>Loads a scene of the build list or a test scene by name at once.</summary>
    public Scene? Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var def = FindDefinition(name, out var index);
        if (def == null)
        {
            Log.Error("No scene named {0}", name);
            return null;
        }
        return index >= 0 ? Load(index, mode) : LoadNow(def, index, mode);
    }

    public SceneLoad? LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error("No scene at build index {0} (the build list has {1})", buildIndex, buildList.Count);
            return null;
        }
        return TakeBuiltAhead(buildIndex, mode) ?? StartAsync(buildList[buildIndex], buildIndex, mode);
    }

    public SceneLoad? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var def = FindDefinition(name, out var index);
        if (def == null)
        {
            Log.Error("No scene named {0}", name);
            return null;
        }
        return index >= 0 ? LoadAsync(index, mode) : StartAsync(def, index, mode);
    }

    /// <summary>Unloads a scene: its objects are disabled and destroyed now.</summary>
    public void Unload(Scene scene)
    {
        if (!loaded.Contains(scene)) return;
        DestroyScene(scene);
        if (ActiveScene == scene)
        {
            if (loaded.Count == 0)
            {
                var empty = new Scene("Untitled", -1) { IsLive = true };
                loaded.Add(empty);
            }
            ActiveScene = loaded[^1];
        }
        RebuildFindOrder();
    }

    /// <summary>Makes another loaded scene the active one.</summary>
    public void MakeActive(Scene scene)
    {
        if (loaded.Contains(scene)) ActiveScene = scene;
    }

    private SceneDefinition? FindDefinition(string name, out int index)
    {
        for (var i = 0; i < buildList.Count; i++)
        {
            if (buildList[i].Name == name)
            {
                index = i;
                return buildList[i];
            }
        }
        index = -1;
        return testScenes.GetValueOrDefault(name);
    }

    private Scene LoadNow(SceneDefinition def, int index, SceneLoadMode mode)
    {
        var scene = new Scene(def.Name, index);
        var previous = building;
        building = scene;
        try
        {
            foreach (var _ in def.Build(scene))
            {
            }
        }
        catch (Exception e)
        {
            Log.Error("Building scene {0} failed: {1}", def.Name, e);
        }
        finally
        {
            building = previous;
        }
        Activate(scene, mode);
        return scene;
    }

    private SceneLoad StartAsync(SceneDefinition def, int index, SceneLoadMode mode)
    {
        var scene = new Scene(def.Name, index);
        IEnumerator<float> builder;
        var previous = building;
        building = scene;
        try
        {
            builder = def.Build(scene).GetEnumerator();
        }
        finally
        {
            building = previous;
        }
        var load = new SceneLoad(scene, mode, builder);
        pending.Add(load);
        return load;
    }

    /// <summary>Phase 6 of the frame: one chunk of every pending build, or the activation of a finished one.</summary>
    internal void StepAsyncLoads()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (load.BuildFinished)
            {
                if (load.Held) continue;
                pending.RemoveAt(i--);
                try { load.RaiseActivating(); }
                catch (Exception e) { Log.Error("A listener of the activation of scene {0} failed: {1}", load.Scene.Name, e); }
                Activate(load.Scene, load.Mode);
                load.Progress = 1f;
                load.IsDone = true;
                load.RaiseCompleted();
                continue;
            }
            var previous = building;
            building = load.Scene;
            try
            {
                if (load.Builder.MoveNext())
                {
                    var p = 0.9f * Math.Clamp(load.Builder.Current, 0f, 1f);
                    if (p > load.Progress) load.Progress = p;
                }
                else
                {
                    load.BuildFinished = true;
                    load.Progress = Math.Max(load.Progress, 0.9f);
                }
            }
            catch (Exception e)
            {
                Log.Error("Building scene {0} failed: {1}", load.Scene.Name, e);
                load.BuildFinished = true;
            }
            finally
            {
                building = previous;
            }
        }
    }

    private void Activate(Scene scene, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Single)
        {
            for (var i = loaded.Count - 1; i >= 0; i--) DestroyScene(loaded[i]);
        }
        loaded.Add(scene);
        scene.IsLive = true;
        RebuildFindOrder();

        // Objects made while the roots wake belong to the new scene.
        var previous = building;
        building = scene;
        try
        {
            // A root may leave while the roots wake (kept across loads, re-parented): walk a copy and
            // skip those that are no longer roots here, so none of the others is missed.
            var roots = scene.RootList.ToArray();
            for (var i = 0; i < roots.Length; i++)
            {
                var root = roots[i];
                if (root.Parent == null && root.SceneObject.Scene == scene) root.SceneObject.RefreshActivity(true);
            }
        }
        finally
        {
            building = previous;
        }
        ActiveScene = scene;
        time.MarkSceneLoaded();
        RaiseSceneLoaded(scene);
    }

    private void RaiseSceneLoaded(Scene scene)
    {
        var handlers = SceneLoaded;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)handler)(scene); }
            catch (Exception e) { Log.Error("A scene-loaded listener failed for {0}: {1}", scene, e); }
        }
    }

    private void DestroyScene(Scene scene)
    {
        scene.IsLive = false;
        loaded.Remove(scene);
        var roots = scene.RootList;
        while (roots.Count > 0)
        {
            var obj = roots[^1].SceneObject;
            obj.DestroyNow();
            if (roots.Count > 0 && roots[^1].SceneObject == obj) roots.RemoveAt(roots.Count - 1);
        }
    }

    private void RebuildFindOrder()
    {
        findOrder.Clear();
        if (persistent != null) findOrder.Add(persistent);
        findOrder.AddRange(loaded);
    }
}
