/*
 * Drives tweens, eases and sequences with a clock that advances 0.1 s a frame, so a duration
 * converts directly into a number of frames. Most tests start a tween on the shared value field
 * through the Value helper, run some frames and compare the value with one worked out by hand.
 * Others cover replaying, killing by id or target, loops, sequences and the shortcuts on scene
 * objects. Two tests measure allocation and therefore run a warm-up first.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

public sealed class TweenTests : EngineTest
{
    public TweenTests() : base(0.1f)
    {
    }

    /// <summary>
    /// Read and written by the tweens that Value makes. xUnit creates a new instance for each test,
    /// so it starts at 0 each time.
    /// </summary>
    private float value;

    /// <summary>
    /// The getter supplies the start value, so the tween begins wherever the field stands. Linear
    /// easing keeps the expected numbers simple; tests that need another ease override it.
    /// </summary>
    private FloatTweener Value(float end, float seconds) => Tweens.To(() => value, v => value = v, end, seconds).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_reaches_its_end_value_and_completes_once()
    {
        int completed = 0;
        var t = Value(10f, 0.5f).OnComplete(() => completed++);
        // Two frames are 0.2 s of 0.5 s, so the value is 10 x 0.4 = 4. The ten frames after that
        // run well past the end, which would expose a second completion.
        Frames(2);
        Assert.Equal(4f, value, 4);
        Frames(10);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive());
    }

    public static TheoryData<string> ReplayAfter => new() { "its end", "a kill", "part of its run", "nothing yet" };

    /// <summary>
    /// Replays one tween from four different states and compares it, frame by frame and without
    /// tolerance, with a newly made tween from the same start. "nothing yet" matches no case in the
    /// switch, so that replay comes before any frame has run.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReplayAfter))]
    public void A_tween_played_again_runs_as_a_new_one_from_where_the_value_stands(string after)
    {
        int completed = 0;
        var t = Value(10f, 0.5f).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(() => completed++);
        switch (after)
        {
            case "its end": Frames(8); break;
            case "a kill": Frames(2); t.Kill(); Frames(2); break;
            case "part of its run": Frames(2); break;
        }

        float from = value;
        // After "its end" the first run has already counted one completion, so the counter is
        // cleared to count the replay alone.
        completed = 0;
        t.Replay(-4f, 0.8f);
        var replayed = new List<float>();
        // The replay lasts 0.8 s, or eight frames; the other four show that the value then rests
        // and completion is not raised again.
        for (int i = 0; i < 12; i++)
        {
            Frames(1);
            replayed.Add(value);
            Assert.True(Tweens.ActiveCount <= 1, "listed once");
        }
        Assert.Equal(1, completed);
        Assert.False(t.IsActive());

        // A new tween with the same settings from the same value.
        value = from;
        int fresh = 0;
        Value(-4f, 0.8f).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(() => fresh++);
        var made = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Frames(1);
            made.Add(value);
        }
        Assert.Equal(made, replayed);
        Assert.Equal(1, fresh);
    }

    [Fact]
    public void Playing_a_tween_again_makes_no_garbage()
    {
        var t = Value(1f, 0.2f);
        Frames(4);
        // One full replay goes first, so that one-time costs of first use fall outside the
        // measurement. The byte count then brackets the Replay call alone, not the frames that
        // play it.
        t.Replay(0f, 0.2f);
        Frames(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Replay(1f, 0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Frames(4);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Kill_by_id_stops_where_it_stands_without_completing_and_spares_other_ids()
    {
        int completed = 0, killed = 0;
        Value(10f, 1f).SetId("panel").OnComplete(() => completed++).OnKill(() => killed++);
        float other = 0f;
        Tweens.To(() => other, v => other = v, 1f, 1f).SetId("other");
        Frames(3);
        float atKill = value;

        // The id is passed as a newly built string, so the match has to be by equality and not by
        // reference. The returned 1 is the number of tweens killed.
        Assert.Equal(1, Tweens.Kill(new string("panel".ToCharArray())));
        Frames(20);

        // A plain kill raises OnKill but not OnComplete and leaves the value where it was, while
        // the tween with the other id runs on to its end.
        Assert.Equal(atKill, value);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Kill_with_complete_and_complete_jump_to_the_end_and_raise_completion()
    {
        int completed = 0;
        Value(10f, 1f).SetId(this).OnComplete(() => completed++);
        Frames(1);
        Tweens.Kill(this, complete: true);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);

        value = 0f;
        // Without auto-kill the tween survives its completion, which is what lets Rewind take the
        // value back to 0 afterwards.
        var t = Value(5f, 1f).SetAutoKill(false);
        t.Complete();
        Assert.Equal(5f, value);
        t.Rewind();
        Assert.Equal(0f, value);
    }

    [Fact]
    public void An_unscaled_tween_runs_at_time_scale_zero_while_a_scaled_one_stands_still()
    {
        float scaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Value(1f, 1f).SetUpdate(true);
        Time.timeScale = 0f;
        // Five frames are 0.5 s of real time but no game time. In the second five both clocks run,
        // so the scaled tween reaches 0.5 while the unscaled one finishes.
        Frames(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, value, 4);
        Time.timeScale = 1f;
        Frames(5);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Delay_loops_and_yoyo_follow_the_clock()
    {
        var seen = new List<float>();
        // Each leg takes two frames, so the delay and two legs need six frames in all. The
        // callback sees the start value once as the delay runs out, then 0.5 and 1 going up, and
        // 0.5 and 0 coming back.
        Value(1f, 0.2f).SetDelay(0.2f).SetLoops(2, LoopType.Yoyo).OnUpdate(() => seen.Add(MathF.Round(value, 3)));
        Frames(8);
        // Two frames of delay, then up and back down.
        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.5f, 0f }, seen);
    }

    [Fact]
    public void Endless_loops_never_complete_and_incremental_loops_add_up()
    {
        int completed = 0;
        // A loop count of -1 repeats without end: 21 frames cover ten loops of two frames and
        // still raise no completion.
        Value(1f, 0.2f).SetLoops(-1).OnComplete(() => completed++);
        Frames(21);
        Assert.Equal(0, completed);
        Assert.InRange(value, 0f, 1f);

        float step = 0f;
        // Each incremental loop starts from where the last one ended, so three loops of 0 to 1
        // finish at 3.
        Tweens.To(() => step, v => step = v, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Frames(10);
        Assert.Equal(3f, step, 4);
    }

    /// <summary>
    /// Expected values at the half-way point: InQuad gives 0.5 x 0.5 = 0.25, its mirror image 1 -
    /// 0.25 = 0.75, and InCubic 0.125. The lower-case "outquad" shows that case is ignored.
    /// </summary>
    [Theory]
    [InlineData("Linear", 0.5f)]
    [InlineData("InQuad", 0.25f)]
    [InlineData("outquad", 0.75f)]
    [InlineData("InOutSine", 0.5f)]
    [InlineData("InCubic", 0.125f)]
    public void Eases_are_found_by_name(string name, float atHalf)
    {
        Assert.True(Easing.TryParse(name, out var e));
        Assert.Equal(atHalf, Easing.Evaluate(e, 0.5f), 4);
        Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
    }

    [Fact]
    public void An_unknown_ease_name_keeps_the_default_and_a_curve_eases_by_its_keys()
    {
        Assert.False(Easing.TryParse("Wobbly", out _));
        // The curve is already at 1 by its middle key, so after five of ten frames the value is at
        // its end.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));
        Value(10f, 1f).SetEase(curve);
        Frames(5);
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void A_relative_yoyo_on_a_curve_bobs_about_its_start_forever_on_real_time_also_while_paused()
    {
        var go = new GameObject("tip");
        go.transform.localPosition = new Vector3(5, 10, 0);
        // Up fast, then slowly: the curve reaches 0.8 at the first fifth.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.8f), new Keyframe(1f, 1f));
        // Being relative, the target is an offset: y runs from 10 to 40 and x keeps its 5. At 0.2
        // s that gives 10 + 0.8 x 30 = 34. SetUpdate(true) keeps it moving at time scale 0.
        go.transform.DOLocalMove(new Vector3(0, 30, 0), 1f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(curve).SetUpdate(true);
        Time.timeScale = 0f;
        var ys = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            ys.Add(MathF.Round(go.transform.localPosition.Y, 2));
        }

        Assert.Equal(34f, ys[1], 1); // 0.2 s: 0.8 of the way up
        Assert.Equal(40f, ys[9], 1); // the top at 1 s
        Assert.Equal(34f, ys[17], 1); // coming down along the same curve, backwards in time
        Assert.Equal(10f, ys[19], 1); // back at the start, and no drift after two rounds
        Assert.Equal(10f, ys[39], 1);
        Assert.Equal(5f, go.transform.localPosition.X);
        Assert.All(ys, y => Assert.InRange(y, 10f, 40f));
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_order_with_intervals_and_callbacks()
    {
        float a = 0f, b = 0f;
        var order = new List<string>();
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => order.Add("a")))
            .AppendInterval(0.2f)
            .AppendCallback(() => order.Add("call"))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => order.Add("b")))
            .OnComplete(() => order.Add("seq"));
        // The callback takes no time, so the length is three times 0.2 s.
        Assert.Equal(0.6f, s.Duration(), 4);
        Frames(2);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        Frames(2);
        Assert.Equal(new[] { "a", "call" }, order);
        // Two frames finish the last part; the third is spare. The sequence's own completion comes
        // after that of its last part.
        Frames(3);
        Assert.Equal(1f, b);
        Assert.Equal(new[] { "a", "call", "b", "seq" }, order);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_restarted_sequence_runs_its_callbacks_again()
    {
        int calls = 0;
        // The sequence must outlive its first run for Restart to work, hence no auto-kill. The
        // callback sits at time zero and has to fire once in each pass.
        var s = Tweens.Sequence().AppendCallback(() => calls++).Append(Value(1f, 0.2f)).SetAutoKill(false);
        Frames(3);
        Assert.Equal(1, calls);
        s.Restart();
        Frames(3);
        Assert.Equal(2, calls);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Playing_backwards_returns_to_the_start_and_restart_plays_again()
    {
        var t = Value(1f, 0.4f).SetAutoKill(false);
        Frames(4);
        Assert.Equal(1f, value);
        t.PlayBackwards();
        // Two frames back from the end of a four-frame tween is the middle; three more overrun the
        // start, where the value stops at 0.
        Frames(2);
        Assert.Equal(0.5f, value, 4);
        Frames(3);
        Assert.Equal(0f, value);
        t.Restart();
        Frames(2);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void Shortcuts_tween_ui_and_transform_values_with_the_object_as_target()
    {
        var go = new GameObject("x");
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        image.fillAmount = 0f;
        group.DOFade(0f, 0.2f);
        image.DOFillAmount(1f, 0.2f);
        image.rectTransform.DOSizeDelta(new Vector2(200, 50), 0.2f);
        go.transform.DOScale(2f, 0.2f);
        go.transform.DORotateZ(90f, 0.2f);
        Frames(3);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(new Vector2(200, 50), image.rectTransform.sizeDelta);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.Equal(90f, go.transform.localEulerAngles.Z, 2);

        // The kill goes by target and counts just the colour tween, because the fill tween on the
        // same image has already ended.
        image.DOColor(Color.red, 1f);
        Assert.Equal(1, Tweens.Kill(image));
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_does_not_throw()
    {
        var go = new GameObject("gone");
        // The move would last five frames, so the object disappears under a running tween and the
        // ten frames go beyond its end.
        go.transform.DOLocalMove(Vector3.One, 0.5f);
        EngineObject.DestroyImmediate(go);
        Frames(10);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var go = new GameObject("moving");
        // Durations of 1000 s keep all three tweens running throughout, so the figure covers
        // steady updating and not starting or ending. They take different paths: a looping
        // transform move, a tween with an update callback and a sequence on unscaled time.
        go.transform.DOLocalMove(new Vector3(100, 0, 0), 1000f).SetLoops(-1, LoopType.Yoyo);
        Value(1f, 1000f).OnUpdate(static () => { });
        Tweens.Sequence().Append(Tweens.To(() => value, v => value = v, 5f, 1000f)).SetUpdate(true);
        Frames(5);
        Assert.Equal(0, Allocations.Steady(() => Frames(200)));
    }
}
