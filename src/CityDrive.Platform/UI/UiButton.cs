using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>A control that raises <see cref="onClick"/> when it is clicked (or submitted) while usable.</summary>
public sealed class UiButton : UiSelectable, IPointerClickReceiver
{
    /// <summary>Raised on each click: scene targets are copied with the button, run-time listeners are not.</summary>
    public SceneEvent onClick = new();

    public void OnPointerClick(PointerData pointer)
    {
        if (pointer.Button != Input.MouseButton.Left) return;
        Click();
    }

    /// <summary>Clicks the button by code, as a tap would: nothing when it is not usable or not enabled.</summary>
    public void Click()
    {
        if (!IsRunning || !IsInteractable()) return;
        onClick.Invoke();
    }

    public override void Submit() => Click();
}
