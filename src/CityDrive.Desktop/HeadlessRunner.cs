using System.Diagnostics;
using CityDrive.Platform.Core;

namespace CityDrive.Desktop;

/// <summary>
/// The game's loop without a window, a drawing library or devices: every frame is 1/60 s. With a frame
/// count it runs as fast as it can; without one it keeps to real time until the game quits.
/// </summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    public static int Run(RunOptions options)
    {
        if (options.ScreenshotPath != null) Log.Warning("No screenshot without a window: --screenshot is ignored when headless");
        if (options.InputScriptPath != null) Log.Warning("No input without a window: --input-script is ignored when headless");
        var frames = options.Frames;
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
