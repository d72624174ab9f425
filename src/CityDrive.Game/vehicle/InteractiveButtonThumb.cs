/*
 * Ties a thumb to its button element through a single link object: enabling and disabling the
 * thumb start and stop its watch on the attached object, while the element's creation and removal
 * bind and unbind the button.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>A thumb whose element is a button: a tap interacts the attached objects, then raises <see cref="onClick"/>.</summary>
public class InteractiveButtonThumb : InteractiveThumb
{
    public UiSprite? buttonSprite;
    public bool useCustomColor;
    public Color customColor = Color.White;
    public SceneEvent onClick = new();

    [NotCloned] public InteractiveThumbButton? button;
    [NotCloned] public float originButtonAlpha = 1f;

    [NotCloned] private ThumbButtonLink? link;

    /// <summary>
    /// Built on first use, since a field initializer cannot refer to the instance's OnInteract. The
    /// delegate calls the most derived override, so HornThumb's version runs too.
    /// </summary>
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
        // The alpha returned here is the base that SetAlpha later passes to the fade; with no
        // image the earlier value stays.
        if (button?.image != null) originButtonAlpha = ThumbLook.Apply(button.image, buttonSprite, useCustomColor, customColor);
    }

    public override void OnThumbDestroyed()
    {
        button = null;
        Link.Unbind();
    }

    public override void SetAlpha(float alpha) => ThumbLook.Fade(button?.image, originButtonAlpha, alpha);

    public override void OnInteract()
    {
        base.OnInteract();
        onClick.Invoke();
    }
}
