using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>
/// The countdown of a timed pickup: the "remaining" panel with m:ss (h:mm:ss from an hour) while it is
/// away, the "available" panel once it is out. The text is made again only when the whole second shown changes.
/// </summary>
public sealed class WorldPickupTimer : Behaviour
{
    public WorldPickupStatic? worldPickup;
    public GUIGroup? remaining;
    public GUIGroup? available;
    public UiText? timeRemainigText;

    // The whole seconds the text shows; -1: the empty text.
    [NotCloned] private long shown = long.MinValue;

    protected override void OnInterfaceStep()
    {
        if (worldPickup == null) return;
        var r = worldPickup.RemainingTime;
        if (remaining != null && remaining.IsShown != r > 0f)
        {
            remaining.SceneObject.SetLive(r > 0f);
            available?.SceneObject.SetLive(r <= 0f);
        }
        var seconds = r <= 0f ? -1L : (long)r;
        if (seconds == shown || timeRemainigText == null) return;
        shown = seconds;
        timeRemainigText.Text = Format(r);
    }

    /// <summary>The text for <paramref name="r"/> seconds: empty once due, 59:05 under an hour, 1:00:00 from an hour.</summary>
    public static string Format(float r)
    {
        if (r <= 0f) return "";
        var total = (long)r;
        if (r < 3600f) return ClockTexts.MinutesSeconds((int)(total / 60), (int)(total % 60));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", total / 3600, total / 60 % 60, total % 60);
    }
}
