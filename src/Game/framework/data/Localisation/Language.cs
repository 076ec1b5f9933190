using System.Globalization;
using System.Text.RegularExpressions;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>One record of "LanguageInfo.json": a text id and its text per language.</summary>
public class LangInfo
{
    /// <summary>The text id; -1 marks a record that is skipped.</summary>
    public int ID;

    public string? CN;
    public string? EN;
    public string? PT;
    public string? IT;
    public string? RU;
    public string? KR;
}

/// <summary>How a label changes the case of its text.</summary>
public enum LabelFlag
{
    None = 0,
    AllUper = 1,
    AllLower = 2,
}

/// <summary>
/// The texts shown to the player, by text id and language, and the player's language (kept in the preference
/// store under <see cref="localKey"/>, first chosen from the system language).
/// </summary>
public static class Language
{
    public const string localKey = "LanguageSetting";

    /// <summary>The texts file in the config folder.</summary>
    public const string LanguageInfoFile = "LanguageInfo.json";

    public const string TextMissing = "文本缺失";
    public const string TextMissingId = "文本缺失 ID:";
    public const string LanguageMissing = "缺少语言:";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<int, Dictionary<SystemLanguage, string?>> language = new();
        public SystemLanguage m_currLang = SystemLanguage.Unknown;
        public bool isInit;
        public Action<SystemLanguage>? onLanguageChanged;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static Dictionary<int, Dictionary<SystemLanguage, string?>> language => Session.language;

    private static SystemLanguage m_currLang { get => Session.m_currLang; set => Session.m_currLang = value; }

    public static bool isInit { get => Session.isInit; private set => Session.isInit = value; }

    public static event Action<SystemLanguage>? onLanguageChanged { add => Session.onLanguageChanged += value; remove => Session.onLanguageChanged -= value; }

    /// <summary>The stored language; on a first start the one chosen from the system language, which is then stored.</summary>
    public static SystemLanguage currentLanguage
    {
        get
        {
            if (LocalFileMgr.ContainKey(localKey))
                return (SystemLanguage)LocalFileMgr.GetInt(localKey);
            if (m_currLang == SystemLanguage.Unknown)
                ChangeLanguage(FromSystem(Application.systemLanguage));
            return m_currLang;
        }
    }

    /// <summary>The language of texts for a system language: the Chinese forms give Chinese; languages without texts give English.</summary>
    public static SystemLanguage FromSystem(SystemLanguage system) => system switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => SystemLanguage.Chinese,
        SystemLanguage.English or SystemLanguage.Portuguese or SystemLanguage.Italian or SystemLanguage.Russian
            or SystemLanguage.Korean => system,
        _ => SystemLanguage.English,
    };

    /// <summary>Makes <paramref name="lang"/> the language, stores it and tells the subscribers.</summary>
    public static void ChangeLanguage(SystemLanguage lang)
    {
        m_currLang = lang;
        LocalFileMgr.SetInt(localKey, (int)lang);
        Session.onLanguageChanged?.Invoke(lang);
    }

    /// <summary>
    /// The text of <paramref name="id"/> in the current language. Never fails: a missing text gives a stand-in
    /// message, and a record without a text in the current language gives its English text.
    /// </summary>
    public static string GetContent(int id, LabelFlag flag = LabelFlag.None)
    {
        if (id == 0)
            return TextMissing;
        if (!isInit)
            Init();
        SystemLanguage lang = currentLanguage;
        if (!language.TryGetValue(id, out var texts))
            return TextMissingId + id.ToString(CultureInfo.InvariantCulture);
        if (!texts.TryGetValue(lang, out string? text))
            return LanguageMissing + lang;
        // A partly translated table shows English rather than an empty label.
        if (text == null && lang != SystemLanguage.English)
            texts.TryGetValue(SystemLanguage.English, out text);
        if (text == null)
            return LanguageMissing + lang;
        return flag switch
        {
            LabelFlag.AllUper => text.ToUpperInvariant(),
            LabelFlag.AllLower => text.ToLowerInvariant(),
            _ => text,
        };
    }

    // {N|one|other}: the word for a count of one, else the other one, by argument N.
    private static readonly Regex CountChoice = new(@"\{(\d+)\|([^|{}]*)\|([^|{}]*)\}", RegexOptions.Compiled);

    /// <summary>
    /// Resolves the count choices of a text before its arguments are filled in: "{0} {0|advert|adverts}" reads
    /// "1 advert" and "3 adverts". A missing or non-numeric argument takes the other word.
    /// </summary>
    public static string ChooseCounts(string format, object?[]? args)
    {
        if (format.IndexOf('|') < 0)
            return format;
        return CountChoice.Replace(format, m =>
        {
            int i = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            return args != null && i < args.Length && IsOne(args[i]) ? m.Groups[2].Value : m.Groups[3].Value;
        });
    }

    private static bool IsOne(object? arg) => arg switch
    {
        null => false,
        string text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d == 1,
        IConvertible number when arg is not bool and not char => Convert.ToDouble(number, CultureInfo.InvariantCulture) == 1,
        _ => false,
    };

    /// <summary>Fills the table from the records the data step registered; without records it stays unfilled and is tried again later.</summary>
    public static void Init()
    {
        LangInfo[]? records = DataMgr.Instance.GetDataArray<LangInfo>();
        if (records == null || records.Length == 0)
            return;
        foreach (LangInfo? info in records)
        {
            if (info == null || info.ID == -1 || language.ContainsKey(info.ID))
                continue;
            language[info.ID] = new Dictionary<SystemLanguage, string?>
            {
                [SystemLanguage.ChineseSimplified] = info.CN,
                [SystemLanguage.Chinese] = info.CN,
                [SystemLanguage.English] = info.EN,
                [SystemLanguage.Portuguese] = info.PT,
                [SystemLanguage.Italian] = info.IT,
                [SystemLanguage.Russian] = info.RU,
                [SystemLanguage.Korean] = info.KR,
            };
        }

        isInit = true;
    }

    /// <summary>Data step: loads the texts file and completes the step when it has answered, found or not.</summary>
    public static void LoadTexts(AsyncLoadProcess process)
    {
        // A second data step in one run keeps the texts it already has.
        if (DataMgr.Instance.GetDataArray<LangInfo>() != null)
        {
            process.SetComplete();
            return;
        }

        DataMgr.Instance.InitJsonData<LangInfo>(LanguageInfoFile, () => process.SetComplete());
    }

    /// <summary>Forgets the table, the run's language and the subscribers (tests and a full restart).</summary>
    internal static void ResetState()
    {
        language.Clear();
        isInit = false;
        m_currLang = SystemLanguage.Unknown;
        Session.onLanguageChanged = null;
    }
}
