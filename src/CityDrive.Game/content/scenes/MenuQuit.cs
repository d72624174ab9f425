using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>The menu's way out of the game, for the quit confirmation's button.</summary>
public sealed class MenuQuit : Behaviour
{
    public void Quit()
    {
        Log.Info("Quit from the main menu");
        Engine.Quit();
    }
}
