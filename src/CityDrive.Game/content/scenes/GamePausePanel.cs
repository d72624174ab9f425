using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The stand-in pause panel of the game scene: the pause buttons of both displays pause through it, its
/// resume button resumes, and its main-menu button resumes and then asks the hub to leave for the menu
/// (so the menu does not start with game time stopped).
/// </summary>
public sealed class GamePausePanel : Behaviour
{
    public GamePause? pause;
    public int mainMenuScene = SceneCatalog.MainMenuIndex;

    public void Pause() => (pause ?? GamePause.Instance)?.SetPause(true);

    public void Resume() => (pause ?? GamePause.Instance)?.SetPause(false);

    public void MainMenu()
    {
        Resume();
        GlobalEvents.OnIntentToSwitchScene(mainMenuScene);
    }
}
