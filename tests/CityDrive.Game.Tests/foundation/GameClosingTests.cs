/*
 * Checks the order of work when the game closes, and that merely losing focus pauses without
 * saving. Holder takes a snapshot of the stored document in its disable step and then changes game
 * data. The closing test can therefore tell whether saving came before or after that step, and
 * whether the preferences file received the late change.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.Tests.foundation;

public sealed class GameClosingTests : ServicesTest
{
    /// <summary>Stores what it holds when it is disabled, as the scene controller's record does.</summary>
    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// Static because the scene builder creates the Holder, and the test reads this after the
        /// object is gone.
        /// </summary>
        public static string? DocumentAtDisable;

        protected override void OnDisabled()
        {
            DocumentAtDisable = StoredDocument;
            GameData.SetFloat("max_speed_reached", 87.5f);
        }
    }

    [Fact]
    public void Closing_runs_the_disable_steps_then_saves_then_writes_the_preferences()
    {
        GameData.Load();
        Engine.Scenes.AddTestScene(new SceneDefinition("game", _ => new SceneObject("controller").Attach<Holder>()));
        Engine.Scenes.Load("game");
        Frames();
        Preferences.Current.SetInt("car_control_type", 2); // a player option, written only at the next flush

        Assert.True(GameClosing.Close());

        Assert.Null(Holder.DocumentAtDisable); // the save came after the disable step
        // Finding the Holder's key on disk also proves that the disable step ran, which the null
        // snapshot alone could not show.
        var onDisk = File.ReadAllText(Preferences.Current.FilePath);
        Assert.Contains("max_speed_reached", onDisk);
        Assert.Contains("car_control_type", onDisk);
        Assert.False(Preferences.Current.HasUnsavedChanges);
        Assert.Null(SceneObject.FindByName("controller"));
    }

    [Fact]
    public void Losing_focus_pauses_and_saves_nothing()
    {
        GameData.Load();
        GameData.SetInt("player_in_car", 1);
        new SceneObject("pause").Attach<GamePause>();
        Engine.Loop.ReportFocus(true);
        Frames();
        Engine.Loop.ReportFocus(false);
        Frames();
        Assert.True(GamePause.Paused);
        Assert.Null(StoredDocument);
    }
}
