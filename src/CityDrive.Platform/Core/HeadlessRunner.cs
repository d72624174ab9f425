using System.Diagnostics;

namespace CityDrive.Platform.Core;

/// <summary>
/// The game's loop without a window, a drawing library or devices: every frame is 1/60 s. With a frame
/// count it runs as fast as it can; without one it keeps to real time until the game quits. It lives
/// in the platform so that a headless run, a server or a bench never loads the desktop backend.
/// </summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Runs <paramref name="frames"/> frames, or until the game quits when none is given; returns the exit code.</summary>
    public static int Run(int? frames)
    {
        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (!Engine.QuitRequested && (frames == null || frame < frames.Value))
        {
            Engine.Loop.RunFrame(FrameSeconds);
            frame++;
            if (frames == null)
            {
                var ahead = frame * FrameSeconds - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        Log.Info("Ran {0} frames headless", frame);
        return 0;
    }
}
