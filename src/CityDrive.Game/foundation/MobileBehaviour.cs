using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// Base of components that react to the back key and to the application being paused or losing focus.
/// Every frame, while enabled, a release of the back key calls <see cref="OnBackPressed"/>.
/// </summary>
/// <remarks>A subclass that needs its own per-frame step calls this one's from it.</remarks>
public class MobileBehaviour : Behaviour
{
    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected override void OnAppPaused(bool pause)
    {
    }

    /// <summary>The application gained or lost the focus.</summary>
    protected override void OnAppFocused(bool focused)
    {
    }

    /// <summary>The back key was released.</summary>
    public virtual void OnBackPressed()
    {
    }

    protected override void OnFrame()
    {
        if (Engine.Keyboard.BackKeyReleased) OnBackPressed();
    }
}
