namespace Quillmere.Platform;

/// <summary>The languages the platform can report, as far as the game distinguishes them.</summary>
public enum SystemLanguage
{
    Unknown,
    Arabic,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    English,
    French,
    German,
    Japanese,
    Korean,
    Portuguese,
    Russian,
    Spanish,
    Other,
}

public static class SystemLanguageDetector
{
    private static readonly string[] Variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The first language named by the usual locale variables, else the current culture's.</summary>
    public static SystemLanguage Detect(Func<string, string?> getEnv, string cultureName)
    {
        foreach (var name in Variables)
        {
            var value = getEnv(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE may list several, "fr:en"; the first wins.
            var first = value.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first is null || first is "C" || first.StartsWith("C.", StringComparison.Ordinal) || first == "POSIX") continue;
            return Parse(first);
        }
        return Parse(cultureName);
    }

    /// <summary>
    /// A language given on the command line: one of the game's own codes names exactly that
    /// language ("zh" is simplified Chinese there); anything else is read as a locale name.
    /// </summary>
    public static SystemLanguage FromOption(string code) => code switch
    {
        "zh" => SystemLanguage.ChineseSimplified,
        "cht" => SystemLanguage.ChineseTraditional,
        _ => Parse(code),
    };

    /// <summary>Reads a locale name such as "zh_TW.UTF-8", "pt-BR", "ar" or a game code such as "cht".</summary>
    public static SystemLanguage Parse(string locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        var s = locale.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        s = s.Replace('-', '_').ToLowerInvariant();
        var parts = s.Split('_');
        var lang = parts[0];
        switch (lang)
        {
            case "zh":
                if (parts.Length == 1) return SystemLanguage.Chinese;
                foreach (var p in parts.AsSpan(1))
                {
                    if (p is "tw" or "hk" or "mo" or "hant") return SystemLanguage.ChineseTraditional;
                    if (p is "cn" or "sg" or "hans") return SystemLanguage.ChineseSimplified;
                }
                return SystemLanguage.Chinese;
            case "cht": return SystemLanguage.ChineseTraditional;
            case "ar" or "ara": return SystemLanguage.Arabic;
            case "en": return SystemLanguage.English;
            case "fr" or "fra": return SystemLanguage.French;
            case "de": return SystemLanguage.German;
            case "ja" or "jp": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            case "pt": return SystemLanguage.Portuguese;
            case "ru": return SystemLanguage.Russian;
            case "es" or "spa": return SystemLanguage.Spanish;
            case "": return SystemLanguage.Unknown;
            default: return SystemLanguage.Other;
        }
    }
}
