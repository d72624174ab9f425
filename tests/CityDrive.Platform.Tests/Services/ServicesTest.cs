using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Platform.Tests.Services;

/// <summary>Base of the service tests: a fresh engine, the services over a temporary data folder, and the log lines.</summary>
public abstract class ServicesTest : IDisposable
{
    protected readonly TempFolder Data = new();
    protected readonly LogCapture Logged;

    protected ServicesTest()
    {
        Engine.Reset();
        PlatformServices.Reset(Data.Path);
        Logged = new LogCapture();
    }

    public virtual void Dispose()
    {
        Logged.Dispose();
        PlatformServices.Reset();
        SystemClock.Set(null);
        Data.Dispose();
    }

    protected static void Frames(int count = 1) => Engine.Loop.RunFrames(count);

    /// <summary>Runs frames of real time until <paramref name="seconds"/> have passed.</summary>
    protected static void RealSeconds(double seconds, double step = 0.1)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += step) Engine.Loop.RunFrame(step);
    }

    protected IEnumerable<string> Lines(LogLevel level) => Logged.Texts(level);
}
