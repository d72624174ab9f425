using CityDrive.Platform.Core;

namespace CityDrive.Testing;

/// <summary>
/// A fresh engine for a test: no scenes or objects from an earlier test, fresh clocks and input, the shared
/// random source at one fixed seed, and whatever the test assembly's own statics need on a new engine.
/// Tests run one after another in one process, in an order that changes with the runner's seed and the
/// checkout's path: a test that starts from here meets nothing an earlier one left behind.
/// </summary>
public static class TestEngine
{
    /// <summary>The shared random source starts every test from this seed.</summary>
    public const long Seed = 20261218;

    private static readonly List<Action> steps = new();

    /// <summary>A fresh engine, for a test that needs no screen of its own.</summary>
    public static void Reset()
    {
        Engine.Reset();
        // Seeded from the clock at start-up and drawn from by every earlier test: without a seed of its
        // own, a test would meet whatever draws were left after the tests that ran before it.
        RandomSource.Shared.SetSeed(Seed);
        lock (steps)
        {
            foreach (var step in steps) step();
        }
    }

    /// <summary>A fresh engine on a screen of <paramref name="width"/> × <paramref name="height"/> pixels, for canvases.</summary>
    public static void Reset(int width, int height)
    {
        Reset();
        AppInfo.SetScreenSize(width, height);
    }

    /// <summary>
    /// Adds what every later <see cref="Reset()"/> does after the engine's own reset: a test assembly
    /// forgets there the caches and singletons of its own code that outlive an engine (its objects are
    /// not destroyed by a reset, so a cache would hand them to the next test). Adding a step twice adds it once.
    /// </summary>
    public static void AddResetStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        lock (steps)
        {
            if (!steps.Contains(step)) steps.Add(step);
        }
    }
}
