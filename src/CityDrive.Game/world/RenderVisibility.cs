using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>Relays its renderer's came-into-view and went-out-of-view notices as one event.</summary>
public sealed class RenderVisibility : Behaviour
{
    public delegate void VisibilityDelegate(bool isVisible);

    [NotCloned] public MeshRenderer? self;
    [NotCloned] private Action? shown;
    [NotCloned] private Action? hidden;

    public event VisibilityDelegate? onVisibilityChanged;

    public bool IsVisible => self != null && self.IsVisible;

    protected override void OnWake()
    {
        self = Get<MeshRenderer>();
        if (self == null) return;
        // Cached once: subscribing a method group would allocate a delegate per subscription.
        shown = () => onVisibilityChanged?.Invoke(true);
        hidden = () => onVisibilityChanged?.Invoke(false);
        self.CameIntoView += shown;
        self.WentOutOfView += hidden;
    }

    protected override void OnDestroyed()
    {
        if (self == null) return;
        self.CameIntoView -= shown;
        self.WentOutOfView -= hidden;
    }
}
