using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// ←/→ step through the menu's car list, as a tap on the neighbouring car would, while the main page
/// is the screen in front (its quit button is the newest back button) and no tutorial holds the keys.
/// </summary>
public sealed class MainMenuKeys : Behaviour
{
    public MainMenuUI? ui;

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        var step = keys.WentDown(Key.Right) ? 1 : keys.WentDown(Key.Left) ? -1 : 0;
        if (step == 0 || ui?.menu == null || !OnMainPage()) return;
        var toggles = ui.carToggles;
        var listed = 0;
        for (var i = 0; i < toggles.Length; i++)
            if (toggles[i].SceneObject.LiveSelf) listed = i + 1;
        if (listed == 0) return;
        var next = ((ui.menu.CurrentCar + step) % listed + listed) % listed;
        if (toggles[next].toggle is { } toggle) toggle.IsOn = true;
    }

    private static bool OnMainPage()
    {
        if (!BackButton.IsActive) return false;
        var buttons = BackButton.backButtons;
        return buttons.Count > 0 && buttons[^1].SceneObject.Name == MainMenuCanvas.QuitButtonName;
    }
}
