/*
 * Checks that the layout editor and the battle HUD agree on where each movable control stands, and
 * that no item can leave the screen. Each test starts at the menu, opens the editor, moves items
 * through its handlers, and leaves by OnSave or OnBack, confirming the popup where one is raised.
 * Places travel between the windows as "GameUI_" plus the item's name in LocalFileMgr, which the
 * tests read back or overwrite. Positions are compared in world units, which here are screen
 * pixels, with a small tolerance.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Screens;

/// <summary>The shipped HUD layout editor over the real start-up: save, discard and reset of its items.</summary>
public sealed class LayoutEditorTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    public LayoutEditorTests()
    {
        app = new AppHarness(content.Root);
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose()
    {
        app.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Starts from the menu and may be called again in the same test once the editor has been left;
    /// callers take the returned view afresh, since an earlier one belongs to the earlier visit.
    /// </summary>
    private GameUiSetting Open()
    {
        UIController.Instance.Open(GameUiSetting.WindowName, UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == GameUiSetting.WindowName && !UIController.Instance.isBusy), "no editor");
        app.Frames(2);
        return (GameUiSetting)UIController.Instance.currentUI.viewBase;
    }

    /// <summary>
    /// Drops Z, which plays no part in the layout.
    /// </summary>
    private static Vector2 At(UILocationWrite w) => new(w.transform.position.X, w.transform.position.Y);

    // Places are fractions of a pixel on a scaled canvas.
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, "expected " + expected + ", found " + actual);

    /// <summary>
    /// Needs an open popup, so it fails if the save, reset or discard before it raised none. It
    /// only answers the question; waiting for the window to close is left to the caller.
    /// </summary>
    private void Confirm()
    {
        Assert.True(CommonPopup.isPopup);
        // Options show reversed: the confirming one (2512) is the first button.
        CommonPopup.Instance.buttons[0].button.onClick.Invoke();
        app.Frames(2);
    }

    private void LeaveAndReturnToMenu() =>
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy), "the editor stayed");

    [Fact]
    public void A_saved_item_keeps_its_place_size_and_opacity_in_the_store()
    {
        var editor = Open();
        Assert.Equal(8, editor.write.Length); // the HUD's movable controls, both attack buttons among them
        var item = editor.write[0];
        Vector2 start = At(item);
        editor.OnSelect(item);
        // Calls the arrows' press handlers directly, one call for one press. Each press moves the
        // item 5 pixels, so up and right together give (5, 5).
        editor.up.onPointDown.ForEach(a => a(ButtonTriggerType.Point));
        editor.right.onPointDown.ForEach(a => a(ButtonTriggerType.Point));
        Near(start + new Vector2(5, 5), At(item));
        editor.scaleSlide.value = 0.8f;
        editor.alphaSlide.value = 0.5f;
        Assert.Equal("80%", editor.scalePercent.text);
        Assert.Equal("50%", editor.alphaPercent.text);
        editor.OnSave();
        Confirm();
        LeaveAndReturnToMenu();

        string stored = LocalFileMgr.GetString("GameUI_" + item.name);
        // The stored text is x_y_scale_opacity with a point as decimal sign, so an item at 100,
        // 200 would read 100_200_0.8_0.5 here. It is parsed with the invariant culture to read the
        // same on every machine.
        var parts = stored.Split('_').Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(start.X + 5, parts[0], 2);
        Assert.Equal(start.Y + 5, parts[1], 2);
        Assert.Equal(0.8f, parts[2], 3);
        Assert.Equal(0.5f, parts[3], 3);
        // Every item is stored, changed or not.
        Assert.All(editor.write, w => Assert.True(LocalFileMgr.ContainKey("GameUI_" + w.name), w.name));
    }

    [Fact]
    public void Leaving_with_changes_asks_and_discarding_puts_the_items_back()
    {
        var editor = Open();
        var item = editor.write[0];
        Vector2 start = At(item);
        editor.OnSelect(item);
        // Move takes the target place, not an offset, hence the start added in.
        editor.Move(start + new Vector2(100, 40));
        Assert.True(editor.isChanged);
        editor.OnBack();
        // With a change pending, OnBack raises the question instead of closing the window.
        Assert.True(CommonPopup.isPopup);
        Assert.Equal(Language.GetContent(2507), CommonPopup.Instance.content.text);
        Confirm();
        LeaveAndReturnToMenu();
        Near(start, At(item));
        Assert.False(editor.isChanged);
    }

    [Fact]
    public void Holding_an_arrow_moves_only_after_a_second_and_reset_brings_back_the_defaults()
    {
        var editor = Open();
        var item = editor.write[0];
        Vector2 start = At(item);
        editor.OnSelect(item);
        // onPointing passes the time the arrow has been held. The limit is exclusive: 1 second
        // does not move the item, 1.5 seconds does.
        editor.left.onPointing.ForEach(a => a(1f)); // exactly one second: nothing yet
        Near(start, At(item));
        editor.left.onPointing.ForEach(a => a(1.5f));
        Assert.True(At(item).X < start.X);

        editor.OnSave();
        Confirm();
        LeaveAndReturnToMenu();
        editor = Open();
        // Proves the shifted place survived the save and the reopening, so the reset below has
        // something to undo. The start read from the first, fresh editor serves as the default.
        Assert.NotEqual(start, At(editor.write[0]));
        editor.OnReset();
        Confirm();
        app.Frames(5);
        editor = (GameUiSetting)UIController.Instance.Get(GameUiSetting.WindowName).viewBase;
        Near(start, At(editor.write[0]));
    }

    [Fact]
    public void A_fresh_editor_shows_and_stores_every_item_wholly_on_the_screen_where_the_window_puts_it()
    {
        var editor = Open();
        var corners = new Vector3[4];
        var area = editor.recTransform;
        area.GetWorldCorners(corners);
        // World pixels for one canvas unit, from corner 0 (lower left) to corner 2 (upper right).
        // An area 1920 units wide drawn over 1280 pixels would give 0.667, and an offset of 90
        // units would then be 60 pixels.
        float scale = (corners[2].X - corners[0].X) / area.rect.width;
        foreach (UILocationWrite item in editor.write)
        {
            var rect = item.GetComponent<RectTransform>();
            rect.GetWorldCorners(corners);
            Assert.True(corners[0].X >= 0 && corners[0].Y >= 0 && corners[2].X <= Screen.width && corners[2].Y <= Screen.height,
                item.name + " reaches out of the screen: " + corners[0] + " .. " + corners[2]);
            // Its place from its anchor in the area, as the window asset sets it.
            var anchor = new Vector2(corners0(area).X, corners0(area).Y) + rect.anchorMin * new Vector2(area.rect.width, area.rect.height) * scale;
            Vector2 expected = anchor + rect.anchoredPosition * scale;
            Assert.Equal(expected.X, At(item).X, 1);
            Assert.Equal(expected.Y, At(item).Y, 1);
        }
        // Nothing was changed, so OnBack leaves without a question and Confirm must not be called.
        // OnSave was not called either, yet the keys checked below must exist.
        LeaveAndReturnToMenu_ByBack(editor);
        // What the HUD reads is the same place.
        foreach (UILocationWrite item in editor.write)
        {
            var stored = new UILocation("GameUI", item.name, LocalFileMgr.GetString("GameUI_" + item.name));
            Assert.True(stored.hasKey, item.name);
            Assert.Equal(At(item).X, stored.position.X, 1);
            Assert.Equal(At(item).Y, stored.position.Y, 1);
        }
    }

    /// <summary>
    /// The lower left corner in world pixels, which gives both the area's origin and an item's left
    /// edge.
    /// </summary>
    private static Vector3 corners0(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        return c[0];
    }

    /// <summary>
    /// Measures the whole box, not the centre, and allows half a pixel of rounding on each side.
    /// The box text goes into the callers' failure messages.
    /// </summary>
    private static bool WhollyOnScreen(RectTransform rect, out string box)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        box = c[0] + " .. " + c[2];
        return c[0].X >= -0.5f && c[0].Y >= -0.5f && c[2].X <= Screen.width + 0.5f && c[2].Y <= Screen.height + 0.5f;
    }

    private void LeaveAndReturnToMenu_ByBack(GameUiSetting editor)
    {
        editor.OnBack();
        LeaveAndReturnToMenu();
    }

    [Fact]
    public void A_step_never_pushes_an_item_off_the_screen()
    {
        var editor = Open();
        var item = editor.write[0];
        editor.OnSelect(item);
        // At 5 pixels a press this asks for 2000 pixels to the left, far more than the item can
        // travel, so it must have met the edge.
        for (int i = 0; i < 400; i++)
            editor.left.onPointDown.ForEach(a => a(ButtonTriggerType.Point));
        // The box's left edge stops on the screen's, not its centre.
        Assert.Equal(0f, corners0(item.GetComponent<RectTransform>()).X, 1);
    }

    /// <summary>
    /// The four points lie beyond the four corners of the screen, so each run pushes both axes
    /// against an edge.
    /// </summary>
    [Theory]
    [InlineData(-3000f, -3000f)]
    [InlineData(5000f, 5000f)]
    [InlineData(-3000f, 5000f)]
    [InlineData(5000f, -3000f)]
    public void A_dragged_item_stays_wholly_on_the_screen_while_it_is_dragged(float px, float py)
    {
        var editor = Open();
        foreach (UILocationWrite item in editor.write)
        {
            Vector2 start = At(item);
            item.OnBeginDragItem(start);
            item.OnDraggItem(new Vector2(px, py));
            Assert.True(WhollyOnScreen(item.GetComponent<RectTransform>(), out string box), item.name + " dragged off the screen: " + box);
            // It went as far as the screen lets it: one edge on the screen's edge on each axis.
            var c = new Vector3[4];
            item.GetComponent<RectTransform>().GetWorldCorners(c);
            // The sign of the target picks the edge: for (-3000, 5000) the left edge must be at 0
            // and, on the next line, the top edge at Screen.height.
            Assert.Equal(px < 0 ? 0 : Screen.width, px < 0 ? c[0].X : c[2].X, 1);
            Assert.Equal(py < 0 ? 0 : Screen.height, py < 0 ? c[0].Y : c[2].Y, 1);
            item.OnEndDraggItem(new Vector2(px, py));
        }
    }

    [Fact]
    public void The_battle_hud_shows_each_control_where_the_editor_saved_it_and_where_a_fresh_editor_showed_it()
    {
        var editor = Open();
        // Taken before anything moves, as these are the places the untouched controls must have in
        // the HUD.
        var fresh = editor.write.ToDictionary(w => w.name, At);
        var moved = editor.write.First(w => w.name == "attackBtn");
        editor.OnSelect(moved);
        editor.Move(At(moved) + new Vector2(-300, 200));
        editor.scaleSlide.value = 0.7f;
        editor.alphaSlide.value = 0.6f;
        // Read after both sliders are set, so it is the place the item really ended at, not one
        // worked out from the offset.
        Vector2 saved = At(moved);
        editor.OnSave();
        Confirm();
        LeaveAndReturnToMenu();

        UIController.Instance.Open(GameUI.WindowName, UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.Get(GameUI.WindowName)?.viewBase != null && !UIController.Instance.isBusy), "no HUD");
        app.Frames(2);
        var hud = (GameUI)UIController.Instance.Get(GameUI.WindowName).viewBase;
        // Inactive controls are included, as the HUD may hide some of them. The names must match
        // the editor's exactly, because the name is the storage key that links the two.
        var readers = hud.GetComponentsInChildren<UILocationRead>(includeInactive: true).ToDictionary(r => r.name);
        Assert.Equal(fresh.Keys.OrderBy(k => k), readers.Keys.OrderBy(k => k));
        foreach (var (name, at) in fresh)
        {
            var control = readers[name];
            // A hidden control is switched on before its place is read.
            control.gameObject.SetActive(true);
            var place = new Vector2(control.transform.position.X, control.transform.position.Y);
            // Opening the editor stores every item: the untouched ones must be where the HUD puts them anyway.
            Near(name == moved.name ? saved : at, place);
        }
        Assert.Equal(0.7f, readers[moved.name].transform.localScale.X, 3);
        Assert.Equal(0.6f, readers[moved.name].GetComponent<CanvasGroup>().alpha, 3);
    }

    [Theory]
    [InlineData("-500_-500_1_1")] // wholly off, below left
    [InlineData("5000_5000_1_1")] // wholly off, above right
    [InlineData("1280_0_1.5_1")] // the centre on the corner: three quarters off
    public void A_stored_place_off_the_screen_is_pulled_back_onto_it_when_read(string stored)
    {
        string name = Open().write[0].name;
        // The first visit only yields a name. The editor is closed before the store is
        // overwritten, so that the next Open has to read the planted text.
        LeaveAndReturnToMenu_ByBack((GameUiSetting)UIController.Instance.currentUI.viewBase);
        LocalFileMgr.SetString("GameUI_" + name, stored);
        var item = Open().write.First(w => w.name == name);
        Assert.True(WhollyOnScreen(item.GetComponent<RectTransform>(), out string box), name + " reaches out of the screen: " + box);
    }
}
