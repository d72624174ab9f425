using CityDrive.Game.garage;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The entry panel's level row: hidden behind a hint until a selector opens an upgrade, and hidden again
/// when the workshop reopens its entry without one (the screen forgets the list on a category change).
/// </summary>
public sealed class WorkshopUpgradeList : Behaviour
{
    public MainMenuTuningUI? ui;
    public SceneObject? options;
    public SceneObject? hint;
    public UiText? heading;

    private bool? showing;

    public void Wire(MainMenuTuningUI screen, SceneObject row, SceneObject hintText, UiText title)
    {
        ui = screen;
        options = row;
        hint = hintText;
        heading = title;
    }

    protected override void OnEnabled() => showing = null;

    protected override void OnFrame()
    {
        var open = ui?.shownUpgrade != null;
        if (showing == open) return;
        showing = open;
        options?.SetLive(open);
        hint?.SetLive(!open);
        heading?.SceneObject.SetLive(open);
    }
}
