using CityDrive.Platform.Core;

namespace CityDrive.Testing;

/// <summary>
/// A fresh engine for a test: no scenes or objects from an earlier test, fresh clocks and input. A bare
/// <see cref="Engine.Reset"/> does the same for a test that needs no screen of its own.
/// </summary>
public static class TestEngine
{
    /// <summary>A fresh engine on a screen of <paramref name="width"/> × <paramref name="height"/> pixels, for canvases.</summary>
    public static void Reset(int width, int height)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(width, height);
    }
}
