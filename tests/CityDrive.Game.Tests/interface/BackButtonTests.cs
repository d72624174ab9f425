/*
 * Checks which button answers the Escape key and how a button is locked for a moment after a
 * click. Enabled back buttons stand in a static list whose last entry is the newest, and only that
 * one may react. Tests build buttons with Back, send the key with PressBack and read the names
 * collected in presses. The list and the IsActive switch outlive a test, so they are put back both
 * before and after each one.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

public class BackButtonTests : IDisposable
{
    private readonly InterfaceFixture f = new();
    private readonly List<string> presses = new();

    public BackButtonTests()
    {
        BackButton.backButtons.Clear();
        BackButton.IsActive = true;
    }

    public void Dispose()
    {
        BackButton.backButtons.Clear();
        BackButton.IsActive = true;
        f.Dispose();
    }

    /// <summary>
    /// Makes an element with a button that writes its name to presses. BackButton is attached last,
    /// when the UiButton it works with is already there; attaching it also enters it in the static
    /// list, so the order of calls decides which is newest.
    /// </summary>
    private BackButton Back(string name, Transform? parent = null)
    {
        var rect = f.Element(name, parent);
        rect.SceneObject.Attach<UiImage>();
        var button = rect.SceneObject.Attach<UiButton>();
        button.onClick.Subscribe(() => presses.Add(name));
        return rect.SceneObject.Attach<BackButton>();
    }

    /// <summary>
    /// Holds the key for one frame and lets go in the next, so the loop sees both the press and the
    /// release. The button acts on the release.
    /// </summary>
    private static void PressBack()
    {
        Engine.Keyboard.Press(Key.Escape);
        InterfaceFixture.Frames(1);
        Engine.Keyboard.Release(Key.Escape);
        InterfaceFixture.Frames(1);
    }

    [Fact]
    public void TheNewestEnabledBackButtonAnswersAndClosingItHandsTheKeyBack()
    {
        var screen = Back("screen");
        var dialog = Back("dialog");
        dialog.Enabled = true; // enabled twice in a row stands once in the list
        Assert.Equal(2, BackButton.backButtons.Count);
        InterfaceFixture.Frames(1);

        PressBack();
        Assert.Equal(new[] { "dialog" }, presses);
        // Hiding the dialog takes its button off the list, so the screen's button becomes the last
        // entry and answers the next press.
        dialog.SceneObject.SetLive(false);
        PressBack();
        Assert.Equal(new[] { "dialog", "screen" }, presses);
        _ = screen;

        BackButton.IsActive = false;
        PressBack();
        Assert.Equal(2, presses.Count);
    }

    /// <summary>
    /// A blocked newest button still owns the key. If the key went on to the next entry, Escape
    /// would close a screen lying behind an open dialog.
    /// </summary>
    [Fact]
    public void ANewestButtonThatCannotBeUsedMakesTheKeyDoNothingRatherThanFallThrough()
    {
        Back("screen");
        var dialog = Back("dialog");
        InterfaceFixture.Frames(1);
        dialog.Get<UiButton>()!.Interactable = false;
        PressBack();
        Assert.Empty(presses);

        dialog.Get<UiButton>()!.Interactable = true;
        // The button's own flag is true again here, so the group on the canvas alone has to stop
        // the press.
        var group = f.Canvas.SceneObject.Attach<UiGroup>();
        group.Interactable = false;
        PressBack();
        Assert.Empty(presses);
    }

    [Fact]
    public void OneReleaseOfTheKeyPressesOneButtonEvenWhenThePressClosesAScreen()
    {
        // The dialog hears the key first in the frame and its button closes the dialog, which makes
        // the screen's button the newest before the screen's back button hears the same release.
        var dialog = Back("dialog");
        var screen = Back("screen");
        // Switching the button off and on moves it to the end of the list, from dialog, screen to
        // screen, dialog, while it was still attached first.
        dialog.Enabled = false;
        dialog.Enabled = true;
        Assert.Same(dialog, BackButton.backButtons[^1]);
        // Subscribed after the recorder in Back, so the press is noted and then the dialog closes
        // within the same release.
        dialog.Get<UiButton>()!.onClick.Subscribe(() => dialog.SceneObject.SetLive(false));
        InterfaceFixture.Frames(1);

        PressBack();
        Assert.Equal(new[] { "dialog" }, presses);
        Assert.Same(screen, BackButton.backButtons[^1]);
    }

    /// <summary>
    /// A zero time scale shows that the lock counts real time, and hiding the object shows that the
    /// countdown does not depend on it being live. At sixty frames a second, 55 frames are about
    /// 0.92 s and still locked, 65 are about 1.08 s and free.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void ClickProtectionUnlocksAfterOneRealSecondEvenWhenTheButtonIsHidden(bool withAdManager, float timeScale)
    {
        if (withAdManager) new SceneObject("ads").Attach<AdsManagerV2>();
        Engine.Time.Scale = timeScale;
        var back = Back("close");
        var button = back.Get<UiButton>()!;
        back.ClickProtection();
        Assert.False(button.Interactable);
        back.SceneObject.SetLive(false); // the click hid the dialog
        InterfaceFixture.Frames(55);
        Assert.False(button.Interactable);
        InterfaceFixture.Frames(10);
        Assert.True(button.Interactable);
        if (withAdManager) Assert.NotNull(AdsManagerV2.Instance);
    }
}
