using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>M opens and shuts the full map, + and − zoom it while it is open; it lives beside the map, which sleeps while shut.</summary>
public sealed class CityMapKeys : Behaviour
{
    public CityMapScreen? screen;

    protected override void OnFrame()
    {
        if (screen == null) return;
        var keyboard = Engine.Keyboard;
        // Typing into a field (a chat line) is not asking for the map.
        if (Engine.Interface.Selected is UiTextField { IsFocused: true }) return;
        if (keyboard.WentDown(Key.M)) screen.Toggle();
        if (!screen.IsOpen) return;
        if (keyboard.WentDown(Key.Equals)) screen.ZoomIn();
        if (keyboard.WentDown(Key.Minus)) screen.ZoomOut();
    }
}
