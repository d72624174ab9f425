/*
 * Checks what happens to event listeners when a tree of scene objects is cloned. Targets added by
 * object and method name go along with the copy, and those that point into the copied tree are
 * turned to the copied object. Listeners subscribed as delegates at run time are left behind. One
 * tap on the copy then shows through the counters which objects were reached.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class CloneTests
{
    /// <summary>Counts the clicks it is told of, bound in the scene.</summary>
    internal sealed class Counter : Behaviour
    {
        public int count;

        public void Hit() => count++;

        /// <summary>
        /// Adds only when the toggle is switched on, so a tap that turns it on adds exactly one.
        /// </summary>
        public void Flag(bool on) => count += on ? 1 : 0;
    }

    [Fact]
    public void ACopiedElementKeepsItsSceneListenersRetargetedAndDropsRunTimeOnes()
    {
        var canvas = UiFixture.Start();
        var card = UiFixture.Element(canvas.Transform, "card", new Vector2(-400f, 0f), new Vector2(200f, 200f));
        var counter = card.SceneObject.Attach<Counter>();
        var outside = new SceneObject("outside").Attach<Counter>();
        var buttonRect = UiFixture.Element(card.Transform, "button", Vector2.Zero, new Vector2(100f, 100f));
        buttonRect.SceneObject.Attach<UiImage>();
        var button = buttonRect.SceneObject.Attach<UiButton>();
        button.onClick.AddTarget(counter, nameof(Counter.Hit));
        button.onClick.AddTarget(outside, nameof(Counter.Hit));
        var runTime = 0;
        // A delegate has no object and method name in the scene to carry over, so the copy must
        // drop it.
        button.onClick.Subscribe(() => runTime++);
        var toggle = buttonRect.SceneObject.Attach<UiToggle>();
        toggle.onValueChanged.AddTarget(counter, nameof(Counter.Flag));

        // The original sits 400 left of the centre, at x 560, and the copy at x 1360. The two do
        // not overlap, so the tap below can reach only the copy.
        var copy = SceneObject.Clone(card.SceneObject, new Vector3(1360f, 540f, 0f), Quaternion.Identity, canvas.Transform);
        var copiedButton = copy.GetBelow<UiButton>()!;
        var copiedCounter = copy.Get<Counter>()!;
        Assert.Equal(2, copiedButton.onClick.TargetCount);
        Assert.Equal(0, copiedButton.onClick.ListenerCount);
        UiFixture.Frame();

        // One tap on the copy: its button and its toggle both reach the copied counter.
        UiFixture.Tap(new Vector2(1360f, 540f));
        // One from the button's Hit and one from the toggle's Flag(true).
        Assert.Equal(2, copiedCounter.count);
        Assert.Equal(0, counter.count);
        Assert.Equal(1, outside.count); // a target outside the copied tree is shared
        Assert.Equal(0, runTime);
        Assert.True(copy.GetBelow<UiToggle>()!.IsOn);
        Assert.False(toggle.IsOn);
    }
}
