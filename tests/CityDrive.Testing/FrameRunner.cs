using CityDrive.Platform.Core;

namespace CityDrive.Testing;

/// <summary>
/// Steps the engine's loop with a fixed frame time, as the tests' clock: no real time passes. A plain
/// count of frames is the loop's own <see cref="GameLoop.RunFrames"/>.
/// </summary>
public static class FrameRunner
{
    /// <summary>The frame time of a 60 Hz display.</summary>
    public const double Sixtieth = 1.0 / 60;

    /// <summary>Runs the whole number of frames of <paramref name="delta"/> nearest to <paramref name="seconds"/>.</summary>
    public static void RunSeconds(double seconds, double delta = Sixtieth) =>
        Engine.Loop.RunFrames((int)Math.Round(seconds / delta), delta);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds (checked before each frame) or
    /// <paramref name="maxFrames"/> have run; returns the number of frames run. The caller asserts on
    /// <paramref name="done"/>, so its message can say what was not reached.
    /// </summary>
    public static int RunUntil(Func<bool> done, int maxFrames, double delta = Sixtieth)
    {
        var frames = 0;
        while (frames < maxFrames && !done())
        {
            Engine.Loop.RunFrame(delta);
            frames++;
        }
        return frames;
    }
}
