using Nightward.Engine;
using Nightward.Framework.UI;

namespace Nightward.Framework.Data;

/// <summary>Shows the text of one text id in its object's UI text and follows language changes.</summary>
public class Label : Behaviour
{
    /// <summary>The text id; -1 until set in the content or by <see cref="SetKey"/>.</summary>
    public int Key = -1;

    public LabelFlag flag;

    private Text? m_text;
    private bool subscribed;

    public Text? text => m_text;

    protected override void Awake()
    {
        m_text = GetComponent<Text>();
        Language.onLanguageChanged += OnLanguageChanged;
        subscribed = true;
        // The first read chooses and stores the language on a first start.
        OnLanguageChanged(Language.currentLanguage);
    }

    /// <summary>Shows the text of <see cref="Key"/> in the current language (the code passed is not needed).</summary>
    public void OnLanguageChanged(SystemLanguage lang)
    {
        if (m_text != null)
            m_text.text = Language.GetContent(Key, flag);
    }

    public void SetKey(int id, LabelFlag labelFlag = LabelFlag.None)
    {
        flag = labelFlag;
        Key = id;
        OnLanguageChanged(Language.currentLanguage);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            Language.onLanguageChanged -= OnLanguageChanged;
        subscribed = false;
    }
}
