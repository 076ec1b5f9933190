using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A small immediate-mode panel: drawers added with <see cref="Add"/> are called once per frame (after LateUpdate)
/// and lay out boxes and buttons in window pixels from the top left; a button answers true on the frame it is
/// clicked. It draws through an overlay canvas of its own whose pieces are reused from frame to frame.
/// </summary>
public sealed class ImmediateGui
{
    public const string SystemName = "immediate gui";
    public const int SortingOrder = 32000;

    public static readonly Color BoxColor = new(0.08f, 0.08f, 0.1f, 0.85f);
    public static readonly Color ButtonColor = new(0.25f, 0.25f, 0.3f, 0.95f);
    public static readonly Color HoverColor = new(0.4f, 0.4f, 0.48f, 0.95f);

    private readonly EngineHost engine;
    private readonly List<Action<ImmediateGui>> drawers = new();
    private readonly List<(GameObject go, Image image, Text text)> pieces = new();
    private readonly Stack<Vector2> groups = new();
    private GameObject? root;
    private Vector2 offset;
    private int used;

    private ImmediateGui(EngineHost engine) => this.engine = engine;

    /// <summary>The panel of <paramref name="engine"/>, made on first use.</summary>
    public static ImmediateGui For(EngineHost engine) => engine.GetOrAddService(static e => new ImmediateGui(e));

    public void Add(Action<ImmediateGui> draw)
    {
        if (draw == null || drawers.Contains(draw))
            return;
        drawers.Add(draw);
        if (!engine.HasSystem(SystemName))
            engine.AddSystem(FramePhase.LateUpdate, SystemName, Frame);
    }

    public void Remove(Action<ImmediateGui> draw) => drawers.Remove(draw);

    /// <summary>Pieces drawn in the last frame, for tests: (rectangle in window pixels, label).</summary>
    public IEnumerable<(Rect rect, string label)> Drawn =>
        pieces.Take(used).Select(p => (RectOf(p.go), p.text.text));

    private void Frame()
    {
        used = 0;
        offset = Vector2.Zero;
        groups.Clear();
        foreach (Action<ImmediateGui> draw in drawers.ToArray())
        {
            try
            {
                draw(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        for (int i = used; i < pieces.Count; i++)
        {
            if (pieces[i].go && pieces[i].go.activeSelf)
                pieces[i].go.SetActive(false);
        }
    }

    /// <summary>A filled box with its title along the top.</summary>
    public void Box(Rect rect, string title) => Piece(rect, BoxColor, title, TextAnchor.UpperCenter);

    /// <summary>A button; true on the frame the left mouse button goes down over it.</summary>
    public bool Button(Rect rect, string label)
    {
        Rect at = new(rect.x + offset.X, rect.y + offset.Y, rect.width, rect.height);
        bool over = Contains(at, Input.mousePosition);
        Piece(rect, over ? HoverColor : ButtonColor, label, TextAnchor.MiddleCenter);
        return over && Input.GetMouseButtonDown(0);
    }

    /// <summary>Later rectangles are inside <paramref name="rect"/> until <see cref="EndGroup"/>.</summary>
    public void BeginGroup(Rect rect)
    {
        groups.Push(offset);
        offset += new Vector2(rect.x, rect.y);
    }

    public void EndGroup()
    {
        if (groups.Count > 0)
            offset = groups.Pop();
    }

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.x && p.X < r.x + r.width && p.Y >= r.y && p.Y < r.y + r.height;

    private static Rect RectOf(GameObject go)
    {
        var t = go.GetComponent<RectTransform>()!;
        return new Rect(t.anchoredPosition.X, -t.anchoredPosition.Y, t.sizeDelta.X, t.sizeDelta.Y);
    }

    private void Piece(Rect rect, Color color, string label, TextAnchor anchor)
    {
        if (used == pieces.Count)
            pieces.Add(MakePiece());
        var (go, image, text) = pieces[used++];
        if (!go.activeSelf)
            go.SetActive(true);
        // Drawn in call order: a later piece lies over an earlier one.
        go.transform.SetAsLastSibling();
        var t = go.GetComponent<RectTransform>()!;
        t.anchoredPosition = new Vector2(rect.x + offset.X, -(rect.y + offset.Y));
        t.sizeDelta = new Vector2(rect.width, rect.height);
        image.color = color;
        text.text = label ?? "";
        text.alignment = anchor;
    }

    private (GameObject, Image, Text) MakePiece()
    {
        if (root is null || !root)
        {
            root = new GameObject("ImmediateGui");
            EngineObject.DontDestroyOnLoad(root);
            root.AddComponent<RectTransform>();
            var canvas = root.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.sortingOrder = SortingOrder;
        }

        var go = new GameObject("Piece");
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(root.transform, false);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        var label = new GameObject("Label");
        var lt = label.AddComponent<RectTransform>();
        label.transform.SetParent(go.transform, false);
        lt.anchorMin = Vector2.Zero;
        lt.anchorMax = Vector2.One;
        lt.sizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.fontSize = 20;
        text.color = Color.white;
        text.raycastTarget = false;
        return (go, image, text);
    }
}
