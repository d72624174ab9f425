using CityDrive.Desktop;
using CityDrive.Platform.Core;

namespace CityDrive.Smoke;

/// <summary>
/// Tests that open a window and run the engine in this process: one at a time, beside nothing else.
/// <see cref="Open"/> gives such a test its window on a fresh engine and takes both down again when disposed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow : IDisposable
{
    public const string Name = "In-process window";

    private InProcessWindow()
    {
    }

    /// <summary>A window of the size on a fresh engine; the test is skipped where there is no display.</summary>
    public static InProcessWindow Open(int width, int height)
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        Engine.Reset();
        Assert.True(RendererBench.Open(width, height), $"no {width}x{height} window could be opened");
        return new InProcessWindow();
    }

    /// <summary>
    /// Attaches the renderer to the engine's loop, runs two frames and reads the picture of a third, taken
    /// as the game takes its screenshots, from <paramref name="folder"/>.
    /// </summary>
    internal static PngImage Picture(CityDrive.Testing.TempFolder folder)
    {
        RendererBench.Attach();
        var shot = folder.File("picture.png");
        Engine.Loop.RunFrames(2, 1.0 / 60);
        Engine.Rendering.Capture.Request(shot);
        Engine.Loop.RunFrames(1, 1.0 / 60);
        return PngImage.Read(shot);
    }

    /// <summary>Closes the window and resets the engine, so that the next test starts from nothing this one left.</summary>
    public void Dispose()
    {
        RendererBench.Close();
        Engine.Reset();
    }
}
