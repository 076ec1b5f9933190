using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Framework.UI;

/// <summary>Which parts of a stored layout a control takes.</summary>
[Flags]
public enum UILocationFlag
{
    Position = 1,
    Scale = 2,
    Alpha = 4,
}

/// <summary>A screen whose controls read their stored layout.</summary>
public interface ILocaltionReadingUI
{
    string uiName { get; }
}

/// <summary>The layout editor screen.</summary>
public interface ILocationSettingUI : ILocaltionReadingUI
{
    Rect uiRect { get; }
}

/// <summary>
/// The stored layout of one HUD control, kept in the preference store under uiName + "_" + itemName as
/// "x_y_scale_alpha" (x and y are the control's world position: UI pixels from the bottom left).
/// </summary>
public struct UILocation
{
    public const char Separator = '_';

    public string? uiName;
    public string itemName;
    public Vector2 position;
    public float scale;
    public float alpha;

    /// <summary>A stored value was found, or the record was built from explicit values.</summary>
    public bool hasKey;

    /// <summary>From the stored text; none, empty or damaged text gives the default layout without a key.</summary>
    public UILocation(string? uiName, string itemName, string? key)
    {
        this.uiName = uiName;
        this.itemName = itemName;
        position = Vector2.Zero;
        scale = 1f;
        alpha = 1f;
        hasKey = false;
        if (string.IsNullOrEmpty(key))
            return;
        if (!TryParse(key, out var x, out var y, out var s, out var a))
        {
            // A damaged value must not hide or lose the control: the authored layout stays.
            Log.Warning("damaged HUD layout under " + Key(uiName, itemName) + ": \"" + key + "\"; the default layout is used");
            return;
        }
        position = new Vector2(x, y);
        scale = s;
        alpha = a;
        hasKey = true;
    }

    public UILocation(string? uiName, string itemName, Vector2 pos, float scale, float alpha)
    {
        this.uiName = uiName;
        this.itemName = itemName;
        position = pos;
        this.scale = scale;
        this.alpha = alpha;
        hasKey = true;
    }

    public static string Key(string? uiName, string itemName) => uiName + "_" + itemName;

    public string key => Key(uiName, itemName);

    /// <summary>Sets the values and stores them.</summary>
    public void Set(Vector2 pos, float scale, float alpha)
    {
        position = pos;
        this.scale = scale;
        this.alpha = alpha;
        LocalFileMgr.SetString(key, ToString());
    }

    public void Delete() => LocalFileMgr.RemoveKey(key);

    public override string ToString() =>
        Text(position.X) + Separator + Text(position.Y) + Separator + Text(scale) + Separator + Text(alpha);

    // The same number form for writing and reading, whatever the machine's culture.
    private static string Text(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    private static bool TryParse(string text, out float x, out float y, out float scale, out float alpha)
    {
        x = y = scale = alpha = 0;
        var parts = text.Split(Separator);
        if (parts.Length < 4)
            return false;
        return Read(parts[0], out x) && Read(parts[1], out y) && Read(parts[2], out scale) && Read(parts[3], out alpha);
    }

    private static bool Read(string part, out float value) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Applies the parts of the layout that <paramref name="flag"/> selects; the position is kept on the screen.</summary>
    internal void ApplyTo(Transform t, CanvasGroup? group, UILocationFlag flag, bool keepWhole = true)
    {
        if ((flag & UILocationFlag.Position) != 0)
        {
            // A layout stored in a larger window must not leave the control out of reach.
            float w = Screen.width, h = Screen.height;
            var p = position;
            if (w > 0 && h > 0)
                p = new Vector2(Math.Clamp(p.X, 0, w), Math.Clamp(p.Y, 0, h));
            t.position = new Vector3(p.X, p.Y, 0);
        }
        // Depth scale 1, not 0: a flat scale would leave the control's matrix without an inverse, and then no
        // pointer could hit it nor any point be brought into its space.
        if ((flag & UILocationFlag.Scale) != 0)
            t.localScale = new Vector3(scale, scale, 1);
        if (keepWhole && (flag & UILocationFlag.Position) != 0 && t.GetComponent<RectTransform>() is { } rect)
            KeepOnScreen(rect);
        if ((flag & UILocationFlag.Alpha) != 0 && group)
            group.alpha = alpha;
    }

    /// <summary>
    /// Moves a control whose box reaches off the screen back onto it whole: the old layout editor stored places
    /// with half a control, or all of it, outside the window.
    /// </summary>
    internal static void KeepOnScreen(RectTransform rect)
    {
        float w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0)
            return;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float dx = Shift(corners[0].X, corners[2].X, w), dy = Shift(corners[0].Y, corners[2].Y, h);
        if (dx != 0 || dy != 0)
            rect.transform.position += new Vector3(dx, dy, 0);
    }

