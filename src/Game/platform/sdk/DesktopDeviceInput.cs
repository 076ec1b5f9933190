using System.Text;
using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// The desktop's stand-in for the device keys and keyboard: Escape is the back key, and the native text input is
/// an in-game text box fed by the typed text. Escape goes first to an advert card on screen (which takes it and
/// closes once its countdown is over), then to a focused input field of the UI (which ends its edit), then to an open
/// text box (which it closes), and only then raises "Back".
/// </summary>
public class DesktopDeviceInput : Behaviour
{
    public const int MaxTextLength = 64;

    private readonly StringBuilder text = new();
    private bool textOpen;
    private bool showReported;

    /// <summary>Whether the text box is open.</summary>
    public bool isTextOpen => textOpen;

    /// <summary>The text box's current text.</summary>
    public string currentText => text.ToString();

    public static DesktopDeviceInput? Get()
    {
        var root = SDKMgr.GetInstance().communication;
        return root != null ? root.GetComponent<DesktopDeviceInput>() : null;
    }

    public void OpenText(string initial)
    {
        text.Clear();
        if (!string.IsNullOrEmpty(initial))
            text.Append(initial.Length > MaxTextLength ? initial[..MaxTextLength] : initial);
        textOpen = true;
        showReported = false;
    }

    public void CloseText()
    {
        if (!textOpen)
            return;
        textOpen = false;
        Receiver()?.OnInputShowChange("false");
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            var card = DesktopAdvertCard.Get();
            if (card != null && card.OnEscape())
                return;
            // An in-game input field took the key to end its edit.
            if (UISystem.Current?.Events.keyboardTaken == true)
                return;
            if (textOpen)
            {
                CloseText();
                return;
            }
            var back = GetComponent<AdUACommunication>();
            if (back != null)
                back.Back();
            return;
        }

        if (!textOpen)
            return;
        if (!showReported)
        {
            showReported = true;
            Receiver()?.OnInputShowChange("true");
        }

        bool changed = false;
        if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0)
        {
            text.Length--;
            changed = true;
        }
        foreach (char c in Input.inputString)
        {
            if (char.IsControl(c) || text.Length >= MaxTextLength)
                continue;
            text.Append(c);
            changed = true;
        }
        if (changed)
            Receiver()?.OnInputValueChange(text.ToString());
        if (Input.GetKeyDown(KeyCode.Return))
            CloseText();
    }

    private InputUACommunication? Receiver() => GetComponent<InputUACommunication>();
}
