/*
 * Drives tutorials, one-time hints and help indicators through simulated clicks and engine frames,
 * then checks what is live and which flags GameData holds. The constructor resets the engine and
 * builds a canvas with a TutorialCanvas overlay; tests add their own objects through Tutorial,
 * StepList, Hint or plain Rect calls. The builders keep an object switched off while its fields
 * are filled in, so that code running on waking finds complete settings. BackButton, GamePause and
 * SimpleTutorialUI carry static state from one test to the next, so the constructor and Dispose
 * both put it back.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

/// <summary>Stage tutorials, the step-list tutorial and the one-time hints.</summary>
public sealed class GuidanceTests : SaveStoreTest
{
    private readonly UiCanvas canvas;
    private readonly TutorialCanvas overlay;

    public GuidanceTests()
    {
        // The reset comes before any object is made, because the canvas and overlay must live in
        // the fresh engine.
        TestEngine.Reset(1920, 1080);
        GamePause.ResetForTests();
        SimpleTutorialUI.ResetForTests();
        BackButton.IsActive = true;
        canvas = new SceneObject("canvas").Attach<UiCanvas>();
        var dim = Rect("overlay", canvas.Transform);
        dim.SceneObject.SetLive(false);
        var group = dim.SceneObject.Attach<GUIGroup>();
        // Without a fade, showing and hiding take effect within the call, so tests can check the
        // result without running frames.
        group.fade = false;
        overlay = canvas.SceneObject.Attach<TutorialCanvas>();
        overlay.overlay = group;
    }

    public override void Dispose()
    {
        BackButton.IsActive = true;
        GamePause.ResetForTests();
        SimpleTutorialUI.ResetForTests();
        base.Dispose();
    }

    private static UiRect Rect(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var r = o.Attach<UiRect>();
        r.SizeOffset = new System.Numerics.Vector2(100f, 50f);
        return r;
    }

    private static UiButton Button(string name, Transform parent)
    {
        var r = Rect(name, parent);
        r.SceneObject.Attach<UiImage>();
        return r.SceneObject.Attach<UiButton>();
    }

    /// <summary>
    /// Steps of a sixtieth of a second: Frames(60) stands for one second of engine time.
    /// </summary>
    private static void Frames(int n = 1) => Engine.Loop.RunFrames(n, 1.0 / 60);

    /// <summary>A tutorial of interface stages, each with a popup holding a tutorial button.</summary>
    private (TutorialBehaviour Tutorial, TutorialStageGUI[] Stages, UiButton[] Buttons) Tutorial(string tag, int stages, bool run = false)
    {
        var o = new SceneObject("tutorial " + tag);
        // Stays off until the stages hang below it; with run set, waking earlier could start a
        // tutorial that has no stages yet.
        o.SetLive(false);
        var tutorial = o.Attach<TutorialBehaviour>();
        tutorial.prefsTag = tag;
        tutorial.runOnStart = run;
        var list = new TutorialStageGUI[stages];
        var buttons = new UiButton[stages];
        for (var i = 0; i < stages; i++)
        {
            var s = new SceneObject("stage " + i);
            // The parent link is the only tie between stage and tutorial made here, so the order
            // of creation is the order in which tests expect the stages to run.
            s.Transform.SetParent(o.Transform, false);
            list[i] = s.Attach<TutorialStageGUI>();
            var popup = Rect("popup " + i, canvas.Transform);
            buttons[i] = Button("ok " + i, popup.Transform);
            buttons[i].SceneObject.Attach<TutorialButton>();
            // Starts hidden, so a live popup later proves that its stage turned it on.
            popup.SceneObject.SetLive(false);
            list[i].popupUI = popup;
            // The stage completes through the button inside its popup, which is the one handed
            // back for tests to click.
            list[i].completeButtonInPopup = true;
        }
        o.SetLive(true);
        return (tutorial, list, buttons);
    }

    /// <summary>
    /// No frame is run: each click must finish its stage and open the next within the call itself.
    /// The second click also ends the tutorial, so the stored flag, IsViewed and the single
    /// complete event can be read straight after it.
    /// </summary>
    [Fact]
    public void stages_run_in_order_and_completing_the_last_stores_the_flag_and_raises_complete_once()
    {
        var (tutorial, stages, buttons) = Tutorial("t1", 2);
        var completed = 0;
        tutorial.events.complete.Subscribe(() => completed++);
        tutorial.StartTutorial();
        Assert.True(stages[0].IsActive);
        Assert.False(stages[1].IsActive);
        Assert.True(stages[0].popupUI!.SceneObject.IsLive);
        buttons[0].Click();
        Assert.False(stages[0].IsActive);
        Assert.True(stages[1].IsActive);
        buttons[1].Click();
        Assert.False(tutorial.IsActive);
        Assert.Equal(1, completed);
        Assert.Equal(1, GameData.GetInt("t1", 0));
        Assert.True(tutorial.IsViewed);
    }

    /// <summary>
    /// The stage is activated directly, without its tutorial. The second Activate must not hook the
    /// button up again, or one click would count two completions. Once complete, the stage no
    /// longer listens, so another click leaves the count at 1.
    /// </summary>
    [Fact]
    public void a_stage_shown_twice_completes_once_a_click_and_lets_go_of_its_buttons_when_done()
    {
        var (_, stages, buttons) = Tutorial("t2", 1);
        var completions = 0;
        stages[0].onComplete += () => completions++;
        stages[0].Activate();
        stages[0].Activate();
        buttons[0].Click();
        Assert.Equal(1, completions);
        buttons[0].Click();
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The second start comes while stage 1 is running. Accepting it would raise activate again and
    /// throw the player back to stage 0.
    /// </summary>
    [Fact]
    public void a_second_start_while_running_is_ignored()
    {
        var (tutorial, stages, buttons) = Tutorial("t3", 2);
        var activations = 0;
        tutorial.events.activate.Subscribe(() => activations++);
        tutorial.StartTutorial();
        buttons[0].Click();
        tutorial.StartTutorial();
        Assert.Equal(1, activations);
        Assert.True(stages[1].IsActive);
        Assert.False(stages[0].IsActive);
    }

    [Fact]
    public void start_conditions_follow_the_flags_and_chaining()
    {
        GameData.SetInt("seen", 1);
        var (viewed, _, _) = Tutorial("seen", 1, run: true);
        // Gives the automatic start time to act; the stored flag must hold it back.
        Frames(2);
        Assert.False(viewed.IsActive);
        // The flag only blocks the automatic start, so an explicit call still runs a tutorial
        // already viewed.
        viewed.StartTutorial();
        Assert.True(viewed.IsActive);

        var (chained, _, _) = Tutorial("chained", 1);
        // A chained tutorial needs a predecessor: with previous unset it may not start, and with
        // the viewed tutorial in that place it may.
        chained.hyerarhycal = true;
        Assert.False(chained.NeedToStart);
        chained.previous = viewed;
        Assert.True(chained.NeedToStart);
        // The dependency is a further condition on top of the chain. No flag exists under this id,
        // so NeedToStart turns false although the predecessor still qualifies.
        chained.depended = true;
        chained.dependedTutorialId = "never stored";
        Assert.False(chained.NeedToStart);
    }

    /// <summary>
    /// No stage has been activated, so overlayTransform is still null, and both calls have to cope
    /// with that without throwing.
    /// </summary>
    [Fact]
    public void clearing_the_canvas_before_anything_was_shown_does_nothing()
    {
        overlay.ClearCanvas();
        overlay.HideTutorialUI();
        Assert.Null(overlay.overlayTransform);
    }

    /// <summary>A step-list tutorial whose steps lead on by a button that is also a tutorial button.</summary>
    private (TutorialController Tutorial, UiRect[] Steps) StepList(int steps)
    {
        var o = new SceneObject("steps");
        o.SetLive(false);
        var tutorial = o.Attach<TutorialController>();
        tutorial.prefsTag = "steps";
        var list = new TutorialController.Stage[steps];
        var panels = new UiRect[steps];
        for (var i = 0; i < steps; i++)
        {
            // The button sits on the canvas beside the panel, not inside it, so hiding the panel
            // leaves it live.
            var next = Button("next " + i, canvas.Transform);
            next.SceneObject.Attach<TutorialButton>();
            panels[i] = Rect("step " + i, canvas.Transform);
            panels[i].SceneObject.SetLive(false);
            list[i] = new TutorialController.Stage { nextStageButton = next.Get<UiRect>(), stageUI = panels[i] };
        }
        tutorial.stages = list;
        o.SetLive(true);
        return (tutorial, panels);
    }

    /// <summary>
    /// Looks the button up afresh on each call, so that a click lands on the one that the current
    /// step has put under the overlay. It throws if there is none.
    /// </summary>
    private UiButton CopyOnOverlay() => overlay.overlay!.SceneObject.GetBelow<UiButton>()!;

    [Fact]
    public void a_step_list_keeps_the_back_key_off_while_it_runs_and_steps_once_a_click()
    {
        var (tutorial, panels) = StepList(3);
        tutorial.StartTutorial();
        Assert.False(BackButton.IsActive);
        Assert.True(panels[0].SceneObject.IsLive);
        CopyOnOverlay().Click();
        // A frame runs after each click, before the step is read or the next button is looked up.
        // One click must move currentStage from 0 to 1 and no further.
        Frames();
        Assert.Equal(1, tutorial.currentStage);
        Assert.True(panels[1].SceneObject.IsLive);
        Assert.False(panels[0].SceneObject.IsLive);
        CopyOnOverlay().Click();
        Frames();
        CopyOnOverlay().Click();
        Frames();
        Assert.False(tutorial.IsActive);
        Assert.True(tutorial.IsViewed);
        Assert.True(BackButton.IsActive);
    }

    /// <summary>
    /// The tutorial ends by being switched off, with no step completed. The back key is a static
    /// switch, so it would stay dead for the rest of the game if this path did not restore it.
    /// </summary>
    [Fact]
    public void a_step_list_ended_early_turns_the_back_key_on_again()
    {
        var (tutorial, _) = StepList(2);
        tutorial.StartTutorial();
        Assert.False(BackButton.IsActive);
        tutorial.SceneObject.SetLive(false);
        Assert.True(BackButton.IsActive);
    }

    private SimpleTutorialUI Hint(string id, bool pause)
    {
        var r = Rect("hint " + id, canvas.Transform);
        // Switched off before the hint is attached, and returned that way, so the hint cannot wake
        // without its id; Show or ForceShow turns it on.
        r.SceneObject.SetLive(false);
        r.SceneObject.Attach<GUIGroup>().fade = false;
        var hint = r.SceneObject.Attach<SimpleTutorialUI>();
        hint.id = id;
        hint.pause = pause;
        return hint;
    }

    [Fact]
    public void a_hint_shows_once_and_a_forced_show_does_not_count_as_viewed_again()
    {
        var hint = Hint("h1", pause: false);
        var shown = 0;
        var viewed = 0;
        // Two counters tell the events apart: onViewed belongs to this hint and is raised at each
        // display, while the static onTutorialViewed is raised only for the first.
        hint.onViewed.Subscribe(() => shown++);
        SimpleTutorialUI.onTutorialViewed += _ => viewed++;
        hint.Show();
        hint.Hide();
        hint.Show();
        Assert.Equal((1, 1), (shown, viewed));
        Assert.False(hint.SceneObject.LiveSelf);
        hint.ForceShow();
        Assert.Equal((2, 1), (shown, viewed));
        Assert.True(hint.SceneObject.LiveSelf);
    }

    [Fact]
    public void a_pausing_hint_switched_off_by_anyone_gives_time_and_sound_back_but_not_under_the_pause_menu()
    {
        var hint = Hint("h2", pause: true);
        var closed = 0;
        SimpleTutorialUI.onTutorialClosed += _ => closed++;
        hint.Show();
        // After a second the pausing hint has slowed time to between 0.001 and 0.5 without
        // stopping it, and the listener volume matches the time scale.
        Frames(60);
        Assert.InRange(Engine.Time.Scale, 0.001f, 0.5f);
        Assert.Equal(Engine.Time.Scale, Engine.Audio.ListenerVolume);
        // Switches off the parent and never calls Hide, so the hint has to restore time and sound
        // when it goes dark through the hierarchy.
        canvas.SceneObject.SetLive(false);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
        Assert.Equal(1, closed);

        // Now the pause menu opens over the hint. Hiding the hint must not set time and sound back
        // to 1, as the game is still paused: the scale stays 0 and the volume stays at
        // audioVolumeAtPause.
        canvas.SceneObject.SetLive(true);
        hint.ForceShow();
        var pause = new SceneObject("pause").Attach<GamePause>();
        pause.audioVolumeAtPause = 0.2f;
        pause.SetPause(true);
        Frames(5);
        hint.Hide();
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.Equal(0.2f, Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void a_help_indicator_already_viewed_is_hidden_at_once_and_marking_it_hides_it()
    {
        // The flag's key is the id followed by "_viewed", so the id "map" reads "map_viewed". The
        // indicator hides during the waking call, before any frame runs.
        GameData.SetInt("map_viewed", 1);
        var seen = Rect("seen", canvas.Transform);
        seen.SceneObject.SetLive(false);
        seen.SceneObject.Attach<GUIGroup>();
        seen.SceneObject.Attach<HelpIndicator>().id = "map";
        seen.SceneObject.SetLive(true);
        Assert.False(seen.SceneObject.LiveSelf);

        var fresh = Rect("fresh", canvas.Transform);
        fresh.SceneObject.SetLive(false);
        fresh.SceneObject.Attach<GUIGroup>().fade = false;
        var indicator = fresh.SceneObject.Attach<HelpIndicator>();
        indicator.id = "pump";
        fresh.SceneObject.SetLive(true);
        Assert.True(fresh.SceneObject.LiveSelf);
        indicator.MarkViewed();
        Assert.False(fresh.SceneObject.LiveSelf);
        Assert.Equal(1, GameData.GetInt("pump_viewed", 0));
    }
}
