/*
 * Checks the UI root asset and the static UICommpont access to it: looking up its objects,
 * freezing input by key, and the counted loading overlay. The constructor loads the root into the
 * fixture's scene before each test body, since the lookups depend on it. The freeze and loading
 * theories replay a short script, split at each bar, and then compare the end state. Game time
 * advances only when the fixture runs a frame, 0.1 s each, which the delayed release relies on.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

public sealed class UIRootTests : IDisposable
{
    private readonly UIFixture ui = new();

    public UIRootTests() => ui.LoadRoot();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Every_root_path_the_game_reads_is_in_the_root_asset()
    {
        // The fixture copies the real UIRoot.prefab, so an object renamed or removed in that asset
        // fails here.
        Assert.NotNull(UICommpont.UIRoot);
        Assert.NotNull(UICommpont.UICanvas);
        Assert.NotNull(UICommpont.UICanvasScaler);
        Assert.NotNull(UICommpont.camera2D);
        Assert.NotNull(UICommpont.creatPoint3D);
        Assert.NotNull(UICommpont.Mask);
        Assert.NotNull(UICommpont.UiLoading);
        Assert.NotNull(UICommpont.TopMenu);
        Assert.NotNull(UICommpont.MenuBar);
        Assert.Equal("Windows", UICommpont.winParent.name);
        Assert.Equal("TopWindow", UICommpont.topParent.name);
        foreach (var anchor in new[] { UICommpont.Left, UICommpont.Right, UICommpont.Up, UICommpont.Down })
            Assert.NotNull(anchor);
        // The 2D camera is only a lookup target; it must not take over the 3D view.
        Assert.False(UICommpont.camera2D.enabled);
    }

    [Fact]
    public void The_3D_canvas_is_optional_and_looked_for_again_on_each_request()
    {
        // A failed lookup must not be remembered, or the canvas added below would never be found.
        Assert.Null(UICommpont.UICanvas3D);
        var c3 = new GameObject("3DCanvas");
        c3.transform.SetParent(UICommpont.UIRoot, false);
        c3.AddComponent<Canvas>();
        Assert.NotNull(UICommpont.UICanvas3D);
    }

    // Operations: "F key" freeze, "F! key" freeze with the mask look, "U key" release, "A" release all.
    [Theory]
    [InlineData("F k|F k|U k", true, false, 1)]
    [InlineData("F k|F k|U k|U k", false, false, 0)]
    [InlineData("F! k|F j|U k", true, true, 1)]
    [InlineData("F! k|F j|U k|U j", false, false, 0)]
    [InlineData("F j|F! k", true, true, 2)]
    [InlineData("F k|U j", true, false, 1)]
    [InlineData("U x", false, false, 0)]
    [InlineData("F! k|F j|A", false, false, 0)]
    public void Freeze_keys_form_a_multiset_behind_one_mask(string ops, bool maskShown, bool lookOn, int held)
    {
        // Each freeze adds one hold for its key and each release takes one away, so F k|F k|U k
        // leaves one. Releasing a key that is not held, as in U j, changes nothing.
        foreach (var op in ops.Split('|'))
        {
            var parts = op.Split(' ');
            switch (parts[0])
            {
                case "F": UICommpont.FreezeUI(parts[1]); break;
                case "F!": UICommpont.FreezeUI(parts[1], true); break;
                case "U": UICommpont.UnFreezeUI(parts[1]); break;
                case "A": UICommpont.UnFreezeUIAll(); break;
            }
        }
        var mask = UICommpont.Mask;
        Assert.Equal(maskShown, mask.gameObject.activeSelf);
        // The look belongs to the whole set of holds, not to the key that asked for it: after F!
        // k|F j|U k it stays until j is released too.
        Assert.Equal(lookOn, mask.showMask);
        Assert.Equal(lookOn, mask.dot.gameObject.activeSelf);
        Assert.Equal(lookOn ? mask.maskColor : mask.normalColor, mask.bg.color);
        Assert.Equal(held, UICommpont.GetFreezeList().Count);
        Assert.Equal(held > 0, UICommpont.isFreezed);
    }

    [Fact]
    public void Freeze_keys_compare_by_value()
    {
        // Built at run time, so it is a different object from the literal below and a comparison
        // by reference would miss it.
        UICommpont.FreezeUI(new string('k', 3));
        UICommpont.UnFreezeUI("kkk");
        Assert.False(UICommpont.isFreezed);
    }

    [Fact]
    public void The_input_mask_takes_every_pointer_over_the_windows()
    {
        var events = UISystem.Current.Events;
        events.useMouse = false;
        ui.AddWindow("A");
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        var centre = new System.Numerics.Vector2(960, 540);
        // Shows that the window is hit before the freeze, so the second raycast proves that the
        // mask lies over it.
        Assert.Equal("A", UISystem.Current.Raycast(centre).gameObject.name);
        UICommpont.FreezeUI("k");
        Assert.Equal("Mask", UISystem.Current.Raycast(centre).gameObject.name);
    }

    [Fact]
    public void A_delayed_release_counts_game_time_and_stands_still_at_time_scale_zero()
    {
        UICommpont.FreezeUI("k");
        // Not awaited, because the release needs frames and only the lines below run them;
        // awaiting it here would hang.
        _ = UICommpont.UnFreezeUI("k", 2f);
        ui.Frames(10); // 1 s
        Assert.True(UICommpont.isFreezed);
        TimeHelper.Pause();
        // These 3 s of frames exceed the 1 s still to wait, so a release counted in real frames
        // would show.
        ui.Frames(30);
        Assert.True(UICommpont.isFreezed);
        TimeHelper.Continue();
        // Ten frames make up the remaining second; the eleventh leaves room for rounding in the
        // summed frame times.
        ui.Frames(11);
        Assert.False(UICommpont.isFreezed);
    }

    // Operations: O open, C close, L another holder locks the back key; then whether the overlay shows, the back
    // key is on, and the hold count.
    [Theory]
    [InlineData("O", true, false, 1)]
    [InlineData("O|O|C", true, false, 1)]
    [InlineData("O|O|C|C", false, true, 0)]
    [InlineData("C", false, true, 0)]
    [InlineData("C|O", true, false, 1)]
    [InlineData("C|O|C", false, true, 0)]
    [InlineData("C|C|O|C|O", true, false, 1)]
    [InlineData("O|C|L|C", false, false, 0)]
    [InlineData("L|C|C", false, false, 0)]
    public void The_loading_overlay_counts_its_holds(string ops, bool shown, bool backKey, int count)
    {
        foreach (var op in ops.Split('|'))
        {
            if (op == "O")
                UICommpont.OpenLoading();
            else if (op == "L")
                ui.Ctrl.canPhysiceback = false;
            else
                UICommpont.CloseLoading();
        }
        var loading = UICommpont.UiLoading;
        Assert.Equal(shown, UICommpont.isLoading);
        Assert.Equal(shown, ui.Ctrl.isLoading);
        // Closing gives the back key back only when it ends a hold of the overlay. In O|C|L|C the
        // last close finds the count at 0, so the other holder's lock stays.
        Assert.Equal(backKey, ui.Ctrl.canPhysiceback);
        // A close at zero is not carried over as a debt: C|O ends at 1, not 0.
        Assert.Equal(count, loading.m_loadingCache);
        Assert.Equal(shown ? 1f : 0f, loading.canvasGroup.alpha);
    }

    [Fact]
    public void The_loading_text_stays_until_the_overlay_hides_and_a_later_open_does_not_bring_it_back()
    {
        var loading = UICommpont.UiLoading;
        UICommpont.OpenLoading();
        loading.SetText("saving");
        // This second hold keeps the overlay, and with it the text, through the first close.
        UICommpont.OpenLoading();
        UICommpont.CloseLoading();
        Assert.True(loading.title.gameObject.activeSelf);
        UICommpont.CloseLoading();
        Assert.False(loading.title.gameObject.activeSelf);
        UICommpont.OpenLoading();
        Assert.False(loading.title.gameObject.activeSelf);
        // The string survives; hiding only switches off the object that shows it.
        Assert.Equal("saving", loading.title.text);
    }
}
