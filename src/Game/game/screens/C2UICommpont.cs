using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Screens;

/// <summary>
/// The game's front to the overlays that live under the UI root and to the common popup: a popup pauses the
/// battle under "CommonPopup" and shows its options in reverse order; the advert-failed tip fades in and out.
/// </summary>
public static class C2UICommpont
{
    public const string PopupPauseKey = "CommonPopup";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public GameObject? _lowHealth;
        public Transform? _blackMask;
        public Transform? _whiteMask;
        public LockUI? _lockUI;
        public Transform? _teachMask;
        public CanvasGroup? _adsErrorTips;
        public Sequence? adsTipsTweener;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The running advert-failed tip.</summary>
    public static Sequence? adsTipsTweener { get => Session.adsTipsTweener; set => Session.adsTipsTweener = value; }

    public static GameObject? LowHealthEffect => Cached(ref Session._lowHealth, () => Under("Canvas/PrefabUI/LowHealth")?.gameObject);

    public static Transform? BlackMaskChange => Cached(ref Session._blackMask, () => Under("Canvas/PrefabUI/BlackMaskChange"));

    public static Transform? WhiteMaskChange => Cached(ref Session._whiteMask, () => Under("Canvas/PrefabUI/WhiteMaskChange"));

    public static LockUI? lockUI => Cached(ref Session._lockUI, () => Under("Canvas/PrefabUI/LockUI")?.GetComponent<LockUI>());

    public static Transform? TeachMask => Cached(ref Session._teachMask, () => Under("Canvas/TeachMask"));

    public static CanvasGroup? adsErrorTips => Cached(ref Session._adsErrorTips, () => Under("Canvas/PrefabUI/AdsFail")?.GetComponent<CanvasGroup>());

    public static void CommonPopup(string title, string content, PupupOption[] option) => CommonPopup(title, content, (Sprite?)null, option);

    /// <summary>
    /// Shows the common popup. A request while one is open replaces it: the open popup is closed (its pause
    /// released) and the new one shown, so no message is lost.
    /// </summary>
    public static void CommonPopup(string title, string content, Sprite? icon, PupupOption[] option)
    {
        if (Framework.UI.CommonPopup.isPopup)
            CloseCommonPopup();
        BattleController.Instance.Pause(PopupPauseKey);
        Framework.UI.CommonPopup.Popup(title, content, icon, Reversed(option));
    }

    /// <summary>The same with a picture loaded from an icon path first.</summary>
    public static void CommonPopup(string title, string content, string icon, PupupOption[] option)
    {
        if (Framework.UI.CommonPopup.isPopup)
            CloseCommonPopup();
        BattleController.Instance.Pause(PopupPauseKey);
        PupupOption[] list = Reversed(option);
        IconLoader.LoadIcon(icon, sprite => Framework.UI.CommonPopup.Popup(title, content, sprite, list));
    }

    // Options come in reading order; the first button shows the last one, and options without an action are dropped.
    private static PupupOption[] Reversed(PupupOption[] option)
    {
        var list = new List<PupupOption>();
        if (option != null)
        {
            for (int i = option.Length - 1; i >= 0; i--)
            {
                if (option[i].action != null)
                    list.Add(option[i]);
            }
        }
        // The framework's own default button only hides the popup; in a battle the pause would stay held.
        if (list.Count == 0)
            list.Add(new PupupOption(CloseCommonPopup, Language.GetContent(Framework.UI.CommonPopup.DefaultOptionText)));
        return list.ToArray();
    }

    /// <summary>Continues the battle under "CommonPopup" and closes the common popup.</summary>
    public static void CloseCommonPopup()
    {
        BattleController.Instance.Continue(PopupPauseKey);
        Framework.UI.CommonPopup.Close();
    }

    public static void RefreshPopupContent(string content) => Framework.UI.CommonPopup.RefreshContent(content);

    /// <summary>The advert-failed tip: in over 0.5 s, held 1.5 s, out over 0.2 s, in unscaled time.</summary>
    public static void AdsError()
    {
        if (!ShowTip(null))
            GameDebug.LogError("AdsFail tip is missing under the UI root");
    }

    /// <summary>
    /// The UI root's short notice (the advert-failed tip's panel) with <paramref name="text"/>, or its own text for
    /// null; false when there is no UI root to show it on yet.
    /// </summary>
    public static bool ShowTip(string? text)
    {
        if (adsTipsTweener != null)
        {
            adsTipsTweener.Kill(true);
            adsTipsTweener = null;
        }
        CanvasGroup? tip = adsErrorTips;
        if (tip is null)
            return false;
        // Shown first: a label wakes on its first showing and writes its own text.
        tip.gameObject.SetActive(true);
        Label? label = tip.GetComponentInChildren<Label>(true);
        if (label != null && label.text != null)
        {
            if (text == null)
                label.SetKey(label.Key);
            else
                label.text.text = text;
        }
        Sequence sequence = Tweens.Sequence();
        adsTipsTweener = sequence;
        sequence.Append(tip.DOFade(1f, 0.5f));
        sequence.AppendInterval(1.5f);
        sequence.Append(tip.DOFade(0f, 0.2f));
        sequence.SetUpdate(true);
        sequence.onComplete = () =>
        {
            if (tip)
                tip.gameObject.SetActive(false);
            if (adsTipsTweener == sequence)
                adsTipsTweener = null;
        };
        return true;
    }

    /// <summary>The hook of network errors; shows nothing.</summary>
    public static void NetError()
    {
    }

    /// <summary>Forgets the cached overlays and the tip (a new UI root, a test).</summary>
    public static void ResetState()
    {
        SessionState st = Session;
        st._lowHealth = null;
        st._blackMask = st._whiteMask = st._teachMask = null;
        st._lockUI = null;
        st._adsErrorTips = null;
        st.adsTipsTweener = null;
    }

    private static T? Cached<T>(ref T? slot, Func<T?> find) where T : EngineObject
    {
        if (slot is not null && slot)
            return slot;
        slot = EngineHost.Current == null ? null : find();
        return slot is not null && slot ? slot : null;
    }

    private static Transform? Under(string path) => UICommpont.UIRoot?.Find(path);
}
