using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using EngineFont = Nightward.Engine.Font;

namespace Nightward.Framework.UI;

/// <summary>One row of the font table: the font of a language (none means the built-in font).</summary>
[Serializable]
public class FontInfo
{
    public SystemLanguage lan;

    public EngineFont? font;
}

/// <summary>The scene's table of fonts by language, searched in order; found in the loaded scenes, never made.</summary>
public class Font : MonoSingleton<Font>
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public EngineFont? _arial;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static EngineFont? _arial { get => Session._arial; set => Session._arial = value; }

    public FontInfo[] info = Array.Empty<FontInfo>();

    /// <summary>The engine's built-in "Arial.ttf", loaded on first use.</summary>
    public static EngineFont? arial
    {
        get
        {
            if (!_arial)
                _arial = BuiltinFonts.Get(BuiltinFonts.Arial);
            return _arial;
        }
    }

    /// <summary>The first row of <paramref name="language"/>, or null.</summary>
    public FontInfo? Find(SystemLanguage language)
    {
        if (info == null)
            return null;
        foreach (var row in info)
        {
            if (row != null && row.lan == language)
                return row;
        }
        return null;
    }
}

/// <summary>
/// Gives its text element the font of the current language: at its first frame, at an enable after the language
/// changed, and at every language change while enabled.
/// </summary>
public class FontSetting : Behaviour
{
    public Text? text;

    /// <summary>The language last applied (the first language value until then).</summary>
    public SystemLanguage currLan;

    [NonSerialized] private bool subscribed;

    protected override void Awake()
    {
        if (!text)
            text = GetComponent<Text>();
    }

    protected override void Start() => OnLanguageChanged(Language.currentLanguage);

    protected override void OnEnable()
    {
        if (!subscribed)
        {
            Language.onLanguageChanged += OnLanguageChanged;
            subscribed = true;
        }
        var current = Language.currentLanguage;
        if (currLan != current)
            OnLanguageChanged(current);
    }

    protected override void OnDisable()
    {
        if (subscribed)
            Language.onLanguageChanged -= OnLanguageChanged;
        subscribed = false;
    }

    protected override void OnDestroy() => OnDisable();

    public void OnLanguageChanged(SystemLanguage obj)
    {
        var table = Font.Instance;
        if (!table)
            return;
        var row = table.Find(obj);
        if (row != null && text)
            text.font = row.font ? row.font : Font.arial;
        currLan = obj;
    }
}
