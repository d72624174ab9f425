namespace CityDrive.Game.vehicle;

/// <summary>
/// What the two button thumbs share: the element's button wired to the thumb's tap, and kept not
/// interactable while the attached object is interacting.
/// </summary>
public sealed class ThumbButtonLink
{
    private readonly Action click;
    private InteractiveObject.InteractionStateDelegate? stateHandler;
    private InteractiveObject? watched;

    public ThumbButtonLink(Action click) => this.click = click;

    /// <summary>The button inside the element of the last <see cref="Bind"/>; none once the element went.</summary>
    public InteractiveThumbButton? Button { get; set; }

    public void Watch(InteractiveObject? attached)
    {
        Unwatch();
        watched = attached;
        if (watched != null) watched.onInteractionStateChanged += stateHandler ??= OnStateChanged;
    }

    public void Unwatch()
    {
        if (watched != null && stateHandler != null) watched.onInteractionStateChanged -= stateHandler;
        watched = null;
    }

    public InteractiveThumbButton? Bind(CityDrive.Platform.Core.SceneObject element)
    {
        Button = element.GetBelow<InteractiveThumbButton>(includeInactive: true);
        Button?.Serve(click);
        return Button;
    }

    /// <summary>Unwires the button of the last <see cref="Bind"/>: its element may serve another thumb next.</summary>
    public void Unbind()
    {
        if (Button is { IsDestroyed: false } b && b.Tap == click) b.Serve(null);
        Button = null;
    }

    private void OnStateChanged(bool isOnInteraction)
    {
        var b = Button?.button;
        if (b != null && !b.IsDestroyed) b.Interactable = !isOnInteraction;
    }
}
