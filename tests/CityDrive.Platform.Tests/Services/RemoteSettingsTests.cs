/*
 * Checks how the settings service reads its file: each value by its kind, defaults where a value
 * is missing or of another kind, and the Updated event. The base class points the services at a
 * fresh temporary data folder, so a test that needs a file writes it before it first takes
 * PlatformServices.RemoteSettings. Frames then drive the engine loop, which is what brings the
 * event.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Platform.Tests.Services;

public sealed class RemoteSettingsTests : ServicesTest
{
    private void WriteFile(string json) => File.WriteAllText(Data.File(RemoteSettingsService.FileName), json);

    [Fact]
    public void Without_a_file_every_read_gives_its_default_and_the_update_comes_once_on_the_next_frame()
    {
        var settings = PlatformServices.RemoteSettings;
        var updates = 0;
        settings.Updated += () => updates++;
        // Subscribing alone raises nothing; the three frames that follow bring one update in
        // total, not one each.
        Assert.Equal(0, updates);
        Frames(3);
        Assert.Equal(1, updates);
        Assert.True(settings.GetBool("gasoline_mod", true));
        Assert.Equal(2.5f, settings.GetFloat("ratio", 2.5f));
        Assert.Equal("d", settings.GetString("car", "d"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_file_is_read_at_start_by_kind_and_a_value_of_another_kind_gives_the_default()
    {
        WriteFile("{\"gasoline_mod\": true, \"ratio\": 0.25, \"police_car\": \"a@b.c,d@e.f\", \"wrong\": \"true\"}");
        var settings = PlatformServices.RemoteSettings;
        Assert.True(settings.GetBool("gasoline_mod", false));
        Assert.Equal(0.25f, settings.GetFloat("ratio", 1f));
        Assert.Equal("a@b.c,d@e.f", settings.GetString("police_car", ""));
        // The text "true" is not converted to a bool, so the default comes back.
        Assert.False(settings.GetBool("wrong", false));
        Assert.Equal(7f, settings.GetFloat("police_car", 7f));
        Assert.Equal("x", settings.GetString("ratio", "x"));
        Assert.False(settings.HasKey("missing"));
    }

    [Theory]
    [InlineData("{\"gasoline_mod\": true,")]
    [InlineData("[true]")]
    [InlineData("")]
    public void A_malformed_file_is_logged_by_name_kept_and_gives_the_defaults(string text)
    {
        WriteFile(text);
        var settings = PlatformServices.RemoteSettings;
        var updates = 0;
        settings.Updated += () => updates++;
        Frames();

        Assert.False(settings.GetBool("gasoline_mod", false));
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains(RemoteSettingsService.FileName, error);
        Assert.Equal(text, File.ReadAllText(Data.File(RemoteSettingsService.FileName)));
        // The event comes even when the file could not be used, so code that waits for it goes on
        // with the defaults.
        Assert.Equal(1, updates);
    }
}
