using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Shows a value of its map, the zoom factor, in a text of its own.</summary>
public partial class MapText : Behaviour
{
    public DisplayingValue valueToDisplay = DisplayingValue.ZOOM;
    public string format = "{0}";

    [NotCloned] public UiText? text;
    [NotCloned] public InteractiveMap? map;

    // The text is rebuilt only when the zoom changes, so an idle map makes no string per frame.
    [NotCloned] private float shown = float.NaN;

    protected override void OnWake()
    {
        text = Get<UiText>();
        map = GetAbove<InteractiveMap>();
    }

    protected override void OnInterfaceStep()
    {
        if (map == null || text == null || valueToDisplay != DisplayingValue.ZOOM) return;
        var zoom = map.ZoomFactor;
        if (zoom.Equals(shown)) return;
        shown = zoom;
        text.Text = string.Format(CultureInfo.CurrentCulture, format, zoom);
    }
}
