/*
 * Checks pointer hits and drag and drop in the UI system by building small scenes with the
 * fixture's Node, running frames and then sending pointer input or casting rays. In the drag
 * tests, a source component moves an icon and notes what lies under the pointer, while slots write
 * each drop to a shared static list that must be emptied before a test. Further tests cover hits
 * decided by sprite alpha and compare the single hit search with the full hit list on random
 * trees.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

/// <summary>Drags an icon copy around; slots record what they hear.</summary>
public sealed class DragSource : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform icon;
    public readonly List<string> hovered = new();

    public void OnBeginDrag(PointerEventData d) => icon.gameObject.SetActive(true);

    public void OnDrag(PointerEventData d)
    {
        var world = UISystem.Current.ScreenToWorld(d.position);
        icon.transform.position = new Vector3(world, 0);
        // A point with nothing under it is recorded as "-", so the list keeps one entry per drag
        // event.
        hovered.Add(d.pointerCurrentRaycast?.name ?? "-");
    }

    public void OnEndDrag(PointerEventData d) => icon.gameObject.SetActive(false);
}

public sealed class DropSlot : Behaviour, IDropHandler
{
    /// <summary>
    /// Static, so both slots of a scene write to one list in drop order; it outlives a test
    /// instance.
    /// </summary>
    public static readonly List<string> Drops = new();

    /// <summary>
    /// Receiver first, dragged object second: "weapon" released on "slot2" gives "slot2&lt;weapon".
    /// </summary>
    public void OnDrop(PointerEventData d) => Drops.Add(name + "<" + d.pointerDrag?.name);
}

public sealed class DragAndHitTests : UIFixture
{
    public DragAndHitTests()
    {
        // xUnit constructs the class anew for each test case, so clearing here keeps one test's
        // drops out of the next.
        DropSlot.Drops.Clear();
    }

    /// <summary>
    /// Lays out three 100-wide squares in a row: the source spans x -350 to -250, slot1 -50 to 50
    /// and slot2 250 to 350. Tests aim at their centres.
    /// </summary>
    private DragSource Scene()
    {
        var source = Node("weapon", null, new Vector2(100, 100), new Vector2(-300, 0), image: true).gameObject.AddComponent<DragSource>();
        Node("slot1", null, new Vector2(100, 100), new Vector2(0, 0), image: true).gameObject.AddComponent<DropSlot>();
        Node("slot2", null, new Vector2(100, 100), new Vector2(300, 0), image: true).gameObject.AddComponent<DropSlot>();
        var icon = Node("icon", null, new Vector2(80, 80), image: true);
        // The icon sits under the pointer during a drag; were it a raycast target, it could be
        // reported in place of the slot beneath it.
        icon.gameObject.GetComponent<Image>().raycastTarget = false;
        icon.gameObject.SetActive(false);
        source.icon = icon;
        // The scene has to run before input is sent, so that the pointer meets objects that are
        // already laid out.
        Frames();
        return source;
    }

    [Fact]
    public void While_dragging_the_pointer_reports_the_slot_under_it_and_the_release_drops_there()
    {
        var source = Scene();
        Drag(Screen(-300, 0), Screen(300, 0), steps: 6);

        Assert.Contains("slot1", source.hovered);
        // The last drag event came at the release point, x 300, which is the centre of slot2.
        Assert.Equal("slot2", source.hovered[^1]);
        Assert.Equal(new[] { "slot2<weapon" }, DropSlot.Drops);
        Assert.False(source.icon.gameObject.activeSelf);
    }

    [Fact]
    public void A_cancelled_drag_drops_nowhere()
    {
        Scene();
        // The pointer stays down over slot1, so an uncancelled release at this spot would have a
        // slot to drop on.
        Drag(Screen(-300, 0), Screen(0, 0), release: false);
        UI.Events.Cancel(1);
        // The button goes up only after the cancel; this later release must not bring the drop
        // back.
        UI.Events.SetPointer(1, Screen(0, 0), false);
        Frames();
        Assert.Empty(DropSlot.Drops);
    }

    /// <summary>
    /// Distances from the circle's centre decide the cases: (1, 1) is about 12.7 away and (20, 10)
    /// is 10 away, both beyond radius 8, while (30, 10) lies in the half-transparent block. For the
    /// palette file, (1, 18) is about 12 away.
    /// </summary>
    public static TheoryData<string, int, int, bool> Hits => new()
    {
        // 40x20 sprite drawn on a 400x200 rectangle: one sprite pixel is ten units. Circle of radius 8 at (10, 10)
        // (from the top), a half-transparent block from x 24 on, clear elsewhere.
        { "hit-shape.png", 10, 10, true },
        { "hit-shape.png", 1, 1, false },
        { "hit-shape.png", 20, 10, false },
        { "hit-shape.png", 30, 10, true },
        { "hit-shape-palette.png", 10, 10, true },
        { "hit-shape-palette.png", 1, 18, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void An_alpha_threshold_takes_hits_only_on_the_drawn_part(string file, int px, int py, bool hit)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Bundles", "UI", file));
        var texture = new Texture2D(40, 20, bytes) { name = file };
        var image = Node("shape", null, new Vector2(400, 200), image: true).gameObject.GetComponent<Image>();
        image.sprite = Sprite.Create(texture, new SpriteRect(0, 0, 40, 20), new Vector2(0.5f, 0.5f));
        // Lies between the clear pixels' 0 and the block's alpha of about one half, so the block
        // still counts as drawn.
        image.alphaHitTestMinimumThreshold = 0.1f;
        Frames();
        // Pixel centres: the rectangle's top-left is at window (760, 440).
        var at = new Vector2(760 + px * 10 + 5, 440 + py * 10 + 5);
        // Window y grows downwards like the pixel rows, so no flip is needed: pixel (10, 10) is
        // tested at (865, 545).
        Assert.Equal(hit, UI.Raycast(at) == image);

        // With a zero threshold alpha no longer matters, so even the points that missed above must
        // now hit.
        image.alphaHitTestMinimumThreshold = 0f;
        Assert.Same(image, UI.Raycast(at));
    }

    [Fact]
    public void A_sprite_whose_pixels_cannot_be_read_takes_hits_on_its_whole_rectangle_and_says_so_once()
    {
        var logs = new List<string>();
        // The event is reached through the type, not an instance, so the handler has to be removed
        // in the finally block or it would go on collecting messages after this test.
        Log.MessageLogged += Add;
        try
        {
            // Three bytes cannot hold an encoded 4x4 image, which leaves the hit test without
            // pixels to read.
            var texture = new Texture2D(4, 4, new byte[] { 1, 2, 3 }) { name = "broken" };
            var image = Node("shape", null, new Vector2(40, 40), image: true).gameObject.GetComponent<Image>();
            image.sprite = Sprite.Create(texture, new SpriteRect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
            image.alphaHitTestMinimumThreshold = 0.5f;
            Frames();
            Assert.Same(image, UI.Raycast(Screen(0, 0)));
            Assert.Same(image, UI.Raycast(Screen(5, 5)));
            // Two raycasts came before this, so a single entry shows that the message is not
            // repeated per hit test.
            Assert.Single(logs, l => l.Contains("broken"));
        }
        finally
        {
            Log.MessageLogged -= Add;
        }

        void Add(LogLevel level, string message) => logs.Add(message);
    }

    [Fact]
    public void A_texture_made_in_code_is_tested_by_its_own_pixels()
    {
        // Two pixels side by side, clear then opaque: alpha bytes 0 and 255 must read back as 0
        // and 1, and x 2 is the first column outside the width.
        var texture = new Texture2D(2, 1);
        texture.SetPixels32(new[] { new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 255) });
        Assert.True(texture.TryGetAlpha(0, 0, out var a) && a == 0f);
        Assert.True(texture.TryGetAlpha(1, 0, out var b) && b == 1f);
        Assert.False(texture.TryGetAlpha(2, 0, out _));
    }
}

/// <summary>
/// The single hit walks the draw order backwards and skips clipped subtrees; the full list still walks it all. On
/// random trees of groups, masks, reverse masks, nested sorting canvases and hidden objects the two must agree at
/// every point of a grid.
/// </summary>
public sealed class HitSearchTests : UIFixture
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_topmost_hit_is_the_first_of_all_hits_on_a_random_tree(int seed)
    {
        // The seed makes a failing tree repeatable. Each draw depends on those before it, so
        // adding, removing or reordering a random call below changes the tree behind every seed.
        var random = new Random(seed);
        // Parents are picked from the canvas and the nodes made so far, so subtrees can nest to
        // any depth.
        var nodes = new List<Transform> { canvas };
        for (int i = 0; i < 60; i++)
        {
            var parent = nodes[random.Next(nodes.Count)];
            var size = new Vector2(random.Next(40, 900), random.Next(40, 700));
            var pos = new Vector2(random.Next(-500, 500), random.Next(-300, 300));
            var rt = Node("n" + i, parent, size, pos, image: random.Next(3) > 0);
            var go = rt.gameObject;
            if (go.GetComponent<Image>() is { } image)
                image.raycastTarget = random.Next(5) > 0;
            if (random.Next(6) == 0)
            {
                var group = go.AddComponent<CanvasGroup>();
                group.blocksRaycasts = random.Next(2) == 0;
                group.ignoreParentGroups = random.Next(2) == 0;
            }
            if (random.Next(5) == 0)
                go.AddComponent<RectMask2D>();
            if (random.Next(10) == 0)
                go.AddComponent<ReverseMask>();
            if (random.Next(12) == 0)
            {
                var nested = go.AddComponent<Canvas>();
                nested.overrideSorting = true;
                // The upper bound is exclusive, so orders run from -2 to 2 and can collide between
                // canvases.
                nested.sortingOrder = random.Next(-2, 3);
            }
            // A hidden node still joins the list of parents, so later nodes may be hidden through
            // an ancestor.
            if (random.Next(15) == 0)
                go.SetActive(false);
            nodes.Add(rt.transform);
        }
        Frames();

        var all = new List<Graphic>();
        int hits = 0;
        // Steps of 37 and 29 give 52 columns by 38 rows, 1976 points over the 1920x1080 window.
        for (float x = 0; x <= 1920; x += 37)
        {
            for (float y = 0; y <= 1080; y += 29)
            {
                var point = new Vector2(x, y);
                UI.RaycastAll(point, all);
                var top = UI.Raycast(point);
                // Where nothing is hit, both sides are null and agree; the message names the point
                // and both candidates.
                Assert.True(all.FirstOrDefault() == top, $"at {point}: {all.FirstOrDefault()?.name ?? "nothing"} against {top?.name ?? "nothing"}");
                hits += top is null ? 0 : 1;
            }
        }
        // Guards against an empty success: two searches that find nothing anywhere would also
        // agree.
        Assert.True(hits > 100, "the tree should cover much of the window: " + hits);
    }
}
