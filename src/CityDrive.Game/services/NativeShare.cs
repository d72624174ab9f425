using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>
/// Shares a picture of the game with a line of text and the game's store link. The screen is captured
/// first; the share follows once the capture reports the file written (the end of the frame or later),
/// so it always carries this picture, never an earlier one. A capture that fails shares nothing.
/// </summary>
public partial class NativeShare : Behaviour
{
    public const string SCREENSHOT_FILE_NAME = "screenshot.png";

    /// <summary>The shared text; {0} is the product name.</summary>
    public string messageFormat = "Download now! Mobile game {0}";

    /// <summary>The title of a share chooser; the desktop has none.</summary>
    public string chooserTitle = "Share with...";

    // The share waiting for its picture: one at a time.
    [NotCloned] private string? pendingPath;
    [NotCloned] private string? pendingText;
    [NotCloned] private string? pendingUrl;
    [NotCloned] private ScreenShotCaptureDelegate? pendingCallback;
    [NotCloned] private ScreenCapture? listeningTo;

    /// <summary>Waiting for a capture to be written.</summary>
    public bool IsCapturing => pendingPath != null;

    /// <summary>The data folder's picture file, joined by the platform.</summary>
    public static string ScreenshotPath => Path.Combine(PlatformServices.DataFolderPath, SCREENSHOT_FILE_NAME);

    /// <summary>Shares <see cref="messageFormat"/> filled with the product name.</summary>
    public void Share() => Share(MessageText(messageFormat, AppInfo.ProductName));

    /// <summary>Captures the screen into the data folder's "screenshot.png", then shares it with the text and the store link.</summary>
    public void Share(string shareText)
    {
        if (pendingPath != null)
        {
            Log.Info("A share is waiting for its picture already");
            return;
        }
        pendingText = shareText ?? "";
        pendingUrl = AdsSettingsV2.Instance.AppMarketURL ?? "";
        Capture(ScreenshotPath, null);
    }

    /// <summary>
    /// Hands the picture, the text and the link on: the text, a line break and the link (also when the
    /// link is empty). The desktop has no subject and no chooser.
    /// </summary>
    public void Share(string shareText, string imagePath, string url, string? subject, string? chooserTitle)
    {
        var text = (shareText ?? "") + "\n" + (url ?? "");
        Log.Info("Sharing {0} with the text \"{1}\"", Path.GetFileName(imagePath), text.Replace("\n", "\\n"));
        PlatformServices.Device.Share(text, imagePath);
    }

    /// <summary>Captures the screen into <paramref name="fileName"/> (in the data folder unless rooted), then runs the callback.</summary>
    public void MakeScreenShot(string fileName, ScreenShotCaptureDelegate? onScreenShotCaptured)
    {
        if (pendingPath != null)
        {
            Log.Info("A capture is pending already");
            return;
        }
        Capture(Path.Combine(PlatformServices.DataFolderPath, fileName), onScreenShotCaptured);
    }

    /// <summary>
    /// The share text: <paramref name="format"/> with <paramref name="product"/> for {0}. A format that does
    /// not take one argument (a stray brace, a "{1}") is used as it stands, with a warning.
    /// </summary>
    public static string MessageText(string? format, string product)
    {
        if (string.IsNullOrEmpty(format)) return "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, product);
        }
        catch (FormatException)
        {
            Log.Warning("The share text \"{0}\" is not a format for one value: it is used as it stands", format);
            return format;
        }
    }

    private void Capture(string path, ScreenShotCaptureDelegate? callback)
    {
        pendingPath = path;
        pendingCallback = callback;
        var capture = Engine.Rendering.Capture;
        if (listeningTo != capture)
        {
            StopListening();
            capture.Saved += OnSaved;
            listeningTo = capture;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The picture folder cannot be made: {0}", e.Message);
        }
        // Headless, the capture reports its failure at once, inside this call.
        capture.Request(path);
    }

    private void OnSaved(string path, bool written)
    {
        if (pendingPath == null || !string.Equals(path, pendingPath, StringComparison.Ordinal)) return;
        var text = pendingText;
        var url = pendingUrl;
        var callback = pendingCallback;
        pendingPath = pendingText = pendingUrl = null;
        pendingCallback = null;
        StopListening();
        if (!written)
        {
            Log.Error("The screen could not be captured to {0}{1}", path, text != null ? ": nothing is shared" : "");
            return;
        }
        if (text != null) Share(text, path, url ?? "", null, chooserTitle);
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error("A screenshot callback failed: {0}", e);
        }
    }

    private void StopListening()
    {
        if (listeningTo == null) return;
        listeningTo.Saved -= OnSaved;
        listeningTo = null;
    }

    protected override void OnDestroyed()
    {
        pendingPath = null;
        StopListening();
    }
}
