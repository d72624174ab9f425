using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The local profile the games services sign in with: "profile.json" in the data folder, holding a
/// random opaque "id" and an optional "email". It is made at the first sign-in and never joins the save
/// document. An unreadable file is set aside and a new profile started; its content is never logged.
/// </summary>
internal static class LocalProfile
{
    public const string FileName = "profile.json";
    private const int MaxIdLength = 128;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Reads the profile of <paramref name="folder"/>, making one when there is none; false when neither worked.</summary>
    public static bool TryLoadOrCreate(string folder, out string id, out string? email)
    {
        var path = Path.Combine(folder, FileName);
        email = null;
        if (File.Exists(path))
        {
            if (TryRead(path, out id, out email)) return true;
            var aside = path + ".unreadable-" + SystemClock.UtcTicks.ToString(CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                Log.Error("The profile {0} cannot be read; kept as {1}, a new profile is made", path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("The profile {0} cannot be read nor moved aside ({1}); sign-in fails", path, e.Message);
                id = "";
                return false;
            }
        }

        id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        email = null;
        try
        {
            Directory.CreateDirectory(folder);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, "{\"id\":\"" + id + "\"}\n", Utf8);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The profile {0} cannot be written ({1}); sign-in fails", path, e.Message);
            id = "";
            return false;
        }
    }

    private static bool TryRead(string path, out string id, out string? email)
    {
        id = "";
        email = null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("id", out var idElement) || idElement.ValueKind != JsonValueKind.String) return false;
            var text = idElement.GetString() ?? "";
            if (!IsOpaqueId(text)) return false;
            if (root.TryGetProperty("email", out var emailElement))
            {
                if (emailElement.ValueKind == JsonValueKind.String) email = emailElement.GetString();
                else if (emailElement.ValueKind != JsonValueKind.Null) return false;
            }
            id = text;
            if (string.IsNullOrWhiteSpace(email)) email = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return false;
        }
    }

    private static bool IsOpaqueId(string text)
    {
        if (text.Length == 0 || text.Length > MaxIdLength) return false;
        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        }
        return true;
    }
}
