namespace CityDrive.Game.content.testscenes;

/// <summary>
/// A car's measured figures on the flat: top speed (m/s), braking (m/s², 90 → 18 km/h at full brake),
/// 0-100 km/h (s) and its pull (m/s²) in 2 m/s steps of speed from rest.
/// </summary>
public sealed record CarFigures(string CarId, float TopSpeed, float Braking, float ZeroTo100, float[] Pull)
{
    /// <summary>Pull at <paramref name="speed"/> m/s; none at the top.</summary>
    public float PullAt(float speed)
    {
        if (Pull.Length == 0) return 0f;
        var i = (int)(speed / 2f);
        return i >= Pull.Length ? 0f : Pull[i];
    }
}
