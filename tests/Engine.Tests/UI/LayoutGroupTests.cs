/*
 * Builds small UI trees under the fixture's canvas, lets a frame run the layout, and compares
 * where rectangles end up. The first class works with hand-computed numbers: a helper makes a
 * 400x200 group with children, a test sets its properties and calls Frames(), and another helper
 * turns a child's world corners into offsets from the group's top-left corner. Properties are set
 * before Frames(), since positions are read only after the layout has run. The second class has no
 * expected numbers; it grows random trees from fixed seeds and checks each rectangle against its
 * own parent chain.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

public sealed class LayoutGroupTests : UIFixture
{
    /// <summary>A 400x200 group centred on the canvas with children of the given sizes.</summary>
    private (T group, RectTransform[] children) Group<T>(params Vector2[] sizes) where T : LayoutGroup
    {
        var root = Node("group", null, new Vector2(400, 200));
        var g = root.gameObject.AddComponent<T>();
        // ToArray creates the nodes here, in order, so index i in the result is also the starting
        // sibling index. Left lazy, the query would make new nodes whenever it was enumerated.
        var children = sizes.Select((s, i) => Node("c" + i, root.transform, s)).ToArray();
        return (g, children);
    }

    /// <summary>A child's rectangle relative to the group's top-left corner, y down: (left, top, width, height).</summary>
    private static Vector4 Box(RectTransform child)
    {
        // Corner 0 is bottom left, 1 top left and 2 top right, with y up. The canvas centre is at
        // window (960, 540), so the group's left edge is 960 - 200 = 760 and its top 540 + 100 =
        // 640; subtracting from 640 turns y downwards.
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The group's top-left corner is at canvas (-200, 100), window (760, 440) from the bottom.
        return new Vector4(corners[1].X - 760, 640 - corners[1].Y, corners[2].X - corners[1].X, corners[1].Y - corners[0].Y);
    }

    /// <summary>
    /// Left and top are the room left over, scaled by the alignment: 400 - 160 = 240 across and 200
    /// - 40 = 160 down. The centre takes half of each, 120 and 80, and the lower right takes the
    /// whole.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> RowAlignments => new()
    {
        // 100 + 10 + 50 = 160 wide in a 400x200 box; the tallest child is 40.
        { TextAnchor.UpperLeft, 0, 0 },
        { TextAnchor.MiddleCenter, 120, 80 },
        { TextAnchor.LowerRight, 240, 160 },
    };

    [Theory]
    [MemberData(nameof(RowAlignments))]
    public void A_row_places_children_in_sibling_order_where_the_alignment_says(TextAnchor alignment, float left, float top)
    {
        var (g, c) = Group<HorizontalLayoutGroup>(new Vector2(100, 40), new Vector2(50, 40));
        g.spacing = 10;
        g.childAlignment = alignment;
        Frames();

        Assert.Equal(new Vector4(left, top, 100, 40), Box(c[0]));
        // The second child starts after the first one's width and the spacing: 100 + 10 = 110.
        Assert.Equal(new Vector4(left + 110, top, 50, 40), Box(c[1]));
    }

    [Fact]
    public void A_column_skips_inactive_and_ignored_children_and_follows_a_new_sibling_order()
    {
        var (g, c) = Group<VerticalLayoutGroup>(new Vector2(100, 30), new Vector2(100, 30), new Vector2(100, 30), new Vector2(100, 30));
        g.spacing = 5;
        g.padding = new RectOffset(10, 0, 20, 0);
        // Two ways to drop out of the layout: c[1] is inactive, while c[2] stays active but asks
        // to be ignored. Neither may leave a gap or an extra spacing behind.
        c[1].gameObject.SetActive(false);
        c[2].gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        Frames();
        Assert.Equal(new Vector4(10, 20, 100, 30), Box(c[0]));
        // The fourth child comes straight after the first: 20 padding + 30 height + 5 spacing =
        // 55.
        Assert.Equal(new Vector4(10, 55, 100, 30), Box(c[3]));

        // Only the order changes here, no size or group property, so the swapped positions show
        // that a reorder alone makes the group lay out again.
        c[3].transform.SetSiblingIndex(0);
        Frames();
        Assert.Equal(new Vector4(10, 20, 100, 30), Box(c[3]));
        Assert.Equal(new Vector4(10, 55, 100, 30), Box(c[0]));
    }

    [Fact]
    public void Controlled_and_expanded_children_share_the_room()
    {
        var (g, c) = Group<HorizontalLayoutGroup>(new Vector2(100, 40), new Vector2(50, 40));
        // Control lets the group set the children's sizes, and expand hands them the spare room.
        // The children's own 100 and 50 still count as their starting widths, which is why the
        // results differ: 100 + 125 = 225 and 50 + 125 = 175.
        g.childControlWidth = g.childControlHeight = true;
        g.childForceExpandWidth = g.childForceExpandHeight = true;
        Frames();
        // 250 spare units, 125 each; heights fill the box.
        Assert.Equal(new Vector4(0, 0, 225, 200), Box(c[0]));
        Assert.Equal(new Vector4(225, 0, 175, 200), Box(c[1]));
    }

    /// <summary>
    /// Columns: constraint, its count, then the expected columns and rows. Four cells need 4 * 90 +
    /// 3 * 10 = 390 of the 400 units and a fifth would need 490. Three fixed columns need 7 / 3
    /// rounded up, 3 rows; two fixed rows need 7 / 2 rounded up, 4 columns.
    /// </summary>
    public static TheoryData<GridLayoutGroup.Constraint, int, int, int> Grids => new()
    {
        // Seven 90x90 cells with 10 between them in a 400 wide box: four fit in a row.
        { GridLayoutGroup.Constraint.Flexible, 0, 4, 2 },
        { GridLayoutGroup.Constraint.FixedColumnCount, 3, 3, 3 },
        { GridLayoutGroup.Constraint.FixedRowCount, 2, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_fills_rows_of_cells(GridLayoutGroup.Constraint constraint, int count, int columns, int rows)
    {
        // The children start at 10x10, so the 90x90 boxes below can only come from cellSize.
        var (g, c) = Group<GridLayoutGroup>(Enumerable.Repeat(new Vector2(10, 10), 7).ToArray());
        g.cellSize = new Vector2(90, 90);
        g.spacing = new Vector2(10, 10);
        g.constraint = constraint;
        g.constraintCount = count;
        Frames();

        Assert.Equal((columns, rows), g.Grid(7));
        Assert.Equal(new Vector4(0, 0, 90, 90), Box(c[0]));
        Assert.Equal(new Vector4(100, 0, 90, 90), Box(c[1]));
        // The child at index columns is the first of the second row, one cell and one gap down: 90
        // + 10 = 100.
        Assert.Equal(new Vector4(0, 100, 90, 90), Box(c[columns]));
    }

    [Fact]
    public void A_fitted_list_grows_with_its_items_from_its_pivot_edge()
    {
        var list = Node("list", null, new Vector2(300, 10));
        // With the pivot on the top edge, a change of height leaves the top in place and moves
        // only the bottom.
        list.pivot = new Vector2(0.5f, 1f);
        list.anchoredPosition = new Vector2(0, 300);
        var g = list.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.padding = new RectOffset(0, 0, 5, 5);
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
            Node("item" + i, list.transform, new Vector2(300, 50));
        Frames();
        // Three items, two gaps and the padding: 150 + 20 + 10 = 180. The width stays 300 because
        // only the vertical fit is set.
        Assert.Equal(new Vector2(300, 180), list.rect.size);
        var corners = new Vector3[4];
        list.GetWorldCorners(corners);
        // The top edge stays at the anchored position, 540 + 300 = 840 in the window, although the
        // height went from 10 to 180.
        Assert.Equal(840f, corners[1].Y);

        list.transform.GetChild(2).gameObject.SetActive(false);
        // Forces the layout without running a frame, so the new height can be read at once: 100 +
        // 10 + 10 = 120.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(120f, list.rect.height);
    }

    [Fact]
    public void A_row_that_controls_widths_sizes_a_text_to_its_own_length_and_centres_the_lot()
    {
        // The second child starts 400 wide, far from its text's length, so keeping the old width
        // would show in the result.
        var (g, c) = Group<HorizontalLayoutGroup>(new Vector2(40, 40), new Vector2(400, 40));
        var label = c[1].gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = "Advert";
        g.spacing = 10;
        g.childControlWidth = true;
        g.childAlignment = TextAnchor.MiddleCenter;
        Frames();
        // Headless, six Latin letters of size 20 are estimated at 66 units: 40 + 10 + 66 = 116 in 400.
        Assert.Equal(new Vector4(142, 80, 40, 40), Box(c[0]));
        // Centring leaves (400 - 116) / 2 = 142 on the left, and the text follows at 142 + 40 + 10
        // = 192. Heights are not controlled and stay 40.
        Assert.Equal(new Vector4(192, 80, 66, 40), Box(c[1]));
        Assert.Equal(new Vector2(116, 40), g.preferredSize);
    }

    [Fact]
    public void A_disabled_group_leaves_its_children_where_they_are()
    {
        var (g, c) = Group<HorizontalLayoutGroup>(new Vector2(100, 40));
        g.enabled = false;
        // An arbitrary spot that the group would not choose, so any layout of the child would
        // change it.
        c[0].anchoredPosition = new Vector2(33, 44);
        Frames();
        Assert.Equal(new Vector2(33, 44), c[0].anchoredPosition);
    }
}

/// <summary>
/// The layout step works out each parent's size once for all its children. On random trees of stretched and fixed
/// rectangles under fitters and groups (which resize rectangles as the step goes), every placed rectangle must end
/// where its own parent chain puts it, asked afresh after the step.
/// </summary>
public sealed class LayoutStepTests : UIFixture
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Every_rectangle_ends_where_its_parents_place_it(int seed)
    {
        // The seed fixes the whole tree, so a failure can be repeated. Adding, removing or
        // reordering a random draw below gives different trees for the same seeds.
        var random = new Random(seed);
        var nodes = new List<RectTransform>();
        var parents = new List<Transform> { canvas };
        for (int i = 0; i < 50; i++)
        {
            // New rectangles join this list at the end of the loop, so a later one may hang under
            // any earlier one and the tree grows to varied depths.
            var parent = parents[random.Next(parents.Count)];
            Transform at = parent;
            if (random.Next(8) == 0)
            {
                // A plain object between rectangles: its children have no parent rectangle.
                var plain = new GameObject("plain" + i);
                plain.transform.SetParent(parent, false);
                at = plain.transform;
            }
            var rt = Node("n" + i, at, new Vector2(random.Next(20, 600), random.Next(20, 400)), new Vector2(random.Next(-200, 200), random.Next(-150, 150)));
            if (random.Next(3) == 0)
            {
                // Minimum anchors run from 0 to 0.4 and maximum ones from 0.5 to 1, so the minimum
                // stays below the maximum and the rectangle stretches with its parent on both
                // axes.
                rt.anchorMin = new Vector2(random.Next(0, 5) / 10f, random.Next(0, 5) / 10f);
                rt.anchorMax = new Vector2(random.Next(5, 11) / 10f, random.Next(5, 11) / 10f);
            }
            rt.pivot = new Vector2(random.Next(0, 3) * 0.5f, random.Next(0, 3) * 0.5f);
            // Draws 2 to 5 add nothing, so about two thirds of the rectangles are plain and the
            // rest resize themselves or their children.
            switch (random.Next(6))
            {
                case 0:
                    var column = rt.gameObject.AddComponent<VerticalLayoutGroup>();
                    column.spacing = random.Next(0, 20);
                    column.childControlWidth = random.Next(2) == 0;
                    column.childForceExpandWidth = random.Next(2) == 0;
                    break;
                case 1:
                    rt.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 5;
                    var fitter = rt.gameObject.AddComponent<ContentSizeFitter>();
                    fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
                    fitter.verticalFit = random.Next(2) == 0 ? ContentSizeFitter.FitMode.PreferredSize : ContentSizeFitter.FitMode.Unconstrained;
                    break;
            }
            nodes.Add(rt);
            parents.Add(rt.transform);
        }
        Frames();

        foreach (var rt in nodes)
        {
            // AnchorReference is asked now, when the sizes are final. A child placed from a parent
            // size that changed later in the step would differ from this sum.
            var expected = rt.AnchorReference() + rt.anchoredPosition;
            var placed = rt.transform.localPosition;
            Assert.True(MathF.Abs(placed.X - expected.X) < 1e-3f && MathF.Abs(placed.Y - expected.Y) < 1e-3f,
                $"{rt.name} placed at ({placed.X}, {placed.Y}), its parents put it at {expected}");
        }
    }
}
