using System.Globalization;

namespace CityDrive.Platform.Core;

/// <summary>A display mode: size in pixels and refresh rate in hertz.</summary>
public readonly record struct ScreenResolution(int Width, int Height, int RefreshRate)
{
    private static readonly (int Width, int Height)[] CommonSizes =
    [
        (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050), (1920, 1080),
        (1920, 1200), (2560, 1440), (2560, 1600), (3200, 1800), (3840, 2160), (5120, 2880), (7680, 4320),
    ];

    /// <summary>
    /// The common sizes that fit a monitor of the given size, plus the monitor's own size, all at its
    /// refresh rate, ascending by width then height. A monitor smaller than every common size lists only itself.
    /// </summary>
    public static ScreenResolution[] ListFor(int monitorWidth, int monitorHeight, int refreshRate)
    {
        var list = new List<ScreenResolution>();
        var hasOwn = false;
        foreach (var (w, h) in CommonSizes)
        {
            if (w > monitorWidth || h > monitorHeight) continue;
            list.Add(new ScreenResolution(w, h, refreshRate));
            hasOwn |= w == monitorWidth && h == monitorHeight;
        }
        if (!hasOwn && monitorWidth > 0 && monitorHeight > 0) list.Add(new ScreenResolution(monitorWidth, monitorHeight, refreshRate));
        list.Sort(static (x, y) => x.Width != y.Width ? x.Width.CompareTo(y.Width) : x.Height.CompareTo(y.Height));
        return list.ToArray();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} x {1} @ {2}Hz", Width, Height, RefreshRate);
}
