using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>
/// Lets configuration assets name code-made content by path: a field whose type is a
/// <see cref="SceneObject"/> or implements <see cref="IContentAsset"/> is read from a path string and
/// resolved through <see cref="ContentRegistry"/>. An empty text or null is no content; a path the
/// registry does not hold (or holds something of another type) reads as none with an error log.
/// </summary>
public sealed class ContentReferenceJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert)
        => typeof(SceneObject).IsAssignableFrom(typeToConvert) || typeof(IContentAsset).IsAssignableFrom(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => (JsonConverter)Activator.CreateInstance(typeof(ContentReferenceJsonConverter<>).MakeGenericType(typeToConvert))!;
}
