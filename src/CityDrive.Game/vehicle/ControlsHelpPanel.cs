using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The list of the desktop's keys, driving and on foot: F1 (or the pad's Back button) opens and closes
/// it, on foot or at the wheel; its close button closes it too. Sits on an object that stays active
/// while the panel it drives comes and goes.
/// </summary>
public sealed class ControlsHelpPanel : Behaviour
{
    public const Key HelpKey = Key.F1;

    public GUIGroup? panel;

    public bool IsOpen => panel != null && !panel.IsDestroyed && panel.IsShown;

    protected override void OnWake()
    {
        if (panel != null && !panel.IsDestroyed) panel.SceneObject.SetLive(false);
    }

    protected override void OnFrame()
    {
        if (Engine.Interface.Selected is UiTextField { IsFocused: true }) return;
        var pad = Engine.Input.Gamepad;
        if (Engine.Keyboard.WentDown(HelpKey) || pad.Connected && pad.WentDown(GamepadButton.Back)) Toggle();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open() => panel?.Show();

    public void Close()
    {
        if (IsOpen) panel!.Hide();
    }
}
