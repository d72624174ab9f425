/*
 * Runs timed popups, the shared UIPopup and floating messages in frames of a sixtieth of a second
 * and reads their stage, timer and live state. InterfaceFixture supplies the engine, the canvas
 * and a record of sounds, and Scene builds a UIPopup with its timed card. A popup fades in, counts
 * down while shown, then fades out. The frame counts are picked to land on either side of these
 * changes, so a different fade length or frame step would upset them.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

public class PopupTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ATimedPopupHidesOnTheFirstFrameItsCountdownIsBelowZeroAndStaysUpWhilePaused(float timeScale)
    {
        using var f = new InterfaceFixture(timeScale);
        var popup = f.HiddenPanel<TimedPopup>(p => p.durationSeconds = 0.5f);
        popup.Show();
        // Seven frames, about 0.12 seconds, complete the fade-in at both time scales, so the fade
        // runs on real time and still works while the game is paused.
        InterfaceFixture.Frames(7);
        Assert.Equal(GUIGroup.Stage.SHOWN, popup.stage);
        // The countdown starts at the display time once fully shown (plus the fade clock's last
        // real-time step), and runs on game time.
        var expected = timeScale == 0f ? 0.5f + 1f / 60f : 0.5f;
        Assert.Equal(expected, popup.timer, 3);
        if (timeScale == 0f)
        {
            // Ten real seconds, twenty times the display time, must not hide the popup while game
            // time stands still.
            InterfaceFixture.Frames(600);
            Assert.Equal(GUIGroup.Stage.SHOWN, popup.stage);
            return;
        }
        // Less than one frame is left. The next frame takes the timer to about 0.01 - 0.0167 =
        // -0.0067 but leaves the stage at SHOWN, because the check comes before the subtraction;
        // only the frame after that starts hiding.
        popup.timer = 0.01f;
        InterfaceFixture.Frames(1);
        Assert.Equal(GUIGroup.Stage.SHOWN, popup.stage);
        Assert.True(popup.timer < 0f);
        InterfaceFixture.Frames(1);
        Assert.Equal(GUIGroup.Stage.HIDING, popup.stage);
        InterfaceFixture.Frames(10);
        Assert.False(popup.SceneObject.LiveSelf);
    }

    [Fact]
    public void AnInfinitePopupFadesInAgainAfterEachFadeOutAndReportsIt()
    {
        using var f = new InterfaceFixture();
        // With a display time of 0.2 seconds, a full round of fade-in, wait and fade-out fits into
        // each block of 60 frames, so the restart count must grow in both.
        var popup = f.HiddenPanel<InfiniteTimedPopup>(p => p.durationSeconds = 0.2f);
        var restarts = 0;
        popup.onPopupRestart.Subscribe(() => restarts++);
        popup.Show();
        InterfaceFixture.Frames(60);
        Assert.True(restarts >= 1);
        var before = restarts;
        InterfaceFixture.Frames(60);
        Assert.True(restarts > before);
        // The object stays switched on between rounds, unlike a plain timed popup, which switches
        // off after its fade-out.
        Assert.True(popup.SceneObject.LiveSelf);
        Assert.Equal(1, f.ShowSounds); // the restarts fade in without the show sound
    }

    private static UIPopup Scene(InterfaceFixture f, out TimedPopup timed, UIPopup.PopupConfig[]? popups = null)
    {
        var host = f.Element("popup host");
        // The host stays off until the card, the texts and the entries are assigned. Waking it
        // makes it the static Instance and leaves the card hidden, although autoShow is set.
        host.SceneObject.SetLive(false);
        var card = f.Element("card", host.Transform);
        card.SceneObject.Attach<UiGroup>();
        timed = card.SceneObject.Attach<TimedPopup>();
        timed.autoShow = true;
        timed.showClip = f.ShowClip;
        var popup = host.SceneObject.Attach<UIPopup>();
        popup.popupTransform = card;
        popup.title = f.Element("title", card.Transform).SceneObject.Attach<UiText>();
        popup.message = f.Element("message", card.Transform).SceneObject.Attach<UiText>();
        popup.popups = popups ?? Array.Empty<UIPopup.PopupConfig>();
        host.SceneObject.SetLive(true);
        return popup;
    }

    [Fact]
    public void ThePopupIsTheSceneInstanceAndShowsItsTextsForTheGivenTime()
    {
        using var f = new InterfaceFixture();
        UIPopup.ShowPopup("nobody", "listens"); // no instance yet: nothing
        var popup = Scene(f, out var timed);
        Assert.Same(popup, UIPopup.Instance);
        Assert.False(popup.popupTransform!.SceneObject.LiveSelf);
        Assert.Same(timed, popup.timedPopup);

        UIPopup.ShowPopup("Trunk", "Open the trunk first", localized: false, time: 1f, fadeTime: 0.1f);
        Assert.True(popup.popupTransform.SceneObject.LiveSelf);
        Assert.Equal("Trunk", popup.title!.Text);
        Assert.Equal("Open the trunk first", popup.message!.Text);
        Assert.Equal(1f, timed.durationSeconds);
        Assert.Equal(GUIGroup.Stage.SHOWING, timed.stage);
        // 60 frames use up the one second of display and the other ten cover the 0.1 second
        // fade-in, which takes six, with a few to spare.
        InterfaceFixture.Frames(60 + 8 + 2);
        Assert.NotEqual(GUIGroup.Stage.SHOWN, timed.stage);

        // Switching the host off must clear the static reference, or later calls would reach a
        // popup that is no longer in use.
        popup.SceneObject.SetLive(false);
        Assert.Null(UIPopup.Instance);
    }

    [Fact]
    public void AskedAgainWhileUpThePopupTakesTheNewTextsAndStartsItsTimeAgain()
    {
        using var f = new InterfaceFixture();
        var popup = Scene(f, out var timed);
        UIPopup.ShowPopup("First", "one", localized: false, time: 1f);
        // 50 frames are about 0.83 seconds, so the first message is still up, with little of its
        // second left.
        InterfaceFixture.Frames(50);
        Assert.Equal(GUIGroup.Stage.SHOWN, timed.stage);

        UIPopup.ShowPopup("Second", "two", localized: false, time: 1f);
        Assert.Equal("Second", popup.title!.Text);
        // The timer is back at the full second within the call, before any frame runs.
        Assert.Equal(1f, timed.timer, 3);
        // 100 frames have now passed since the first message, more than its second allowed, so
        // still being shown proves the restart. The 15 frames after this make 65 since the second
        // message, which is past its own 60.
        InterfaceFixture.Frames(50);
        Assert.Equal(GUIGroup.Stage.SHOWN, timed.stage);
        InterfaceFixture.Frames(15);
        Assert.Equal(GUIGroup.Stage.HIDING, timed.stage);

        // Fading out, it fades back in with its sound and the new texts.
        var sounds = f.ShowSounds;
        UIPopup.ShowPopup("Third", "three", localized: false, time: 1f);
        Assert.Equal(GUIGroup.Stage.SHOWING, timed.stage);
        Assert.Equal(sounds + 1, f.ShowSounds);
        // Half a second is enough for the fade-in and well short of the end of the display time.
        InterfaceFixture.Frames(30);
        Assert.Equal(GUIGroup.Stage.SHOWN, timed.stage);
        Assert.Equal("Third", popup.title.Text);
    }

    [Fact]
    public void APopupTypeShowsTheLastOfItsConfiguredEntriesAndNothingWithoutOne()
    {
        using var f = new InterfaceFixture();
        var popup = Scene(f, out _, new[]
        {
            new UIPopup.PopupConfig { type = UIPopup.PopupConfig.Type.TRUNK_FULL, title = "full_1", message = "m1", localized = true },
            new UIPopup.PopupConfig { type = UIPopup.PopupConfig.Type.OPEN_TRUNK, title = "open", message = "m", localized = false },
            new UIPopup.PopupConfig { type = UIPopup.PopupConfig.Type.TRUNK_FULL, title = "full_2", message = "m2", localized = false },
        });

        // No entry has this type, so the call leaves the card hidden. TRUNK_FULL has two entries,
        // and the later one, "full_2", wins; it is not localized, so its texts appear as written.
        UIPopup.ShowPopup(UIPopup.PopupConfig.Type.DISCONNECTED);
        Assert.False(popup.popupTransform!.SceneObject.LiveSelf);
        UIPopup.ShowPopup(UIPopup.PopupConfig.Type.TRUNK_FULL);
        Assert.True(popup.popupTransform.SceneObject.LiveSelf);
        Assert.Equal("full_2", popup.title!.Text);
        Assert.Equal("m2", popup.message!.Text);
    }

    [Fact]
    public void AFloatingMessageDriftsAndFadesQuadraticallyThenGoes()
    {
        using var f = new InterfaceFixture();
        var rect = f.Element("money");
        rect.SceneObject.Attach<UiText>().Text = "+100";
        var message = rect.SceneObject.Attach<FloatingMessage>();
        // This starting offset is not kept: the message drifts from zero, as the X check below
        // shows.
        rect.Transform.LocalPosition = new Vector3(40f, 40f, 0f);

        // The values fit a two-second life with progress t: the offset is -100 * t * t and the
        // alpha is 1 - t * t. Halfway, t = 0.5 gives -25 and 0.75; at the end, t = 1 gives -100
        // and 0.
        InterfaceFixture.Frames(60);
        Assert.Equal(0f, rect.Transform.LocalPosition.X);
        Assert.Equal(-25f, rect.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.75f, message.cGroup!.Alpha, 3);
        InterfaceFixture.Frames(60);
        Assert.Equal(-100f, rect.Transform.LocalPosition.Y, 2);
        Assert.Equal(0f, message.cGroup.Alpha, 3);
        // One frame beyond the two seconds destroys the whole object, not just the component.
        InterfaceFixture.Frames(1);
        Assert.True(rect.SceneObject.IsDestroyed);

        var up = f.Element("up").SceneObject.Attach<FloatingMessage>();
        up.direction = FloatingMessage.Direction.UP;
        // Drifting runs on game time: two real seconds at scale 0 move nothing and use up none of
        // the message's life, so it still rises once time resumes.
        Engine.Time.Scale = 0f;
        InterfaceFixture.Frames(120);
        Assert.Equal(0f, up.Transform.LocalPosition.Y);
        Engine.Time.Scale = 1f;
        InterfaceFixture.Frames(60);
        Assert.True(up.Transform.LocalPosition.Y > 20f);
    }
}
