using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Scrolls its scroll view back and forth on its own, turning at either end.</summary>
public partial class AutoScrollRect : Behaviour
{
    public ScrollMode mode = ScrollMode.HORIZONTAL;
    public float speed = 1f;
    public float bias;
    public bool forward = true;

    [NotCloned] private UiScrollView? scroll;

    protected override void OnFrame()
    {
        if (scroll == null || scroll.IsDestroyed) scroll = Get<UiScrollView>();
        if (scroll == null) return;
        var a = mode == ScrollMode.VERTICAL ? scroll.ScrollY : scroll.ScrollX;
        // Turning at the ends themselves: a position clamped at exactly 0 or 1 would otherwise stick.
        if (a <= 0f) forward = true;
        if (a >= 1f) forward = false;
        bias = a + Engine.Time.Delta * (forward ? speed : -speed);
        if (mode == ScrollMode.VERTICAL) scroll.ScrollY = bias;
        else scroll.ScrollX = bias;
    }
}
