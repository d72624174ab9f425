/*
 * Checks the parameter builder and two analytics components against a recording sink that stands
 * in the static Analytics.Sink for the length of each test. The constructor installs the sink, and
 * Dispose takes it out again before the base cleans up, because the static would outlive the test.
 * The tests then compare the text lines the sink kept or, for the remote setting, the values a
 * subscriber heard.
 */
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.services;

/// <summary>The parameter builder, the designer's analytics button and the remote-setting event.</summary>
public sealed class AnalyticsComponentsTests : ServicesTest
{
    private readonly RecordingAnalytics sink = new();

    public AnalyticsComponentsTests() => Analytics.Sink = sink;

    public override void Dispose()
    {
        Analytics.Sink = null!;
        base.Dispose();
    }

    [Fact]
    public void The_builder_fills_the_dictionary_it_is_given_or_a_new_one_of_its_own()
    {
        var given = new Dictionary<string, object> { ["scene"] = "city" };
        var built = new AnalyticsParameterBuilder(given).Add("stars", 3).Build();
        Assert.Same(given, built);
        Assert.Equal("e scene=\"city\" stars=3", RecordingAnalytics.Line("e", built));

        var first = new AnalyticsParameterBuilder().Add("a", true).Build();
        // Null counts as no dictionary given, so each builder must make its own; a shared one
        // would let keys of one event turn up in another.
        var second = new AnalyticsParameterBuilder(null).Build();
        Assert.NotSame(first, second);
        Assert.Empty(second);
        Assert.Equal("e a=true", RecordingAnalytics.Line("e", first));
    }

    [Theory]
    [InlineData("", "shop_opened")]
    [InlineData(null, "shop_opened")]
    [InlineData("blue", "shop_opened arg=\"blue\"")]
    public void The_button_sends_its_event_on_each_press_with_its_argument_under_arg_while_enabled(string? arg, string expected)
    {
        var o = new SceneObject("Shop");
        var button = o.Attach<UiButton>();
        var analytics = o.Attach<GUIAnalyticsButton>();
        analytics.eventName = "shop_opened";
        // The key in the expected line is "arg", not this name.
        analytics.argName = "colour";
        analytics.arg = arg!;

        button.onClick.Invoke();
        button.onClick.Invoke();
        analytics.Enabled = false;
        button.onClick.Invoke();

        Assert.Equal([expected, expected], sink.Events);
        Assert.Equal(string.IsNullOrEmpty(arg) ? 2 : 0, sink.WithoutParameters);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("""{ "night_city": true }""", true)]
    [InlineData("""{ "night_city": "yes" }""", false)]
    public void The_setting_is_raised_at_enabling_and_at_the_update_and_never_after_disabling(string? file, bool value)
    {
        if (file != null) File.WriteAllText(Path.Combine(Folder, RemoteSettingsService.FileName), file);
        var heard = new List<bool>();
        // Built as a template so that the key and the subscriber are in place before SetLive
        // raises the first value.
        var o = SceneObject.CreateTemplate("Night");
        var remote = o.Attach<RemoteSettingsEvent>();
        remote.key = "night_city";
        remote.onSettingsActive.Subscribe(heard.Add);
        o.MoveToScene();
        o.SetLive(true);
        Assert.Equal([value], heard);

        Frames(2); // the service's one update after its start
        Assert.Equal([value, value], heard);

        // Switched off before an update arrives: it is not heard.
        o.SetLive(false);
        // Restarting the service makes a new update due. Enabling raises the third value at once,
        // and disabling before the frames run must keep a fourth from being heard.
        PlatformServices.Start(Folder);
        o.SetLive(true);
        o.SetLive(false);
        Frames(2);
        Assert.Equal([value, value, value], heard);
    }
}
