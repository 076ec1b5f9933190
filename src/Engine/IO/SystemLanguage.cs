/*
 * Turns a culture or POSIX locale name into one of the fixed SystemLanguage numbers, and also
 * declares the enums for the platform and the network state. FromCulture only guards against a
 * missing or empty name and hands the rest to FromCultureName. That method strips the encoding and
 * modifier, splits the name into subtags, and looks the first one up in a table. Chinese is
 * decided in code instead, because its result depends on the script or region subtags. Names that
 * match nothing end as Unknown.
 */
using System.Globalization;

namespace Nightward.Engine;

/// <summary>
/// System languages. The numbers are stored by the game (settings in the preference store), so they are fixed:
/// never reorder or renumber.
/// </summary>
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    /// <summary>
    /// Not the zero value: an unset SystemLanguage field reads as Afrikaans, so code that means
    /// "not known" has to assign this explicitly.
    /// </summary>
    Unknown = 42,
}

/// <summary>The system a build runs on.</summary>
public enum RuntimePlatform
{
    /// <summary>
    /// These members have no explicit numbers, so their values follow their order; inserting or
    /// reordering one shifts those after it.
    /// </summary>
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
}

/// <summary>Whether the machine looks connected to a network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

internal static class SystemLanguageMap
{
    /// <summary>
    /// Several codes may share one language: "iw" and "he" both give Hebrew, "nb", "nn" and "no"
    /// all give Norwegian. "zh" has no entry because FromCultureName answers it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> byIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>Maps a culture name ("zh-TW", "pt_BR.UTF-8", "en") to a system language.</summary>
    public static SystemLanguage FromCultureName(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return SystemLanguage.Unknown;
        // POSIX locale names: "pt_BR.UTF-8@euro".
        name = name.Split('.', '@')[0].Replace('_', '-').Trim();
        // Dropping empty entries means a name with nothing before the dot, such as ".UTF-8",
        // leaves no parts and ends as Unknown instead of failing on parts[0].
        var parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return SystemLanguage.Unknown;
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            // The first recognised subtag wins, so a script placed before the region decides:
            // "zh-Hans-HK" gives ChineseSimplified although HK alone gives ChineseTraditional.
            // Subtags not listed are skipped.
            foreach (var p in parts.Skip(1))
            {
                switch (p.ToUpperInvariant())
                {
                    case "HANT":
                    case "TW":
                    case "HK":
                    case "MO":
                        return SystemLanguage.ChineseTraditional;
                    case "HANS":
                    case "CN":
                    case "SG":
                        return SystemLanguage.ChineseSimplified;
                }
            }

            return SystemLanguage.Chinese;
        }

        // Only the language subtag counts here, so "pt-BR" and "pt-PT" both give Portuguese.
        return byIso.TryGetValue(lang, out var found) ? found : SystemLanguage.Unknown;
    }

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        // The invariant culture has an empty name and so gives Unknown, like null.
        if (culture == null || string.IsNullOrEmpty(culture.Name))
            return SystemLanguage.Unknown;
        return FromCultureName(culture.Name);
    }
}
