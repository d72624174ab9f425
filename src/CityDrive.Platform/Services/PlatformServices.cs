using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Platform.Services;

/// <summary>
/// The outside services as the game reaches them: games services, the three ad networks with the
/// placard they show, analytics, remote settings and the device. On the desktop they are local
/// stand-ins that work offline and never block the main thread; each keeps its files in the data
/// folder. The executable starts them once; tests start them again over a temporary folder.
/// </summary>
public static class PlatformServices
{
    private static ServiceFrameSystem frames = new();
    private static string? folder;
    private static GamesServices? games;
    private static AdNetworks? ads;
    private static AdPlacardHost? placard;
    private static AnalyticsService? analytics;
    private static RemoteSettingsService? remoteSettings;
    private static DeviceServices? device;

    /// <summary>The folder the services keep their files in (the data folder unless started elsewhere).</summary>
    public static string DataFolderPath => folder ??= DataFolder.Resolve();

    public static GamesServices GamesServices => games ??= new GamesServices(DataFolderPath, frames);

    public static AdNetworks Ads => ads ??= new AdNetworks(frames, Placard);

    /// <summary>The full-screen placard an ad is shown on; one at a time.</summary>
    public static AdPlacardHost Placard
    {
        get
        {
            if (placard == null)
            {
                placard = new AdPlacardHost(frames);
                frames.Placard = placard;
            }
            return placard;
        }
    }

    public static AnalyticsService Analytics => analytics ??= new AnalyticsService(DataFolderPath, () => games?.LocalUser);

    public static RemoteSettingsService RemoteSettings
    {
        get
        {
            if (remoteSettings == null)
            {
                remoteSettings = new RemoteSettingsService(DataFolderPath, frames);
                remoteSettings.Start();
            }
            return remoteSettings;
        }
    }

    public static DeviceServices Device => device ??= new DeviceServices(DataFolderPath);

    /// <summary>
    /// Starts every service over <paramref name="dataFolder"/>, dropping whatever ran before: remote
    /// settings are read now (their update event follows on the next frame).
    /// </summary>
    public static void Start(string dataFolder)
    {
        Reset(dataFolder);
        _ = RemoteSettings;
    }

    /// <summary>
    /// Drops every service and its pending answers; the next use starts it afresh over
    /// <paramref name="dataFolder"/> (the data folder when none is given). Tests call it between cases.
    /// </summary>
    public static void Reset(string? dataFolder = null)
    {
        Shutdown();
        frames.Detach();
        frames = new ServiceFrameSystem();
        folder = string.IsNullOrWhiteSpace(dataFolder) ? null : Path.GetFullPath(dataFolder);
        games = null;
        ads = null;
        placard = null;
        analytics = null;
        remoteSettings = null;
        device = null;
    }

    /// <summary>Writes out what the services still hold (analytics lines); called when the game closes.</summary>
    public static void Shutdown()
    {
        try
        {
            analytics?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error("Analytics could not be written at exit: {0}", e.Message);
        }
        analytics = null;
    }
}
