using System.Diagnostics;

namespace CityDrive.RoomServer;

/// <summary>The service's clock in seconds: wall time, so every silo of a cluster tells nearly the same.</summary>
public static class ServerClock
{
    private static readonly long StartTicks = Stopwatch.GetTimestamp();
    private static readonly double StartSeconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

    public static double Now => StartSeconds + Stopwatch.GetElapsedTime(StartTicks).TotalSeconds;
}
