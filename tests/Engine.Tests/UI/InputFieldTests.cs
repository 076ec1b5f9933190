/*
 * Drives a text field with simulated pointer, keyboard and clipboard input and checks its text,
 * caret, selection and focus. Field builds the control and writes its events to a trace, whose
 * order several tests compare exactly. Click, Chord and Type wrap input with the frames needed for
 * the field to see it. Typing needs focus first, gained by a press or by ActivateInputField; the
 * latter also selects the whole text, which the copy, cut and replace tests depend on.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

public sealed class InputFieldTests : UIFixture
{
    /// <summary>
    /// Events in the order raised, with the text each carried; "select" is recorded without its
    /// text.
    /// </summary>
    private readonly List<string> trace = new();

    /// <summary>A 400x60 field at the canvas centre with a text and a placeholder, and a button below it.</summary>
    private InputField Field(Action<InputField> configure = null)
    {
        var root = Node("field", null, new Vector2(400, 60), image: true);
        // Stays inactive until the references, the listeners and the caller's settings are
        // applied, so the field starts with its limit or content type already set.
        root.gameObject.SetActive(false);
        var f = root.gameObject.AddComponent<InputField>();
        f.textComponent = Node("Text", root.transform, new Vector2(380, 50)).gameObject.AddComponent<Text>();
        f.placeholder = Node("Placeholder", root.transform, new Vector2(380, 50)).gameObject.AddComponent<Text>();
        // Both texts cover most of the field; left as targets, they could take the press meant for
        // it.
        f.textComponent.raycastTarget = f.placeholder.raycastTarget = false;
        f.onValueChanged.AddListener(t => trace.Add("value:" + t));
        f.onSubmit.AddListener(t => trace.Add("submit:" + t));
        f.onEndEdit.AddListener(t => trace.Add("end:" + t));
        f.onSelect.AddListener(t => trace.Add("select"));
        configure?.Invoke(f);
        root.gameObject.SetActive(true);
        Node("other", null, new Vector2(100, 100), new Vector2(0, -300), image: true);
        Frames();
        return f;
    }

    private void Click(Vector2 at)
    {
        UI.Events.SetPointer(1, at, true);
        Frames();
        UI.Events.SetPointer(1, at, false);
        Frames();
    }

    /// <summary>
    /// The modifier goes down before the key and stays down for the frames that process it;
    /// released earlier, the key would arrive as a plain one.
    /// </summary>
    private void Chord(KeyCode modifier, KeyCode key)
    {
        input.Press(modifier);
        input.Tap(key);
        Frames();
        input.Release(modifier);
        Frames();
    }

    private void Type(string s)
    {
        input.Type(s);
        Frames();
    }

    [Fact]
    public void A_press_focuses_the_field_typing_goes_in_and_a_press_elsewhere_ends_the_edit()
    {
        var f = Field();
        Assert.True(f.placeholder.enabled);
        // Nothing has focus yet, so these letters must go nowhere.
        Type("ignored");
        Assert.Equal("", f.text);

        Click(Screen(0, 0));
        Assert.True(f.isFocused);
        Assert.Same(f.gameObject, UI.Events.currentSelectedGameObject);
        Assert.False(f.placeholder.enabled);
        Type("ab");
        // Tab and line break are dropped from typed text, and the break does not submit: the trace
        // below holds no submit entry.
        Type("c\t\n");
        Assert.Equal("abc", f.text);
        Assert.Equal("abc", f.textComponent.text);
        Assert.Equal(3, f.caretPosition);
        Assert.True(UI.Events.keyboardTaken);

        Click(Screen(0, -300));
        Assert.False(f.isFocused);
        Assert.Null(f.textComponent.editView);
        // The placeholder depends on the text being empty, not on focus, so it stays hidden here.
        Assert.False(f.placeholder.enabled);
        // Typing "ab" in one go gives one value entry, not one per letter.
        Assert.Equal(new[] { "select", "value:ab", "value:abc", "end:abc" }, trace);
    }

    [Fact]
    public void A_press_puts_the_caret_at_the_nearest_character_and_shift_selects_to_it()
    {
        var f = Field();
        f.textComponent.fontSize = 20;
        f.text = "abcdef";
        // Headless, Latin letters are estimated 11 units wide; the text's left edge is at canvas x -190.
        Click(new Vector2(960 - 190 + 11 * 2.4f, 540));
        Assert.True(f.isFocused);
        // The press fell 2.4 letters in, and the nearest gap between letters is 2.
        Assert.Equal(2, f.caretPosition);
        Assert.Equal("", f.selectedText);

        input.Press(KeyCode.LeftShift);
        Click(new Vector2(960 - 190 + 11 * 4.8f, 540));
        input.Release(KeyCode.LeftShift);
        // The shifted press at 4.8 letters rounds to 5, and the caret's old place at 2 stays as
        // the anchor, so letters 2 to 4 are selected.
        Assert.Equal("cde", f.selectedText);

        // The six letters end 66 units from the left edge, far short of this point, so the caret
        // goes to the end.
        Click(new Vector2(960 + 180, 540));
        Assert.Equal(6, f.caretPosition);
    }

    [Fact]
    public void A_text_longer_than_its_box_slides_to_keep_the_caret_inside_and_shows_its_start_after_the_edit()
    {
        var f = Field();
        f.textComponent.fontSize = 20;
        // Resting position of the text, against which each slide is measured.
        var home = f.textComponent.rectTransform.anchoredPosition;
        f.ActivateInputField();
        // 40 letters of an estimated 11 units in a 380 wide box: 440 units, 60 past its right edge.
        Type(new string('a', 40));
        Assert.Equal(home.X - 60f, f.textComponent.rectTransform.anchoredPosition.X, 2);
        input.Tap(KeyCode.Home);
        Frames();
        Assert.Equal(home.X, f.textComponent.rectTransform.anchoredPosition.X, 2);
        // Moves the caret back to the far end first, so the edit ends while the text is slid and
        // the return to its start is a real change.
        input.Tap(KeyCode.End);
        Frames();
        input.Tap(KeyCode.Return);
        Frames();
        Assert.Equal(home, f.textComponent.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Enter_submits_and_Escape_ends_the_edit_keeping_the_text_and_both_take_the_keys()
    {
        var f = Field();
        f.ActivateInputField();
        Type("code");
        input.Tap(KeyCode.Return);
        Frames();
        Assert.False(f.isFocused);
        Assert.True(UI.Events.keyboardTaken);
        // Submit comes before the end of the edit, and both carry the final text.
        Assert.Equal(new[] { "select", "value:code", "submit:code", "end:code" }, trace);

        trace.Clear();
        f.ActivateInputField();
        input.Tap(KeyCode.Escape);
        Frames();
        Assert.False(f.isFocused);
        Assert.True(UI.Events.keyboardTaken);
        Assert.Equal("code", f.text);
        // Escape neither submits nor reports a value, since the text did not change.
        Assert.Equal(new[] { "select", "end:code" }, trace);

        // Unfocused, Escape is nobody's.
        input.Tap(KeyCode.Escape);
        Frames();
        Assert.False(UI.Events.keyboardTaken);
    }

    [Fact]
    public void Caret_moves_selection_replaces_and_the_erasing_keys_remove()
    {
        var f = Field();
        f.text = "hello";
        f.ActivateInputField();
        // Focused from code: all selected.
        Assert.Equal("hello", f.selectedText);
        // Drops the selection and puts the caret at 5; Left makes it 4, so Backspace takes the
        // second "l" at index 3 and leaves "helo".
        input.Tap(KeyCode.End);
        Frames();
        input.Tap(KeyCode.LeftArrow);
        Frames();
        input.Tap(KeyCode.Backspace);
        Frames();
        Assert.Equal("helo", f.text);
        Assert.Equal(3, f.caretPosition);

        input.Tap(KeyCode.Home);
        Frames();
        // Shift is held over both arrow presses, so the selection grows from 0 to 2 instead of the
        // caret just moving.
        input.Press(KeyCode.LeftShift);
        input.Tap(KeyCode.RightArrow);
        Frames(2);
        input.Tap(KeyCode.RightArrow);
        Frames(2);
        input.Release(KeyCode.LeftShift);
        Assert.Equal("he", f.selectedText);
        Type("J");
        Assert.Equal("Jlo", f.text);

        // Typing "J" over "he" left the caret at 1, so Delete removes the "l" after it and the
        // caret stays put.
        input.Tap(KeyCode.Delete);
        Frames();
        Assert.Equal("Jo", f.text);
        Assert.Equal(1, f.caretPosition);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_and_paste_keeps_to_the_limit()
    {
        var f = Field(x => x.characterLimit = 8);
        f.text = "abcd";
        f.ActivateInputField();
        Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("abcd", Clipboard.text);
        Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("", f.text);

        // The line break is dropped first, leaving nine digits, of which the limit of 8 keeps
        // "12345678".
        Clipboard.text = "12\r\n3456789";
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("12345678", f.text);
        Chord(KeyCode.LeftControl, KeyCode.A);
        Assert.Equal("12345678", f.selectedText);
        // The full text is selected, so the paste replaces it and has the whole limit to fill
        // again; either Control key works.
        Chord(KeyCode.RightControl, KeyCode.V);
        Assert.Equal("12345678", f.text);
    }

    /// <summary>
    /// For integers a minus counts only at the start, so "-12-a3" loses its second minus and the
    /// letter. Alphanumeric drops the space, underscore and exclamation mark.
    /// </summary>
    public static TheoryData<InputField.ContentType, string, string> Contents => new()
    {
        { InputField.ContentType.Standard, "A b-1 😀", "A b-1 😀" },
        { InputField.ContentType.IntegerNumber, "-12-a3", "-123" },
        { InputField.ContentType.Alphanumeric, "Ab 1_c!", "Ab1c" },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void The_content_type_filters_what_is_typed(InputField.ContentType type, string typed, string kept)
    {
        var f = Field(x => x.contentType = type);
        f.ActivateInputField();
        Type(typed);
        Assert.Equal(kept, f.text);
    }

    [Fact]
    public void A_surrogate_pair_is_erased_whole_and_a_held_key_repeats_after_a_delay()
    {
        var f = Field();
        f.ActivateInputField();
        Type("ab😀");
        // The emoji is two chars in a .NET string, so one Backspace must shorten the text from 4
        // to 2 and not leave half a pair.
        input.Tap(KeyCode.Backspace);
        Frames();
        Assert.Equal("ab", f.text);

        // Adds 24 letters to the two left, so the text is 26 long before the key is held.
        Type("cdefghijklmnopqrstuvwxyz");
        input.Press(KeyCode.Backspace);
        Frames(20); // a third of a second: the first press only
        Assert.Equal(25, f.text.Length);
        Frames(30); // past the delay, repeating every 40 ms
        // Half a second at 40 ms allows about 12 repeats; the wide range asks for at least one and
        // tolerates timing differences.
        Assert.InRange(f.text.Length, 10, 24);
        input.Release(KeyCode.Backspace);
        int left = f.text.Length;
        Frames(10);
        Assert.Equal(left, f.text.Length);
    }

    [Fact]
    public void Setting_the_text_in_code_notifies_keeps_the_limit_and_a_read_only_field_only_copies()
    {
        var f = Field(x =>
        {
            x.characterLimit = 3;
            x.readOnly = true;
        });
        // The limit holds for text set in code as well, and the listener receives the shortened
        // value.
        f.text = "abcdef";
        Assert.Equal("abc", f.text);
        f.SetTextWithoutNotify("xy");
        Assert.Equal(new[] { "value:abc" }, trace);

        f.ActivateInputField();
        Type("z");
        // On a read-only field, cut fills the clipboard but removes nothing.
        Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("xy", f.text);
        Assert.Equal("xy", Clipboard.text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_or_goes_inactive_has_no_focus()
    {
        var f = Field(x => x.interactable = false);
        Click(Screen(0, 0));
        Assert.False(f.isFocused);
        Assert.Null(UI.Events.currentSelectedGameObject);

        f.interactable = true;
        Click(Screen(0, 0));
        Assert.True(f.isFocused);
        // Deactivating the focused field has to end the edit and clear the selection, with no
        // press elsewhere.
        f.gameObject.SetActive(false);
        Frames();
        Assert.False(f.isFocused);
        Assert.Null(UI.Events.currentSelectedGameObject);
        // The edit ended with nothing typed, so the last entry carries an empty text.
        Assert.Equal("end:", trace[^1]);
    }
}
