/*
 * Limits a sender's rate: each Take first refills both buckets for the time since the previous
 * call, then spends from both or from neither.
 */
using System.Diagnostics;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>Two token buckets, messages and bytes, refilled each second's worth as time passes.</summary>
internal sealed class RateGate
{
    private long lastTicks = Stopwatch.GetTimestamp();
    /// <summary>
    /// Negative means not yet filled; the first Take grants a full second's allowance.
    /// </summary>
    private double messages = -1;
    private double bytes = -1;

    public bool Take(int size, int messagesPerSecond, int bytesPerSecond)
    {
        long now = Stopwatch.GetTimestamp();
        double seconds = (now - lastTicks) / (double)Stopwatch.Frequency;
        lastTicks = now;
        if (messages < 0) { messages = messagesPerSecond; bytes = bytesPerSecond; }
        // At 10 messages a second, 0.25 seconds adds 2.5, never passing 10.
        messages = Math.Min(messagesPerSecond, messages + seconds * messagesPerSecond);
        bytes = Math.Min(bytesPerSecond, bytes + seconds * bytesPerSecond);
        if (messages < 1 || bytes < size) return false;
        messages -= 1;
        bytes -= size;
        return true;
    }
}
