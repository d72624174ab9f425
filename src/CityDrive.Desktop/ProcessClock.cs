/*
 * Takes the process's start time from the operating system once and subtracts it from the current
 * time at each read.
 */
using System.Diagnostics;

namespace CityDrive.Desktop;

/// <summary>Seconds since the operating system started this process, runtime start-up included.</summary>
internal static class ProcessClock
{
    private static readonly DateTime Started = ReadStart();

    /// <summary>
    /// Process.StartTime is local time and subtraction ignores the kind, so this needs Now, not
    /// UtcNow.
    /// </summary>
    public static double SecondsSinceStart => (DateTime.Now - Started).TotalSeconds;

    private static DateTime ReadStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // With no readable start time, seconds count from this class's initialisation, leaving
            // out earlier start-up.
            return DateTime.Now;
        }
    }
}
