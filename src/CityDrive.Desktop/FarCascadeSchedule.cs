namespace CityDrive.Desktop;

/// <summary>
/// Which frames draw the far shadow cascade. Its casters stand tens of metres off, where a shadow a frame
/// or two behind its car cannot be seen, so its copy of the static depth and its moving casters are drawn
/// only every <see cref="Interval"/>th frame, and the surfaces keep reading the depth (and the matrix) it
/// was last drawn with. A frame whose near cascade redraws its static square, the costliest frame there
/// is, hands a due far refresh on to the next frame, but never further, so a near cascade redrawn every
/// frame cannot starve the far one. A far cascade that must redraw its own static square (it recentred,
/// the sun moved, its casters changed, or it was never drawn) is drawn at once.
/// </summary>
internal sealed class FarCascadeSchedule
{
    public FarCascadeSchedule(int interval) => Interval = Math.Max(interval, 1);

    /// <summary>Frames from one far refresh to the next when nothing forces one.</summary>
    public int Interval { get; }

    /// <summary>Frames since the far cascade was last drawn.</summary>
    public int Since { get; private set; }

    /// <summary>
    /// Whether this frame draws the far cascade: <paramref name="forced"/> when it must redraw its static
    /// square, <paramref name="nearRedraws"/> when the near cascade redraws its own this frame.
    /// </summary>
    public bool Refresh(bool forced, bool nearRedraws)
    {
        Since++;
        var due = Since >= Interval && (!nearRedraws || Since > Interval);
        if (!forced && !due) return false;
        Since = 0;
        return true;
    }
}
