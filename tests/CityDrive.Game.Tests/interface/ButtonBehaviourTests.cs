/*
 * Checks three small interface behaviours frame by frame: the shrink of a pressed button, the
 * delay before an offer button can be used, and a scroll view that moves by itself. Each test owns
 * a fixture, builds its elements, runs a known number of frames and reads the values. The first
 * two run at time scale 1 and 0, because they must go on while the game is paused.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

public class ButtonBehaviourTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void APressedButtonClosesASixthOfTheGapEachFrameAtSixtyFramesEvenWhilePaused(float timeScale)
    {
        using var f = new InterfaceFixture(timeScale);
        var rect = f.Element("button", size: new Vector2(200f, 80f));
        rect.SceneObject.Attach<UiImage>();
        var group = rect.SceneObject.Attach<UiGroup>();
        // The object is off while the animation is attached and filled in, so the component first
        // goes live with its button, group and pressed values in place.
        rect.SceneObject.SetLive(false);
        var press = rect.SceneObject.Attach<ButtonPressAnimation>();
        press.button = rect;
        press.group = group;
        press.pressedScale = new Vector3(0.4f, 0.4f, 0.4f);
        press.pressedAlpha = 0.4f;
        rect.SceneObject.SetLive(true);
        InterfaceFixture.Frames(1);

        // Scale and alpha go from 1 towards 0.4. The first frame covers a sixth of 0.6 and gives
        // 0.9; the second covers a sixth of the remaining 0.5 and gives about 0.817.
        Engine.Input.Touches.Press(0, new Vector2(960f, 540f));
        InterfaceFixture.Frames(1);
        Assert.True(press.isPressed);
        Assert.Equal(0.9f, rect.Transform.LocalScale.X, 3);
        Assert.Equal(0.9f, group.Alpha, 3);
        InterfaceFixture.Frames(1);
        Assert.Equal(0.9f - 0.5f / 6f, rect.Transform.LocalScale.X, 3);

        Engine.Input.Touches.Release(0, new Vector2(960f, 540f));
        InterfaceFixture.Frames(1);
        Assert.False(press.isPressed);
        // One frame after the release the scale has already risen from about 0.817, so the way
        // back starts without a delay.
        Assert.True(rect.Transform.LocalScale.X > 0.82f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ATimerButtonIsUsableOneRealSecondAfterEachShow(float timeScale)
    {
        using var f = new InterfaceFixture(timeScale);
        var rect = f.Element("offer");
        rect.SceneObject.SetLive(false);
        var button = rect.SceneObject.Attach<UiButton>();
        var timer = rect.SceneObject.Attach<TimerButton>();
        timer.text = f.Element("text", rect.Transform).SceneObject.Attach<UiText>();
        timer.timerText = f.Element("timer", rect.Transform).SceneObject.Attach<UiText>();
        rect.SceneObject.SetLive(true);
        Assert.False(button.Interactable);
        Assert.False(timer.timerText.Enabled);
        Assert.True(timer.text.Enabled);

        InterfaceFixture.Frames(30);
        // Hiding and showing restarts the wait. The 45 frames that follow make 75 in all, more
        // than a second, but only 0.75 s since the last show, so the button is still locked; 20
        // more make 65 and free it.
        rect.SceneObject.SetLive(false);
        rect.SceneObject.SetLive(true);
        InterfaceFixture.Frames(45);
        Assert.False(button.Interactable);
        InterfaceFixture.Frames(20);
        Assert.True(button.Interactable);
    }

    /// <summary>
    /// The content is twice as wide as the view and the edges are firm, so the position cannot pass
    /// 0 or 1. The turn must therefore happen on reaching the limit; waiting for a value beyond it
    /// would leave the scroll stuck at the end.
    /// </summary>
    [Fact]
    public void AutoScrollTurnsAtTheEndsThemselves()
    {
        using var f = new InterfaceFixture();
        var view = f.Element("view", size: new Vector2(400f, 100f));
        var scroll = view.SceneObject.Attach<UiScrollView>();
        scroll.Vertical = false;
        scroll.Movement = ScrollEdges.Firm;
        var content = f.Element("content", view.Transform, new Vector2(800f, 100f));
        scroll.Content = content;
        var auto = view.SceneObject.Attach<AutoScrollRect>();
        auto.speed = 2f;

        InterfaceFixture.Frames(20);
        Assert.False(auto.forward); // reached 1 and turned
        InterfaceFixture.Frames(30);
        Assert.True(auto.forward);  // back at 0 and turned again, not stuck there
        Assert.InRange(scroll.ScrollX, 0f, 1f);
    }
}
