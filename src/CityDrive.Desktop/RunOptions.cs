namespace CityDrive.Desktop;

/// <summary>How the game's loop runs: window size and mode, how many frames, and the final screenshot.</summary>
public sealed class RunOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Frames to run before stopping; none runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a picture of the last frame drawn, or none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Whether the command line chose the quality level (then no default of the driver's applies).</summary>
    public bool QualityChosen { get; init; }

    /// <summary>A file of input to replay in place of the devices, or none.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Whether game time must follow the clock now (online), a script's fixed frames notwithstanding.</summary>
    public Func<bool>? RealTime { get; init; }
}
