namespace CityDrive.Platform.UI;

/// <summary>
/// One character of a font at one pixel size: how far it moves the pen, and where its picture lies
/// (offsets from the pen at the line's top, y down, and its size, in pixels) in which texture.
/// </summary>
public readonly record struct GlyphInfo(
    float Advance,
    float OffsetX,
    float OffsetY,
    float Width,
    float Height,
    float U0,
    float V0,
    float U1,
    float V1,
    ICanvasTexture? Texture);
