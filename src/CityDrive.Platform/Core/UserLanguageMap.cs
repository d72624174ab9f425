using System.Globalization;

namespace CityDrive.Platform.Core;

/// <summary>
/// Turns locale names into <see cref="UserLanguage"/>. Accepts POSIX forms ("pt_BR.UTF-8",
/// "sr_RS@latin") and culture names ("zh-Hant-TW"); "C", "POSIX" and anything unknown give
/// <see cref="UserLanguage.Unknown"/>.
/// </summary>
public static class UserLanguageMap
{
    /// <summary>
    /// The system language: on Linux the first set of LC_ALL, LC_MESSAGES and LANG decides (as the C
    /// library does); otherwise, or when none is set, the UI culture's name.
    /// </summary>
    public static UserLanguage Detect(string? lcAll, string? lcMessages, string? lang, string? uiCultureName, bool useEnvironment)
    {
        if (useEnvironment)
        {
            foreach (var value in (ReadOnlySpan<string?>)[lcAll, lcMessages, lang])
            {
                if (!string.IsNullOrEmpty(value)) return FromLocaleName(value);
            }
        }
        return FromLocaleName(uiCultureName);
    }

    /// <summary>The language of this process, from the environment and the current UI culture.</summary>
    public static UserLanguage DetectCurrent()
        => Detect(
            Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"),
            Environment.GetEnvironmentVariable("LANG"),
            CultureInfo.CurrentUICulture.Name,
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static UserLanguage FromLocaleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return UserLanguage.Unknown;
        var text = name.Trim();
        // Drop the POSIX codeset and modifier: "de_DE.UTF-8@euro" -> "de_DE".
        var cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        if (text.Length == 0) return UserLanguage.Unknown;
        var parts = text.Replace('_', '-').ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return UserLanguage.Unknown;
        var language = parts[0];
        if (language == "zh") return Chinese(parts);
        return language switch
        {
            "af" => UserLanguage.Afrikaans,
            "ar" => UserLanguage.Arabic,
            "eu" => UserLanguage.Basque,
            "be" => UserLanguage.Belarusian,
            "bg" => UserLanguage.Bulgarian,
            "ca" => UserLanguage.Catalan,
            "cs" => UserLanguage.Czech,
            "da" => UserLanguage.Danish,
            "nl" => UserLanguage.Dutch,
            "en" => UserLanguage.English,
            "et" => UserLanguage.Estonian,
            "fo" => UserLanguage.Faroese,
            "fi" => UserLanguage.Finnish,
            "fr" => UserLanguage.French,
            "de" => UserLanguage.German,
            "el" => UserLanguage.Greek,
            "he" or "iw" => UserLanguage.Hebrew,
            "hu" => UserLanguage.Hungarian,
            "is" => UserLanguage.Icelandic,
            "id" or "in" => UserLanguage.Indonesian,
            "it" => UserLanguage.Italian,
            "ja" => UserLanguage.Japanese,
            "ko" => UserLanguage.Korean,
            "lv" => UserLanguage.Latvian,
            "lt" => UserLanguage.Lithuanian,
            "no" or "nb" or "nn" => UserLanguage.Norwegian,
            "pl" => UserLanguage.Polish,
            "pt" => UserLanguage.Portuguese,
            "ro" => UserLanguage.Romanian,
            "ru" => UserLanguage.Russian,
            "sh" or "sr" or "hr" or "bs" => UserLanguage.SerboCroatian,
            "sk" => UserLanguage.Slovak,
            "sl" => UserLanguage.Slovenian,
            "es" => UserLanguage.Spanish,
            "sv" => UserLanguage.Swedish,
            "th" => UserLanguage.Thai,
            "tr" => UserLanguage.Turkish,
            "uk" => UserLanguage.Ukrainian,
            "vi" => UserLanguage.Vietnamese,
            "hi" => UserLanguage.Hindi,
            _ => UserLanguage.Unknown,
        };
    }

    // Script first (zh-Hans-HK is simplified), then the region; plain "zh" says neither.
    private static UserLanguage Chinese(string[] parts)
    {
        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i] == "hans") return UserLanguage.ChineseSimplified;
            if (parts[i] == "hant") return UserLanguage.ChineseTraditional;
        }
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i])
            {
                case "cn" or "sg": return UserLanguage.ChineseSimplified;
                case "tw" or "hk" or "mo": return UserLanguage.ChineseTraditional;
            }
        }
        return UserLanguage.Chinese;
    }
}
