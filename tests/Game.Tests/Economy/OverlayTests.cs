/*
 * Checks the layers drawn over the game: the common popup, the advert-failed tip, the timed label
 * and the canvas size beneath them. The popup tests open and close it through C2UICommpont and
 * watch the battle's pause list, since an open popup must hold exactly one pause. The timing tests
 * step the world's clock to just before and just after each expected change.
 */
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Tests.App;

namespace Nightward.Tests.Economy;

public sealed class OverlayTests : IDisposable
{
    private readonly EconomyWorld world = new();
    private readonly CountingBattle battle;

    public OverlayTests()
    {
        battle = world.StartBattle();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Hidden buttons are left out, so the result holds what a player would see, in the order of
    /// the popup's button list.
    /// </summary>
    private static string[] Buttons() => CommonPopup.Instance.buttons
        .Where(b => b.button.gameObject.activeSelf).Select(b => b.content.text).ToArray();

    public static TheoryData<string[], string[]> OptionCases => new()
    {
        // options given (an empty title = no action), buttons shown
        { new[] { "A", "", "C" }, new[] { "C", "A" } },
        { new[] { "A", "B" }, new[] { "B", "A" } },
        { new[] { "" }, new[] { "407" } },
        { Array.Empty<string>(), new[] { "407" } },
    };

    [Theory]
    [MemberData(nameof(OptionCases))]
    public void OptionsShowLastFirstAndThoseWithoutAnActionAreDropped(string[] given, string[] shown)
    {
        // An empty title stands for an option with a null action, the kind the popup must drop.
        PupupOption[] options = given.Select(t => new PupupOption(t.Length == 0 ? null : C2UICommpont.CloseCommonPopup, t)).ToArray();
        C2UICommpont.CommonPopup("title", "content", options);
        string ok = Nightward.Framework.Data.Language.GetContent(407);
        // 407 is a language id, so it is swapped for its text before comparing. That button
        // appears when no usable option is left.
        Assert.Equal(shown.Select(s => s == "407" ? ok : s), Buttons());
        Assert.Contains("CommonPopup", battle.pauseList);

        // Presses the first button shown, "B" for the options A and B. The default button must
        // close the popup and release the pause as well.
        CommonPopup.Instance.buttons[0].button.onClick.Invoke();
        Assert.False(CommonPopup.isPopup);
        Assert.DoesNotContain("CommonPopup", battle.pauseList);
    }

    [Fact]
    public void APopupRequestWhileOneIsOpenReplacesItAndKeepsOnePause()
    {
        C2UICommpont.CommonPopup("first", "one", new[] { new PupupOption(C2UICommpont.CloseCommonPopup, "x") });
        C2UICommpont.CommonPopup("second", "two", new[] { new PupupOption(C2UICommpont.CloseCommonPopup, "y") });
        Assert.True(CommonPopup.isPopup);
        Assert.Equal("two", CommonPopup.Instance.content.text);
        Assert.Equal(new[] { "y" }, Buttons());
        // The second request must not add the key again, or the single close below would leave the
        // battle paused.
        Assert.Single(battle.pauseList, k => k == "CommonPopup");
        C2UICommpont.CloseCommonPopup();
        Assert.Empty(battle.pauseList);
    }

    [Fact]
    public void TheAdvertFailedTipRestartsItsFullTimingOnASecondFailure()
    {
        var tip = C2UICommpont.adsErrorTips;
        C2UICommpont.AdsError();
        world.Run(1f);
        Assert.True(tip.gameObject.activeSelf);
        C2UICommpont.AdsError(); // the first sequence is completed at once, the second starts again from the start
        world.Run(0.5f);
        Assert.Equal(1f, tip.alpha, 2);
        world.Run(1.5f); // 2.0 s into the second
        Assert.Equal(1f, tip.alpha, 2);
        // 2.3 s into the second run, 3.3 s after the first failure. Had the first timing carried
        // on, the tip would have been gone at the check before this one.
        world.Run(0.3f);
        Assert.False(tip.gameObject.activeSelf);
        Assert.Null(C2UICommpont.adsTipsTweener);
    }

    [Fact]
    public void APopupLabelLeavesAfterOneAndAHalfRealSecondsAlsoWhileTheGameIsPaused()
    {
        var label = new Engine.GameObject("label").AddComponent<PopupLabel>();
        label.gameObject.SetActive(false);
        // With game time stopped, the label can leave only if it counts real time. The finally
        // block resumes time even when an assert throws, so the pause does not leak into later
        // tests.
        Nightward.Framework.Core.TimeHelper.Pause();
        try
        {
            label.ShowLabel();
            Assert.True(label.gameObject.activeSelf);
            // 1.4 s and then 1.6 s bracket the expected 1.5 s.
            world.Run(1.4f);
            Assert.True(label.gameObject.activeSelf);
            world.Run(0.2f);
            Assert.False(label.gameObject.activeSelf);
        }
        finally
        {
            Nightward.Framework.Core.TimeHelper.Continue();
        }
    }

    [Fact]
    public void NetErrorShowsNothing()
    {
        C2UICommpont.NetError();
        Assert.False(CommonPopup.isPopup);
        Assert.False(C2UICommpont.adsErrorTips.gameObject.activeSelf);
    }

    public static TheoryData<float, float, float, float, float, float, float> Screens => new()
    {
        // screen w, h, safe area w, h -> canvas width, height, safe width
        { 2340, 1080, 2200, 1080, 2340, 1080, 2200 },
        { 2048, 1536, 2048, 1536, 1920, 1440, 1920 },
        { 1280, 720, 1280, 720, 1920, 1080, 1920 },
        { 1080, 2340, 2200, 1080, 2340, 1080, 2200 }, // held upright: long and short sides still decide
        { 2340, 1080, float.NaN, 1080, 2340, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheCanvasSizeFollowsTheScreensAspect(float w, float h, float sw, float sh, float width, float height, float safe)
    {
        // A wide screen keeps the height at 1080 and widens: 2340 by 1080 stays as it is. A
        // narrower one keeps the width at 1920 and grows taller: 2048 by 1536 gives 1920 / (4/3) =
        // 1440. A safe width that is not a number becomes 1920.
        var (cw, ch, cs) = RootCanvas.Compute(w, h, (sw, sh));
        Assert.Equal((width, height, safe), (MathF.Round(cw, 2), MathF.Round(ch, 2), cs));
        // Match takes the sides as given, without sorting them, so the upright 1080 by 2340 screen
        // expects 0 although its canvas comes out 2340 wide.
        Assert.Equal(w / h > RootCanvas.ReferenceAspect ? 1f : 0f, CanvasFiter.Match(w, h));
    }
}
