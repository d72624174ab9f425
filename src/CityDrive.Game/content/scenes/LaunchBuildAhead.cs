using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// Builds the loading scene and then the main menu while the launch scene waits, as soon as the car
/// and city-life templates are made (never waiting for them, so the launch screen keeps its frames):
/// the launch's load and the loading scene's load then take the scenes ready made and only wake them.
/// Both scenes set the same studio lighting as they are built, and the launch screen draws nothing that
/// it lights.
/// </summary>
public class LaunchBuildAhead : Behaviour
{
    [NotCloned] private SceneLoad? loading;
    [NotCloned] private bool done;

    /// <summary>The menu's build made ahead, once it was started.</summary>
    [field: NotCloned] public SceneLoad? Menu { get; private set; }

    /// <summary>Puts one in the scene being built.</summary>
    public static void Place() => new SceneObject("Build Ahead").Attach<LaunchBuildAhead>();

    protected override void OnFrame()
    {
        if (done || !SceneCatalog.TemplatesMade) return;
        var scenes = Engine.Scenes;
        if (loading == null)
        {
            loading = scenes.BuildAhead(SceneCatalog.LoadingIndex);
            if (loading == null) done = true;
            return;
        }
        // One scene at a time: the launch screen's frames take one build's chunk each.
        if (!loading.IsBuilt && !loading.IsDone) return;
        done = true;
        // The loading scene was already taken: its own load builds the menu as before.
        if (loading.IsDone) return;
        Menu = scenes.BuildAhead(SceneCatalog.MainMenuIndex);
    }
}
