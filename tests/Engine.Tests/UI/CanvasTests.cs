/*
 * Checks the canvas UI in a headless engine: layout and scaling, hit testing, draw commands,
 * pointer events, buttons, text and fonts. The constructor builds a 1920 x 1080 screen and a root
 * canvas, and the tests hang rectangles on it through Node and Stretch. They then run frames or
 * ask for a raycast and compare the results, with PointerProbe writing events to a static trace.
 * Two coordinate systems meet here: anchored positions and world corners count y upwards, while
 * pointers, hits and draw commands use window pixels counted down from the top-left. With default
 * anchors, position (0, 0) is therefore window point (960, 540).
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

/// <summary>Records the pointer events an object receives.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public static List<string> Trace { get => trace.Value; set => trace.Value = value; }
    private static readonly FlowLocal<List<string>> trace = new(() => new());

    /// <summary>
    /// Builds entries such as "button.down#1": object name, event, then pointer id. The id lets
    /// tests with two pointers tell whose event it was.
    /// </summary>
    private void Add(string e, PointerEventData d) => Trace.Add(name + "." + e + "#" + d.pointerId);

    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    /// <summary>
    /// Drags also carry the horizontal movement, as in "stick.drag#2 20". The vertical part is left
    /// out, so tests that compare the trace move pointers along x.
    /// </summary>
    public void OnDrag(PointerEventData d) => Trace.Add(name + ".drag#" + d.pointerId + " " + d.delta.X);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
}

public sealed class CanvasTests : IDisposable
{
    private readonly NullRenderBackend screen = new(1920, 1080);
    private readonly EngineHost engine;
    private readonly GameObject canvasObject;
    private readonly Canvas canvas;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with its own engine,
    /// screen and empty canvas. The static trace outlives the instance and has to be cleared here.
    /// </summary>
    public CanvasTests()
    {
        Log.ConsoleEnabled = false;
        engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), Renderer = screen });
        PointerProbe.Trace.Clear();
        canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        // Pointers are driven by SetPointer alone; the mouse would be another source of events in
        // the trace. The mouse test switches it back on.
        UISystem.Current.Events.useMouse = false;
    }

    public void Dispose()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// Makes a rectangle under the parent with the default centred anchors and pivot, so pos is the
    /// offset of its centre from the parent's centre. The image is what makes it drawn and hit;
    /// pass false for a pure layout node or where another graphic is added.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 pos, Vector2 size, bool image = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        if (image)
            go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Anchors at opposite corners with zero size and offset make the rectangle equal to its
    /// parent's. It has no image, so it takes no hits until a graphic is added.
    /// </summary>
    private static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Node(name, parent, Vector2.Zero, Vector2.Zero, image: false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return rt;
    }

    /// <summary>
    /// Takes window pixels with y down and gives the name of the topmost hit, or null when nothing
    /// is hit.
    /// </summary>
    private string HitName(float x, float y) => UISystem.Current.Raycast(new Vector2(x, y))?.gameObject.name;

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas size is the
    /// window divided by it. For 1440 x 1080 the ratios are 0.75 and 1, so the scale is 0.75 and
    /// the canvas measures 1920 x 1440.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 0.6666667f, 1920, 1080)]
    [InlineData(2560, 1080, 1f, 2560, 1080)] // wider than 16:9: the height is matched
    [InlineData(1440, 1080, 0.75f, 1920, 1440)] // 4:3: the width is matched
    public void The_root_canvas_scales_its_reference_size_to_the_window(int w, int h, float scale, float cw, float ch)
    {
        screen.SetResolution(w, h, false);
        engine.RunFrame();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        var rect = canvasObject.GetComponent<RectTransform>().rect;
        Assert.Equal(cw, rect.width, 1);
        Assert.Equal(ch, rect.height, 1);
    }

    [Fact]
    public void Rectangles_follow_anchors_pivot_and_offsets_and_stay_put_across_a_resize()
    {
        // Anchor and pivot both move to the top-left corner, so (20, -20) means 20 right of it and
        // 20 below. With y up, the top edge lies at 1080 - 20 = 1060 and the bottom at 1010.
        var corner = Node("corner", canvasObject.transform, new Vector2(20, -20), new Vector2(100, 50));
        corner.anchorMin = corner.anchorMax = new Vector2(0, 1);
        corner.pivot = new Vector2(0, 1);
        var bar = Stretch("bar", canvasObject.transform);
        // The offsets are insets from the stretched edges: the width is 1920 - 10 - 10 = 1900 and
        // the height 1080 - 10 - 1000 = 70.
        bar.offsetMin = new Vector2(10, 10);
        bar.offsetMax = new Vector2(-10, -1000);
        Canvas.ForceUpdateCanvases();

        // GetWorldCorners fills the array from the bottom-left clockwise: index 1 is top-left and
        // index 2 top-right.
        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        Assert.Equal(new Vector3(20, 1060 - 50, 0), corners[0]);
        Assert.Equal(new Vector3(120, 1060, 0), corners[2]);
        Assert.Equal(new Vector2(1900, 70), bar.rect.size);

        // Half the window gives scale 0.5, so the 20 unit inset becomes 10 pixels while
        // anchoredPosition keeps its canvas units.
        screen.SetResolution(960, 540, false);
        engine.RunFrame();
        corner.GetWorldCorners(corners);
        Assert.Equal(new Vector3(10, 540 - 10, 0), corners[1]); // same place in canvas units, half the pixels
        Assert.Equal(new Vector2(20, -20), corner.anchoredPosition);
    }

    // The layout keeps each object's rectangle at hand instead of searching its components: a rectangle destroyed
    // and another added must be what the children are laid out in, as a search would find.
    [Fact]
    public void Children_follow_their_parents_rectangle_when_it_is_destroyed_and_another_is_added()
    {
        var panel = Node("panel", canvasObject.transform, Vector2.Zero, new Vector2(400, 300), image: false);
        var fill = Stretch("fill", panel.transform);
        engine.RunFrame();
        Assert.Equal(new Vector2(400, 300), fill.rect.size);

        // Only the component goes; the object and its child stay. With no parent rectangle to
        // stretch across, the child's size falls to zero instead of keeping the old 400 x 300.
        EngineObject.DestroyImmediate(panel);
        Assert.Null(panel.gameObject.GetComponent<RectTransform>());
        engine.RunFrame();
        Assert.Equal(Vector2.Zero, fill.rect.size);

        // With two rectangles on one object the first added decides the layout. Once it is
        // destroyed the second takes over, which a remembered reference to the first would miss.
        var first = panel.gameObject.AddComponent<RectTransform>();
        var second = panel.gameObject.AddComponent<RectTransform>();
        first.sizeDelta = new Vector2(200, 100);
        second.sizeDelta = new Vector2(50, 50);
        engine.RunFrame();
        Assert.Same(first, panel.gameObject.GetComponent<RectTransform>());
        Assert.Equal(new Vector2(200, 100), fill.rect.size);

        EngineObject.DestroyImmediate(first);
        engine.RunFrame();
        Assert.Same(second, panel.gameObject.GetComponent<RectTransform>());
        Assert.Equal(new Vector2(50, 50), fill.rect.size);
    }

    /// <summary>
    /// The link works in both directions. Writing localPosition updates anchoredPosition at once,
    /// and the frame afterwards must not lay the box out at its old place (100, 0).
    /// </summary>
    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_with_it()
    {
        var box = Node("box", canvasObject.transform, new Vector2(100, 0), new Vector2(10, 10));
        box.transform.localPosition = new Vector3(-300, 40, 0);
        Assert.Equal(new Vector2(-300, 40), box.anchoredPosition);
        engine.RunFrame();
        Assert.Equal(new Vector3(-300, 40, 0), box.transform.localPosition);
    }

    [Fact]
    public void Hits_come_from_the_top_of_the_draw_order_and_skip_what_does_not_take_pointers()
    {
        // Around x = 960 the back covers 760 to 1160 and the front 860 to 1060. The point at 1110
        // is thus over the back only, and (10, 10) is over neither.
        Node("back", canvasObject.transform, Vector2.Zero, new Vector2(400, 400));
        var front = Node("front", canvasObject.transform, Vector2.Zero, new Vector2(200, 200));
        Assert.Equal("front", HitName(960, 540));
        Assert.Equal("back", HitName(960 + 150, 540));
        Assert.Null(HitName(10, 10));

        // Three separate ways to lose the hit follow: a graphic that refuses raycasts, an inactive
        // object, and a place earlier among the siblings. Each is undone before the next, so one
        // cause is tested at a time. No frame runs between them, so a raycast must see the changes
        // directly.
        front.gameObject.GetComponent<Image>().raycastTarget = false;
        Assert.Equal("back", HitName(960, 540));
        front.gameObject.GetComponent<Image>().raycastTarget = true;
        front.gameObject.SetActive(false);
        Assert.Equal("back", HitName(960, 540));
        front.gameObject.SetActive(true);
        front.transform.SetAsFirstSibling();
        Assert.Equal("back", HitName(960, 540)); // sibling order is draw order
    }

    [Fact]
    public void A_canvas_group_that_lets_pointers_through_hides_its_subtree_from_hits_but_ignore_parent_groups_takes_them_back()
    {
        Node("back", canvasObject.transform, Vector2.Zero, new Vector2(400, 400));
        var panel = Node("panel", canvasObject.transform, Vector2.Zero, new Vector2(300, 300));
        var child = Node("child", panel.transform, Vector2.Zero, new Vector2(100, 100));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        Assert.Equal("child", HitName(960, 540));

        // The group covers its own object as well as its children, so the hit falls past both
        // panel and child to the back.
        group.blocksRaycasts = false;
        Assert.Equal("back", HitName(960, 540));
        // A group on the child that ignores its parents cuts it off from the panel's setting, and
        // the child is hit again.
        var own = child.gameObject.AddComponent<CanvasGroup>();
        own.ignoreParentGroups = true;
        Assert.Equal("child", HitName(960, 540));

        // Interaction is inherited in the same way: once the child's group stops ignoring its
        // parents, the panel's false applies to the child too.
        group.interactable = false;
        own.ignoreParentGroups = false;
        Assert.False(CanvasGroup.IsInteractable(child.gameObject));
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle_for_everything_below_it()
    {
        // The viewport spans x 860 to 1060 and clips what lies below it. Its own image is switched
        // off for raycasts, so a null hit means that the clip worked and the viewport did not
        // catch the pointer itself.
        var viewport = Node("viewport", canvasObject.transform, Vector2.Zero, new Vector2(200, 200));
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.GetComponent<Image>().raycastTarget = false;
        var content = Node("content", viewport.transform, new Vector2(0, 0), new Vector2(1000, 100));
        Node("deep", content.transform, new Vector2(300, 0), new Vector2(50, 50));

        Assert.Equal("content", HitName(960 + 50, 540));
        Assert.Null(HitName(960 + 300, 540)); // "deep" lies outside the mask
        // Scrolling the content 300 to the left brings "deep" from x = 1260 to 960, inside the
        // mask.
        content.anchoredPosition = new Vector2(-300, 0);
        Assert.Equal("deep", HitName(960, 540));
    }

    [Fact]
    public void A_subtree_with_its_own_sorting_order_draws_and_takes_hits_above_later_siblings()
    {
        var early = Node("early", canvasObject.transform, Vector2.Zero, new Vector2(300, 300));
        Node("late", canvasObject.transform, Vector2.Zero, new Vector2(300, 300));
        Assert.Equal("late", HitName(960, 540));
        // A nested canvas only leaves sibling order when overrideSorting is set. Order 5 then
        // lifts "early" over "late", both for hits and in the command list, which runs from back
        // to front.
        var sub = early.gameObject.AddComponent<Canvas>();
        sub.overrideSorting = true;
        sub.sortingOrder = 5;
        Assert.Equal("early", HitName(960, 540));

        engine.RunFrame();
        var drawn = UISystem.Current.LastCommands.Select(c => c.graphic.name).ToArray();
        Assert.Equal(new[] { "late", "early" }, drawn);
    }

    // Headless with nothing reading the drawing, no commands are built; the layout and the hits stay as they were.
    [Fact]
    public void Without_a_reader_no_draw_commands_are_built_yet_layout_and_hits_stay()
    {
        // The centre lands at window x = 960 - 600 = 360 and y = 540 - 300 = 240, the point probed
        // below.
        var button = Node("button", canvasObject.transform, new Vector2(-600, 300), new Vector2(200, 100));
        engine.RunFrame();
        Assert.Equal(new[] { "button" }, UISystem.Current.LastCommands.Select(c => c.graphic.name));
        var corners = new Vector3[4];
        button.GetWorldCorners(corners);

        // From here the backend reads no drawing, so the command list must become empty rather
        // than keep the commands of the last frame.
        screen.NoticesOnly = true;
        engine.RunFrame();
        Assert.Empty(UISystem.Current.LastCommands);
        var after = new Vector3[4];
        button.GetWorldCorners(after);
        Assert.Equal(corners, after);
        Assert.Equal("button", HitName(360, 240));

        // Moved while nothing draws: laid out again where it went.
        button.anchoredPosition = new Vector2(600, -300);
        engine.RunFrame();
        Assert.Null(HitName(360, 240));
        Assert.Equal("button", HitName(1560, 840));
    }

    [Fact]
    public void Draw_commands_carry_group_alpha_clip_and_window_pixel_corners()
    {
        // The panel's centre is at window (100, 100), so it covers x 0 to 200 and y 50 to 150,
        // which is the clip expected for its child. The 50 x 50 child has its bottom-left corner
        // at (75, 125). Its alpha is its own 0.8 times the group's 0.5, giving 0.4.
        var panel = Node("panel", canvasObject.transform, new Vector2(-860, 440), new Vector2(200, 100));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<RectMask2D>();
        Node("inner", panel.transform, Vector2.Zero, new Vector2(50, 50)).gameObject.GetComponent<Image>().color = new Color(1, 0, 0, 0.8f);
        Node("hidden", canvasObject.transform, Vector2.Zero, new Vector2(50, 50)).gameObject.GetComponent<Image>().color = Color.clear;
        engine.RunFrame();

        var cmds = UISystem.Current.LastCommands;
        Assert.Equal(2, cmds.Count); // the clear image is not drawn
        var inner = cmds[1];
        Assert.Equal(0.4f, inner.color.a, 4);
        Assert.True(inner.clipped);
        Assert.Equal(new Rect(0, 50, 200, 100), inner.clip); // from the window's top-left
        Assert.Equal(new Vector2(75, 125), inner.c0); // bottom-left corner, y down
    }

    [Theory]
    // A 200 x 100 hole at the centre of a full-screen dark overlay, over a button.
    [InlineData(960, 540, true, "button")]
    [InlineData(960 + 120, 540, true, "dark")]
    [InlineData(100, 100, true, "dark")]
    // A switched-off mask makes no hole: the overlay takes every pointer.
    [InlineData(960, 540, false, "dark")]
    public void A_reverse_mask_lets_pointers_through_its_hole_only(float x, float y, bool maskOn, string expected)
    {
        Node("button", canvasObject.transform, Vector2.Zero, new Vector2(100, 50));
        // The hole spans x 860 to 1060 and y 490 to 590, so x = 1080 is just outside it. It has no
        // image, which leaves the overlay or the button as the only possible hits.
        var hole = Node("hole", canvasObject.transform, Vector2.Zero, new Vector2(200, 100), image: false);
        hole.gameObject.AddComponent<ReverseMask>().enabled = maskOn;
        var dark = Stretch("dark", hole.transform);
        // Anchors are fractions of the parent, so -10 to 10 makes the overlay 20 times the hole's
        // size: 4000 x 2000, enough to cover the whole window although its parent is small.
        dark.anchorMin = new Vector2(-10, -10);
        dark.anchorMax = new Vector2(10, 10);
        dark.gameObject.AddComponent<ReverseMaskedImage>().color = new Color(0, 0, 0, 0.7f);
        Assert.Equal(expected, HitName(x, y));
    }

    [Fact]
    public void Reverse_masked_images_carry_the_hole_and_others_do_not()
    {
        // Unlike the hit test above, the hole has an image here, so that all three kinds of
        // graphic show up: the mask itself, a masked image, and an ordinary image below the mask.
        var hole = Node("hole", canvasObject.transform, Vector2.Zero, new Vector2(200, 100));
        hole.gameObject.AddComponent<ReverseMask>();
        var dark = Stretch("dark", hole.transform);
        dark.gameObject.AddComponent<ReverseMaskedImage>();
        var tip = Node("tip", hole.transform, new Vector2(0, 80), new Vector2(100, 30));
        engine.RunFrame();

        var cmds = UISystem.Current.LastCommands;
        Assert.Equal(new[] { "hole", "dark", "tip" }, cmds.Select(c => c.graphic.name));
        // The mask's own image and ordinary images below it draw whole; the masked image is cut by the hole.
        Assert.Equal(new[] { false, true, false }, cmds.Select(c => c.holed));
        // The hole is given in window pixels: left 960 - 100 = 860, top 540 - 50 = 490.
        Assert.Equal(new Rect(860, 490, 200, 100), cmds[1].hole);
        Assert.Equal(UIDrawKind.Image, cmds[1].kind);
    }

    [Fact]
    public void A_see_through_click_catcher_is_listed_and_hit_but_not_seen()
    {
        var catcher = Node("catcher", canvasObject.transform, Vector2.Zero, new Vector2(800, 600));
        // An alpha of 1/255 is not zero, so the image still gets a command, unlike Color.clear.
        // CanBeSeen then rejects it, while hit testing pays no regard to alpha.
        catcher.gameObject.GetComponent<Image>().color = new Color(1, 1, 1, 1f / 255f);
        var badge = Node("badge", canvasObject.transform, new Vector2(600, 0), new Vector2(100, 100));
        engine.RunFrame();

        var cmds = UISystem.Current.LastCommands;
        Assert.Equal(new[] { "catcher", "badge" }, cmds.Select(c => c.graphic.name));
        Assert.Equal(new[] { false, true }, cmds.Select(c => c.CanBeSeen(1920, 1080)));
        Assert.Equal("catcher", HitName(960, 540));
    }

    // Corners as the UI pass lists them (window pixels, y down): bottom-left, top-left, top-right, bottom-right.
    [Theory]
    [InlineData(UIDrawKind.Image, 255, 100, 100, 200, 200, false, 0, 0, 0, 0, true)]
    [InlineData(UIDrawKind.Image, 1, 100, 100, 200, 200, false, 0, 0, 0, 0, false)] // a click catcher at 1/255
    [InlineData(UIDrawKind.Image, 0, 100, 100, 200, 200, false, 0, 0, 0, 0, false)]
    [InlineData(UIDrawKind.Image, 2, 100, 100, 200, 200, false, 0, 0, 0, 0, true)]
    [InlineData(UIDrawKind.Image, 255, 100, 100, 100, 200, false, 0, 0, 0, 0, false)] // no width
    [InlineData(UIDrawKind.Image, 255, 100, 150, 200, 150, false, 0, 0, 0, 0, false)] // no height
    [InlineData(UIDrawKind.RawImage, 255, 1920, 100, 2100, 200, false, 0, 0, 0, 0, false)] // right of the window
    [InlineData(UIDrawKind.Image, 255, -300, -300, -1, -1, false, 0, 0, 0, 0, false)] // above and left of it
    [InlineData(UIDrawKind.Image, 255, 1900, 1000, 2100, 1200, false, 0, 0, 0, 0, true)] // its corner shows
    [InlineData(UIDrawKind.Image, 255, 100, 100, 200, 200, true, 300, 0, 100, 100, false)] // its clip is elsewhere
    [InlineData(UIDrawKind.Image, 255, 100, 100, 200, 200, true, 150, 150, 100, 100, true)] // its clip cuts it
    [InlineData(UIDrawKind.Text, 255, 100, 100, 200, 200, true, 0, 0, 0, 100, false)] // its clip has no width
    [InlineData(UIDrawKind.Text, 255, 100, 100, 100, 100, false, 0, 0, 0, 0, true)] // a text may spill out of its box
    [InlineData(UIDrawKind.Text, 255, 2000, 100, 2100, 200, false, 0, 0, 0, 0, true)]
    [InlineData(UIDrawKind.Text, 1, 100, 100, 200, 200, false, 0, 0, 0, 0, false)]
    [InlineData(UIDrawKind.Polygon, 255, 2000, 100, 2100, 200, false, 0, 0, 0, 0, true)] // a chart may reach past its box
    public void A_command_is_seen_unless_see_through_clipped_away_empty_or_off_the_window(UIDrawKind kind, int alpha,
        float x0, float y0, float x1, float y1, bool clipped, float cx, float cy, float cw, float ch, bool seen)
    {
        // The test values give a top-left (x0, y0) and a bottom-right (x1, y1). As y counts down,
        // the bottom corners c0 and c3 take y1. The alpha rows place the limit between 1/255,
        // unseen, and 2/255, seen. Texts and polygons pass the size and window checks whatever
        // their box, but not the alpha check, and an empty clip still hides a text.
        var c = new UIDrawCommand
        {
            kind = kind,
            graphic = Node("g", canvasObject.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.GetComponent<Image>(),
            c0 = new Vector2(x0, y1),
            c1 = new Vector2(x0, y0),
            c2 = new Vector2(x1, y0),
            c3 = new Vector2(x1, y1),
            color = new Color(1, 1, 1, alpha / 255f),
            clipped = clipped,
            clip = new Rect(cx, cy, cw, ch),
        };
        Assert.Equal(seen, c.CanBeSeen(1920, 1080));
    }

    // The canvas was laid out at 1920x1080; the window changes before the next frame. The canvas's own points follow
    // the new scale and centre, and a rectangle pinned to its top-right corner is where the new corner is.
    [Theory]
    [InlineData(1920, 1080, 960 + 60, 540 - 30, 60, 30)]
    [InlineData(1280, 720, 640 + 64, 360 - 32, 96, 48)] // two thirds
    [InlineData(960, 1080, 480 + 50, 540 - 100, 100, 200)] // narrower: follows the width
    [InlineData(2560, 1080, 1280 + 50, 540 - 100, 50, 100)] // wider: follows the height
    public void Points_of_a_canvas_and_of_its_rectangles_follow_a_window_resized_since_the_last_layout(int width, int height,
        float screenX, float screenY, float localX, float localY)
    {
        var corner = Node("corner", canvasObject.transform, Vector2.Zero, new Vector2(10, 10));
        corner.anchorMin = corner.anchorMax = Vector2.One;
        // Layout runs for the old size, then the screen's fields change without a frame, so the
        // conversion below has to work out the new scale itself. At 1280 x 720 the scale is 2/3,
        // and 64 pixels right and 32 up of the centre become 96 and 48 units.
        UISystem.Current.Layout();
        screen.Width = width;
        screen.Height = height;

        var own = canvasObject.GetComponent<RectTransform>();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(own, new Vector2(screenX, screenY), null, out var local));
        Assert.Equal(localX, local.X, 3);
        Assert.Equal(localY, local.Y, 3);
        // The window's top-right is (width, 0) with y down. The rectangle's pivot is pinned there,
        // so the local point is zero at any window size.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(corner, new Vector2(width, 0), null, out var atCorner));
        Assert.Equal(0f, atCorner.X, 3);
        Assert.Equal(0f, atCorner.Y, 3);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_world_points_to_the_screen_through_a_camera()
    {
        // The box's centre is 100 right and 100 up of the canvas centre. The screen point is 110
        // right and 120 up, which leaves (10, 20) in the box. A null camera is passed because the
        // canvas is laid out straight onto the window.
        var box = Node("box", canvasObject.transform, new Vector2(100, 100), new Vector2(50, 50));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(960 + 110, 540 - 120), null, out var local));
        Assert.Equal(new Vector2(10, 20), local);

        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        // With a 90 degree vertical view, half the visible height at depth 10 is 10 x tan 45 = 10,
        // and half the width is 10 x 16 / 9. The second point is thus the window's top-right
        // corner. The z of the result is the depth.
        cam.fieldOfView = 90f;
        var ahead = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(960, 540, 10), ahead);
        var upRight = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(10f * 16f / 9f, 10f, 10f));
        Assert.Equal(1920f, upRight.X, 2);
        Assert.Equal(0f, upRight.Y, 2);
    }

    [Fact]
    public void A_press_and_release_on_one_object_clicks_and_a_release_elsewhere_does_not()
    {
        var button = Node("button", canvasObject.transform, Vector2.Zero, new Vector2(200, 200));
        button.gameObject.AddComponent<PointerProbe>();
        var events = UISystem.Current.Events;
        events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        // The release is 5 pixels from the press, too little to start a drag, so it still counts
        // as a click.
        events.SetPointer(1, new Vector2(965, 540), false);
        engine.RunFrame();
        Assert.Equal(new[] { "button.enter#1", "button.down#1", "button.up#1", "button.click#1" }, PointerProbe.Trace);

        PointerProbe.Trace.Clear();
        events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        // One frame brings both a jump of 10 - 960 = -950 and the release. The move is handled
        // first, so the drag begins and reports before up and end. No second enter is expected,
        // since the pointer never left the button after the first click.
        events.SetPointer(1, new Vector2(10, 10), false);
        engine.RunFrame();
        // Moving off starts a drag (the probe takes drags too); the release away from it is no click.
        Assert.Equal(new[] { "button.down#1", "button.exit#1", "button.begin#1", "button.drag#1 -950", "button.up#1", "button.end#1" }, PointerProbe.Trace);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_reports_each_frames_delta_and_ends_without_a_click()
    {
        var stick = Node("stick", canvasObject.transform, Vector2.Zero, new Vector2(400, 400));
        stick.gameObject.AddComponent<PointerProbe>();
        var events = UISystem.Current.Events;
        events.SetPointer(2, new Vector2(900, 540), true);
        engine.RunFrame();
        events.SetPointer(2, new Vector2(905, 540), true); // under the threshold
        engine.RunFrame();
        events.SetPointer(2, new Vector2(925, 540), true);
        engine.RunFrame();
        // Each drag reports movement since the previous frame, not since the press: 925 - 905 =
        // 20, then 955 - 925 = 30. The 5 pixels under the threshold are not reported later. The
        // release is still over the stick, yet the drag rules out a click.
        events.SetPointer(2, new Vector2(955, 540), true);
        engine.RunFrame();
        events.SetPointer(2, new Vector2(955, 540), false);
        engine.RunFrame();

        Assert.Equal(new[] { "stick.enter#2", "stick.down#2", "stick.begin#2", "stick.drag#2 20", "stick.drag#2 30", "stick.up#2", "stick.end#2" }, PointerProbe.Trace);
    }

    [Fact]
    public void A_cancelled_press_held_down_is_over_until_let_go_and_the_next_press_clicks()
    {
        var button = Node("button", canvasObject.transform, Vector2.Zero, new Vector2(400, 400));
        button.gameObject.AddComponent<PointerProbe>();
        var events = UISystem.Current.Events;
        events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        // The trace is cleared after the cancel, so the events the cancel sends itself are not
        // counted. The finger then stays down for two frames and lifts, and none of that may reach
        // the button.
        events.Cancel(1);
        PointerProbe.Trace.Clear();
        events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        engine.RunFrame();
        events.SetPointer(1, new Vector2(960, 540), false);
        engine.RunFrame();
        Assert.Empty(PointerProbe.Trace);

        // Only after the release does a new press count. It brings no enter, because the pointer
        // is still taken to be over the button.
        events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        events.SetPointer(1, new Vector2(960, 540), false);
        engine.RunFrame();
        Assert.Equal(new[] { "button.down#1", "button.up#1", "button.click#1" }, PointerProbe.Trace);
    }

    [Fact]
    public void Two_pointers_drag_at_once_and_a_cancel_ends_one_drag_without_a_click()
    {
        // The two areas span x 260 to 660 and 1260 to 1660, so each pointer stays within its own
        // object.
        var left = Node("left", canvasObject.transform, new Vector2(-500, 0), new Vector2(400, 400));
        var right = Node("right", canvasObject.transform, new Vector2(500, 0), new Vector2(400, 400));
        left.gameObject.AddComponent<PointerProbe>();
        right.gameObject.AddComponent<PointerProbe>();
        var events = UISystem.Current.Events;
        events.SetPointer(1, new Vector2(460, 540), true);
        events.SetPointer(2, new Vector2(1460, 540), true);
        engine.RunFrame();
        events.SetPointer(1, new Vector2(480, 540), true);
        events.SetPointer(2, new Vector2(1440, 540), true);
        engine.RunFrame();
        // Only membership is checked, as the order in which the two pointers are handled within a
        // frame is not what this test is about.
        Assert.Contains("left.drag#1 20", PointerProbe.Trace);
        Assert.Contains("right.drag#2 -20", PointerProbe.Trace);

        PointerProbe.Trace.Clear();
        // Cancel sends its events straight away, without a frame. The later release of pointer 1
        // must not turn into a click.
        events.Cancel(1);
        Assert.Equal(new[] { "left.up#1", "left.end#1" }, PointerProbe.Trace);
        Assert.True(events.GetPointer(1).cancelled);
        events.SetPointer(1, new Vector2(500, 540), false);
        engine.RunFrame();
        Assert.DoesNotContain(PointerProbe.Trace, t => t.StartsWith("left.click"));
    }

    [Fact]
    public void A_click_can_be_sent_to_an_object_from_code()
    {
        var button = Node("button", canvasObject.transform, Vector2.Zero, new Vector2(200, 200));
        button.gameObject.AddComponent<PointerProbe>();
        var icon = Node("icon", button.transform, Vector2.Zero, new Vector2(20, 20));
        // The icon has no click handler, so the click climbs to the nearest ancestor that has one
        // and is logged there with pointer id 0. Nothing from the canvas upwards handles clicks,
        // so the second call returns false.
        Assert.True(UISystem.Current.Events.SendClick(icon.gameObject));
        Assert.Equal(new[] { "button.click#0" }, PointerProbe.Trace);
        Assert.False(UISystem.Current.Events.SendClick(canvasObject));
    }

    [Fact]
    public void The_mouse_is_pointer_zero()
    {
        var input = (ScriptedInput)engine.InputSource;
        var button = Node("button", canvasObject.transform, Vector2.Zero, new Vector2(200, 200));
        button.gameObject.AddComponent<PointerProbe>();
        // Switches on what the constructor switched off. Press and release get a frame each, so
        // the event system sees the button held before it sees it let go.
        UISystem.Current.Events.useMouse = true;
        input.MoveMouseTo(new Vector2(960, 540));
        input.PressMouse(0);
        engine.RunFrame();
        input.ReleaseMouse(0);
        engine.RunFrame();
        Assert.Contains("button.click#0", PointerProbe.Trace);
        Assert.True(UISystem.Current.Events.IsPointerOverUI(0));
    }

    [Fact]
    public void A_pressed_button_tints_its_image_over_the_designer_colour_and_gives_it_back()
    {
        var rt = Node("b", canvasObject.transform, Vector2.Zero, new Vector2(100, 100));
        var image = rt.gameObject.GetComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        rt.gameObject.AddComponent<Button>();
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        // The tint goes only into the draw command. Were it written into image.color, each new
        // state would multiply an already tinted colour and the designer's value would be lost.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.color);
        var drawn = UISystem.Current.LastCommands.Single(c => c.graphic == image).color;
        Assert.Equal(0.2f * 0.78f, drawn.r, 4);
        Assert.Equal(0.6f * 0.78f, drawn.b, 4);

        // Let go over it: highlighted; the pointer gone: the designer's colour; not interactable: dimmed at once.
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), false);
        engine.RunFrame();
        Assert.Equal(0.2f * 0.96f, Drawn().r, 4);
        UISystem.Current.Events.SetPointer(1, new Vector2(10, 10), false);
        engine.RunFrame();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), Drawn());
        // The state is read before a frame runs, so it must follow the flag directly; the drawn
        // alpha of 0.5 appears with the next frame.
        rt.gameObject.GetComponent<Button>().interactable = false;
        Assert.Equal(Button.SelectionState.Disabled, rt.gameObject.GetComponent<Button>().currentSelectionState);
        engine.RunFrame();
        Assert.Equal(0.5f, Drawn().a, 4);

        Color Drawn() => UISystem.Current.LastCommands.Single(c => c.graphic == image).color;
    }

    [Fact]
    public void A_button_coloured_by_its_normal_tint_keeps_its_colour_under_the_pointer()
    {
        var rt = Node("b", canvasObject.transform, Vector2.Zero, new Vector2(100, 100));
        var image = rt.gameObject.GetComponent<Image>();
        image.color = Color.white;
        var button = rt.gameObject.AddComponent<Button>();
        // The highlight factor multiplies the normal colour instead of replacing it: 0.23 x 0.96 =
        // 0.2208 for red. Replacing it would turn a dark button nearly white under the pointer.
        // The pointer is placed unpressed, which means hovering.
        button.normalColor = new Color(0.23f, 0.27f, 0.31f, 1f);
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), false);
        engine.RunFrame();
        Assert.Equal(Button.SelectionState.Highlighted, button.currentSelectionState);
        var drawn = UISystem.Current.LastCommands.Single(c => c.graphic == image).color;
        Assert.Equal(0.23f * 0.96f, drawn.r, 4);
        Assert.Equal(0.31f * 0.96f, drawn.b, 4);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprite_and_a_group_that_takes_interaction_dims_the_button()
    {
        var rt = Node("b", canvasObject.transform, Vector2.Zero, new Vector2(100, 100));
        var image = rt.gameObject.GetComponent<Image>();
        var own = Sprite.Create(new Texture2D(2, 2), new SpriteRect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var pressed = Sprite.Create(new Texture2D(2, 2), new SpriteRect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        image.sprite = own;
        var b = rt.gameObject.AddComponent<Button>();
        b.transition = Button.Transition.SpriteSwap;
        b.spriteState.pressedSprite = pressed;
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        Assert.Same(pressed, image.activeSprite);
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), false);
        engine.RunFrame();
        // Let go over the button, it is highlighted. No sprite was set for that state, so the
        // image falls back to its own.
        Assert.Same(own, image.activeSprite);

        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The group sits on the canvas, above the button, so the button has to look up its
        // ancestors to find itself disabled. A full press and release must then leave onClick
        // silent.
        canvasObject.AddComponent<CanvasGroup>().interactable = false;
        engine.RunFrame();
        Assert.Equal(Button.SelectionState.Disabled, b.currentSelectionState);
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), false);
        engine.RunFrame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Image_fill_and_native_size()
    {
        var go = Node("pic", canvasObject.transform, Vector2.Zero, new Vector2(10, 10)).gameObject;
        var image = go.GetComponent<Image>();
        // Fill amounts are held within 0 to 1. NaN needs its own case, as comparisons with it are
        // false and a plain clamp could let it through; it becomes 0.
        image.fillAmount = 1.5f;
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = float.NaN;
        Assert.Equal(0f, image.fillAmount);
        image.sprite = Sprite.Create(new Texture2D(64, 32), new SpriteRect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void A_steady_canvas_frame_allocates_nothing()
    {
        // The scene mixes a group, a mask, twenty pointer handlers, sized text and a held pointer,
        // so the per-frame paths of all of them are measured together.
        var panel = Node("panel", canvasObject.transform, Vector2.Zero, new Vector2(600, 400));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        panel.gameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 20; i++)
            Node("item" + i, panel.transform, new Vector2(i * 10, 0), new Vector2(50, 50)).gameObject.AddComponent<PointerProbe>();
        var label = Node("label", panel.transform, Vector2.Zero, new Vector2(200, 40), image: false).gameObject.AddComponent<Text>();
        label.text = "<size=40>9</size> left";
        var events = UISystem.Current.Events;
        events.SetPointer(1, new Vector2(960, 540), true);
        // Warm-up frames let first-time work, such as the initial layout and the growing of lists,
        // happen before the measurement.
        for (int i = 0; i < 5; i++)
            engine.RunFrame();

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
                engine.RunFrame();
        }));
    }

    /// <summary>
    /// Parse cuts the text into runs that point into the original string, so tags are skipped
    /// rather than removed. Closing a nested tag returns to the enclosing size: x at 10, y at 30,
    /// then z at 10 again. A size that is not a number and tags other than size stay as visible
    /// text at the base size of 20.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:20")]
    [InlineData("a<size=40>big</size>b", "a:20|big:40|b:20")]
    [InlineData("<size=10>x<size=30>y</size>z</size>", "x:10|y:30|z:10")]
    [InlineData("<size=abc>kept", "<size=abc>kept:20")]
    [InlineData("<b>bold</b>", "<b>bold</b>:20")]
    public void Rich_text_splits_at_size_tags(string text, string expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, 20, runs);
        Assert.Equal(expected, string.Join("|", runs.Select(r => text.Substring(r.start, r.length) + ":" + r.size)));
    }

    [Fact]
    public void The_first_face_of_a_font_collection_comes_out_as_a_standalone_font()
    {
        // A collection header, then one face with two tables stored after it (offsets count from the file start).
        static byte[] Be(uint v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };
        // Numbers in these font files are big-endian. The collection header is 4 + 4 + 4 + 4 = 16
        // bytes, which is why the single face is listed at offset 16.
        var file = new List<byte>();
        file.AddRange("ttcf"u8.ToArray());
        file.AddRange(Be(0x00010000));
        file.AddRange(Be(1));
        file.AddRange(Be(16));
        int faceAt = file.Count;
        file.AddRange(Be(0x00010000));
        file.AddRange(new byte[] { 0, 2, 0, 32, 0, 1, 0, 0 });
        // The face has a 12 byte header and two 16 byte table records, so the table data starts at
        // 16 + 12 + 32 = 60. The first table is 3 bytes long and padded to 4, which puts the
        // second at 64.
        int tablesAt = faceAt + 12 + 32;
        file.AddRange("cmap"u8.ToArray()); file.AddRange(Be(0)); file.AddRange(Be((uint)tablesAt)); file.AddRange(Be(3));
        file.AddRange("glyf"u8.ToArray()); file.AddRange(Be(0)); file.AddRange(Be((uint)tablesAt + 4)); file.AddRange(Be(4));
        file.AddRange(new byte[] { 1, 2, 3, 0, 9, 8, 7, 6 });

        var font = UIFonts.FirstFace(file.ToArray());
        Assert.NotNull(font);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, font[..4]);
        // In the result the table records start at byte 12 and byte 28, each with its offset 8
        // bytes in. The offsets are read back rather than assumed, because dropping the collection
        // header moves the tables and they must be rewritten to match.
        int cmap = font[12 + 8] << 24 | font[12 + 9] << 16 | font[12 + 10] << 8 | font[12 + 11];
        int glyf = font[28 + 8] << 24 | font[28 + 9] << 16 | font[28 + 10] << 8 | font[28 + 11];
        Assert.Equal(new byte[] { 1, 2, 3 }, font[cmap..(cmap + 3)]);
        Assert.Equal(new byte[] { 9, 8, 7, 6 }, font[glyf..(glyf + 4)]);
        // Thirty bytes end inside the first table record, which starts at 28. The answer must be
        // null, not an exception.
        Assert.Null(UIFonts.FirstFace(file.Take(30).ToArray())); // cut short
    }

    [Fact]
    public void The_default_font_is_found_and_texts_add_their_characters()
    {
        // Which fonts are installed depends on the machine, so a default is demanded only where
        // one of the known files exists.
        if (File.Exists(UIFonts.DejaVuSans) || UIFonts.CjkCandidates.Any(File.Exists))
            Assert.NotNull(UIFonts.Default);
        // The version is compared with its earlier value, not with a fixed number, as it is static
        // and other tests may have raised it. No frame runs in between, so setting the text must
        // itself register the new characters.
        int before = UIFonts.glyphVersion;
        var go = Node("t", canvasObject.transform, Vector2.Zero, new Vector2(100, 40), image: false).gameObject;
        go.AddComponent<Text>().text = "夜巡 ✓";
        Assert.True(UIFonts.glyphVersion > before);
        Assert.Contains((int)'夜', UIFonts.Codepoints());
    }
}
