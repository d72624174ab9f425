using System.Globalization;

namespace CityDrive.Platform.Core;

/// <summary>
/// Turns locale names into <see cref="SystemLanguage"/>. Accepts POSIX forms ("pt_BR.UTF-8",
/// "sr_RS@latin") and culture names ("zh-Hant-TW"); "C", "POSIX" and anything unknown give
/// <see cref="SystemLanguage.Unknown"/>.
/// </summary>
public static class SystemLanguageMap
{
    /// <summary>
    /// The system language: on Linux the first set of LC_ALL, LC_MESSAGES and LANG decides (as the C
    /// library does); otherwise, or when none is set, the UI culture's name.
    /// </summary>
    public static SystemLanguage Detect(string? lcAll, string? lcMessages, string? lang, string? uiCultureName, bool useEnvironment)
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
    public static SystemLanguage DetectCurrent()
        => Detect(
            Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"),
            Environment.GetEnvironmentVariable("LANG"),
            CultureInfo.CurrentUICulture.Name,
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static SystemLanguage FromLocaleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        var text = name.Trim();
        // Drop the POSIX codeset and modifier: "de_DE.UTF-8@euro" -> "de_DE".
        var cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        if (text.Length == 0) return SystemLanguage.Unknown;
        var parts = text.Replace('_', '-').ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return SystemLanguage.Unknown;
        var language = parts[0];
        if (language == "zh") return Chinese(parts);
        return language switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }

    // Script first (zh-Hans-HK is simplified), then the region; plain "zh" says neither.
    private static SystemLanguage Chinese(string[] parts)
    {
        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i] == "hans") return SystemLanguage.ChineseSimplified;
            if (parts[i] == "hant") return SystemLanguage.ChineseTraditional;
        }
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i])
            {
                case "cn" or "sg": return SystemLanguage.ChineseSimplified;
                case "tw" or "hk" or "mo": return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }
}
