using System.Text.Json;

namespace CityDrive.RoomServer;

/// <summary>The names a client may spawn: the car ids of the shipped catalogue, or a list of one name a line.</summary>
public static class CarTemplates
{
    public static HashSet<string> FromCatalogue(string path)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var car in doc.RootElement.GetProperty("cars").EnumerateArray())
            if (car.ValueKind == JsonValueKind.Object && car.TryGetProperty("id", out var id) && id.GetString() is { Length: > 0 } name)
                names.Add(name);
        return names;
    }

    public static HashSet<string> FromList(string path)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(path))
            if (line.Trim() is { Length: > 0 } name && !name.StartsWith('#')) names.Add(name);
        return names;
    }

    /// <summary>The catalogue beside the executable, else none.</summary>
    public static HashSet<string> Shipped()
    {
        foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, "Cars.json"), Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Cars.json") })
            if (File.Exists(path)) return FromCatalogue(path);
        return new HashSet<string>(StringComparer.Ordinal);
    }
}
