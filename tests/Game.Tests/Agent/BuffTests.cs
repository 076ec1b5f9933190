/*
 * Tests the lifetime and stacking rules of buffs on a holder that just records what it is told.
 * Time stands still until Frame steps the manual source and then updates the clocks, so remaining
 * times can be compared exactly. The clocks, the time source and the pause flag are static, which
 * is why the constructor and Dispose both reset them. Most tests add buffs under one of the three
 * policies, move time and check the holder's list. The last ones check how a BuffOption gets its
 * interval points.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Agent;

public sealed class BuffTests : IDisposable
{
    private readonly ManualGameTimeSource time = new();
    private readonly Holder holder = new();

    public BuffTests()
    {
        Clock.KillAll();
        TimeHelper.Source = time;
        TimeHelper.isPause = false;
    }

    public void Dispose()
    {
        Clock.KillAll();
        TimeHelper.isPause = false;
        TimeHelper.Source = null;
    }

    /// <summary>
    /// Writes one entry for each notice as sign, type name and row id, such as "+Marked202", so the
    /// order and number of notices can be checked as well as the list.
    /// </summary>
    private sealed class Holder : IBuffAgent
    {
        public List<Buff> buffList { get; } = new();
        public readonly List<string> told = new();

        public void OnAddBuff(Buff buff) => told.Add("+" + Name(buff));
        public void OnRemoveBuff(Buff buff) => told.Add("-" + Name(buff));

        private static string Name(Buff b) => b.GetType().Name + b.uuid;
    }

    private sealed class Marked : Buff
    {
        /// <summary>
        /// Tells a restart, which keeps the count, from a real add, which raises it.
        /// </summary>
        public int adds;

        public override void OnAdd()
        {
            base.OnAdd();
            adds++;
        }
    }

    /// <summary>
    /// A second buff type, for cases where the same row is used by different kinds.
    /// </summary>
    private sealed class Other : Buff
    {
    }

    /// <summary>
    /// The defaults give a 10 s lifetime without interval points. A total of 0 or less makes a buff
    /// that never runs out.
    /// </summary>
    private static BuffData Row(int id = 202, float total = 10, float interval = 0) =>
        new() { ID = id, totalTime = total, interval = interval, maxCount = 1 };

    /// <summary>One framework frame of <paramref name="seconds"/>.</summary>
    private void Frame(float seconds)
    {
        // The source moves first, so the update sees the new time and a lifetime that ends in this
        // step ends now, not a frame later.
        time.Step(seconds);
        Clock.Update();
    }

    private void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds);
    }

    [Fact]
    public void IgnoreSecond_keeps_the_first_buff_and_its_clock()
    {
        BuffData row = Row();
        Marked first = Buff.AddBuff<Marked>(row, BuffType.IgnoreSecond, holder, 1);
        Frame(4);

        // The refused add returns null and leaves the clock alone: 10 s less the 4 s gone is 6.
        Assert.Null(Buff.AddBuff<Marked>(row, BuffType.IgnoreSecond, holder, 1));
        Assert.Equal(new Buff[] { first }, holder.buffList);
        Assert.Equal(6f, first.remainTime);
        Assert.Equal(BuffType.IgnoreSecond, first.type);
        Assert.True(first.isActive);
        Assert.Same(holder, first.agent);
    }

    [Fact]
    public void Restart_reuses_the_buff_and_starts_its_lifetime_over()
    {
        BuffData row = Row();
        Marked first = Buff.AddBuff<Marked>(row, BuffType.Restart, holder, 1);
        Frame(7);

        Marked again = Buff.AddBuff<Marked>(row, BuffType.Restart, holder, 1);

        Assert.Same(first, again);
        // The second add returns the same object without OnAdd and without telling the holder;
        // only the lifetime goes back to 10 s.
        Assert.Equal(1, first.adds);
        Assert.Equal(new[] { "+Marked202" }, holder.told);
        Assert.Equal(10f, first.remainTime);
        Frame(9);
        Assert.Single(holder.buffList); // 16 s after the first add, 9 after the restart
        Frame(1);
        Assert.Empty(holder.buffList);
    }

    /// <summary>
    /// Both policies look for an earlier buff by type as well as by row, so an Other of row 202 is
    /// no match for a Marked of row 202.
    /// </summary>
    [Theory]
    [InlineData(BuffType.Restart)]
    [InlineData(BuffType.IgnoreSecond)]
    public void A_first_buff_of_the_same_row_but_another_kind_does_not_block_a_new_one(BuffType policy)
    {
        BuffData row = Row();
        Other other = Buff.AddBuff<Other>(row, BuffType.Independent, holder, 1);
        Marked mine = Buff.AddBuff<Marked>(row, policy, holder, 1);

        Assert.NotNull(mine);
        Assert.Equal(new Buff[] { other, mine }, holder.buffList);
    }

    [Fact]
    public void Independent_buffs_of_a_row_all_go_when_the_first_lifetime_ends()
    {
        BuffData row = Row();
        var buffs = new List<Marked>();
        // Adds at 0, 3 and 6 s and leaves the time at 9 s, so one more second ends the first
        // lifetime while the others have 3 and 6 s to go.
        for (int i = 0; i < 3; i++)
        {
            buffs.Add(Buff.AddBuff<Marked>(row, BuffType.Independent, holder, 1));
            Frame(3);
        }

        // Another row and no lifetime, so it must outlast the whole test.
        Marked unrelated = Buff.AddBuff<Marked>(Row(id: 203, total: 0), BuffType.Independent, holder, 1);
        Assert.Equal(4, holder.buffList.Count);

        Frame(1); // the first one reaches 10 s
        Assert.Equal(new Buff[] { unrelated }, holder.buffList);
        Assert.All(buffs, b =>
        {
            Assert.False(b.isActive);
            Assert.Equal(0, b.layCount);
            Assert.Null(b.agent);
        });

        // The later clocks run out on buffs that have no holder any more.
        Frames(10, 1);
        Assert.Equal(new Buff[] { unrelated }, holder.buffList);
        // Ten more seconds run past the other two lifetimes, yet the count stays at one removal
        // for each buff.
        Assert.Equal(3, holder.told.Count(t => t == "-Marked202"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_buff_without_positive_lifetime_has_no_clock_and_stays(float total)
    {
        Marked buff = Buff.AddBuff<Marked>(Row(total: total), BuffType.Restart, holder, 1);

        Frames(100, 10);

        Assert.Null(buff.clock);
        // A remaining time of -1 stands for "no clock", as opposed to 0 for a lifetime that has
        // run out.
        Assert.Equal(-1f, buff.remainTime);
        Assert.Equal(new Buff[] { buff }, holder.buffList);
        Assert.Equal(0, Clock.ActiveCount);
    }

    /// <summary>
    /// Unlike the search for an earlier buff, removal goes by row id alone: two Marked and one
    /// Other of row 202 go.
    /// </summary>
    [Fact]
    public void Removing_by_id_takes_every_buff_of_the_row_and_only_those()
    {
        Buff.AddBuff<Marked>(Row(202), BuffType.Independent, holder, 1);
        Buff.AddBuff<Other>(Row(202), BuffType.Independent, holder, 1);
        Marked kept = Buff.AddBuff<Marked>(Row(203), BuffType.Independent, holder, 1);
        Buff.AddBuff<Marked>(Row(202), BuffType.Independent, holder, 1);

        Buff.RemoveBuff(202, holder);

        Assert.Equal(new Buff[] { kept }, holder.buffList);
        Assert.Equal(3, holder.told.Count(t => t.StartsWith('-')));
    }

    [Fact]
    public void RemoveAllbuff_takes_the_list_from_its_last_entry_and_a_later_lifetime_end_does_nothing()
    {
        Buff.RemoveAllbuff(holder); // nothing held: nothing happens
        Buff.RemoveAllbuff(null);
        Assert.Empty(holder.told);

        Buff.AddBuff<Marked>(Row(202), BuffType.Independent, holder, 1);
        Buff.AddBuff<Other>(Row(203, total: 5), BuffType.Independent, holder, 1);
        holder.told.Clear();

        Buff.RemoveAllbuff(holder);
        Assert.Equal(new[] { "-Other203", "-Marked202" }, holder.told);
        Assert.Empty(holder.buffList);

        // A buff added afterwards with the same id is not taken by the old buff's lifetime end.
        Marked fresh = Buff.AddBuff<Marked>(Row(202, total: 0), BuffType.Independent, holder, 1);
        // Twelve seconds pass both old lifetimes, 5 s and 10 s. The fresh buff shares id 202 with
        // one of them and has no clock of its own, so only a leftover clock could remove it.
        Frames(12, 1);
        Assert.Equal(new Buff[] { fresh }, holder.buffList);
    }

    [Fact]
    public void Lifetimes_stand_still_while_the_game_clock_is_paused()
    {
        Marked buff = Buff.AddBuff<Marked>(Row(total: 5), BuffType.Restart, holder, 1);
        Frame(2);

        TimeHelper.Pause();
        // The pause flag is static, so it is lifted even when an assert fails.
        try
        {
            Frames(20, 1);
            Assert.Equal(3f, buff.remainTime);
            Assert.True(buff.isActive); // the game pause is not the buff's own pause
        }
        finally
        {
            TimeHelper.Continue();
        }

        // 3 s were left at the pause, so 2.5 s leaves 0.5 and the next half second ends the buff.
        Frame(2.5f);
        Assert.Equal(0.5f, buff.remainTime);
        Frame(0.5f);
        Assert.Empty(holder.buffList);
    }

    /// <summary>
    /// A buff's own pause clears isActive and freezes its clock at 4 of 5 s, however much game time
    /// passes. After Continue exactly those 4 s remain.
    /// </summary>
    [Fact]
    public void Pause_and_Continue_of_a_buff_stop_its_clock_without_leaving_the_list()
    {
        Marked buff = Buff.AddBuff<Marked>(Row(total: 5), BuffType.Restart, holder, 1);
        Frame(1);

        buff.Pause();
        Frames(10, 1);
        Assert.False(buff.isActive);
        Assert.Equal(4f, buff.remainTime);
        Assert.Single(holder.buffList);

        buff.Continue();
        Assert.True(buff.isActive);
        Frame(4);
        Assert.Empty(holder.buffList);
    }

    [Fact]
    public void Stop_ends_the_lifetime_now_for_every_buff_of_the_row()
    {
        Marked a = Buff.AddBuff<Marked>(Row(total: 5), BuffType.Independent, holder, 1);
        Buff.AddBuff<Marked>(Row(total: 5), BuffType.Independent, holder, 1);
        Frame(2);

        // Stopping counts as the end of the lifetime, and that end clears the whole row, so the
        // second buff goes too although nobody stopped it.
        a.Stop();

        Assert.Empty(holder.buffList);
        Assert.Equal(0f, a.clock.currentTime);
        Assert.False(a.clock.isActive);
    }

    [Theory]
    [InlineData(BuffType.IgnoreSecond)]
    [InlineData(BuffType.Restart)]
    [InlineData(BuffType.Independent)]
    public void A_removed_buff_given_as_spare_comes_back_as_a_new_one_would(BuffType policy)
    {
        BuffData row = Row(total: 0);
        // Leaves traces of an earlier life on the spare: another row, three layers, a pause and
        // one OnAdd.
        Marked spare = Buff.AddBuff<Marked>(Row(203, total: 0), BuffType.Restart, holder, 3);
        spare.Pause();
        Buff.RemoveAllbuff(holder);

        Marked again = Buff.AddBuff(row, policy, holder, 1, spare);
        // The yardstick is made on a holder of its own, so it neither meets the reused buff nor
        // changes the list checked below.
        Marked made = Buff.AddBuff<Marked>(row, BuffType.Independent, new Holder(), 1);

        Assert.Same(spare, again);
        Assert.Equal(new Buff[] { again }, holder.buffList);
        // Paused, laid three times and of another row before: none of it stays.
        Assert.Equal((made.uuid, made.layCount, made.isActive, made.remainTime, made.clock, made.adds),
            (again.uuid, again.layCount, again.isActive, again.remainTime, again.clock, again.adds - 1));
        Assert.Equal(policy, again.type);
        Assert.Same(holder, again.agent);
    }

    [Fact]
    public void A_spare_still_held_or_with_its_clock_running_is_not_taken()
    {
        Marked held = Buff.AddBuff<Marked>(Row(203, total: 0), BuffType.Restart, holder, 1);
        Marked timed = Buff.AddBuff<Marked>(Row(204, total: 10), BuffType.Restart, holder, 1);
        // Takes the buff off the list but leaves its clock alive, which separates this case from
        // the one above, where the buff is still in the list.
        timed.OnRemove(); // its lifetime clock goes on and would take the row off whoever holds it then

        Assert.NotSame(held, Buff.AddBuff(Row(205, total: 0), BuffType.Independent, holder, 1, held));
        Assert.NotSame(timed, Buff.AddBuff(Row(206, total: 0), BuffType.Independent, holder, 1, timed));
        // Row 204 is missing because of the direct OnRemove; 205 and 206 are new objects made in
        // place of the refused spares.
        Assert.Equal(new[] { 203, 205, 206 }, holder.buffList.Select(b => b.uuid));
    }

    [Fact]
    public void Adding_with_an_unknown_policy_or_without_row_or_holder_adds_nothing()
    {
        var errors = new List<string>();
        // Held in a variable so that the same delegate can be taken off the static event
        // afterwards.
        Action<LogLevel, string> capture = (level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        };
        Log.MessageLogged += capture;
        try
        {
            Assert.Null(Buff.AddBuff<Marked>(Row(), (BuffType)7, holder, 1));
            Assert.Null(Buff.AddBuff<Marked>(null, BuffType.Independent, holder, 1));
            Assert.Null(Buff.AddBuff<Marked>(Row(), BuffType.Independent, null, 1));
        }
        finally
        {
            Log.MessageLogged -= capture;
        }

        Assert.Empty(holder.buffList);
        Assert.Empty(holder.told);
        Assert.Equal(0, Clock.ActiveCount);
        // All three adds fail, but just two of them are expected to log an error.
        Assert.Equal(2, errors.Count);
    }

    /// <summary>
    /// Total, interval and expected points. Points are multiples of the interval that fit in the
    /// total: for 10 and 3 they are 3, 6 and 9, as 12 is too far. An interval of 0 gives null,
    /// whereas a total too short for one point, or a negative one, gives an empty array.
    /// </summary>
    public static TheoryData<float, float, float[]> RowOptions => new()
    {
        { 10f, 3f, new[] { 3f, 6f, 9f } },
        { 10f, 4f, new[] { 4f, 8f } },
        { 10f, 0f, null },
        { 2f, 3f, Array.Empty<float>() },
        { -10f, 3f, Array.Empty<float>() },
    };

    [Theory]
    [MemberData(nameof(RowOptions))]
    public void A_row_option_holds_interval_points_up_to_the_total_time(float total, float interval, float[] expected)
    {
        var option = new BuffOption(Row(total: total, interval: interval), 2);
        Assert.Equal(total, option.totalTime);
        Assert.Equal(2, option.layCount);
        Assert.Equal(expected, option.interval);
    }

    [Fact]
    public void The_other_option_forms_take_their_values_over()
    {
        // Given plain numbers, the option holds equal gaps, not points in time: 10 / 3 gives three
        // entries of 3, where a row would give 3, 6, 9.
        Assert.Equal(new[] { 3f, 3f, 3f }, new BuffOption(10f, 3f, 1).interval);
        Assert.Empty(new BuffOption(1f, 3f, 1).interval);
        float[] points = { 1f, 5f };
        // A given array is kept as it is, not copied, so later changes to it show in the option.
        Assert.Same(points, new BuffOption(6f, points, 1).interval);
        Assert.Null(new BuffOption(6f, 1).interval);
    }
}
