using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>A debug page's tab button: it opens its page (closing the other) or closes it.</summary>
public sealed class DebugPageSwitch : Behaviour
{
    public SceneObject? page;
    public SceneObject? other;

    public void Toggle()
    {
        if (page == null) return;
        var open = !page.LiveSelf;
        page.SetLive(open);
        if (open) other?.SetLive(false);
    }
}
