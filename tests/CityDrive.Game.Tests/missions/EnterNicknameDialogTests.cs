/*
 * Checks who gets the answer of the nickname dialog and when the online display asks for one. The
 * waiting question is static: Show stores a single handler and, if a dialog is enabled, opens it
 * with the given text; EnterNickname or Cancel then calls that handler with the field's text.
 * Askers and displays write their answers to one shared list, so a test can see both who was
 * answered and how often. Static state outlives a test's scene objects, so it is reset before and
 * after each test.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using static CityDrive.Game.Tests.missions.MissionDisplayRig;

namespace CityDrive.Game.Tests.missions;

/// <summary>The nickname dialog and the online display that asks it on waking.</summary>
public sealed class EnterNicknameDialogTests : SaveStoreTest
{
    /// <summary>
    /// Who holds the asker's object name, or "display" for the online display.
    /// </summary>
    private readonly List<(string Who, bool Success, string Nickname)> answers = new();

    public EnterNicknameDialogTests()
    {
        TestEngine.Reset();
        EnterNicknameDialog.ResetForTests();
        SceneTransaction.ResetForTests();
        GameData.Load();
    }

    /// <summary>
    /// The dialog, the transaction and the engine are cleared before the base class cleans up, so
    /// nothing of this test is left in them for the next one.
    /// </summary>
    public override void Dispose()
    {
        EnterNicknameDialog.ResetForTests();
        SceneTransaction.ResetForTests();
        TestEngine.Reset();
        base.Dispose();
    }

    /// <summary>Someone waiting for the nickname, as the free ride or a race does.</summary>
    private sealed class Asker : Behaviour
    {
        public List<(string, bool, string)>? answers;
        public bool askAgain;

        public void OnNickname(bool success, string nickname)
        {
            // The answer is recorded before asking again, so the list keeps the order in which
            // answers arrived.
            answers!.Add((SceneObject.Name, success, nickname));
            if (askAgain) EnterNicknameDialog.Show("again", OnNickname);
        }
    }

    /// <summary>An online display that reports the answer it was given.</summary>
    private sealed class AnsweredUI : OnlineMissionUI
    {
        public List<(string, bool, string)>? answers;

        /// <summary>
        /// The base handler is not called: the answer is only recorded, and dropped if no list was
        /// set.
        /// </summary>
        public override void OnNicknameSelected(bool success, string newNickname) => answers?.Add(("display", success, newNickname));
    }

    /// <summary>
    /// Built while switched off, so the dialog wakes with its panel and field already in place.
    /// Enabled is set before the root goes live, so a dialog built disabled does not become the
    /// Instance in between.
    /// </summary>
    private static EnterNicknameDialog Dialog(bool enabled = true)
    {
        var root = Element("nickname dialog", Canvas().Transform);
        root.SetLive(false);
        var dialog = root.Attach<EnterNicknameDialog>();
        dialog.ui = Panel<GUIGroup>(root, "panel");
        // The field sits under the panel, which is closed: found all the same.
        Element("field", dialog.ui.Transform).Attach<UiTextField>();
        dialog.ui.SceneObject.SetLive(false);
        dialog.Enabled = enabled;
        root.SetLive(true);
        return dialog;
    }

    private Asker Waiting(string name)
    {
        var asker = new SceneObject(name).Attach<Asker>();
        asker.answers = answers;
        return asker;
    }

    [Fact]
    public void The_dialog_opens_with_the_nickname_and_answers_the_one_who_asked_last()
    {
        var dialog = Dialog();
        Assert.Same(dialog, EnterNicknameDialog.Instance);
        Assert.NotNull(dialog.nicknameField);
        var first = Waiting("first");
        var second = Waiting("second");

        EnterNicknameDialog.Show("Driver", first.OnNickname);
        // The second question replaces the first: its text fills the field, and the first asker
        // gets no answer at all, not even a refusal.
        EnterNicknameDialog.Show("Racer", second.OnNickname);
        Assert.True(dialog.ui!.IsShown);
        Assert.Equal("Racer", dialog.nicknameField!.Text);

        dialog.nicknameField.Text = "Speedy";
        dialog.EnterNickname();

        Assert.Equal([("second", true, "Speedy")], answers);
        Assert.False(dialog.ui.IsShown);
        Assert.False(EnterNicknameDialog.IsAnswerPending);
        dialog.EnterNickname(); // nobody waits any more
        Assert.Single(answers);
    }

    [Fact]
    public void Cancel_answers_no_with_the_text_and_a_handler_asking_again_stays_pending()
    {
        var dialog = Dialog();
        var asker = Waiting("asker");
        asker.askAgain = true;
        EnterNicknameDialog.Show("x", asker.OnNickname);
        dialog.nicknameField!.Text = "bad name";

        // The handler asks again from inside this call, so the dialog has to drop the old question
        // and close before it calls the handler. Doing either afterwards would wipe out the new
        // question or hide its panel.
        dialog.Cancel();

        Assert.Equal([("asker", false, "bad name")], answers);
        Assert.True(EnterNicknameDialog.IsAnswerPending); // the question asked from inside the answer
        Assert.Equal("again", dialog.nicknameField.Text);
        Assert.True(dialog.ui!.IsShown);
    }

    [Fact]
    public void A_question_before_any_dialog_is_enabled_only_waits_for_the_answer()
    {
        var asker = Waiting("asker");
        var dialog = Dialog(enabled: false);
        Assert.Null(EnterNicknameDialog.Instance);

        // With no dialog enabled, Show has no field to fill and no panel to open; it only keeps
        // the handler.
        EnterNicknameDialog.Show("Driver", asker.OnNickname);
        Assert.False(dialog.ui!.SceneObject.LiveSelf);
        Assert.True(EnterNicknameDialog.IsAnswerPending);

        dialog.Enabled = true;
        dialog.EnterNickname();
        // The handler outlived the wait, but "Driver" is not in the answer: the text was handed to
        // Show before there was a dialog to take it.
        Assert.Equal([("asker", true, "")], answers);
        dialog.Enabled = false;
        Assert.Null(EnterNicknameDialog.Instance);
    }

    [Fact]
    public void A_scene_load_drops_the_question_of_the_scene_that_went()
    {
        // The asker is created by the scene itself, so it goes with that scene when the next one
        // loads. A handler kept past that point would call into an object that is gone.
        Engine.Scenes.AddTestScene(new SceneDefinition("asking", _ => Waiting("old scene")));
        Engine.Scenes.AddTestScene(new SceneDefinition("next", _ => { }));
        Engine.Scenes.Load("asking");
        var asker = SceneObject.FindFirst<Asker>()!;
        EnterNicknameDialog.Show("Driver", asker.OnNickname);
        Assert.True(EnterNicknameDialog.IsAnswerPending);

        Engine.Scenes.Load("next");

        Assert.False(EnterNicknameDialog.IsAnswerPending);
        Assert.Null(EnterNicknameDialog.onNicknameSelected);
    }

    /// <summary>
    /// The counterpart of the test above: loading drops the old scene's question, but it must do so
    /// before the new scene's objects wake, or this question would be lost too.
    /// </summary>
    [Fact]
    public void A_question_asked_while_a_scene_wakes_belongs_to_that_scene()
    {
        // The flag has to be in place before the load, since the display reads it on waking.
        SceneTransaction.Instance.Put(SceneTransaction.ONLINE_TAG, 1);
        Engine.Scenes.AddTestScene(new SceneDefinition("online", _ =>
        {
            // The dialog is built before the display, so it is already the Instance when the
            // display asks.
            Dialog();
            Display<AnsweredUI>(Canvas(), u => u.answers = answers);
        }));
        Engine.Scenes.Load("online");

        Assert.True(EnterNicknameDialog.IsAnswerPending);
        EnterNicknameDialog.Instance!.EnterNickname();
        Assert.Equal([("display", true, GameState.Nickname)], answers);
    }

    /// <summary>
    /// A stored flag decides on its own: 1 asks and 0 does not, even when the display is forced.
    /// Only without a flag does forceShowOnlineUI decide.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void The_online_display_asks_on_waking_in_a_scene_loaded_for_online_play(int? online, bool force, bool asks)
    {
        // A null row stores nothing, which is a different case from storing 0.
        if (online is { } flag) SceneTransaction.Instance.Put(SceneTransaction.ONLINE_TAG, flag);
        GameState.Nickname = "Stored";
        var dialog = Dialog();

        var ui = Display<AnsweredUI>(Canvas(), u => { u.answers = answers; u.forceShowOnlineUI = force; });

        Assert.Equal(asks, EnterNicknameDialog.IsAnswerPending);
        Assert.Equal(asks, dialog.ui!.IsShown);
        if (!asks) return;
        Assert.Equal("Stored", dialog.nicknameField!.Text);
        dialog.EnterNickname();
        // The field was not edited, so the stored nickname comes back as the answer.
        Assert.Equal([("display", true, "Stored")], answers);
        Assert.False(ui.Enabled && EnterNicknameDialog.IsAnswerPending);
    }

    [Fact]
    public void A_display_waking_late_leaves_the_answer_to_the_one_already_waiting()
    {
        SceneTransaction.Instance.Put(SceneTransaction.ONLINE_TAG, 1);
        var dialog = Dialog();
        var freeRide = Waiting("free ride");
        EnterNicknameDialog.Show("Driver", freeRide.OnNickname);

        // The flag alone would make this display ask, and a later question replaces an earlier
        // one. It must therefore see that an answer is pending and keep quiet, or the free ride
        // would wait for nothing.
        Display<AnsweredUI>(Canvas(), u => u.answers = answers);
        dialog.EnterNickname();

        Assert.Equal([("free ride", true, "Driver")], answers);
    }

    [Fact]
    public void The_countdown_panels_follow_the_countdown_and_the_stages()
    {
        var canvas = Canvas();
        // The panels are assigned in the setup callback so that the display has them before its
        // countdown methods are called.
        var ui = Display<OnlineMissionUI>(canvas, u =>
        {
            var root = u.SceneObject;
            u.countdownUI = Panel<GUIGroup>(root, "countdown");
            u.countdownText = Text(u.countdownUI.SceneObject, "number");
            u.countdownFinishPopup = Panel<TimedPopup>(root, "go");
            u.gameUI = Panel<GUIGroup>(root, "game");
        });
        var race = NewMission("race");
        ui.AttachMission(race);

        ui.OnStartCountDown();
        Assert.True(Up(ui.countdownUI));
        // The number is cut down, not rounded: 2.7 shows 2, and the last part of a second shows 0.
        ui.OnUpdateCountDown(2.7f);
        Assert.Equal("2", ui.countdownText!.Text);
        ui.OnUpdateCountDown(0.4f);
        Assert.Equal("0", ui.countdownText.Text);
        // The countdown stage must not bring up the game panel yet; that waits for PLAYING.
        race.RaiseStage(Mission.Stage.COUNTDOWN);
        Assert.False(ui.gameUI!.SceneObject.LiveSelf);
        ui.OnCountDownFinished();
        Assert.False(ui.countdownUI!.SceneObject.LiveSelf);
        Assert.True(Up(ui.countdownFinishPopup));
        race.RaiseStage(Mission.Stage.PLAYING);
        Assert.True(Up(ui.gameUI));
        // The countdown panel is opened once more so that FINISHED has something to close.
        ui.OnStartCountDown();
        race.RaiseStage(Mission.Stage.FINISHED);
        Assert.False(ui.countdownUI.SceneObject.LiveSelf);
        Assert.False(ui.countdownFinishPopup!.SceneObject.LiveSelf);
    }
}
