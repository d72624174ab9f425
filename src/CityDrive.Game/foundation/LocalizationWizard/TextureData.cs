using CityDrive.Platform.Rendering;

namespace LocalizationWizard;

/// <summary>A localized picture: the texture and the resource path it came from (the texture is none when nothing is there).</summary>
public sealed class TextureData
{
    public Texture? texture;
    public string? path;

    public TextureData(Texture? texture, string? path)
    {
        this.texture = texture;
        this.path = path;
    }
}
