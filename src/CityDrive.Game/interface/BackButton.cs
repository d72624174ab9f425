using System.Collections;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// Lets the back key press the button of the screen or dialog opened last: every enabled back button
/// stands in one list in the order they were enabled, and the key presses the newest one's button,
/// as a tap would. A newest button that cannot be used makes the key do nothing; it never falls
/// through to an older one. One release of the key presses one button, even when that press closes a
/// screen and so hands the list to another back button within the same frame.
/// </summary>
public class BackButton : MobileBehaviour
{
    /// <summary>Back-key handling for all back buttons (the step-list tutorial turns it off while it runs).</summary>
    public static bool IsActive { get; set; } = true;

    /// <summary>The enabled back buttons, oldest first.</summary>
    public static List<BackButton> backButtons = new();

    public const float PROTECTION_TIME = 1f;

    private static int answeredFrame = -1;
    private static GameLoop? answeredLoop;

    protected override void OnEnabled()
    {
        if (!backButtons.Contains(this)) backButtons.Add(this);
    }

    protected override void OnDisabled() => backButtons.Remove(this);

    public override void OnBackPressed()
    {
        // The first back button to hear a release answers for all of them this frame.
        var frame = Engine.Time.FrameCount;
        if (answeredFrame == frame && answeredLoop == Engine.Loop) return;
        answeredFrame = frame;
        answeredLoop = Engine.Loop;
        if (!IsActive || backButtons.Count == 0) return;
        var newest = backButtons[^1];
        var button = newest.IsDestroyed ? null : newest.Get<UiButton>();
        if (button == null || !button.IsRunning || !button.SceneObject.IsLive || !button.IsInteractable()) return;
        button.onClick.Invoke();
    }

    /// <summary>
    /// Locks the button at once and unlocks it one real second later, from a host that outlives the
    /// button's screen (the ad manager, else a host of the interface's own), so it unlocks even when
    /// the click hides the button or the game is paused.
    /// </summary>
    public void ClickProtection()
    {
        var button = Get<UiButton>();
        if (button == null) return;
        button.Interactable = false;
        var ads = AdsManagerV2.Instance;
        Behaviour host = ads is { IsDestroyed: false } && ads.SceneObject.IsLive ? ads : InterfaceTimerHost.Instance;
        host.StartRoutine(Unlock(button));
    }

    private static IEnumerator Unlock(UiButton button)
    {
        yield return Wait.RealSeconds(PROTECTION_TIME);
        if (!button.IsDestroyed) button.Interactable = true;
    }
}
