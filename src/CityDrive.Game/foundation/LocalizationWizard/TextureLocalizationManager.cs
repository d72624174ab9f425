using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace LocalizationWizard;

/// <summary>The manager of pictures: an entry's value is the content path of a texture made in code.</summary>
public sealed class TextureLocalizationManager : LocalizationManager<TextureData>
{
    public override TextureData ResolveRaw(string? raw) =>
        new(string.IsNullOrEmpty(raw) ? null : ContentRegistry.Get<Texture>(raw), raw);

    public override string WriteRaw(TextureData? value) => value?.path ?? string.Empty;
}
