using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Game.Level;

/// <summary>One icon of the interaction button: the style it stands for, its object and its press sound.</summary>
[Serializable]
public class IconInfo
{
    public InterActiveStyle station;
    public GameObject? icon;
    public string audio = "";
    public bool mute;
}

/// <summary>
/// The pooled HUD button over a look point: a circle marker while the spot is only in reach, the style icon and
/// the prop's tip while the player looks at it; a press uses the prop and shows its answer.
/// </summary>
public class UIInteractionNode : UIBtnBase
{
    public LookPoint? lookPoint;
    public IconInfo[] icon = Array.Empty<IconInfo>();
    // Filled by the scene loader from the prefab.
    public GameObject circleIcon = null!;
    public Text failTips = null!;
    public Text showTips = null!;
    public float maxShowTime = 1;
    public Image rayCastImage = null!; // filled by the scene loader from the prefab
    public GameObject? shotTarget;

    /// <summary>The desktop key that presses the button, shown beside the icon.</summary>
    public Text keyHint = null!; // filled by the scene loader from the prefab

    private float failTipsLeft;

    /// <summary>The style whose icon shows now; None while the circle or nothing shows.</summary>
    public InterActiveStyle shownStyle { get; private set; } = InterActiveStyle.None;

    public bool circleShown => circleIcon != null && circleIcon.activeSelf;

    public void Bind(LookPoint point)
    {
        lookPoint = point;
        point.uiNode = this;
        fitVersion = -1;
        gameObject.SetActive(true);
        SetIcon(InterActiveStyle.None);
    }

    public void Unbind()
    {
        lookPoint = null;
        SetText(failTips, null);
        SetText(showTips, null);
        failTipsLeft = 0;
        transform.localScale = System.Numerics.Vector3.One;
        gameObject.SetActive(false);
    }

