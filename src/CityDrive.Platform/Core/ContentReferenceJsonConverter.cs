/*
 * Stores content as its registry path and looks the path up again on reading, so the JSON never
 * holds the content itself.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>One content type's path reader; made by <see cref="ContentReferenceJsonConverterFactory"/>.</summary>
public sealed class ContentReferenceJsonConverter<T> : JsonConverter<T> where T : class
{
    /// <summary>
    /// Makes the serializer pass nulls to this converter, so the null branches in Read and Write
    /// decide what they mean.
    /// </summary>
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException(typeof(T).Name + " must be given by its content path");
        var path = reader.GetString();
        if (string.IsNullOrEmpty(path)) return null;
        // Checked separately so that an unknown path and content of the wrong type log different
        // errors; both read as null.
        if (!ContentRegistry.Contains(path))
        {
            Log.Error("No content registered at \"{0}\"", path);
            return null;
        }
        var content = ContentRegistry.Get<T>(path);
        if (content == null) Log.Error("Content at \"{0}\" is not a {1}", path, typeof(T).Name);
        return content;
    }

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        // Content registered under several paths is written with the latest; unregistered content
        // becomes null.
        var path = value == null ? null : ContentRegistry.PathFor(value);
        if (path == null) writer.WriteNullValue();
        else writer.WriteStringValue(path);
    }
}
