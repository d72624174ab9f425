using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>Enums in configuration assets are written by their declared names, read strictly through <see cref="EnumText"/>.</summary>
public sealed class EnumNameJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => (JsonConverter)Activator.CreateInstance(typeof(EnumNameJsonConverter<>).MakeGenericType(typeToConvert))!;
}
