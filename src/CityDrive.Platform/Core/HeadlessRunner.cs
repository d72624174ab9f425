using System.Diagnostics;

namespace CityDrive.Platform.Core;

/// <summary>
/// The game's loop without a window, a drawing library or devices. Offline every frame is 1/60 s: with
/// a frame count it runs as fast as it can, without one it keeps to real time until the game quits.
/// Online (<paramref name="realTime"/> holding) game time follows the clock, frames or not, so that this
/// game stays in step with its peers and their packets. It lives in the platform so that a headless
/// run, a server or a bench never loads the desktop backend.
/// </summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The longest step real time may make in one frame, so a stall does not fling bodies.</summary>
    public const double LongestRealStep = 0.1;

    /// <summary>Runs <paramref name="frames"/> frames, or until the game quits when none is given; returns the exit code.</summary>
    public static int Run(int? frames, HeadlessScript? script = null, Func<bool>? realTime = null)
    {
        var clock = Stopwatch.StartNew();
        long frame = 0;
        double last = 0, paced = 0;
        while (!Engine.QuitRequested && (frames == null || frame < frames.Value))
        {
            var now = clock.Elapsed.TotalSeconds;
            var online = realTime?.Invoke() == true;
            var delta = online && frame > 0 ? Math.Clamp(now - last, 0.0005, LongestRealStep) : FrameSeconds;
            last = now;
            script?.Feed();
            Engine.Loop.RunFrame(delta);
            frame++;
            paced += FrameSeconds;
            if (frames == null || online)
            {
                // Keep to at most 60 frames a second; online the clock then decides each step's length.
                var ahead = paced - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                else if (ahead < -LongestRealStep) paced = clock.Elapsed.TotalSeconds;
            }
            else paced = clock.Elapsed.TotalSeconds;
        }
        Log.Info("Ran {0} frames headless", frame);
        return 0;
    }
}
