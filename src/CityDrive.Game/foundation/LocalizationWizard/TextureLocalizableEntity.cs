using CityDrive.Platform.Rendering;

namespace LocalizationWizard;

/// <summary>
/// Puts the localized texture into a texture property of one material of the renderer on the same
/// object: by default its own copy of the material; with <see cref="useSharedMaterial"/>, the shared one
/// (every object using it changes).
/// </summary>
public sealed class TextureLocalizableEntity : LocalizableEntity<TextureData, TextureLocalizationManager>
{
    public int materialndex;
    public string textureName = Material.BaseTextureName;
    public bool useSharedMaterial;

    public override void ApplyValue(TextureData? value)
    {
        if (value?.texture == null) return;
        var renderer = Get<Renderer>();
        if (renderer == null || materialndex < 0 || materialndex >= renderer.MaterialCount) return;
        var material = useSharedMaterial ? renderer.GetCommonMaterial(materialndex) : renderer.OwnMaterials[materialndex];
        material?.SetTexture(textureName, value.texture);
    }
}
