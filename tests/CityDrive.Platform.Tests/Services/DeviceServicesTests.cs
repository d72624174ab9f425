/*
 * Checks how the device service opens links, shares a picture and answers permission requests,
 * without launching a program. The constructor puts a RecordingStarter in place of the real
 * starter; it notes each program with its arguments and reports success, so a test can see what
 * would have run or that nothing did. xUnit makes a new instance for each case, so the record
 * starts empty.
 */
using CityDrive.Platform.Services;

namespace CityDrive.Platform.Tests.Services;

public sealed class DeviceServicesTests : ServicesTest
{
    private sealed class RecordingStarter : IProgramStarter
    {
        public readonly List<(string Program, string[] Arguments)> Started = new();

        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            // Copied, so that the record keeps its values if the caller reuses its list.
            Started.Add((program, arguments.ToArray()));
            return true;
        }
    }

    private readonly RecordingStarter starter = new();

    public DeviceServicesTests() => PlatformServices.Device.Starter = starter;

    /// <summary>
    /// Links are trimmed and normalised before they are passed on: a space becomes %20 and a bare
    /// host gains a slash. The &amp; stays, since the link travels as one list element.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/game?id=1&x=y", "https://example.org/game?id=1&x=y")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("mailto:help@example.org?subject=CityDrive v1.0", "mailto:help@example.org?subject=CityDrive%20v1.0")]
    [InlineData("  https://example.org/a b ", "https://example.org/a%20b")]
    public void Allowed_links_open_with_the_opener_as_one_escaped_argument(string url, string passed)
    {
        Assert.True(PlatformServices.Device.OpenUrl(url));
        var (program, arguments) = Assert.Single(starter.Started);
        Assert.Equal(DeviceServices.OpenerProgram, program);
        Assert.Equal(new[] { passed }, arguments);
    }

    /// <summary>
    /// One case for each reason to refuse: another scheme, a path, an option, a line break, a
    /// missing host, empty and null. Each gives false and doesn't throw.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("market://details?id=x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://example.org/\nrm -rf")]
    [InlineData("https:///no-host")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_links_are_refused_and_nothing_is_started(string? url)
    {
        Assert.False(PlatformServices.Device.OpenUrl(url));
        Assert.Empty(starter.Started);
    }

    [Fact]
    public void Sharing_keeps_the_picture_in_the_data_folder_puts_the_text_on_the_clipboard_and_opens_the_folder()
    {
        var clipboard = new List<string>();
        PlatformServices.Device.ClipboardWriter = clipboard.Add;
        // The outside folder is disposed before the checks, so the picture must have been copied,
        // not just pointed to.
        using (var outside = new TempFolder("citydrive-share-"))
        {
            var elsewhere = outside.File("picture.png");
            File.WriteAllBytes(elsewhere, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
            Assert.True(PlatformServices.Device.Share("Download now!\nhttps://example.org", elsewhere));
        }

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(Data.File(DeviceServices.SharedImageName)));
        Assert.Equal(new[] { "Download now!\nhttps://example.org" }, clipboard);
        var (_, arguments) = Assert.Single(starter.Started);
        Assert.Equal(new[] { Path.GetFullPath(Data.Path) }, arguments);
    }

    [Fact]
    public void A_permission_is_granted_at_once()
    {
        (string, bool)? answer = null;
        PlatformServices.Device.RequestPermission("android.permission.READ_EXTERNAL_STORAGE", (p, granted) => answer = (p, granted));
        // No frame is stepped, so the answer must come inside the call.
        Assert.Equal(("android.permission.READ_EXTERNAL_STORAGE", true), answer);
    }
}
