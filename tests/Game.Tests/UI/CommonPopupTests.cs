/*
 * Tests the shared popup, one object in the UI root that is driven through static calls on
 * CommonPopup. A test asks for a popup with a title, a body, an optional icon and options, then
 * inspects the slots or invokes their onClick directly, without going through pointer input. Popup
 * state and playing sounds are static, so the constructor and Dispose both reset them to keep one
 * test from leaking into the next. The layout tests also depend on frame counts, because the row
 * settles over several frames.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

public sealed class CommonPopupTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly CommonPopup popup;

    public CommonPopupTests()
    {
        // The popup lives in the UI root, so the root must be loaded before Instance is read.
        // ResetState comes between the two, so that Instance does not return an object from an
        // earlier test.
        ui.LoadRoot();
        CommonPopup.ResetState();
        AudioPlay.StopAll();
        popup = CommonPopup.Instance;
    }

    public void Dispose()
    {
        CommonPopup.ResetState();
        AudioPlay.StopAll();
        ui.Dispose();
    }

    private static Sprite Icon(int w, int h) => Sprite.Create(new Texture2D(w, h), new SpriteRect(0, 0, w, h), System.Numerics.Vector2.Zero);

    /// <summary>
    /// Option i is labelled "opt" + i and adds "o" + i to the list when clicked. Only the second
    /// option has an icon, so a slot that takes its neighbour's icon shows up.
    /// </summary>
    private static PupupOption[] Options(int n, List<string> clicked) =>
        Enumerable.Range(0, n).Select(i => new PupupOption(() => clicked.Add("o" + i), "opt" + i, i == 1 ? Icon(8, 8) : null)).ToArray();

    /// <summary>
    /// There are three slots, so a fourth option is dropped without an error: for 4 options the
    /// clicks give o0, o1, o2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void Slots_show_the_options_in_order_and_drop_the_rest(int options, int shown)
    {
        var clicked = new List<string>();
        Assert.Equal(3, popup.buttons.Length);
        CommonPopup.Popup("Title", "Body", null, Options(options, clicked));

        Assert.True(CommonPopup.isPopup);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal("Title", popup.title.text);
        Assert.Equal("Body", popup.content.text);
        for (int i = 0; i < popup.buttons.Length; i++)
        {
            PopupCollect slot = popup.buttons[i];
            Assert.Equal(i < shown, slot.button.gameObject.activeSelf);
            if (i >= shown)
                continue;
            Assert.Equal("opt" + i, slot.content.text);
            Assert.Equal(i == 1, slot.subIcon.gameObject.activeSelf);
            // Clicked inside the loop on purpose: the later slots are checked after the earlier
            // ones were pressed, so a press must not clear or hide the rest.
            slot.button.onClick.Invoke();
        }
        Assert.Equal(Enumerable.Range(0, shown).Select(i => "o" + i), clicked);
    }

    /// <summary>
    /// With n buttons shown, slot i stands at (i - (n - 1) / 2) * 300. Two buttons stand at -150
    /// and 150, three at -300, 0 and 300, and a single one at 0.
    /// </summary>
    [Fact]
    public void The_shown_buttons_stand_centred_in_the_row_and_a_later_request_centres_its_own()
    {
        float X(int i) => popup.buttons[i].button.GetComponent<RectTransform>().anchoredPosition.X;
        float step = 300f; // the authored step between slots (-300, 0, 300)
        CommonPopup.Popup("Title", "Body", null, Options(2, new List<string>()));
        Assert.Equal(-step / 2, X(0), 2);
        Assert.Equal(step / 2, X(1), 2);

        CommonPopup.Close();
        // Three buttons after two must land on the authored places again. If the shift were added
        // to the positions left by the previous request, they would drift.
        CommonPopup.Popup("Title", "Body", null, Options(3, new List<string>()));
        Assert.Equal(new[] { -step, 0f, step }, Enumerable.Range(0, 3).Select(i => MathF.Round(X(i), 2)));

        CommonPopup.Close();
        // A request without options still shows one button, which has to be centred like a single
        // option.
        CommonPopup.Popup("Title", "Body", null);
        Assert.Equal(0f, X(0), 2);
    }

    /// <summary>
    /// With nothing to choose, the popup supplies its own closing button, so the player always has
    /// a way out.
    /// </summary>
    [Fact]
    public void Without_options_one_button_with_text_407_closes_the_popup()
    {
        CommonPopup.Popup("Title", "Body", null);
        Assert.Equal(new[] { true, false, false }, popup.buttons.Select(b => b.button.gameObject.activeSelf));
        Assert.Equal(Language.GetContent(407), popup.buttons[0].content.text);

        popup.buttons[0].button.onClick.Invoke();
        Assert.False(CommonPopup.isPopup);
        Assert.False(popup.gameObject.activeSelf);
        // Closing removes the listeners on the hidden slots too, so a later request starts with no
        // old actions attached.
        Assert.All(popup.buttons, b => Assert.Equal(0, b.button.onClick.listenerCount));
        // The click sound still played: it was taken before the listeners went.
        Assert.Single(AudioPlay.AllPlays, p => p.name == "tongyongButton" && p.ignorePause);
    }

    [Fact]
    public void An_options_action_runs_before_the_click_sound_which_plays_through_pause()
    {
        // Notes how many sounds are playing at the moment the option's action runs. Zero means
        // that the click sound had not started yet.
        var seen = new List<int>();
        // Paused before the request, as when the player is asked about a revive; the click has to
        // carry ignorePause to be heard then.
        TimeHelper.Pause();
        CommonPopup.Popup("Revive?", "", null, new PupupOption(() => seen.Add(AudioPlay.AllPlays.Count), "Yes"));
        popup.buttons[0].button.onClick.Invoke();
        Assert.Equal(new[] { 0 }, seen);
        AudioPlay click = Assert.Single(AudioPlay.AllPlays);
        Assert.True(click.ignorePause && click.isOneShot);
    }

    [Theory]
    [InlineData(true, TextAnchor.UpperCenter)]
    [InlineData(false, TextAnchor.MiddleCenter)]
    public void The_icon_is_shown_at_its_size_only_when_given_and_moves_the_content_up(bool withIcon, TextAnchor alignment)
    {
        CommonPopup.Popup("T", "C", withIcon ? Icon(64, 32) : null, Options(1, new List<string>()));
        Assert.Equal(withIcon, popup.icon.gameObject.activeSelf);
        Assert.Equal(alignment, popup.content.alignment);
        // The icon's rectangle takes the sprite's own size, here 64 by 32, instead of stretching
        // to a fixed box.
        if (withIcon)
            Assert.Equal(new System.Numerics.Vector2(64, 32), popup.icon.rectTransform.sizeDelta);
    }

    [Fact]
    public void A_second_request_replaces_the_first_ones_actions_and_close_clears_everything()
    {
        var clicked = new List<string>();
        CommonPopup.Popup("First", "", null, new PupupOption(() => clicked.Add("first"), "A"));
        // Asked without a Close in between. The slot must then hold only the new action; if
        // listeners piled up, the click would give both "first" and "second".
        CommonPopup.Popup("Second", "", null, new PupupOption(() => clicked.Add("second"), "B"));
        popup.buttons[0].button.onClick.Invoke();
        Assert.Equal(new[] { "second" }, clicked);

        // Changes the body of the open popup in place, without a new request.
        CommonPopup.RefreshContent("later");
        Assert.Equal("later", popup.content.text);
        CommonPopup.Close();
        Assert.False(CommonPopup.isPopup);
        Assert.All(popup.buttons, b => Assert.Equal(0, b.button.onClick.listenerCount));
    }

    /// <summary>
    /// The layout groups go from off to on to off: off right after the request, on two frames
    /// later, off again after two more. The hidden third slot goes through the same cycle. On game
    /// time the pause would hold the row in its first state.
    /// </summary>
    [Fact]
    public void The_button_row_is_laid_out_once_on_real_time_also_while_the_game_is_paused()
    {
        TimeHelper.Pause();
        CommonPopup.Popup("T", "C", null, Options(2, new List<string>()));
        HorizontalLayoutGroup Group(int i) => popup.buttons[i].button.gameObject.GetComponent<HorizontalLayoutGroup>();
        Assert.False(Group(0).enabled);

        ui.Frames(2);
        Assert.True(Group(0).enabled && Group(1).enabled && Group(2).enabled);
        ui.Frames(2);
        Assert.False(Group(0).enabled || Group(1).enabled || Group(2).enabled);
    }

    [Fact]
    public void A_label_takes_its_new_texts_width_also_when_the_popup_is_asked_behind_a_hidden_parent()
    {
        Text label = popup.buttons[1].content;
        CommonPopup.Popup("Give up?", "C", null, new PupupOption(CommonPopup.Close, "Give up"), new PupupOption(CommonPopup.Close, "Back"));
        // Enough frames for the layout groups to switch on and off again, so the label holds the
        // width of "Back" and no running layout will correct it later.
        ui.Frames(6);
        Assert.Equal(label.Measure("Back").X, label.rectTransform.rect.width, 1);

        // Asked again while its parent is hidden: no layout pass reaches the row before it is switched off.
        GameObject parent = popup.transform.parent.gameObject;
        parent.SetActive(false);
        // The second slot's text grows from "Back" to "No thanks" while the layout cannot run, so
        // the old, narrower width would remain if the popup relied on the layout pass alone.
        CommonPopup.Popup("Notice", "You fell.", null, new PupupOption(CommonPopup.Close, "Revive"), new PupupOption(CommonPopup.Close, "No thanks"));
        parent.SetActive(true);
        // One frame only: the width must be right as soon as the popup is visible, not once the
        // row has settled.
        ui.Frames(1);
        Assert.Equal(label.Measure("No thanks").X, label.rectTransform.rect.width, 1);
    }

    [Fact]
    public void A_request_without_the_popup_object_is_logged_and_ignored()
    {
        EngineObject.DestroyImmediate(popup.gameObject);
        // Drops the static state after the object is gone, so the next request has to cope with
        // finding no popup at all.
        CommonPopup.ResetState();
        CommonPopup.Popup("T", "C", null);
        Assert.False(CommonPopup.isPopup);
        Assert.Contains(ui.Log.Errors, e => e.Contains("CommonPopup"));
        // Close must also get by without the popup object; an exception here would fail the test.
        CommonPopup.Close();
    }
}
