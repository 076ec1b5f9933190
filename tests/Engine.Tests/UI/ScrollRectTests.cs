/*
 * Drives a scroll view with simulated pointers and wheel steps and reads back its content's
 * anchored position. One helper builds the view, applies a test's settings and runs a frame, so
 * tests start from a laid-out view at the top of its content. Most numbers rest on the 1000 high
 * content in a 300 high view: the position runs from 0 at the top to 700 at the bottom, while the
 * normalized position runs from 1 down to 0.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

public sealed class ScrollRectTests : UIFixture
{
    /// <summary>A 400x300 view (centred, clipping) over a 400x1000 content whose top sits at the view's top.</summary>
    private ScrollRect View(Action<ScrollRect> configure = null, Vector2? contentSize = null)
    {
        var view = Node("view", null, new Vector2(400, 300), image: true);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Node("content", view.transform, contentSize ?? new Vector2(400, 1000));
        // Anchor and pivot both sit on the top edge, so an anchored y of 0 means the tops meet and
        // a positive y is the distance scrolled down.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var s = view.gameObject.AddComponent<ScrollRect>();
        s.content = content;
        s.horizontal = false;
        // Runs after the defaults, so a test can override them, and before the first frame.
        configure?.Invoke(s);
        Frames();
        return s;
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_reports_the_position()
    {
        // Without inertia the content stays where the pointer left it, so the position can be
        // compared exactly.
        var s = View(x => x.inertia = false);
        var seen = new List<Vector2>();
        s.onValueChanged.AddListener(seen.Add);

        Drag(Screen(0, 0), Screen(30, 200));

        // The 30 units of sideways drag are dropped because the view has horizontal off.
        Assert.Equal(new Vector2(0, 200), s.content.anchoredPosition);
        Assert.Equal(1f - 200f / 700f, s.verticalNormalizedPosition, 4);
        Assert.NotEmpty(seen);
        Assert.Equal(s.normalizedPosition, seen[^1]);
    }

    [Fact]
    public void Elastic_content_lags_past_the_edge_and_springs_back_after_release()
    {
        var s = View();
        // The pointer is kept down so the stretch can be read before the content springs back.
        // Short of -200 means it lags; below 0 means it did pass the edge.
        Drag(Screen(0, 0), Screen(0, -200), release: false);
        float stretched = s.content.anchoredPosition.Y;
        Assert.InRange(stretched, -199f, -1f);

        UI.Events.SetPointer(1, Screen(0, -200), false);
        // Two seconds at 1/60 s a frame, for the spring to settle and the velocity to reach
        // exactly zero.
        Frames(120);
        Assert.Equal(0f, s.content.anchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, s.velocity);
        Assert.Equal(1f, s.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_the_edge()
    {
        var s = View(x => x.movementType = ScrollRect.MovementType.Clamped);
        // Read with the pointer still down, so a stretch during the drag would show, not only the
        // resting place.
        Drag(Screen(0, 0), Screen(0, -200), release: false);
        Assert.Equal(0f, s.content.anchoredPosition.Y);
        Drag(Screen(0, 0), Screen(0, 2000));
        Frames(60);
        Assert.Equal(700f, s.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void After_a_flick_the_content_glides_on_and_comes_to_rest_inside()
    {
        var s = View();
        // Few steps make the drag fast, which leaves speed at the release for the glide checked
        // next.
        Drag(Screen(0, 0), Screen(0, 120), steps: 3);
        float released = s.content.anchoredPosition.Y;
        Frames();
        Assert.True(s.content.anchoredPosition.Y > released, "glides on");
        Frames(600);
        Assert.Equal(Vector2.Zero, s.velocity);
        Assert.InRange(s.content.anchoredPosition.Y, released, 700f);
    }

    [Fact]
    public void The_wheel_scrolls_in_steps_and_never_past_an_edge()
    {
        var s = View(x => x.scrollSensitivity = 100);
        // Away from the user shows what is above: at the top already, nothing moves.
        UI.Events.SetPointer(1, Screen(0, 0), false);
        UI.Events.SetScroll(1, new Vector2(0, 1));
        Frames();
        Assert.Equal(0f, s.content.anchoredPosition.Y);

        // Three steps towards the user at 100 units each give 300.
        UI.Events.SetScroll(1, new Vector2(0, -3));
        Frames();
        Assert.Equal(300f, s.content.anchoredPosition.Y);

        // Thirty steps ask for 3000 more units, but only 400 remain before the edge at 700.
        UI.Events.SetScroll(1, new Vector2(0, -30));
        Frames(30);
        Assert.Equal(700f, s.content.anchoredPosition.Y);
    }

    [Fact]
    public void The_wheel_goes_to_the_scroll_view_under_the_pointer_through_its_items()
    {
        var s = View();
        var item = Node("item", s.content.transform, new Vector2(400, 100), image: true);
        item.gameObject.AddComponent<Button>();
        UI.Events.SetPointer(1, Screen(0, 100), false);
        UI.Events.SetScroll(1, new Vector2(0, -1));
        Frames();
        // One wheel step moves the content by the view's own sensitivity, whatever its default is.
        Assert.Equal(s.scrollSensitivity, s.content.anchoredPosition.Y);
    }

    /// <summary>
    /// The position is (1 - normalized) * 700 and is read without a frame in between, so the setter
    /// must move the content itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 700f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 350f)]
    public void Setting_the_normalized_position_moves_the_content(float normalized, float y)
    {
        var s = View();
        s.verticalNormalizedPosition = normalized;
        Assert.Equal(y, s.content.anchoredPosition.Y, 3);
        Assert.Equal(normalized, s.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_horizontal_view_ignores_the_vertical_part_of_a_drag_and_small_content_stays_put()
    {
        var s = View(x =>
        {
            x.horizontal = true;
            x.vertical = false;
            x.inertia = false;
            x.movementType = ScrollRect.MovementType.Clamped;
        }, new Vector2(1000, 300));
        // The helper hangs content from the top centre; a sideways view needs its zero at the left
        // edge. The room is then 1000 - 400 = 600, and dragging left by 250 gives 250 / 600.
        s.content.anchorMin = s.content.anchorMax = s.content.pivot = new Vector2(0, 0.5f);
        s.content.anchoredPosition = Vector2.Zero;
        Drag(Screen(0, 0), Screen(-250, 90));
        Assert.Equal(new Vector2(-250, 0), s.content.anchoredPosition);
        Assert.Equal(250f / 600f, s.horizontalNormalizedPosition, 3);

        var small = View(x => x.movementType = ScrollRect.MovementType.Clamped, new Vector2(400, 100));
        // Both views are centred on the canvas, so the new one is put last, on top, to receive the
        // drag. Its content is 100 high in a 300 high view and has nowhere to go.
        small.transform.SetAsLastSibling();
        small.gameObject.GetComponent<RectTransform>().anchoredPosition = Vector2.Zero;
        Drag(Screen(0, 0), Screen(0, 100));
        Assert.Equal(0f, small.content.anchoredPosition.Y);
    }

    [Fact]
    public void Items_outside_the_view_are_clipped_from_pointers()
    {
        var s = View();
        var below = Node("below", s.content.transform, new Vector2(400, 100), image: true);
        below.anchorMin = below.anchorMax = new Vector2(0.5f, 1f);
        below.anchoredPosition = new Vector2(0, -400);
        Frames();
        // The item lies at canvas y -260 relative to the view's top (150): outside the 300 high view.
        Assert.Null(UI.Raycast(Screen(0, -260)));
        // Half of the 700 units lifts the content by 350, so the same spot on the item moves from
        // -260 to 90, inside the view's -150 to 150.
        s.verticalNormalizedPosition = 0.5f;
        Frames();
        Assert.Same(below.gameObject, UI.Raycast(Screen(0, -260 + 350))?.gameObject);
    }
}
