/*
 * Types codes into the redeem popup and checks what the player is left with, both after a refused
 * code and after leaving by the back key. Each test starts the game to the main menu, reaches the
 * popup through the settings window, and feeds keys through the harness, running a few frames
 * after each so that the field can take them. The loading overlay, the popup's mask and the
 * field's text are the state that both ways out have to reset.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Screens;

/// <summary>The shipped redeem popup over the real start-up: typed into its in-engine field, no redeem server.</summary>
public sealed class RedeemScreenTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    public RedeemScreenTests()
    {
        // Written before the harness starts, so that the start-up loads a language table holding
        // the text that the failure test expects.
        content.Write("Config/LanguageInfo.json", """[{"ID": 2405, "CN": "兑换码无效", "EN": "The code is not valid"}]""");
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
    /// Goes the way a player does, by the button in settings, so that closing the popup has
    /// MainSettingUI to return to.
    /// </summary>
    private CDKPopupUI Open()
    {
        UIController.Instance.Open("MainSettingUI", UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainSettingUI" && !UIController.Instance.isBusy));
        ((SettingUI)UIController.Instance.currentUI.viewBase).cdnBtn.Click();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "CDKPopupUI" && !UIController.Instance.isBusy), "no redeem popup");
        return (CDKPopupUI)UIController.Instance.currentUI.viewBase;
    }

    [Fact]
    public void A_code_of_the_wrong_form_typed_and_entered_ends_in_the_one_failure_message()
    {
        var popup = Open();
        Assert.True(popup.pcInput.activeSelf);
        Assert.False(popup.input.gameObject.activeSelf);
        popup.pcField.ActivateInputField();
        app.Frames(1);
        // Activating the field lifts the popup to its raised position within one frame.
        Assert.Equal(CDKPopupUI.RaisedPosition, popup.popupTrans.anchoredPosition);
        app.Input.Type("AB-12");
        app.Frames(2);
        Assert.Equal("AB-12", popup.pcField.text);
        // Return submits the typed text; "AB-12" ends in the failure message within two frames.
        app.Input.Tap(KeyCode.Return);
        app.Frames(2);

        Assert.True(CommonPopup.isPopup);
        Assert.Equal("The code is not valid", CommonPopup.Instance.content.text);
        Assert.False(UICommpont.isLoading);
        // The mask outlives the loading overlay and goes only when the message's button is
        // pressed.
        Assert.True(popup.mask.activeSelf);
        Assert.Equal("", popup.pcField.text);
        CommonPopup.Instance.buttons[0].button.onClick.Invoke();
        Assert.False(popup.mask.activeSelf);
    }

    [Fact]
    public void The_back_key_closes_the_popup_and_drops_the_overlay_the_mask_and_the_code()
    {
        var popup = Open();
        popup.pcField.ActivateInputField();
        app.Frames(1);
        app.Input.Type("ABCDEFG");
        app.Frames(2);
        // Mask and overlay are switched on by hand to stand for a redeem in progress, so that
        // OnExit has something to clear.
        popup.mask.SetActive(true);
        UICommpont.OpenLoading();
        popup.OnExit();
        // The overlay, the mask and the code are cleared within the OnExit call itself, while the
        // window takes some frames to close.
        Assert.False(UICommpont.isLoading);
        Assert.False(popup.mask.activeSelf);
        Assert.Equal("", popup.pcField.text);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainSettingUI" && !UIController.Instance.isBusy), "the popup stayed");
    }
}
