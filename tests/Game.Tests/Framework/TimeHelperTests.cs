/*
 * Checks TimeHelper against a running FrameLoop: pausing and continuing, the time scale and its
 * tween, and the questions about a new calendar day. Each test gets its own loop, which advances
 * 0.02 seconds per frame, supplies the clock through Now and collects the engine's log lines.
 * Tests set state through TimeHelper, step frames, then read back both TimeHelper and the engine's
 * Time, because the fixed step must follow the scale. Dispose ends the loop after each test.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Framework;

public sealed class TimeHelperTests : IDisposable
{
    private readonly FrameLoop loop = new(0.02f);

    public void Dispose() => loop.Dispose();

    [Fact]
    public void Pausing_twice_and_continuing_once_runs_the_game_again()
    {
        TimeHelper.timeScale = 0.5f;
        TimeHelper.Pause();
        // The second pause must leave the remembered 0.5 alone; if it stored the paused scale of
        // 0, Continue would bring the game back standing still.
        TimeHelper.Pause();
        Assert.True(TimeHelper.isPause);
        Assert.Equal(0f, Time.timeScale);

        TimeHelper.Continue();

        Assert.False(TimeHelper.isPause);
        Assert.Equal(0.5f, TimeHelper.timeScale);
        // The fixed step is the base step times the scale: 0.02 × 0.5 = 0.01.
        Assert.Equal(0.01f, Time.fixedDeltaTime, 6);
    }

    [Fact]
    public void Continue_without_a_pause_changes_nothing()
    {
        TimeHelper.timeScale = 2f;
        // Plants a stale remembered scale, so a Continue that restored it without checking for a
        // pause would show up as 0.3 instead of 2.
        TimeHelper.lastTimeScale = 0.3f;
        TimeHelper.Continue();

        Assert.Equal(2f, TimeHelper.timeScale);
        Assert.Equal(0.04f, Time.fixedDeltaTime, 6);
    }

    [Fact]
    public void While_paused_only_the_unscaled_reading_that_ignores_the_pause_goes_on()
    {
        loop.Frame();
        Assert.Equal(0.02f, TimeHelper.deltaTime);
        TimeHelper.Pause();
        loop.Frame();

        Assert.Equal(0f, TimeHelper.deltaTime);
        Assert.Equal(0f, TimeHelper.unscaledDeltaTime);
        Assert.Equal(0f, TimeHelper.fixedDeltaTime);
        Assert.Equal(0f, TimeHelper.fixedUnscaledDeltaTime);
        Assert.Equal(0f, TimeHelper.deltaTimeIgnorePause);
        // This is the one reading that still advances by a full frame, so anything that must move
        // during a pause has to use it.
        Assert.Equal(0.02f, TimeHelper.unscaledDeltaTimeIgnorePause);
        // The engine is never handed a fixed step of 0.
        Assert.Equal(TimeHelper.MinFixedStep, Time.fixedDeltaTime);
        Assert.Empty(loop.Log.Lines);
    }

    [Fact]
    public void Sounds_that_ignore_the_pause_play_on_and_are_left_alone_by_continue()
    {
        AudioPlay music = AudioPlay.PlayOneShot("music", 0);
        AudioPlay menuClick = AudioPlay.PlayOneShot("click", 0).SetIgnorePause(true);

        TimeHelper.Pause();
        Assert.True(music.isPause);
        Assert.False(menuClick.isPause);

        // Pauses the click by itself, apart from the global pause. Continue must wake the music it
        // had stopped but not this sound, which never took part in the pause.
        AudioPlay.PauseAudio(p => p == menuClick);
        TimeHelper.Continue();
        Assert.False(music.isPause);
        Assert.True(menuClick.isPause);
    }

    [Fact]
    public void The_time_scale_tween_runs_on_unscaled_time_and_drags_the_fixed_step_along()
    {
        // At scale 0 scaled time stands still, so a tween running on it would never leave 0. On
        // unscaled time, 0.1 seconds is five frames: two of them give 2/5 = 0.4 and a fixed step
        // of 0.02 × 0.4 = 0.008.
        TimeHelper.timeScale = 0f;
        FloatTweener tween = TimeHelper.SetTimeScale(1f, 0.1f);
        loop.Frames(2);
        Assert.Equal(0.4f, TimeHelper.timeScale, 4);
        Assert.Equal(0.008f, Time.fixedDeltaTime, 5);

        // Six frames in total, one more than the tween needs, so it has surely ended.
        loop.Frames(4);
        Assert.Equal(1f, TimeHelper.timeScale);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Tweening_the_scale_down_to_zero_never_hands_the_engine_a_step_it_refuses()
    {
        // The tween takes ten frames from scale 1 and twelve are run. On the way the product of
        // step and scale sinks to 0, and the floor at MinFixedStep has to take over before that.
        FloatTweener tween = TimeHelper.SetTimeScale(0f, 0.2f);
        loop.Frames(12);

        Assert.False(tween.IsActive());
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(TimeHelper.MinFixedStep, Time.fixedDeltaTime);
        Assert.Empty(loop.Log.Lines);
    }

    [Fact]
    public void A_new_time_scale_tween_kills_the_playing_one_where_it_stands()
    {
        FloatTweener slowDown = TimeHelper.SetTimeScale(0f, 0.1f);
        loop.Frame();
        // One of five frames has brought the scale from 1 to 0.8, and the new tween starts from
        // there: the remaining 0.2 over ten frames is 0.02 per frame, hence 0.82 after the next
        // one.
        FloatTweener back = TimeHelper.SetTimeScale(1f, 0.2f);

        Assert.False(slowDown.IsActive());
        Assert.Equal(0.8f, TimeHelper.timeScale, 4);
        loop.Frame();
        Assert.Equal(0.82f, TimeHelper.timeScale, 4);
        Assert.Same(back, TimeHelper.timeTween);
    }

    [Fact]
    public void The_time_scale_tween_holds_during_a_pause_and_goes_on_after_it()
    {
        TimeHelper.SetTimeScale(0f, 0.1f);
        loop.Frame();
        TimeHelper.Pause();
        // Ten frames are twice the tween's whole length, so a tween that ran on during the pause
        // would have reached 0. Instead it resumes at 0.8 and the next frame gives 0.6.
        loop.Frames(10);
        Assert.Equal(0f, Time.timeScale);

        TimeHelper.Continue();
        Assert.Equal(0.8f, TimeHelper.timeScale, 4);
        loop.Frame();
        Assert.Equal(0.6f, TimeHelper.timeScale, 4);
    }

    [Fact]
    public void Changing_the_battle_scene_kills_the_tween_and_runs_at_scale_one_without_touching_sounds()
    {
        AudioPlay music = AudioPlay.PlayOneShot("music", 0);
        FloatTweener tween = TimeHelper.SetTimeScale(0.2f, 1f);
        TimeHelper.Pause();

        // Lifts the pause without resuming audio, unlike Continue, so the music stays paused. The
        // three frames afterwards would pull the scale below 1 if the tween were still alive.
        TimeHelper.ChangeBattleScene();
        loop.Frames(3);

        Assert.False(tween.IsActive());
        Assert.False(TimeHelper.isPause);
        Assert.Equal(1f, TimeHelper.timeScale);
        Assert.True(music.isPause);
    }

    /// <summary>
    /// A negative scale becomes 0 but NaN becomes 1. NaN needs its own case because comparisons
    /// such as value &lt; 0 are false for it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_bad_time_scale_is_logged_and_clamped(float value, float expected)
    {
        TimeHelper.timeScale = value;

        Assert.Equal(expected, TimeHelper.timeScale);
        Assert.Single(loop.Log.Errors);
    }

    /// <summary>
    /// Each pair lies less than 24 hours apart, so the date must decide and not the time elapsed;
    /// the last pair spans 12.5 hours over the end of a February with 28 days.
    /// </summary>
    public static TheoryData<DateTime, DateTime> DayChanges => new()
    {
        { new DateTime(2026, 3, 9, 23, 59, 59), new DateTime(2026, 3, 10, 0, 0, 1) },
        { new DateTime(2026, 12, 31, 23, 59, 0), new DateTime(2027, 1, 1, 0, 0, 0) },
        { new DateTime(2026, 2, 28, 12, 0, 0), new DateTime(2026, 3, 1, 0, 30, 0) },
    };

    [Theory]
    [MemberData(nameof(DayChanges))]
    public void IsNewDay_answers_true_once_per_calendar_day_per_key(DateTime day, DateTime nextDay)
    {
        loop.Now = day;
        Assert.True(TimeHelper.IsNewDay("DailyTask"));
        Assert.False(TimeHelper.IsNewDay("DailyTask"));
        // The same moment is still new for another key, because each key stores its own day.
        Assert.True(TimeHelper.IsNewDay("Comment"));

        loop.Now = day.AddSeconds(0.5);
        Assert.False(TimeHelper.IsNewDay("DailyTask"));

        loop.Now = nextDay;
        Assert.True(TimeHelper.IsNewDay("DailyTask"));
        Assert.False(TimeHelper.IsNewDay("DailyTask"));
    }

    [Fact]
    public void IsNewDay_keeps_answering_false_after_the_clock_was_set_back_until_the_stored_day_has_passed()
    {
        loop.Now = new DateTime(2026, 5, 20, 10, 0, 0);
        Assert.True(TimeHelper.IsNewDay("DailyTask"));

        loop.Now = new DateTime(2026, 5, 18, 10, 0, 0);
        // Days are compared by order, not by equality: the 18th differs from the stored 20th but
        // is not later, so it is not new. Otherwise setting the clock back would hand out the
        // day's rewards again.
        Assert.False(TimeHelper.IsNewDay("DailyTask"));
        loop.Now = new DateTime(2026, 5, 20, 23, 0, 0);
        Assert.False(TimeHelper.IsNewDay("DailyTask"));
        loop.Now = new DateTime(2026, 5, 21, 0, 0, 0);
        Assert.True(TimeHelper.IsNewDay("DailyTask"));
    }

    [Fact]
    public void IsNewDay_stores_its_day_under_the_new_day_key_in_a_form_that_survives_a_locale_change()
    {
        var now = new DateTime(2026, 11, 3, 21, 15, 7, DateTimeKind.Local);
        loop.Now = now;
        using (new CultureScope("de-DE"))
            Assert.True(TimeHelper.IsNewDay("DailyTask"));

        // The key is "newDay" followed by the name, and the text is the round-trip format under
        // the invariant culture. Changing either would make marks already saved on a device
        // unreadable.
        Assert.Equal(now.ToString("o", CultureInfo.InvariantCulture), LocalFileMgr.GetString("newDayDailyTask"));
        using (new CultureScope("ja-JP"))
            Assert.False(TimeHelper.IsNewDay("DailyTask"));
    }

    [Fact]
    public void The_new_day_mark_survives_a_relaunch()
    {
        loop.Now = new DateTime(2026, 4, 2, 8, 0, 0);
        Assert.True(TimeHelper.IsNewDay("DailyTask"));

        loop.Restart();
        loop.Now = new DateTime(2026, 4, 2, 22, 0, 0);
        Assert.False(TimeHelper.IsNewDay("DailyTask"));
        loop.Now = new DateTime(2026, 4, 3, 0, 0, 1);
        Assert.True(TimeHelper.IsNewDay("DailyTask"));
    }

    [Fact]
    public void A_day_stored_by_an_older_build_in_the_current_culture_still_reads()
    {
        using var culture = new CultureScope("en-US");
        // Month comes first in en-US, so this is 3 November, the same day as Now. Read with the
        // day first it would be 11 March, and the day would wrongly count as new.
        LocalFileMgr.SetString("newDayDailyTask", "11/3/2026 9:15:07 PM");
        loop.Now = new DateTime(2026, 11, 3, 22, 0, 0);

        Assert.False(TimeHelper.IsNewDay("DailyTask"));
    }

    [Fact]
    public void The_frame_tick_raises_onNewDay_on_the_first_tick_and_then_on_each_date_change()
    {
        int raised = 0;
        TimeHelper.onNewDay += () => raised++;
        loop.Now = new DateTime(2026, 7, 1, 23, 59, 59);
        // Two frames on the same date raise the event once; the first tick counts as a new day
        // because nothing was seen before it.
        loop.Frames(2);
        Assert.Equal(1, raised);

        loop.Now = new DateTime(2026, 7, 2, 0, 0, 0);
        loop.Frames(2);
        Assert.Equal(2, raised);

        // The device clock set back a day and forward again.
        loop.Now = new DateTime(2026, 7, 1, 12, 0, 0);
        loop.Frame();
        loop.Now = new DateTime(2026, 7, 2, 0, 0, 5);
        loop.Frame();
        // Going back and coming forward again add one raise together, not two.
        Assert.Equal(3, raised);
    }

    [Fact]
    public void A_failing_new_day_handler_is_logged_and_the_others_still_run()
    {
        bool ran = false;
        // The failing handler is registered first on purpose: a plain multicast call stops at the
        // first exception, and then the second handler would never run.
        TimeHelper.onNewDay += () => throw new InvalidOperationException("reset broke");
        TimeHelper.onNewDay += () => ran = true;

        loop.Frame();

        Assert.True(ran);
        Assert.Single(loop.Log.Errors, e => e.Contains("reset broke"));
    }
}
