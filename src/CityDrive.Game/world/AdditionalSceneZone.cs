using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// A zone that loads a scene of the build list additively when a collider of <see cref="mask"/> comes
/// in, or unloads it. A load it started and that still runs is never started again.
/// </summary>
public partial class AdditionalSceneZone : Behaviour
{
    public int mask;
    public ZoneType type;
    public int sceneIndex;

    [NotCloned] private SceneLoad? loading;
    [NotCloned] private Scene? activeBefore;
    [NotCloned] private Action<SceneLoad>? completed;

    /// <summary>Whether this zone's own load is still running.</summary>
    public bool IsLoading => loading != null && !loading.IsDone;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Utilities.IsMaskContainsLayer(mask, other.SceneObject.Layer)) return;
        var scene = LoadedScene();
        if (type == ZoneType.UNLOAD)
        {
            if (scene != null) Engine.Scenes.Unload(scene);
            return;
        }
        if (scene != null || IsLoading) return;
        activeBefore = Engine.Scenes.ActiveScene;
        loading = Engine.Scenes.LoadAsync(sceneIndex, SceneLoadMode.Additive);
        if (loading == null) return;
        completed ??= KeepActiveScene;
        loading.Completed += completed;
    }

    // A finished load makes its scene the active one, and what the game makes from then on (pooled
    // people and cars, effects) would go into it and vanish with its unload: the scene that was active
    // stays so.
    private void KeepActiveScene(SceneLoad load)
    {
        load.Completed -= completed;
        if (activeBefore != null && activeBefore.IsLoaded) Engine.Scenes.MakeActive(activeBefore);
        activeBefore = null;
    }

    private Scene? LoadedScene()
    {
        var scenes = Engine.Scenes.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
            if (scenes[i].ListIndex == sceneIndex && scenes[i].IsLoaded) return scenes[i];
        return null;
    }
}
