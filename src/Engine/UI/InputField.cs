using System.Text;

namespace Nightward.Engine;

/// <summary>
/// A one-line text entry. A press on it gives it the focus (a press anywhere else takes it away); while focused it
/// reads the keyboard once a frame: typed text goes in at the caret (replacing a selection), Backspace and Delete
/// remove, the arrows, Home and End move the caret (with Shift they select), Ctrl+A selects all, Ctrl+C/X/V copy,
/// cut and paste through the <see cref="Clipboard"/>. Enter submits and ends the edit; Escape ends it keeping the
/// text. Either way the frame's keys count as taken (<see cref="UIEventSystem.keyboardTaken"/>), so Escape in a
/// field never also means "back". The placeholder shows while the text is empty.
/// </summary>
public class InputField : Behaviour, IPointerDownHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    public enum ContentType
    {
        Standard,

        /// <summary>Digits, with one leading minus.</summary>
        IntegerNumber,

        /// <summary>Letters and digits only.</summary>
        Alphanumeric,
    }

    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.04f;

    public Text? textComponent;

    /// <summary>Shown while the text is empty (a hint text).</summary>
    public Graphic? placeholder;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;

    public ContentType contentType = ContentType.Standard;

    public bool readOnly;

    public bool interactable = true;

    public Color caretColor = Color.white;

    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>Caret blinks per second (on and off); 0 keeps it on.</summary>
    public float caretBlinkRate = 0.85f;

    [SerializeField] private string m_Text = "";

    /// <summary>Raised with the text after every change made by typing or by setting <see cref="text"/>.</summary>
    [NonSerialized] public UIEvent<string> onValueChanged = new();

    /// <summary>Raised with the text when Enter is pressed in the field.</summary>
    [NonSerialized] public UIEvent<string> onSubmit = new();

    /// <summary>Raised with the text whenever the field loses the focus (Enter, Escape, a press elsewhere, code).</summary>
    [NonSerialized] public UIEvent<string> onEndEdit = new();

    [NonSerialized] public UIEvent<string> onSelect = new();

    [NonSerialized] public UIEvent<string> onDeselect = new();

    [NonSerialized] private bool focused;
    [NonSerialized] private int anchor;
    [NonSerialized] private int caret;
    [NonSerialized] private float blinkStart;
    [NonSerialized] private readonly TextEditView view = new();
    [NonSerialized] private readonly Dictionary<KeyCode, float> heldSince = new();
    [NonSerialized] private float scroll;
    [NonSerialized] private System.Numerics.Vector2 textHome;
    [NonSerialized] private bool textHomeKnown;

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public bool isFocused => focused;

    /// <summary>Where the caret is (characters from the start).</summary>
    public int caretPosition
    {
        get => caret;
        set
        {
            caret = anchor = Math.Clamp(value, 0, m_Text.Length);
            Show();
        }
    }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int selectionAnchorPosition
    {
        get => anchor;
        set
        {
            anchor = Math.Clamp(value, 0, m_Text.Length);
            Show();
        }
    }

    public int selectionFocusPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, m_Text.Length);
            Show();
        }
    }

    public string selectedText => m_Text.Substring(Math.Min(anchor, caret), Math.Abs(caret - anchor));

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Gives the field the focus, as a press on it does.</summary>
    public void ActivateInputField()
    {
        if (isActiveAndEnabled && interactable)
            UISystem.Current?.Events.SetSelectedGameObject(gameObject);
    }

    /// <summary>Takes the focus away (the text stays).</summary>
    public void DeactivateInputField()
    {
        var events = UISystem.Current?.Events;
        if (events is not null && events.currentSelectedGameObject == gameObject)
            events.SetSelectedGameObject(null);
        // A field going inactive is not told by the event system.
        if (focused)
            EndEdit();
    }

    protected override void Awake()
    {
        // Typed text is shown as typed, tags and all.
        if (textComponent is not null && textComponent)
            textComponent.richText = false;
        SetText(m_Text, false);
    }

    protected override void OnDisable() => DeactivateInputField();

    protected override void Update()
    {
        if (!focused)
            return;
        bool on = caretBlinkRate <= 0f || (Time.unscaledTime - blinkStart) * caretBlinkRate * 2f % 2f < 1f;
        view.caretVisible = on && anchor == caret;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!focused || !interactable)
            return;
        // The caret goes to the character boundary under the press; Shift extends the selection there.
        int at = m_Text.Length;
        var ui = UISystem.Current;
        if (textComponent is not null && textComponent && ui is not null
            && System.Numerics.Matrix4x4.Invert(textComponent.transform.localToWorldMatrix, out var inv))
        {
            var local = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(ui.ScreenToWorld(eventData.position), 0f), inv);
            at = Math.Clamp(textComponent.IndexAtX(local.X), 0, m_Text.Length);
        }
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        caret = at;
        if (!shift)
            anchor = at;
        blinkStart = Time.unscaledTime;
        Show();
    }

    public virtual void OnSelect()
    {
        if (!isActiveAndEnabled || !interactable)
        {
            UISystem.Current?.Events.SetSelectedGameObject(null);
            return;
        }
        focused = true;
        heldSince.Clear();
        // Focused by a press or by code: everything selected, as a field usually greets a new edit.
        anchor = 0;
        caret = m_Text.Length;
        Show();
        onSelect.Invoke(m_Text);
    }

    public virtual void OnDeselect()
    {
        if (focused)
            EndEdit();
    }

    private void EndEdit()
    {
        focused = false;
        anchor = caret;
        Show();
        onDeselect.Invoke(m_Text);
        onEndEdit.Invoke(m_Text);
    }

    public virtual void OnUpdateSelected()
    {
        if (!focused)
            return;
        var events = UISystem.Current?.Events;
        events?.TakeKeyboard();
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A))
            {
                anchor = 0;
                caret = m_Text.Length;
            }
            else if (Input.GetKeyDown(KeyCode.C) && anchor != caret)
            {
                Clipboard.text = selectedText;
            }
            else if (Input.GetKeyDown(KeyCode.X) && anchor != caret)
            {
                Clipboard.text = selectedText;
                if (!readOnly)
                    Insert("");
            }
            else if (Input.GetKeyDown(KeyCode.V) && !readOnly)
            {
                Insert(Clipboard.text);
            }
        }
        else if (!readOnly && Input.inputString.Length > 0)
        {
            Insert(Input.inputString);
        }

        if (Repeats(KeyCode.Backspace) && !readOnly)
        {
            if (anchor == caret && caret > 0)
                anchor = caret - StepBack(caret);
            if (anchor != caret)
                Insert("");
        }
        if (Repeats(KeyCode.Delete) && !readOnly)
        {
            if (anchor == caret && caret < m_Text.Length)
                anchor = caret + StepForward(caret);
            if (anchor != caret)
                Insert("");
        }
        if (Repeats(KeyCode.LeftArrow))
            Move(anchor != caret && !shift ? Math.Min(anchor, caret) : caret - StepBack(caret), shift);
        if (Repeats(KeyCode.RightArrow))
            Move(anchor != caret && !shift ? Math.Max(anchor, caret) : caret + StepForward(caret), shift);
        if (Input.GetKeyDown(KeyCode.Home))
            Move(0, shift);
        if (Input.GetKeyDown(KeyCode.End))
            Move(m_Text.Length, shift);
        Show();

        // After the frame's typing, so text typed with them is kept.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
        }
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            onSubmit.Invoke(m_Text);
            DeactivateInputField();
        }
    }

    private void Move(int to, bool select)
    {
        caret = Math.Clamp(to, 0, m_Text.Length);
        if (!select)
            anchor = caret;
        blinkStart = Time.unscaledTime;
    }

    /// <summary>Down this frame, or held past the delay at the repeat pace (unscaled time).</summary>
    private bool Repeats(KeyCode key)
    {
        float now = Time.unscaledTime;
        if (Input.GetKeyDown(key))
        {
            heldSince[key] = now;
            return true;
        }
        if (!Input.GetKey(key) || !heldSince.TryGetValue(key, out float since))
        {
            heldSince.Remove(key);
            return false;
        }
        float held = now - since - RepeatDelay;
        if (held < 0f)
            return false;
        float before = held - Time.unscaledDeltaTime;
        return before < 0f || (int)(held / RepeatInterval) != (int)(before / RepeatInterval);
    }

    private int StepBack(int at) => at >= 2 && char.IsLowSurrogate(m_Text[at - 1]) && char.IsHighSurrogate(m_Text[at - 2]) ? 2 : 1;

    private int StepForward(int at) => at + 1 < m_Text.Length && char.IsHighSurrogate(m_Text[at]) && char.IsLowSurrogate(m_Text[at + 1]) ? 2 : 1;

    /// <summary>Puts what may be typed of <paramref name="typed"/> in place of the selection, at the caret.</summary>
    private void Insert(string typed)
    {
        int start = Math.Min(anchor, caret), end = Math.Max(anchor, caret);
        int room = characterLimit > 0 ? characterLimit - (m_Text.Length - (end - start)) : int.MaxValue;
        var sb = new StringBuilder();
        for (int i = 0; i < typed.Length && sb.Length < room; i++)
        {
            char c = typed[i];
            if (char.IsHighSurrogate(c))
            {
                // A pair goes in whole or not at all.
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) && contentType == ContentType.Standard && sb.Length + 2 <= room)
                    sb.Append(c).Append(typed[++i]);
                else
                    i++;
                continue;
            }
            if (Allowed(c, start + sb.Length, sb))
                sb.Append(c);
        }
        if (sb.Length == 0 && start == end)
            return;
        var next = m_Text.Substring(0, start) + sb + m_Text.Substring(end);
        caret = anchor = start + sb.Length;
        SetText(next, true);
    }

    private bool Allowed(char c, int at, StringBuilder pending)
    {
        if (char.IsControl(c) || char.IsSurrogate(c))
            return false;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !m_Text.Contains('-') && pending.Length == 0),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // A text set in code is held to the field's rules too.
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value.Substring(0, characterLimit - (char.IsHighSurrogate(value[characterLimit - 1]) ? 1 : 0));
        value = value.Replace("\r", "").Replace('\n', ' ');
        bool changed = value != m_Text;
        m_Text = value;
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        blinkStart = Time.unscaledTime;
        Show();
        if (changed && notify)
            onValueChanged.Invoke(value);
    }

    /// <summary>Puts the text, caret and selection on the text component and the placeholder in or out.</summary>
    private void Show()
    {
        if (placeholder is not null && placeholder)
            placeholder.enabled = m_Text.Length == 0 && !focused;
        if (textComponent is null || !textComponent)
            return;
        if (textComponent.text != m_Text)
            textComponent.text = m_Text;
        if (!focused)
        {
            textComponent.editView = null;
            // Done editing: the text shows from its start again.
            if (textHomeKnown && scroll != 0f)
            {
                scroll = 0f;
                textComponent.rectTransform.anchoredPosition = textHome;
            }
            return;
        }
        view.caret = caret;
        view.selectionStart = Math.Min(anchor, caret);
        view.selectionEnd = Math.Max(anchor, caret);
        view.caretColor = caretColor;
        view.selectionColor = selectionColor;
        view.caretVisible = anchor == caret;
        textComponent.editView = view;
        KeepCaretInView();
    }

    /// <summary>
    /// A left-aligned text longer than its box slides left so the caret stays inside (clip it with a
    /// <see cref="RectMask2D"/> on the field); it slides back as the text gets shorter.
    /// </summary>
    private void KeepCaretInView()
    {
        var t = textComponent!;
        var rt = t.rectTransform;
        if (!textHomeKnown)
        {
            textHome = rt.anchoredPosition;
            textHomeKnown = true;
        }
        if ((int)t.alignment % 3 != 0)
            return;
        float width = rt.rect.width;
        float caretX = t.Measure(m_Text.Substring(0, caret)).X;
        float total = t.Measure(m_Text).X;
        if (caretX - scroll > width)
            scroll = caretX - width;
        else if (caretX < scroll)
            scroll = caretX;
        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, total - width));
        var want = textHome - new System.Numerics.Vector2(scroll, 0f);
        if (rt.anchoredPosition != want)
            rt.anchoredPosition = want;
    }
}
