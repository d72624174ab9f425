using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

public partial class Dashboard
{
    /// <summary>One gauge: a needle turned about its z axis between two angles, and a whole-number read-out.</summary>
    [Serializable]
    public sealed class Controller
    {
        public Transform? transform;

        public float minAngle;

        public float maxAngle = 100f;

        public UiText? text;

        // The read-out is rebuilt only when the whole number changes.
        [NotCloned] private int shownValue = int.MinValue;
        [NotCloned] private UiText? shownOn;

        /// <summary>
        /// Shows <paramref name="value"/> against <paramref name="max"/>. Past the maximum the needle rests
        /// at <see cref="maxAngle"/>; a maximum of 0 or less puts it there for anything above 0.
        /// </summary>
        public void Show(float value, float max)
        {
            if (transform != null && !transform.SceneObject.IsDestroyed)
            {
                var t = Fraction(value, max);
                transform.LocalRotation = Rotation.FromEuler(new Vector3(0f, 0f, MathUtil.Lerp(minAngle, maxAngle, t)));
            }
            if (text == null || text.IsDestroyed) return;
            var whole = float.IsFinite(value) ? MathUtil.TruncateToInt(value) : 0;
            if (whole == shownValue && ReferenceEquals(text, shownOn)) return;
            shownValue = whole;
            shownOn = text;
            text.Text = whole.ToString(CultureInfo.InvariantCulture);
        }

        public static float Fraction(float value, float max)
        {
            if (!float.IsFinite(value)) return 0f;
            if (max <= 0f || !float.IsFinite(max)) return value > 0f ? 1f : 0f;
            return MathUtil.Saturate(value / max);
        }
    }
}
