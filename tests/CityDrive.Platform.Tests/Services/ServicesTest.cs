using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.Tests.Storage;

namespace CityDrive.Platform.Tests.Services;

/// <summary>Base of the service tests: a fresh engine, the services over a temporary data folder, and the log lines.</summary>
public abstract class ServicesTest : IDisposable
{
    protected readonly TempFolder Data = new();
    protected readonly List<(LogLevel Level, string Text)> Logged = new();

    protected ServicesTest()
    {
        Engine.Reset();
        PlatformServices.Reset(Data.Path);
        Log.MessageLogged += Capture;
    }

    public virtual void Dispose()
    {
        Log.MessageLogged -= Capture;
        PlatformServices.Reset();
        SystemClock.Set(null);
        Data.Dispose();
    }

    protected static void Frames(int count = 1) => Engine.Loop.RunFrames(count, 1.0 / 60);

    /// <summary>Runs frames of real time until <paramref name="seconds"/> have passed.</summary>
    protected static void RealSeconds(double seconds, double step = 0.1)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += step) Engine.Loop.RunFrame(step);
    }

    protected IEnumerable<string> Lines(LogLevel level) => Logged.Where(l => l.Level == level).Select(l => l.Text);

    private void Capture(LogLevel level, string text)
    {
        lock (Logged) Logged.Add((level, text));
    }
}
