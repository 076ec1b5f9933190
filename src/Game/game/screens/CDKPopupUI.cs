using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Platform;

namespace Nightward.Game.Screens;

/// <summary>
/// The redeem-code popup "CDKPopupUI": the player types a code (on the desktop into the in-engine field),
/// the redeem service turns it into goods, and each good is shown by the reward popup. While a request or the
/// reward popups run, a mask holds the popup.
/// </summary>
public class CDKPopupUI : UIViewBase
{
    public const int FailText = 2405;
    public static readonly Vector2 RaisedPosition = new(0, 180);

    // Filled by the scene loader from the prefab.
    public UIBtnBase okBtn = null!, closeBtn = null!, input = null!;
    public Text inputText = null!, placholder = null!;
    /// <summary>The in-engine input field: the desktop's text entry; without it the device's text input serves.</summary>
    public GameObject pcInput = null!;
    [NonSerialized] public InputField? pcField;
    public GameObject mask = null!;
    public RectTransform popupTrans = null!;
    [NonSerialized] public bool isSelect;

    public override void OnChildStart()
    {
        okBtn?.AddListener(OnOKBtn);
        closeBtn?.AddListener(OnCloseBtn);
        input?.AddListener(OnClickAndroidInput);
        pcField = pcInput ? pcInput.GetComponent<InputField>() : null;
        mask?.SetActive(false);
        ClearInput();
        if (pcField)
        {
            // Mouse and keyboard: the code is typed into the field; the device's input button is not needed.
            pcInput.SetActive(true);
            input?.gameObject.SetActive(false);
            pcField.onSelect.AddListener(_ => OnSelect());
            pcField.onDeselect.AddListener(_ => OnDeselect());
            pcField.onSubmit.AddListener(_ => OnOKBtn());
        }
        else
        {
            pcInput?.SetActive(false);
            input?.OnActive(true);
        }
    }

    public void OnClickAndroidInput() =>
        SDKMgr.GetInstance().MyCommon?.OpenInput(inputText ? inputText.text : "", OnValueChange, OnKeyboard);

    private void OnValueChange(string? value)
    {
        if (inputText)
        {
            inputText.text = value ?? "";
            inputText.gameObject.SetActive(true);
        }
        placholder?.gameObject.SetActive(false);
    }

    private void OnKeyboard(bool shown)
    {
        if (popupTrans)
            popupTrans.anchoredPosition = shown ? RaisedPosition : Vector2.Zero;
        if (!shown && string.IsNullOrEmpty(inputText ? inputText.text : ""))
            ClearInput();
    }

    /// <summary>The in-engine field took the focus.</summary>
    public void OnSelect()
    {
        isSelect = true;
        if (pcField && pcField.placeholder)
            pcField.placeholder.gameObject.SetActive(false);
        if (popupTrans)
            popupTrans.anchoredPosition = RaisedPosition;
    }

    public void OnDeselect()
    {
        isSelect = false;
        if (pcField && pcField.placeholder)
            pcField.placeholder.gameObject.SetActive(string.IsNullOrEmpty(pcField.text));
        if (popupTrans)
            popupTrans.anchoredPosition = Vector2.Zero;
    }

    private void ClearInput()
    {
        if (pcField)
            pcField.SetTextWithoutNotify("");
        if (inputText)
        {
            inputText.text = "";
            inputText.gameObject.SetActive(false);
        }
        placholder?.gameObject.SetActive(true);
    }

    public void OnOKBtn()
    {
        string code = pcField ? pcField.text : inputText ? inputText.text : "";
        mask?.SetActive(true);
        UICommpont.OpenLoading();
        if (pcField)
            pcField.SetTextWithoutNotify("");
        CDKey.TryGet(code, OnRedeemed, _ =>
        {
            // Whatever went wrong, the player sees one message; the reason stays in the log.
            UICommpont.CloseLoading();
            C2UICommpont.CommonPopup("", Language.GetContent(FailText), new[]
            {
                new PupupOption(() =>
                {
                    C2UICommpont.CloseCommonPopup();
                    mask?.SetActive(false);
                }, Language.GetContent(2403)),
            });
        });
    }

    private void OnRedeemed(CDKey key)
    {
        ClearInput();
        UICommpont.CloseLoading();
        List<ICommodity> granted = key?.GetReward() ?? new List<ICommodity>();
        if (granted.Count == 0)
        {
            mask?.SetActive(false);
            return;
        }
        var sequence = new UISequence();
        foreach (ICommodity c in granted)
            sequence.Add(IapGetUI.WindowName, UITweenType.None, c);
        sequence.OnComplete(() => mask?.SetActive(false));
        sequence.Popup();
    }

    public void OnCloseBtn()
    {
        BattleController.Instance.Continue(winName);
        UIController.Instance.canPhysiceback = true;
        UIController.Instance.Close(winName, UITweenType.None);
    }

    /// <summary>The back key closes the popup and drops a running request's overlay, the mask and the typed code.</summary>
    public override void OnExit(params object?[]? args)
    {
        base.OnExit(args);
        UICommpont.CloseLoading();
        mask?.SetActive(false);
        ClearInput();
    }

    public override void OnCloseComplete()
    {
        DesktopDeviceInput.Get()?.CloseText();
        if (pcField)
        {
            pcField.SetTextWithoutNotify("");
            if (pcField.isFocused)
                pcField.DeactivateInputField();
        }
        if (isSelect)
            OnDeselect();
    }
}
