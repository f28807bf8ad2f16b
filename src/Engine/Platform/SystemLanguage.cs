/*
 * Turns locale names into the small set of languages the game distinguishes, and picks the user's
 * language from the environment. Detect feeds candidates to FromName in order of precedence and
 * stops at the first non-null answer. Null means "not a language name, try the next source", while
 * Unknown means a real language without its own entry, and that ends the search too.
 */
using System.Globalization;

namespace MapleLane.Engine.Platform;

/// <summary>The device languages the game tells apart.</summary>
public enum SystemLanguage
{
    Unknown, English, Chinese, ChineseSimplified, ChineseTraditional, Danish, Dutch, Finnish, French, German,
    Indonesian, Italian, Japanese, Korean, Norwegian, Polish, Portuguese, Russian, Spanish, Swedish, Turkish,
}

public static class SystemLanguages
{
    /// <summary>Maps a culture or locale name ("zh-Hant-TW", "zh_CN.UTF-8", "nb", "C") to a language; null when it is not a language name at all.</summary>
    public static SystemLanguage? FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var s = name.Trim();
        // Encoding and modifier go first, so "zh_CN.UTF-8" becomes "zh_CN", then "zh-CN", and
        // splits into "zh" and "CN".
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        s = s.Replace('_', '-');
        // Tested before the split, because a lower-cased "c" would fail the length check in
        // IsKnownCulture and give null.
        if (s is "C" or "POSIX") return SystemLanguage.English;
        var parts = s.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            // The first recognised subtag wins, so in "zh-Hant-CN" the script decides before the
            // region and the result is ChineseTraditional.
            foreach (var p in parts.Skip(1))
            {
                switch (p.ToUpperInvariant())
                {
                    case "HANS": case "CN": case "SG": return SystemLanguage.ChineseSimplified;
                    case "HANT": case "TW": case "HK": case "MO": return SystemLanguage.ChineseTraditional;
                }
            }
            return SystemLanguage.Chinese;
        }
        return lang switch
        {
            "en" => SystemLanguage.English,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "tr" => SystemLanguage.Turkish,
            _ => IsKnownCulture(lang) ? SystemLanguage.Unknown : null,
        };
    }

    /// <summary>
    /// An unrecognised code may either throw or yield a culture whose English name starts with
    /// "Unknown"; both count as not a language.
    /// </summary>
    static bool IsKnownCulture(string lang)
    {
        if (lang.Length is < 2 or > 3 || !lang.All(char.IsAsciiLetterLower)) return false;
        try { return !CultureInfo.GetCultureInfo(lang).EnglishName.StartsWith("Unknown", StringComparison.Ordinal); }
        catch (CultureNotFoundException) { return false; }
    }

    /// <summary>
    /// The user's language as the desktop reports it, read from the locale variables and then the process culture.
    /// Call before anything forces the thread culture.
    /// </summary>
    public static SystemLanguage Detect(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var language = env("LANGUAGE");
        if (!string.IsNullOrEmpty(language))
        {
            // Colon-separated, in order of preference; empty or unrecognisable items give null and
            // are passed over.
            foreach (var item in language.Split(':'))
                if (FromName(item) is { } l) return l;
        }
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            if (FromName(env(v)) is { } l) return l;
        }
        // The invariant culture has an empty name, which maps to null and so ends in English.
        return FromName(CultureInfo.CurrentUICulture.Name) ?? SystemLanguage.English;
    }
}
