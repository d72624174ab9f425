using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A thumb whose element is a toggle. Its value outlives the element: a toggle made again shows what
/// the player left it at.
/// </summary>
public class InteractiveToggleThumb : InteractiveThumb
{
    public UiSprite? buttonSprite;
    public Color imageColor = Color.White;
    public Color checkMarkColor = Color.Yellow;
    public bool defaultValue;
    public SceneEvent<bool> onValueChanged = new();

    [NotCloned] public InteractiveThumbToggle? toggle;
    [NotCloned] public bool currentValue;
    [NotCloned] public float originButtonAlpha = 1f;
    [NotCloned] public float originMarkAlpha = 1f;

    [NotCloned] private Action<bool>? changeHandler;

    protected override void OnWake()
    {
        base.OnWake();
        currentValue = defaultValue;
    }

    /// <summary>The element's toggle, when the element is there.</summary>
    protected UiToggle? Switch => toggle?.toggle is { IsDestroyed: false } t ? t : null;

    public override void OnThumbCreated(SceneObject thumb)
    {
        toggle = thumb.GetBelow<InteractiveThumbToggle>(includeInactive: true);
        var t = Switch;
        if (t == null) return;
        // The stored value goes in before the change is wired, so it raises nothing.
        t.SetOnQuietly(currentValue);
        toggle!.Serve(changeHandler ??= OnToggleValueChanged);
        var image = toggle!.image;
        if (image == null) return;
        originButtonAlpha = image.Color.a;
        image.Sprite = buttonSprite;
        image.Color = imageColor.WithAlpha(originButtonAlpha);
        if (t.Graphic is UiImage mark)
        {
            originMarkAlpha = mark.Color.a;
            mark.Sprite = buttonSprite;
            mark.Color = checkMarkColor.WithAlpha(originMarkAlpha);
        }
    }

    public override void OnThumbDestroyed()
    {
        var t = Switch;
        if (t != null)
        {
            currentValue = t.IsOn;
            // The element may serve another thumb next.
            if (toggle!.Change == changeHandler) toggle.Serve(null);
        }
        toggle = null;
    }

    public override void SetAlpha(float alpha)
    {
        var t = Switch;
        if (t == null || toggle!.image == null) return;
        ThumbLook.Fade(toggle.image, originButtonAlpha, alpha);
        ThumbLook.Fade(t.Graphic, originMarkAlpha, alpha);
    }

    public virtual void OnToggleValueChanged(bool value)
    {
        currentValue = value;
        onValueChanged.Invoke(value);
        OnInteract();
    }
}
