using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.missions;

/// <summary>
/// Shows the display's earned reward in a second place (the fail panel) while its object is up: the
/// display has one earned-reward text, written as the panels change.
/// </summary>
public class TextMirror : Behaviour
{
    public MissionUI? display;
    public UiText? target;

    protected override void OnFrame()
    {
        var source = display?.finalReward;
        if (source == null || target == null) return;
        // Strings are kept, not rebuilt: a changed text is a different instance.
        if (!ReferenceEquals(source.Text, target.Text)) target.Text = source.Text;
    }
}
