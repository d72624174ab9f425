using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Shows a number plate's text on the plate itself: the number lives in the plate's text element (where
/// the tuning code writes it); when it changes this paints it into the plate's own picture. Plates of
/// a template share one picture until their number changes.
/// </summary>
public sealed class CarPlatePainter : Behaviour
{
    public const int TextureWidth = 144;
    public const int TextureHeight = 32;
    public static readonly Color Ink = new(0.06f, 0.06f, 0.1f);
    public static readonly Color Ground = new(0.95f, 0.95f, 0.93f);

    public UiText? text;
    public MeshRenderer? face;
    public string? shown;

    [NotCloned] private ImageTexture? own;

    protected override void OnFrame()
    {
        var t = text;
        if (t == null || face == null) return;
        var value = t.Text;
        if (string.Equals(value, shown, StringComparison.Ordinal)) return;
        shown = value;
        if (own == null)
        {
            own = new ImageTexture(TextureWidth, TextureHeight, "Number plate") { Wrap = TextureWrap.Clamp };
            var material = new Material(face.CommonMaterial ?? CarKit.Plate) { BaseTexture = own };
            face.CommonMaterial = material;
        }
        PlateFont.Fill(own, [value ?? ""], 3, Ink, Ground, 2);
    }

    /// <summary>A plate picture of <paramref name="number"/>, for the templates.</summary>
    public static Material Material(string number)
    {
        var picture = PlateFont.Paint("Plate " + number, TextureWidth, TextureHeight, [number], 3, Ink, Ground, 2);
        return new Material("Plate " + number, Color.White) { BaseTexture = picture, Smoothness = 0.45f };
    }
}
