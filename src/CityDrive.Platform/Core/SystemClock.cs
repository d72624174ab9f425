namespace CityDrive.Platform.Core;

/// <summary>
/// The platform's wall clock in UTC ticks (100 ns since 0001-01-01). Tests set a fixed value so that
/// stored dates are deterministic; everything that stores a date reads it through here.
/// </summary>
public static class SystemClock
{
    private static long? fixedTicks;

    /// <summary>The current UTC time in ticks, or the value a test has set.</summary>
    public static long UtcTicks => fixedTicks ?? DateTime.UtcNow.Ticks;

    /// <summary>Fixes the clock at <paramref name="ticks"/>; null returns to the real clock.</summary>
    public static void Set(long? ticks) => fixedTicks = ticks;

    /// <summary>Moves a fixed clock forward; on the real clock it fixes it at now plus the step.</summary>
    public static void Advance(TimeSpan step) => fixedTicks = UtcTicks + step.Ticks;

    /// <summary>
    /// A date from ticks without any time-zone conversion. Ticks outside the representable range clamp
    /// to the first or last date instead of throwing.
    /// </summary>
    public static DateTime DateFromTicks(long ticks)
    {
        if (ticks <= DateTime.MinValue.Ticks) return DateTime.MinValue;
        if (ticks >= DateTime.MaxValue.Ticks) return DateTime.MaxValue;
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
