using System.Numerics;

namespace CityDrive.Platform.UI;

/// <summary>A texture shown as it is (the city map, a render-target preview), with a chosen part of it.</summary>
public sealed class UiRawImage : UiGraphic
{
    private ICanvasTexture? texture;
    private RectArea uvRect = new(0f, 0f, 1f, 1f);

    public ICanvasTexture? Texture
    {
        get => texture;
        set { if (texture != value) { texture = value; SetDirty(); } }
    }

    /// <summary>The part of the texture shown, in normalized coordinates (0, 0 lower-left).</summary>
    public RectArea TextureArea
    {
        get => uvRect;
        set { if (uvRect != value) { uvRect = value; SetDirty(); } }
    }

    public override Vector2 PreferredSize => texture == null ? Vector2.Zero : new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);

    protected override void BuildMesh(UiMesh target, RectArea area)
    {
        target.Texture = texture;
        // Texture rows run from the top, so v counts down from the rectangle's top.
        target.AddQuad(area.Min, area.Max, new Vector2(uvRect.XMin, 1f - uvRect.YMin), new Vector2(uvRect.XMax, 1f - uvRect.YMax), UiMesh.White);
    }
}
