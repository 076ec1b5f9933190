using Nightward.Engine;

namespace Nightward.Framework.UI;

/// <summary>One requested button of the older popup.</summary>
public sealed class PopupState
{
    public string? Name;

    public bool isFocus;

    public Action? callBack;
}

/// <summary>The older popup component; kept for content that still carries it, nothing shows it.</summary>
public class PopupWin : Behaviour
{
    // Filled by the scene loader from the prefab.
    public Text m_title = null!;

    public Text m_content = null!;

    public Button[] m_btnList = Array.Empty<Button>();

    public CanvasGroup m_backGround = null!; // filled by the scene loader from the prefab

    public Color[] m_fontColor = Array.Empty<Color>();

    [NonSerialized] public List<PopupState> statList = new();

    public Text Title() => m_title;

    public Text Content() => m_content;

    public void AddListener(string? name, bool isFourse, Action? Fun) =>
        statList.Add(new PopupState { Name = name, isFocus = isFourse, callBack = Fun });

    public void Open() { }

    public void Close() { }
}
