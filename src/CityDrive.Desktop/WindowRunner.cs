using System.Diagnostics;
using CityDrive.Platform.Core;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// The game in a window: opens it, then once per displayed frame feeds the keyboard, focus, minimise
/// and window size into the platform and runs the loop, whose drawing step draws the frame. Closing
/// the window or quitting the game ends the loop; Escape does not close the window, as it is the
/// game's back key.
/// </summary>
public static class WindowRunner
{
    public const string Title = "CityDrive";

    /// <summary>Opens the window and runs the game in it (<see cref="Open"/>, then <see cref="RunOpened"/>).</summary>
    public static int Run(RunOptions options)
    {
        if (!Open(options, out var failure))
        {
            Log.Error(failure);
            return 1;
        }
        return RunOpened(options);
    }

    /// <summary>
    /// Opens the window and its drawing context on this thread, touching nothing of the engine, so that
    /// another thread may put the game together meanwhile; false, with the message to log, when it
    /// cannot be opened. <see cref="RunOpened"/> on the same thread then runs the game in it, or
    /// <see cref="Close"/> gives it up.
    /// </summary>
    public static bool Open(RunOptions options, out string failure)
    {
        failure = "";
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            failure = $"Could not open a window: {reason}; --headless runs without one";
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            failure = "Could not open a window (is there a display?); --headless runs without one";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>Closes a window that <see cref="Open"/> opened and nothing ran in.</summary>
    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Runs the game in the window <see cref="Open"/> opened, until it closes; the exit code.</summary>
    public static int RunOpened(RunOptions options)
    {
        var renderer = new SceneRenderer();
        renderer.Load();
        // A processor drawing 4 samples a pixel and anisotropic lookups manages a frame every second or
        // two; Low keeps the game playable there, and the settings or --quality still choose another.
        if (Gl.DrawsInSoftware && !options.QualityChosen)
        {
            Engine.Rendering.Quality.Level = 0;
            Log.Info("Drawn in software ({0}): graphics quality Low", Gl.RendererName);
        }
        CanvasOverlay.Install(renderer.Textures);
        var loop = Engine.Loop;
        renderer.Attach();
        Log.Info("Window open: {0}x{1}{2}", Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), options.Fullscreen ? ", fullscreen" : "");
        using var audio = AudioOutput.Open(Engine.Audio);

        var feed = new WindowFrameFeed();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = options.Frames;
        var targetFps = int.MinValue;
        long frame = 0;
        try
        {
            while (frames == null || frame < frames.Value)
            {
                var closing = Raylib.WindowShouldClose() || Engine.QuitRequested;
                // Without a frame count the last frame is the one drawn as the game closes.
                if (closing && (frames != null || options.ScreenshotPath == null)) break;
                var lastFrame = closing || (frames != null && frame == frames.Value - 1);

                feed.Feed(options.InputScriptPath);
                if (Engine.Time.FrameRateCap != targetFps)
                {
                    targetFps = Engine.Time.FrameRateCap;
                    Raylib.SetTargetFPS(Math.Max(targetFps, 0));
                }

                if (lastFrame && options.ScreenshotPath != null) renderer.ScreenshotPath = options.ScreenshotPath;
                var now = clock.Elapsed.TotalSeconds;
                // A replayed script counts in frames, so each of its frames is 1/60 s of game time, however long
                // drawing it took; online the clock wins, or this game would fall behind its peers and their packets.
                var scripted = options.InputScriptPath != null && options.RealTime?.Invoke() != true;
                var delta = frame == 0 || scripted ? HeadlessRunner.FrameSeconds : now - last;
                last = now;
                loop.RunFrame(delta);
                frame++;
                if (closing) break;
            }
        }
        finally
        {
            renderer.Detach();
            renderer.Unload();
            Raylib.CloseWindow();
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var stats = Engine.Rendering.Stats;
        Log.Info("Window closed after {0} frames in {1:F1} s ({2:F1} frames a second); last frame {3} draw calls, {4} triangles, {5} shadow draw calls, {6:F1} ms drawing; {7} uploads after the last scene load",
            frame, seconds, frame / Math.Max(seconds, 1e-3), stats.DrawCalls, stats.Triangles, stats.ShadowDrawCalls, stats.DrawMilliseconds, renderer.Counters.UploadsSinceLoad);
        return options.ScreenshotPath != null && !renderer.ScreenshotWritten ? 1 : 0;
    }
}
