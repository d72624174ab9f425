using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// What the game asks of the device: a runtime permission (granted at once; the desktop needs none),
/// sharing a picture with a text, and opening links. Links open with the platform's opener program,
/// started with the link as its one argument and never through a shell, and only for http, https and
/// mailto. Sharing keeps the picture in the data folder, puts the text on the clipboard where the
/// desktop offers one, and opens the data folder, a local path, with the same opener.
/// </summary>
public sealed class DeviceServices
{
    public const string SharedImageName = "screenshot.png";

    private readonly string folder;

    internal DeviceServices(string folder) => this.folder = folder;

    /// <summary>Test seam: what starts the opener.</summary>
    public IProgramStarter Starter { get; set; } = new ProcessProgramStarter();

    /// <summary>Puts a text on the clipboard; the desktop backend sets it where it can.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>The program that opens links and folders on this platform.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Answers at once: granted.</summary>
    public void RequestPermission(string permission, Action<string, bool>? answer) => answer?.Invoke(permission, true);

    /// <summary>Opens an http, https or mailto link; false (and nothing started) for anything else.</summary>
    public bool OpenUrl(string? url)
    {
        if (!TryNormaliseLink(url, out var link, out var scheme))
        {
            Log.Warning("A link was refused: only http, https and mailto links open ({0})", scheme.Length > 0 ? "scheme " + scheme : "not a link");
            return false;
        }
        Log.Info("Opening a {0} link", scheme);
        return Starter.Start(OpenerProgram, new[] { link });
    }

    /// <summary>
    /// Shares a text and a picture: the picture is kept as "screenshot.png" in the data folder (copied
    /// there when it lies elsewhere), the text goes to the clipboard, and the folder is opened.
    /// </summary>
    public bool Share(string text, string? imagePath)
    {
        var root = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(root);
            if (!string.IsNullOrEmpty(imagePath) && File.Exists(imagePath))
            {
                var full = Path.GetFullPath(imagePath);
                var target = Path.Combine(root, SharedImageName);
                if (!string.Equals(full, target, StringComparison.Ordinal)) File.Copy(full, target, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The picture to share cannot be kept in {0}: {1}", root, e.Message);
        }
        try
        {
            ClipboardWriter?.Invoke(text ?? "");
        }
        catch (Exception e)
        {
            Log.Warning("The clipboard cannot take the shared text: {0}", e.Message);
        }
        return Starter.Start(OpenerProgram, new[] { root });
    }

    /// <summary>
    /// Whether <paramref name="url"/> is an absolute http, https or mailto link without control
    /// characters; <paramref name="link"/> is then its escaped form.
    /// </summary>
    public static bool TryNormaliseLink(string? url, out string link, out string scheme)
    {
        link = "";
        scheme = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        var text = url.Trim();
        foreach (var c in text)
            if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        scheme = uri.Scheme;
        var web = scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps;
        if (web && string.IsNullOrEmpty(uri.Host)) return false;
        if (!web && scheme != Uri.UriSchemeMailto) return false;
        link = uri.AbsoluteUri;
        return true;
    }
}