    // How far a span must move to lie within 0 .. size; a span larger than the screen keeps its low edge on it.
    private static float Shift(float min, float max, float size) =>
        min < 0 ? -min : max > size ? Math.Max(size - max, -min) : 0;
}

/// <summary>The settings group through which HUD layouts are read, written and deleted.</summary>
public class UILocationSetting : SettingConfig
{
    public override void Init()
    {
    }

    public override void Update()
    {
    }

    public UILocation GetPositon(string? uiName, string itemName) => GetPositon(uiName, itemName, UILocation.Key(uiName, itemName));

    /// <summary>As <see cref="GetPositon(string?, string)"/> with the names' key already made.</summary>
    public UILocation GetPositon(string? uiName, string itemName, string key) => new(uiName, itemName, LocalFileMgr.GetString(key));

    public void SetLocation(string? uiName, string itemName, Vector2 positon, float scale, float alpha) =>
        new UILocation(uiName, itemName, positon, scale, alpha).Set(positon, scale, alpha);

    public void DeleteLocation(string? uiName, string itemName) => LocalFileMgr.RemoveKey(UILocation.Key(uiName, itemName));
}

/// <summary>On a HUD control: applies the stored layout whenever the control is enabled.</summary>
public class UILocationRead : Behaviour
{
    public UILocationFlag flag = UILocationFlag.Position | UILocationFlag.Scale | UILocationFlag.Alpha;

    public string? uiName;

    public string itemName = null!; // set in Awake

    public CanvasGroup? canvasGroup;

    protected override void Awake()
    {
        uiName = GetComponentInParent<ILocaltionReadingUI>(true)?.uiName;
        itemName = gameObject.name;
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnEnable() => ResetValue();

    public void ResetValue()
    {
        var stored = Setting.uiLocationSetting.GetPositon(uiName, itemName, Key());
        if (stored.hasKey)
            stored.ApplyTo(transform, canvasGroup, flag);
    }

    // The stored layout's key, made again only when the names change: the HUD's controls show at every revival.
    private string? key, keyUiName, keyItemName;

    private string Key()
    {
        if (key == null || !ReferenceEquals(keyUiName, uiName) || !ReferenceEquals(keyItemName, itemName))
        {
            key = UILocation.Key(uiName, itemName);
            keyUiName = uiName;
            keyItemName = itemName;
        }
        return key;
    }
}

/// <summary>
/// On a control of the layout editor screen: dragged within the screen (with its bound controls), saved and
/// reset. Pointer positions are UI pixels from the bottom left, the space of the controls' world positions.
/// </summary>
public class UILocationWrite : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UILocationFlag flag = UILocationFlag.Position | UILocationFlag.Scale | UILocationFlag.Alpha;

    public string? uiName;

    public string itemName = null!; // set in Awake

    [NonSerialized] public Vector2 offset;

    [NonSerialized] public Rect uiRec;

    public CanvasGroup? canvasGroup;

    public event Action<UILocationWrite>? onBeginDrag;

    public event Action<UILocationWrite>? onDrag;

    public event Action<UILocationWrite>? onEndDrag;

    /// <summary>Controls that move together with this one.</summary>
    public UILocationWrite[] bindingTar = Array.Empty<UILocationWrite>();

    [NonSerialized] public UILocation resetValue;

    [NonSerialized] public bool isChanged;

    private readonly Vector3[] corners = new Vector3[4];

    private Vector2 WorldXY => new(transform.position.X, transform.position.Y);

    private float Alpha => canvasGroup ? canvasGroup.alpha : 1f;

