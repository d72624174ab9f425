using CityDrive.Platform.Core;

namespace CityDrive.Testing;

/// <summary>Fixes the platform's wall clock (<see cref="SystemClock"/>) until dispose, which returns it to the real clock.</summary>
public sealed class FixedClock : IDisposable
{
    /// <summary>2020-01-01 00:00 UTC.</summary>
    public const long NewYear2020 = 637134336000000000;

    public FixedClock(long ticks = NewYear2020) => SystemClock.Set(ticks);

    /// <summary>Moves the clock forward by <paramref name="step"/>.</summary>
    public void Advance(TimeSpan step) => SystemClock.Advance(step);

    public void Dispose() => SystemClock.Set(null);
}