    /// <summary>Placed by the HUD after the frame's updates: circle, icon and tip as the spot is seen now.</summary>
    public void UpdateNode(Transform? parent, Viewer? viewer)
    {
        if (lookPoint == null)
            return;
        if (parent != null && transform.parent != parent)
            transform.SetParent(parent, false);
        transform.localScale = System.Numerics.Vector3.One;
        interactable = lookPoint.interactiveButton;
        shotTarget?.SetActive(false);
        ShowAsSeen(viewer);
        // Placed once its tip is written: a tip showing for the first frame was kept on the screen as a bare
        // button's width, and its words ran off the edge.
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect != null && viewer?.camera != null)
            rect.anchoredPosition = KeepOnScreen(UIController.Instance.Convert3DToUI(viewer.Value.camera, lookPoint.ButtonPosition(viewer.Value)), transform.parent?.GetComponent<RectTransform>(),
                InteractionKeys.KeptClear());
    }

    private void ShowAsSeen(Viewer? viewer)
    {
        if (lookPoint == null || !lookPoint.IsInVisiable(viewer, 1) && lookPoint.IsInVisiable(viewer, LookPoint.HoldFactor))
            return;
        if (lookPoint.onCircle)
        {
            circleIcon?.SetActive(true);
            CloseIcon();
            return;
        }

        circleIcon?.SetActive(false);
        SetIcon(InterActiveStyle.None);
        SetText(showTips, lookPoint.isShowTips ? Tip() : null);
    }

    /// <summary>Under an open door's name: E shuts it again, which players did not expect and did by mistake.</summary>
    public const int DoorShutsText = 20178;

    // Matching walks the bag and allocates: asked again only when the bag or the prop's lock changed.
    private int fitVersion = -1;
    private bool fitLocked;
    private PropEntity? fitItem;

    private PropEntity? FittingItem()
    {
        int version = Nightward.Game.Weapons.BagPackCtrl.Instance.version;
        bool locked = lookPoint!.takesAnItem;
        if (version != fitVersion || locked != fitLocked)
            (fitVersion, fitLocked, fitItem) = (version, locked, lookPoint.ItemThatFits());
        return fitItem;
    }

    /// <summary>
    /// The line under the tip of a prop while the bag holds the item that works there: "[E] use the hook". Without
    /// one the prop's own tip says what kind of thing it needs, so the player is not sent into the bag for nothing.
    /// </summary>
    public const int UseItemText = 20149;

    // The tip as last built: rebuilt only when its text, the fitting item or the language changes, not every frame.
    private int builtTip = -1;
    private PropEntity? builtItem;
    private SystemLanguage builtLanguage;
    private bool builtShuts;
    private string builtText = "";

    private bool builtKeyed;

    // Whether E presses this button now (set with its key label): only then do its lines name the key.
    private bool keyed;

    // The prop's tip as it stands now: its words, the bag's item that fits it, an open door's line.
    private string Tip() => TipText(lookPoint!.tipsContent, FittingItem(), lookPoint.props is DoorBase { standsOpen: true });

    // "Patient List: look closer".
    private static string Named(int name, string tip)
    {
        if (name == 0 || tip.Length == 0)
            return tip;
        string title = Language.GetContent(name);
        return title.Length == 0 ? tip : title + ": " + char.ToLower(tip[0], System.Globalization.CultureInfo.InvariantCulture) + tip[1..];
    }

    private string TipText(int id, PropEntity? item, bool shuts)
    {
        if (id == builtTip && ReferenceEquals(item, builtItem) && shuts == builtShuts && keyed == builtKeyed && Language.currentLanguage == builtLanguage)
            return builtText;
        (builtTip, builtItem, builtShuts, builtKeyed, builtLanguage) = (id, item, shuts, keyed, Language.currentLanguage);
        // With the item that works here in the bag, the prop's name and the use line say it all: a tester holding the
        // hook read "a hook would fish it out: look about these washrooms" over "[E] use the small iron hook".
        int title = lookPoint?.props?.dbData?.title ?? 0;
        builtText = item != null && title != 0 ? Language.GetContent(title) : Named(lookPoint?.props?.tipsName ?? 0, Language.GetContent(id));
        if (item != null)
            builtText += "\n" + UseLine(item, keyed);
        if (shuts)
            builtText += "\n" + Language.GetContent(keyed ? DoorShutsText : DoorOpenText);
        return builtText;
    }

    /// <summary>The use line of a button E does not press now: no key in it.</summary>
    public const int UseItemUnkeyedText = 20796;

    /// <summary>An open door's line while E goes elsewhere.</summary>
    public const int DoorOpenText = 20797;

    /// <summary>
    /// "[E] use the small iron hook": the item's bag name, lower case as it reads inside a sentence. Without the key
    /// while E goes to another button or none: a tester read "[E] use the door handle" at the screen's edge, pressed E
    /// and nothing happened.
    /// </summary>
    public static string UseLine(PropEntity item, bool keyed = true)
    {
        int title = item.dbData?.title ?? 0;
        string name = title != 0 ? Language.GetContent(title).ToLower(System.Globalization.CultureInfo.InvariantCulture) : "";
        return keyed
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.GetContent(UseItemText), InteractionKeys.UseKeyLabel, name)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.GetContent(UseItemUnkeyedText), name);
    }

    /// <summary>Room kept between a button (with its widest text) and the screen's edge.</summary>
    public const float EdgeMargin = 24f;

    /// <summary>
    /// A spot near the screen's edge keeps its button and its text inside the screen: the player reads the whole
    /// prompt rather than half of it.
    /// </summary>
    /// <param name="clear">
    /// The HUD's lines along the screen's foot (the caption line, the key legend): a button pushed down to the edge
    /// sat under their words, and they were drawn over it. While one shows, a button over it goes up above it.
    /// </param>
    public Vector2 KeepOnScreen(Vector2 at, RectTransform? area, IReadOnlyList<RectTransform>? clear = null)
    {
        if (area == null || GetComponent<RectTransform>() is not { } rect)
            return at;
        Vector2 half = area.rect.size / 2f;
        if (half.X <= 0f || half.Y <= 0f)
            return at;
        float halfWidth = rect.rect.width / 2f, top = rect.rect.height / 2f, bottom = top;
        // Every frame for every button: no array for the two texts.
        Widen(showTips, ref halfWidth, ref top);
        Widen(failTips, ref halfWidth, ref top);
        // The key's label hangs under the button; room is kept for it whether it shows now or comes with the next look.
        if (keyHint != null && keyHint.GetComponent<RectTransform>() is { } key)
            bottom = MathF.Max(bottom, key.rect.height / 2f - key.anchoredPosition.Y);
        float x = Math.Clamp(at.X, -half.X + halfWidth + EdgeMargin, MathF.Max(-half.X + halfWidth + EdgeMargin, half.X - halfWidth - EdgeMargin));
        // Below the goal line and the top bar: a door's prompt seen from under it sat over the goal's words and the
        // alarm light, and testers read neither. The HUD's bands are measured on the 1080-high layout.
        float scale = area.rect.height / 1080f;
        float band = Nightward.Game.Screens.ProgressTips.TopBand * scale;
        float y = Math.Clamp(at.Y, -half.Y + bottom + EdgeMargin, MathF.Max(-half.Y + bottom + EdgeMargin, half.Y - top - MathF.Max(EdgeMargin, band)));
        // Nor over the life ring and its figures in the top left corner.
        Vector2 ring = Nightward.Game.Screens.ProgressTips.LifeCorner * scale;
        if (x - halfWidth < -half.X + ring.X && y + top > half.Y - ring.Y)
            x = -half.X + ring.X + halfWidth;
        return new Vector2(x, LiftOver(clear, area, x, y, halfWidth, bottom, top, corners));
    }

    /// <summary>
    /// The height <paramref name="y"/> of a button (its centre in the area's space, its extent around it) lifted
    /// above every shown line of <paramref name="clear"/> it would overlap.
    /// </summary>
    public static float LiftOver(IReadOnlyList<RectTransform>? clear, RectTransform area, float x, float y, float halfWidth, float bottom, float top, Vector3[] corners)
    {
        if (clear == null)
            return y;
        for (int i = 0; i < clear.Count; i++)
        {
            RectTransform box = clear[i];
            if (box == null || !box || !box.gameObject.activeInHierarchy)
                continue;
            Rect r = InAreaSpace(box, area, corners);
            if (x - halfWidth < r.xMax && r.xMin < x + halfWidth && y - bottom < r.yMax + ClearGap && r.yMin < y + top)
                y = MathF.Max(y, r.yMax + ClearGap + bottom);
        }

        return y;
    }

    /// <summary>Room kept between a button and a HUD line it was lifted over.</summary>
    public const float ClearGap = 8f;

    // Every frame for every button: one buffer for the corners.
    private readonly Vector3[] corners = new Vector3[4];

    private static Rect InAreaSpace(RectTransform box, RectTransform area, Vector3[] corners)
    {
        box.GetWorldCorners(corners);
        Vector3 a = area.transform.InverseTransformPoint(corners[0]), b = area.transform.InverseTransformPoint(corners[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static void Widen(Text? t, ref float halfWidth, ref float top)
    {
        if (t == null || !t.gameObject.activeSelf || string.IsNullOrEmpty(t.text) || t.GetComponent<RectTransform>() is not { } tr)
            return;
        halfWidth = MathF.Max(halfWidth, tr.rect.width / 2f);
        top = MathF.Max(top, tr.anchoredPosition.Y + tr.rect.height / 2f);
    }

    /// <summary>The key label: only on the button E presses now.</summary>
    public void ShowKey(bool shown)
    {
        if (shown != keyed)
        {
            keyed = shown;
            if (lookPoint != null && tipShown && lookPoint.isShowTips)
                SetText(showTips, Tip());
        }
        if (keyHint == null)
            return;
        if (shown)
            keyHint.text = InteractionKeys.UseKeyLabel;
        keyHint.gameObject.SetActive(shown);
    }

    public bool keyShown => keyHint != null && keyHint.gameObject.activeSelf;

    public void SetIcon(InterActiveStyle style)
    {
        if (style != InterActiveStyle.None)
            SetIconItem(style);
        else if (lookPoint?.props != null)
            SetIconItem(lookPoint.interActiveStyle);
        if (rayCastImage != null)
            rayCastImage.raycastTarget = true;
        transform.localScale = System.Numerics.Vector3.One;
    }

    public void SetIconItem(InterActiveStyle style)
    {
        shownStyle = style;
        foreach (IconInfo info in icon)
        {
            if (info?.icon == null)
                continue;
            bool show = info.station == style;
            info.icon.SetActive(show);
            if (show && info.mute)
            {
                config.flag |= UIButtonFlag.NoAudio;
                config.audio = info.audio;
            }
        }
    }

    public void CloseIcon()
    {
        shownStyle = InterActiveStyle.None;
        keyHint?.gameObject.SetActive(false);
        foreach (IconInfo info in icon)
            info?.icon?.SetActive(false);
        SetText(showTips, null);
        if (rayCastImage != null)
            rayCastImage.raycastTarget = false;
    }

    /// <summary>The press: uses the spot's prop and shows what it answered.</summary>
    public InteractiveResult Press()
    {
        if (lookPoint == null)
            return InteractiveResult.fail;
        InteractiveResult result = lookPoint.Interactive();
        switch (result.type)
        {
            case InteractiveResult.ResultType.LockDead:
                SetIcon(InterActiveStyle.Lockdead);
                break;
            case InteractiveResult.ResultType.ShowTips:
                SetText(failTips, Language.GetContent(result.tips));
                failTipsLeft = maxShowTime;
                break;
        }

        return result;
    }

    public void HideTip() => SetText(showTips, null);

    /// <summary>Whether the prop's tip is written beside the button now.</summary>
    public bool tipShown => showTips != null && !string.IsNullOrEmpty(showTips.text);

    /// <summary>Whether the answer text is shown.</summary>
    public bool failTipsShown => failTipsLeft > 0;

    protected override void DefaultListener() => Press();

    protected override void OnChildUpdate()
    {
        if (failTipsLeft <= 0)
            return;
        failTipsLeft -= TimeHelper.deltaTime;
        if (failTipsLeft <= 0)
            SetText(failTips, null);
    }

    private static void SetText(Text label, string? text)
    {
        if (label == null)
            return;
        label.text = text ?? "";
        label.gameObject.SetActive(text != null);
    }
}
