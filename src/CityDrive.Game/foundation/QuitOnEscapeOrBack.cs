using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.foundation;

/// <summary>Quits the application when the back key goes down. The desktop places it in no scene: the window's close button quits there.</summary>
public class QuitOnEscapeOrBack : Behaviour
{
    protected override void OnFrame()
    {
        if (Engine.Keyboard.WentDown(Keyboard.BackKey)) Engine.Quit();
    }
}
