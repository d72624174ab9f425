using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>An interaction point in the world, shown as an interface element while the player is near.</summary>
public abstract class InteractiveThumb : Behaviour
{
    /// <summary>The interface element made for this thumb when it was last shown.</summary>
    [NotCloned] public SceneObject? thumbObject;

    /// <summary>Whether the element is to be shown (active).</summary>
    public bool IsVisible { get; set; } = true;

    protected override void OnWake() => IsVisible = true;

    public void SetVisible(bool visible)
    {
        IsVisible = visible;
        OnVisibleStateChanged(visible);
    }

    /// <summary>Shows or hides the element when there is one.</summary>
    public virtual void OnVisibleStateChanged(bool visible)
    {
        if (thumbObject != null && !thumbObject.IsDestroyed) thumbObject.SetLive(visible);
    }
}