    protected override void Awake()
    {
        var screen = GetComponentInParent<ILocationSettingUI>(true);
        uiName = screen?.uiName;
        if (screen != null)
            uiRec = screen.uiRect;
        itemName = gameObject.name;
        if (!canvasGroup)
            canvasGroup = GetComponent<CanvasGroup>();
        // A window just made has not been laid out yet: its items would read the place their anchors give
        // under a parent of no size (the screen's middle), and that place would be stored as the default.
        Canvas.ForceUpdateCanvases();
        resetValue = new UILocation(uiName, itemName, WorldXY, transform.localScale.X, Alpha);
    }

    protected override void Start() => new UILocation(uiName, itemName, WorldXY, transform.localScale.X, Alpha).Set(WorldXY, transform.localScale.X, Alpha);

    protected override void OnEnable() => ResetValue();

    public void ResetValue()
    {
        var stored = Setting.uiLocationSetting.GetPositon(uiName, itemName);
        // The authored place is trusted as it is; only a stored one is pulled back onto the screen whole.
        if (stored.hasKey)
            stored.ApplyTo(transform, canvasGroup, flag);
        else
            resetValue.ApplyTo(transform, canvasGroup, flag, keepWhole: false);
        isChanged = false;
    }

    private static Vector2 PointerPosition(PointerEventData data)
    {
        var ui = UISystem.Current;
        return ui is null ? data.position : ui.ScreenToWorld(data.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => OnBeginDragItem(PointerPosition(eventData));

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => OnDraggItem(PointerPosition(eventData));

    public void OnEndDrag(PointerEventData eventData) => OnEndDraggItem(PointerPosition(eventData));

    public virtual void OnBeginDragItem(Vector2 p)
    {
        MoveBegin(p);
        onBeginDrag?.Invoke(this);
        foreach (var b in bindingTar)
        {
            if (b)
                b.MoveBegin(p);
        }
    }

    public virtual void OnDraggItem(Vector2 p)
    {
        var d = GetMoveDeta(p);
        foreach (var b in bindingTar)
        {
            if (b)
                d = Min(d, b.GetMoveDeta(p));
        }
        Move(d);
        foreach (var b in bindingTar)
        {
            if (b)
                b.Move(d);
        }
        onDrag?.Invoke(this);
    }

    public virtual void OnEndDraggItem(Vector2 p) => onEndDrag?.Invoke(this);

    public void MoveBegin(Vector2 p) => offset = WorldXY - p;

    public void MoveEnd(Vector2 p)
    {
    }

    /// <summary>The step that brings the control to the pointer (plus its offset), its whole box kept on the screen.</summary>
    public Vector2 GetMoveDeta(Vector2 p)
    {
        var wanted = p + offset;
        var at = WorldXY;
        // How far the box reaches from the control's position on each side; a control without a box is a point.
        float left = 0, right = 0, below = 0, above = 0;
        if (GetComponent<RectTransform>() is { } rect)
        {
            var corners = this.corners;
            rect.GetWorldCorners(corners);
            left = at.X - corners[0].X;
            right = corners[2].X - at.X;
            below = at.Y - corners[0].Y;
            above = corners[2].Y - at.Y;
        }
        wanted = new Vector2(Keep(wanted.X, left, right, Screen.width), Keep(wanted.Y, below, above, Screen.height));
        return wanted - at;
    }

    // A position whose span (pos - low .. pos + high) lies within 0 .. size; a span larger than the screen keeps its
    // low edge on it.
    private static float Keep(float pos, float low, float high, float size) =>
        Math.Max(low, Math.Min(pos, Math.Max(0, size) - high));

    /// <summary>Per axis: the smaller of two positive steps, the one nearer 0 of two others, 0 when they disagree.</summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => new(Min(a.X, b.X), Min(a.Y, b.Y));

    private static float Min(float a, float b)
    {
        if (a > 0 && b > 0)
            return Math.Min(a, b);
        if (a <= 0 && b <= 0)
            return Math.Max(a, b);
        return 0;
    }

    public void Move(Vector2 d)
    {
        isChanged = true;
        transform.position += new Vector3(d.X, d.Y, 0);
    }

    public void Save()
    {
        new UILocation(uiName, itemName, WorldXY, transform.localScale.X, Alpha).Set(WorldXY, transform.localScale.X, Alpha);
        isChanged = false;
    }

    /// <summary>Deletes the control's stored layout; the editor screen reloads its view afterwards.</summary>
    public void ResetDefault() => resetValue.Delete();
}
