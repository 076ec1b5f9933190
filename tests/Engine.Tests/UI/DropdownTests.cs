/*
 * Exercises the drop-down through simulated clicks and through its properties. Make builds a
 * complete control and records its value changes in a list, and Click presses and releases at a
 * window point with frames in between. The tests then compare the open list, the caption, the
 * value and the recorded changes. They cover picking, closing from outside or by Escape, clamping
 * of the value, and silent setting.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

public sealed class DropdownTests : UIFixture
{
    /// <summary>
    /// Values reported by onValueChanged, in order; an empty list means that no change was
    /// announced.
    /// </summary>
    private readonly List<int> seen = new();

    /// <summary>
    /// A 300x60 drop-down at the canvas centre; its template (below it, 300x200) holds a column of 300x50 items; a
    /// button elsewhere.
    /// </summary>
    private Dropdown Make(params string[] options)
    {
        var root = Node("language", null, new Vector2(300, 60), image: true);
        // Kept inactive until its references, options and listener are in place, so the component
        // first becomes active fully wired.
        root.gameObject.SetActive(false);
        var d = root.gameObject.AddComponent<Dropdown>();
        d.captionText = Node("Label", root.transform, new Vector2(280, 50)).gameObject.AddComponent<Text>();
        // The label lies over the root's image; without this it could take the press meant for the
        // drop-down.
        d.captionText.raycastTarget = false;
        var template = Node("Template", root.transform, new Vector2(300, 200), new Vector2(0, -130), image: true);
        var content = Node("Content", template.transform, new Vector2(300, 200));
        content.gameObject.AddComponent<VerticalLayoutGroup>();
        var item = Node("Item", content.transform, new Vector2(300, 50), image: true);
        var mark = Node("Checkmark", item.transform, new Vector2(20, 20), new Vector2(-120, 0), image: true).gameObject.GetComponent<Image>();
        // The mark belongs to the template's item, so each listed option needs its own copy; the
        // opening test checks this through the parent.
        item.gameObject.AddComponent<Toggle>().graphic = mark;
        d.itemText = Node("Item Label", item.transform, new Vector2(280, 40)).gameObject.AddComponent<Text>();
        d.itemText.raycastTarget = false;
        d.template = template;
        d.AddOptions(options.ToList());
        // Attached after the options are added, so filling the list cannot put entries in the
        // record.
        d.onValueChanged.AddListener(seen.Add);
        root.gameObject.SetActive(true);
        Node("elsewhere", null, new Vector2(100, 100), new Vector2(600, 0), image: true).gameObject.AddComponent<Button>();
        Frames();
        return d;
    }

    /// <summary>
    /// Press and release are separated by frames so that the event system sees both states; set
    /// back to back, the press could go unnoticed.
    /// </summary>
    private void Click(Vector2 at)
    {
        UI.Events.SetPointer(1, at, true);
        Frames();
        UI.Events.SetPointer(1, at, false);
        Frames();
    }

    [Fact]
    public void Opening_lists_every_option_with_the_chosen_one_on_and_picking_one_sets_the_value()
    {
        var d = Make("English", "Chinese", "Korean");
        Assert.Equal("English", d.captionText.text);
        Assert.False(d.template.gameObject.activeSelf);

        Click(Screen(0, 0));
        Assert.True(d.isExpanded);
        Assert.Equal(new[] { "English", "Chinese", "Korean" }, d.items.Select(i => i.GetComponentInChildren<Text>().text));
        Assert.Equal(new[] { true, false, false }, d.items.Select(i => i.isOn));
        // Each item's mark is its own, shown while on.
        Assert.Equal(new[] { true, false, false }, d.items.Select(i => i.graphic.enabled && i.graphic.transform.parent == i.transform));

        // The template sits 130 below the centre, 200 high: items from its top at -30 down, 50 each.
        Click(Screen(0, -30 - 75));
        // The click at y -105 fell in the middle of the second row, which runs from -80 to -130,
        // hence index 1 below.
        Assert.False(d.isExpanded);
        Assert.Equal(1, d.value);
        Assert.Equal("Chinese", d.captionText.text);
        Assert.Equal(new[] { 1 }, seen);
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_without_reaching_what_is_below()
    {
        var d = Make("a", "b");
        var clicks = 0;
        var other = GameObject.Find("elsewhere").GetComponent<Button>();
        other.onClick.AddListener(() => clicks++);
        Click(Screen(0, 0));
        // This point is the centre of the other button, which would count a click if the open list
        // let the press through.
        Click(Screen(600, 0));
        Assert.False(d.isExpanded);
        Assert.Equal(0, clicks);
        Assert.Empty(seen);
        // Gives the closed list time to be removed before its objects are looked up by path.
        Frames();
        Assert.Null(GameObject.Find("Canvas/Blocker"));
        Assert.Null(GameObject.Find("Canvas/language/Dropdown List"));

        Click(Screen(0, 0));
        input.Tap(KeyCode.Escape);
        Frames();
        Assert.False(d.isExpanded);
        // Escape was used to close the list, so the key must be marked as taken for other readers
        // of the keyboard.
        Assert.True(UI.Events.keyboardTaken);
    }

    [Fact]
    public void Options_added_after_the_drop_down_started_show_the_first_choice()
    {
        // Built without a canvas, template or frames: the caption has to follow AddOptions and
        // ClearOptions at once.
        var d = new GameObject("late").AddComponent<Dropdown>();
        d.captionText = new GameObject("caption").AddComponent<Text>();
        d.AddOptions(new List<string> { "a", "b" });
        Assert.Equal(0, d.value);
        Assert.Equal("a", d.captionText.text);
        d.ClearOptions();
        Assert.Equal("", d.captionText.text);
    }

    /// <summary>
    /// Three options allow -1 to 2, so 9 is held to 2 and -5 to -1, which leaves the caption empty.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "")]
    [InlineData(2, 2, "c")]
    [InlineData(9, 2, "c")]
    [InlineData(-5, -1, "")]
    public void The_value_is_held_to_the_options_and_minus_one_chooses_nothing(int set, int expected, string caption)
    {
        var d = Make("a", "b", "c");
        d.value = set;
        Assert.Equal(expected, d.value);
        Assert.Equal(caption, d.captionText.text);
        // Setting the same number again is held to the value already present, so no second change
        // is reported: 9 becomes 2 twice but is seen once.
        d.value = set;
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void A_drop_down_that_is_not_interactable_stays_closed_and_setting_without_notify_is_silent()
    {
        var d = Make("a", "b");
        d.interactable = false;
        Click(Screen(0, 0));
        Assert.False(d.isExpanded);
        // The caption still follows a silent set; only the listener is left out.
        d.SetValueWithoutNotify(1);
        Assert.Equal("b", d.captionText.text);
        Assert.Empty(seen);
    }
}
