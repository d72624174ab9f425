/*
 * Checks the settings screen: applying its options, what opening and closing it sets off, and
 * clearing the save. Switching the screen object live counts as opening and switching it off as
 * closing, so tests drive it with SetLive. The nested helpers note what reaches them in lists that
 * the tests compare in order. The constructor empties the static lists, puts the player in the
 * city scene and loads the store.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.foundation;

public sealed class GameSettingsTests : SettingsTest
{
    private sealed class RecordingSink : IAnalyticsSink
    {
        public readonly List<(string Name, Dictionary<string, object> Parameters)> Events = new();

        /// <summary>
        /// The parameters are copied, so the record stays as sent even if the sender changes its
        /// dictionary afterwards.
        /// </summary>
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
            Events.Add((eventName, new Dictionary<string, object>(parameters)));
    }

    private sealed class Option : SettingsBehaviour
    {
        public static readonly List<string> Applied = new();

        public override void ApplySettings() => Applied.Add(Name);
    }

    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Heard = new();

        public void Closed() => Heard.Add("onClose");
    }

    public GameSettingsTests()
    {
        Option.Applied.Clear();
        Probe.Heard.Clear();
        // Order matters: index 1, loaded below, is the city scene, and index 0 is the launch scene
        // in which clearing the save must end.
        Engine.Scenes.SetBuildList([
            new SceneDefinition("init", _ => { }),
            new SceneDefinition("city", _ => { }),
            new SceneDefinition("loading", _ => new SceneObject("loader").Attach<Game.foundation.VX.SceneLoader>()),
        ]);
        Engine.Scenes.Load(1);
        GameData.Load();
    }

    /// <summary>
    /// Returns a screen that is still off, so each test decides when it opens and can add children
    /// first.
    /// </summary>
    private static GameSettings Screen()
    {
        var screen = new SceneObject("settings");
        screen.SetLive(false);
        var settings = screen.Attach<GameSettings>();
        settings.onClose.AddTarget(screen.Attach<Probe>(), nameof(Probe.Closed));
        return settings;
    }

    [Fact]
    public void ApplyReachesEveryOptionBelowTheScreenInOrderHiddenOnesToo()
    {
        var settings = Screen();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(settings.Transform, keepWorldPose: false);
            child.Attach<Option>();
            if (name == "b") child.SetLive(false);
        }
        // Attached last but expected first: the order follows the hierarchy from the screen
        // downwards, not the order of attaching.
        settings.SceneObject.Attach<Option>();

        settings.Apply();
        Assert.Equal(["settings", "a", "b", "c"], Option.Applied);
    }

    [Fact]
    public void OpeningReportsTheSceneOnceAndClosingAnnouncesThenSaves()
    {
        var sink = new RecordingSink();
        Analytics.Sink = sink;
        var settings = Screen();
        // Notes whether a document exists at the moment of the event, which is how the test proves
        // that the save comes after both announcements.
        Action closed = () => Probe.Heard.Add("onSettingsClosed (" + (StoredDocument == null ? "not saved" : "saved") + ")");
        GameSettings.onSettingsClosed += closed;
        try
        {
            settings.SceneObject.SetLive(true);
            var opened = Assert.Single(sink.Events);
            Assert.Equal("enter_settings", opened.Name);
            // The one parameter is the name of the active scene.
            Assert.Equal("city", Assert.Single(opened.Parameters).Value);

            GameData.SetInt("player_in_car", 1);
            settings.SceneObject.SetLive(false);
            Assert.Equal(["onClose", "onSettingsClosed (not saved)"], Probe.Heard);
            Assert.Contains("player_in_car", StoredDocument);

            settings.SceneObject.SetLive(true);
            // Once means once per opening, so opening the screen again adds a second event.
            Assert.Equal(2, sink.Events.Count);
        }
        finally
        {
            GameSettings.onSettingsClosed -= closed;
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ClearingTheSaveEndsInTheLaunchSceneWithAnEmptyStore(bool signedIn, bool saveFails)
    {
        if (signedIn) Assert.True(PlatformServices.GamesServices.SignInNow());
        GameData.SetString("player_car", "taxi");
        GameData.Save();
        var settings = Screen();
        settings.SceneObject.SetLive(true);
        // The preferences store writes a temporary file first: a folder in its place makes the write fail.
        if (saveFails) Directory.CreateDirectory(Platform.Storage.Preferences.Current.TemporaryPath);

        settings.ClearCloudSave();
        // A few frames let the change of scene run to its end.
        Engine.Loop.RunFrames(8);

        Assert.Equal("init", Engine.Scenes.ActiveScene.Name);
        Assert.False(GameData.HasKey("player_car"));
        // When the write fails, the old text may still be in storage, so just the scene and the
        // store in memory are checked.
        if (saveFails) return;
        Assert.DoesNotContain("taxi", StoredDocument);
        // Both cases end in the same place; the log line tells which path was taken.
        Assert.Contains(Logged, l => l.Text == (signedIn ? "Cloud save disabled. Save to local only." : "User not authentificated. Abort saving."));
    }
}
