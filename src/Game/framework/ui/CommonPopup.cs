using Nightward.Framework.Core;
using System.Collections;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Data;

namespace Nightward.Framework.UI;

/// <summary>One button slot of the common popup.</summary>
[Serializable]
public struct PopupCollect
{
    public Button button;

    /// <summary>The slot's label.</summary>
    public Text content;

    /// <summary>A small image on the button.</summary>
    public Image subIcon;
}

/// <summary>One requested button of the common popup.</summary>
public struct PupupOption
{
    public string title;

    public Action action;

    public Sprite? subIcon;

    public PupupOption(Action action, string title, Sprite? subIcon = null)
    {
        this.title = title;
        this.action = action;
        this.subIcon = subIcon;
    }
}

/// <summary>
/// The one message box of the UI root (not a managed window): a title, an optional icon, a content text and a
/// row of button slots filled from the options of each request. While it is shown the back key closes it.
/// </summary>
public class CommonPopup : Behaviour
{
    /// <summary>Text shown on the single button of a request without options.</summary>
    public const int DefaultOptionText = 407;

    private const string ClickSound = "tongyongButton";
    private const float LayoutWait = 0.2f;

    public PopupCollect[] buttons = Array.Empty<PopupCollect>();

    // Filled by the scene loader from the prefab.
    public Text title = null!;

    public Image icon = null!;

    public Text content = null!;

    // The slots' authored places across the row, taken before the first request moves them.
    [NonSerialized] private float[]? slotX;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public CommonPopup? instance;
        public bool isPopup;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static CommonPopup? instance { get => Session.instance; set => Session.instance = value; }

    /// <summary>True from <see cref="Popup"/> until <see cref="Close"/>.</summary>
    public static bool isPopup { get => Session.isPopup; set => Session.isPopup = value; }

    /// <summary>The child "CommonPopup" of the main UI canvas, found on first use.</summary>
    public static CommonPopup? Instance
    {
        get
        {
            if (!instance)
            {
                Canvas? canvas = UICommpont.UICanvas;
                instance = canvas ? canvas.transform.Find("CommonPopup")?.gameObject.GetComponent<CommonPopup>() : null;
            }
            return instance;
        }
    }

    /// <summary>Shows the popup with one button per option (one "OK" button that closes it when there are none).</summary>
    public static void Popup(string title, string content, Sprite? icon, params PupupOption[]? option)
    {
        CommonPopup? popup = Instance;
        if (!popup)
        {
            Nightward.Framework.Core.GameDebug.LogError("CommonPopup is missing under the UI canvas");
            return;
        }
        if (option == null || option.Length == 0)
            option = new[] { new PupupOption(Close, Language.GetContent(DefaultOptionText, LabelFlag.None)) };

        // A popup shown again must not keep the previous request's actions on its buttons.
        popup.RemoveSlotListeners();
        popup.gameObject.SetActive(true);
        if (popup.title)
            popup.title.text = title;
        if (popup.content)
            popup.content.text = content;

        for (int i = 0; i < popup.buttons.Length; i++)
        {
            PopupCollect slot = popup.buttons[i];
            if (!slot.button)
                continue;
            if (i >= option.Length)
            {
                slot.button.gameObject.SetActive(false);
                continue;
            }
            PupupOption o = option[i];
            slot.button.gameObject.SetActive(true);
            slot.button.onClick.AddListener(o.action);
            slot.button.onClick.AddListener(() => AudioPlay.PlayOneShot(ClickSound, 0).SetIgnorePause(true));
            if (slot.content)
                slot.content.text = o.title;
            if (slot.subIcon)
            {
                slot.subIcon.gameObject.SetActive(o.subIcon != null);
                slot.subIcon.sprite = o.subIcon;
            }
        }

        popup.CentreSlots(Math.Min(option.Length, popup.buttons.Length));
        popup.LayOutSlots();

        if (popup.icon)
        {
            popup.icon.gameObject.SetActive(icon != null);
            popup.icon.sprite = icon;
            if (icon != null)
                popup.icon.SetNativeSize();
        }
        if (popup.content)
            popup.content.alignment = icon != null ? TextAnchor.UpperCenter : TextAnchor.MiddleCenter;

        popup.Sort();
        UISystem.Current?.Events.Opened(popup.gameObject);
        isPopup = true;
    }

    /// <summary>Replaces the content text of the shown popup.</summary>
    public static void RefreshContent(string s)
    {
        CommonPopup? popup = Instance;
        if (popup && popup.content)
            popup.content.text = s;
    }

    /// <summary>
    /// Places the <paramref name="shown"/> first slots as a row centred in the popup, at the authored step: the
    /// slots stand for three buttons, so two sat left of the middle with an empty place on the right.
    /// </summary>
    private void CentreSlots(int shown)
    {
        if (slotX == null)
            slotX = buttons.Select(b => b.button && b.button.GetComponent<RectTransform>() is { } r ? r.anchoredPosition.X : 0f).ToArray();
        if (shown < 1 || slotX.Length < 2)
            return;
        float step = slotX[1] - slotX[0];
        float middle = (slotX[0] + slotX[^1]) / 2f;
        for (int i = 0; i < shown; i++)
        {
            if (!buttons[i].button || buttons[i].button.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.anchoredPosition = new System.Numerics.Vector2(middle + (i - (shown - 1) / 2f) * step, rect.anchoredPosition.Y);
        }
    }

    /// <summary>Hides the popup and takes every listener off its buttons.</summary>
    public static void Close()
    {
        CommonPopup? popup = Instance;
        if (popup)
        {
            popup.gameObject.SetActive(false);
            popup.RemoveSlotListeners();
        }
        isPopup = false;
    }

    /// <summary>Lays the button row out once more.</summary>
    public void Sort()
    {
        if (gameObject.activeInHierarchy)
            StartCoroutine(SortEn());
    }

    // Lets each button's layout group place its label and small image once the texts are set, then fixes them.
    private IEnumerator SortEn()
    {
        yield return new WaitForSecondsRealtime(LayoutWait);
        SetLayoutGroups(true);
        yield return new WaitForSecondsRealtime(LayoutWait);
        SetLayoutGroups(false);
    }

    // Each label takes its new text's width now: a popup asked while its parent was hidden got no layout pass and
    // kept the last request's width, so "No thanks" wrapped two letters a line in the width of "Back".
    private void LayOutSlots()
    {
        foreach (PopupCollect slot in buttons)
        {
            if (slot.button && slot.button.gameObject.activeSelf && slot.button.gameObject.GetComponent<HorizontalLayoutGroup>() is { } group && group)
                group.LayOutNow();
        }
    }

    private void SetLayoutGroups(bool on)
    {
        foreach (PopupCollect slot in buttons)
        {
            if (slot.button && slot.button.gameObject.GetComponent<HorizontalLayoutGroup>() is { } group && group)
                group.enabled = on;
        }
    }

    private void RemoveSlotListeners()
    {
        foreach (PopupCollect slot in buttons)
        {
            if (slot.button)
                slot.button.onClick.RemoveAllListeners();
        }
    }

    /// <summary>Forgets the found popup and the shown flag (tests, a new run).</summary>
    internal static void ResetState()
    {
        instance = null;
        isPopup = false;
    }
}
