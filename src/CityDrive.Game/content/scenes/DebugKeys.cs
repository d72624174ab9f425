using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.content.scenes;

/// <summary>F2 shows and hides the debug panel's tab, in development runs only.</summary>
public sealed class DebugKeys : Behaviour
{
    public DebugScreen? screen;

    protected override void OnFrame()
    {
        if (!AppInfo.IsDevelopmentBuild || screen?.ui == null || !Engine.Keyboard.WentDown(Key.F2)) return;
        screen.ui.SetLive(!screen.ui.LiveSelf);
    }
}
