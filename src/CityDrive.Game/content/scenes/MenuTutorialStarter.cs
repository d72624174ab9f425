using CityDrive.Game.@interface;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// Starts the menu's tutorial on the first visit once the privacy policy is accepted: on the first frame
/// when it was accepted before, else when the player accepts it.
/// </summary>
public sealed class MenuTutorialStarter : Behaviour
{
    public TutorialController? tutorial;

    protected override void OnFirstFrame()
    {
        if (MainMenuUI.PrivacyAccepted) StartIfNeeded();
    }

    public void StartIfNeeded()
    {
        if (tutorial != null && tutorial.NeedToStart) tutorial.StartTutorial();
    }
}
