namespace CityDrive.Game.missions;

/// <summary>The countdown camera under the main menu's name: its target and shots are the menu's.</summary>
public class MainMenuCamera : CountDownCamera
{
}
