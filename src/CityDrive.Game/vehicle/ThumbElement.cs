using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// An element the interaction overlay made from a template, kept for reuse once its thumb is hidden:
/// the template it came from, and the colours and switches its template gave it, which the thumbs'
/// looks and fades change and a reuse puts back first, so that a thumb reads the template's values
/// as it would in a fresh copy.
/// </summary>
public sealed class ThumbElement
{
    private readonly List<(UiGraphic Graphic, Color Colour)> colours = new();
    private readonly List<(UiSelectable Control, bool Interactable)> controls = new();

    public ThumbElement(SceneObject template, UiRect rect)
    {
        Template = template;
        Rect = rect;
        var graphics = new List<UiGraphic>();
        rect.SceneObject.GetAllBelow(graphics, includeInactive: true);
        foreach (var g in graphics) colours.Add((g, g.Color));
        var selectables = new List<UiSelectable>();
        rect.SceneObject.GetAllBelow(selectables, includeInactive: true);
        foreach (var s in selectables) controls.Add((s, s.Interactable));
    }

    public SceneObject Template { get; }

    public UiRect Rect { get; }

    public bool IsDestroyed => Rect.IsDestroyed;

    /// <summary>Puts back the template's colours and switches.</summary>
    public void Restore()
    {
        foreach (var (graphic, colour) in colours)
            if (!graphic.IsDestroyed) graphic.Color = colour;
        foreach (var (control, interactable) in controls)
            if (!control.IsDestroyed) control.Interactable = interactable;
    }
}
