using System.Reflection;

namespace CityDrive.Platform.Core;

/// <summary>
/// Facts about the running application and its display. The desktop backend reports the window and
/// monitor sizes; headless runs keep a 1280×720 window on a 1920×1080, 60 Hz monitor.
/// </summary>
public static class AppInfo
{
    private static UserLanguage? language;
    private static string? version;
    private static string? product;
    private static ScreenResolution[]? resolutions;

    /// <summary>The user's system language, read once from the environment and UI culture; settable for tests.</summary>
    public static UserLanguage UserLanguage
    {
        get => language ??= UserLanguageMap.DetectCurrent();
        set => language = value;
    }

    /// <summary>
    /// Whether development-only tools and logs may show. Off unless the executable is started for
    /// development (its --dev option), whatever the build configuration, so a debug build plays as a
    /// player's would; settable for tests.
    /// </summary>
    public static bool IsDevelopmentBuild { get; set; }

    public static int ScreenWidth { get; private set; } = 1280;
    public static int ScreenHeight { get; private set; } = 720;

    public static int MonitorWidth { get; private set; } = 1920;
    public static int MonitorHeight { get; private set; } = 1080;
    public static int MonitorRefreshRate { get; private set; } = 60;

    /// <summary>The executable's informational version without build metadata ("1.2.0"), or "1.0".</summary>
    public static string Version => version ??= ReadVersion(Assembly.GetEntryAssembly());

    /// <summary>
    /// The executable's product name ("CityDrive"), read once from its assembly: the product it declares,
    /// else its name; settable for tests.
    /// </summary>
    public static string ProductName
    {
        get => product ??= ReadProductName(Assembly.GetEntryAssembly());
        set => product = value;
    }

    /// <summary>The window sizes offered to the player for the current monitor, ascending.</summary>
    public static IReadOnlyList<ScreenResolution> Resolutions
        => resolutions ??= ScreenResolution.ListFor(MonitorWidth, MonitorHeight, MonitorRefreshRate);

    /// <summary>The size of the drawing surface in pixels (the backend calls this when the window changes).</summary>
    public static void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The monitor the window is on (the backend calls this at start and when it changes).</summary>
    public static void SetMonitor(int width, int height, int refreshRate)
    {
        MonitorWidth = Math.Max(1, width);
        MonitorHeight = Math.Max(1, height);
        MonitorRefreshRate = refreshRate > 0 ? refreshRate : 60;
        resolutions = null;
    }

    /// <summary>Back to the headless defaults, and the language read afresh (tests).</summary>
    public static void Reset()
    {
        SetScreenSize(1280, 720);
        SetMonitor(1920, 1080, 60);
        language = null;
        product = null;
        IsDevelopmentBuild = false;
    }

    internal static string ReadProductName(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        if (string.IsNullOrWhiteSpace(text)) text = assembly?.GetName().Name;
        return string.IsNullOrWhiteSpace(text) ? "" : text.Trim();
    }

    internal static string ReadVersion(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) return "1.0";
        var plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }
}
