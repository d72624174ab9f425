using System.Collections;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation.VX;

/// <summary>
/// Loads scenes directly or through the loading scene, the last of the build: the target index is parked
/// in <see cref="Storage"/>, the loading scene comes up, and its loader loads the target asynchronously,
/// reporting progress and loading state through the static events.
/// </summary>
public partial class SceneLoader : Behaviour
{
    public delegate void ProgressDelegate(float progress);

    public delegate void SceneLoadingDelegate(bool isLoading);

    private static readonly HubHandlers<ProgressDelegate> progressChanged = new();
    private static readonly HubHandlers<SceneLoadingDelegate> stateChanged = new();

    /// <summary>The request taken on the first frame.</summary>
    [NotCloned] public Storage? storage;

    /// <summary>Progress from 0 to 1 as the engine reports it.</summary>
    public static event ProgressDelegate onSceneLoadingProgressChanged
    {
        add => progressChanged.Add(value);
        remove => progressChanged.Remove(value);
    }

    public static event SceneLoadingDelegate onSceneLoadingStateChanged
    {
        add => stateChanged.Add(value);
        remove => stateChanged.Remove(value);
    }

    /// <summary>
    /// With the preloader: parks the target and loads the loading scene asynchronously in
    /// <paramref name="mode"/>; without: loads the target in <paramref name="mode"/>, asynchronously when
    /// <paramref name="async"/>.
    /// </summary>
    public static void LoadScene(int buildSceneIndex, bool usePreloader, bool async, SceneLoadMode mode)
    {
        var scenes = Engine.Scenes;
        if (usePreloader)
        {
            var request = Storage.Instance;
            request.sceneIndex = buildSceneIndex;
            request.loadScene = true;
            scenes.LoadAsync(scenes.BuildCount - 1, mode);
            return;
        }
        if (async) scenes.LoadAsync(buildSceneIndex, mode);
        else scenes.Load(buildSceneIndex, mode);
    }

    /// <summary>For scene-bound events: through the loading scene, asynchronously, single mode.</summary>
    public void LoadSceneBehaviour(int scene) => LoadScene(scene, true, true, SceneLoadMode.Single);

    /// <summary>For scene-bound events: directly and at once, single mode.</summary>
    public void LoadSceneBehaviourSync(int scene) => LoadScene(scene, false, false, SceneLoadMode.Single);

    protected override void OnFirstFrame()
    {
        storage = Storage.Instance;
        if (!storage.loadScene) return;
        StartRoutine(Loading(storage.sceneIndex));
    }

    private IEnumerator Loading(int sceneIndex)
    {
        Log.Info("Loading scene {0} ({1})", sceneIndex, Engine.Scenes.BuildSceneName(sceneIndex) ?? "not in the build");
        RaiseState(true);
        var load = Engine.Scenes.LoadAsync(sceneIndex, SceneLoadMode.Single);
        Storage.clear();
        if (load == null)
        {
            RaiseState(false);
            yield break;
        }
        // The load replaces this scene, loader included, in the step that finishes it, so polling never
        // sees it done: the load says so itself just before, while this scene's display is there to hear.
        load.Activating += OnLoadFinished;
        while (!load.IsDone)
        {
            RaiseProgress(load.Progress);
            yield return null;
        }
    }

    private static void OnLoadFinished(SceneLoad load)
    {
        load.Activating -= OnLoadFinished;
        RaiseState(false);
    }

    /// <summary>Forgets the listeners of both events (tests).</summary>
    internal static void ResetForTests()
    {
        progressChanged.Clear();
        stateChanged.Clear();
        Storage.clear();
    }

    private static void RaiseProgress(float progress)
    {
        var current = progressChanged.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](progress); }
            catch (Exception e) { Log.Error("A loading-progress listener failed: {0}", e); }
        }
    }

    private static void RaiseState(bool isLoading)
    {
        var current = stateChanged.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](isLoading); }
            catch (Exception e) { Log.Error("A loading-state listener failed: {0}", e); }
        }
    }
}
