using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>The button thumb of a depended thumb: its look is set when it refreshes, and it may keep a fixed alpha.</summary>
public class ButtonThumb : DependedInteractiveThumb
{
    public UiSprite? buttonSprite;
    public bool useCustomColor;

    /// <summary>Keeps the template's alpha whatever the overlay fades to.</summary>
    public bool useCustomAlpha;

    public Color customColor = Color.White;
    public SceneEvent onClick = new();

    [NotCloned] public InteractiveThumbButton? button;
    [NotCloned] public float originButtonAlpha = 1f;

    [NotCloned] private ThumbButtonLink? link;

    private ThumbButtonLink Link => link ??= new ThumbButtonLink(OnInteract);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Link.Watch(attachedObject);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Link.Unwatch();
    }

    public override void OnThumbCreated(SceneObject thumb)
    {
        button = Link.Bind(thumb);
    }

    public override void RefreshThumb()
    {
        if (button?.image != null) originButtonAlpha = ThumbLook.Apply(button.image, buttonSprite, useCustomColor, customColor);
    }

    public override void OnThumbDestroyed()
    {
        button = null;
        Link.Unbind();
    }

    public override void SetAlpha(float alpha)
    {
        if (!useCustomAlpha) ThumbLook.Fade(button?.image, originButtonAlpha, alpha);
    }

    public override void OnInteract()
    {
        base.OnInteract();
        onClick.Invoke();
    }
}
