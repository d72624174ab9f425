using System.Numerics;

namespace CityDrive.Platform.UI;

/// <summary>A graphic that shows the hues and reads a hue from a point on it (a bar or a ring).</summary>
public abstract class UiHueArea : UiShape
{
    /// <summary>The hue (0..1) at a point of the rectangle's own coordinates; false when the point is off the hue band.</summary>
    public abstract bool TryGetHue(Vector2 local, bool clamp, out float hue);

    /// <summary>Where hue <paramref name="hue"/> lies, in the rectangle's own coordinates.</summary>
    public abstract Vector2 PointOf(float hue);
}
