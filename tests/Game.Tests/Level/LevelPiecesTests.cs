/*
 * Tests small level pieces one at a time on a headless engine: each test builds game objects by
 * hand, wires their fields, runs frames and reads back colours, texts, active flags or granted
 * rewards. Time moves only when a test runs frames, so a helper turns seconds into frames and
 * waits are set a little longer than the fade or delay they cover. The current battle procedure
 * and the reward list are shared static state; tests that need them set them before the piece
 * under test runs, and the clean-up empties them for the next test.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Tests.Battle;

namespace Nightward.Tests.Level;

/// <summary>The fades, the node show objects, the prop pulse, the speed clock text and the speed rewards, on a headless engine.</summary>
public sealed class LevelPiecesTests : IDisposable
{
    private readonly MissionWorld world = new(null);

    /// <summary>
    /// The reward list and the controller's procedure outlive the test instance, so they are
    /// cleared here or the next test would start with this one's rewards and mission.
    /// </summary>
    public void Dispose()
    {
        SpeedReward.rewardList.Clear();
        BattleController.Instance.m_ctrlProcedure = null;
        world.Dispose();
    }

    /// <summary>
    /// Counts 0.02 s for each frame, so 0.2 s is about ten frames. The float sum can come out a
    /// frame more or less, which is why callers wait past the end of a fade, 1.1 s for one of 1 s.
    /// </summary>
    private void Seconds(float s)
    {
        for (float t = 0; t < s; t += 0.02f)
            world.Engine.RunFrame();
    }

    /// <summary>
    /// No scene or prefab supplies the cover here, so its image and text are assigned by hand; the
    /// text sits on a child object and goes inactive with the cover.
    /// </summary>
    private static BlackMaskChange Black()
    {
        var go = new GameObject("BlackMask");
        var mask = go.AddComponent<BlackMaskChange>();
        mask.maskImage = go.AddComponent<Image>();
        var text = new GameObject("text");
        text.transform.SetParent(go.transform);
        mask.text = text.AddComponent<Text>();
        return mask;
    }

    [Fact]
    public void The_black_cover_fades_on_real_time_and_calls_back_once_for_the_next_fade()
    {
        BlackMaskChange mask = Black();
        // With game time paused, the close below can only end if the fade runs on real time.
        TimeHelper.Pause();
        mask.Black();
        Assert.True(mask.gameObject.activeSelf);
        Assert.Equal(1f, mask.maskImage.color.a);
        mask.Close(0.1f);
        Seconds(0.2f);
        Assert.False(mask.gameObject.activeSelf);
        Assert.Equal(0f, mask.maskImage.color.a, 3);
        TimeHelper.Continue();

        int calls = 0;
        // Registered once for two fades: the open raises the count to 1 and the close leaves it
        // there, so a callback is dropped after its first use.
        mask.OnComplete(() => calls++);
        mask.Open(1f);
        Seconds(1.1f);
        Assert.Equal(1, calls);
        Assert.True(mask.gameObject.activeSelf);
        mask.Close(1f);
        Seconds(1.1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_covers_fades_run_again_as_before_and_without_allocating()
    {
        BlackMaskChange mask = Black();
        int calls = 0;
        var alphas = new List<float>();
        // Leaves five values in order: alpha after the open, alpha midway through the close,
        // active flag after the close, then alpha and active flag after the resurrection. Clearing
        // keeps the list's capacity, so later cycles add to it without allocating.
        void Cycle()
        {
            alphas.Clear();
            mask.Open(0.2f);
            Seconds(0.3f);
            alphas.Add(mask.maskImage.color.a);
            mask.Close(0.2f);
            Seconds(0.1f);
            alphas.Add(mask.maskImage.color.a);
            Seconds(0.2f);
            alphas.Add(mask.gameObject.activeSelf ? 1 : 0);
            mask.Resurrection(0.2f);
            Seconds(0.3f);
            alphas.Add(mask.maskImage.color.a);
            alphas.Add(mask.gameObject.activeSelf ? 1 : 0);
        }

        // The delegate is made once, outside the measured cycles, and can be registered again
        // after it was used.
        Action count = () => calls++;
        mask.OnComplete(count);
        Cycle();
        var first = alphas.ToArray();
        Assert.Equal(1, calls);
        Assert.Equal(new[] { 1f, 0f, 0f }, new[] { first[0], first[3], first[4] });
        Assert.InRange(first[1], 0.01f, 0.99f); // halfway through the close

        Assert.Equal(0, Allocations.Steady(Cycle));
        // The list now holds the last measured cycle, which must match the first value for value.
        Assert.Equal(first, alphas);
        mask.OnComplete(count);
        Cycle();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_death_text_is_typed_and_gone_four_seconds_later()
    {
        var mission = new Mission(new MissionData { ID = 1001, mode = MissionData.StoryMode });
        mission.SetEditorData(NodeGraph.FromJson<LevelInfo>("""{ "textOnDie": ["8201"], "nodes": [] }""", "graph"));
        BattleController.Instance.m_ctrlProcedure = new NormalProcedure(mission);
        BlackMaskChange mask = Black();
        mask.Black();
        mask.ShowText();
        // At 1.6 s some of the text stands; 2.6 s more makes 4.2 s, past the moment it is cleared.
        Seconds(1.6f);
        Assert.NotEqual("", mask.text.text);
        Seconds(2.6f);
        Assert.Equal("", mask.text.text);

        // A mission without death texts shows nothing.
        mission.SetEditorData(NodeGraph.FromJson<LevelInfo>("""{ "nodes": [] }""", "graph"));
        mask.ShowText();
        Seconds(1.6f);
        Assert.Equal("", mask.text.text);
    }

    // The typing goes through the line's prefixes, longest last; the second death's typing builds no string a frame.
    [Fact]
    public void A_death_text_types_its_prefixes_and_a_later_death_types_without_allocating()
    {
        var mission = new Mission(new MissionData { ID = 1001, mode = MissionData.StoryMode });
        mission.SetEditorData(NodeGraph.FromJson<LevelInfo>("""{ "textOnDie": ["8201"], "nodes": [] }""", "graph"));
        BattleController.Instance.m_ctrlProcedure = new NormalProcedure(mission);
        BlackMaskChange mask = Black();
        string line = Language.GetContent(8201);
        // A shorter line could not show typing in several steps.
        Assert.True(line.Length > 2);

        var seen = new List<string>();
        mask.ShowText();
        for (int i = 0; i < 80; i++)
        {
            world.Engine.RunFrame();
            // Only changes are kept, so a text that stands still for several frames counts once
            // and the strict growth check below holds.
            if (seen.Count == 0 || seen[^1] != mask.text.text)
                seen.Add(mask.text.text);
        }
        Assert.Equal(line, seen[^1]);
        Assert.True(seen.Count > 2, "typed in one go: " + string.Join(" | ", seen));
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i].Length > seen[i - 1].Length && line.StartsWith(seen[i], StringComparison.Ordinal), seen[i]);
        // Lets the first text clear, so the second typing starts from empty.
        Seconds(4f);

        mask.ShowText();
        // The first 0.1 s stays outside the measurement, which covers only the frames while the
        // typing runs.
        Seconds(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
            world.Engine.RunFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames really typed and the zero did not come from an idle
        // cover.
        Assert.NotEqual("", mask.text.text);
    }

    [Fact]
    public void A_node_show_object_follows_its_events_and_its_saved_state()
    {
        BattleController.Instance.m_ctrlProcedure = new NormalProcedure(new Mission(new MissionData { ID = 1003, difficulty = 2, mode = MissionData.StoryMode }));
        // Written before the object exists, so its start finds the record. The key is made of the
        // Hard prefix, which goes with the mission's difficulty 2, and the object's id.
        LocalSave.Write("HardNodeShow5", "1", true, Mission.SaveFile);
        var go = new GameObject("Corridor");
        var show = go.AddComponent<NodeShow>();
        show.id = 5;
        show.bornHide = true;
        show.showEvent = 5;
        show.hideEvent = 5;
        var other = new GameObject("Light").AddComponent<NodeShow>();
        other.id = 6;
        other.hideEvent = 9;
        other.hideDelay = 1f;
        world.Engine.RunFrame();
        Assert.True(go.activeSelf); // hidden at birth, shown by the saved record

        void Send(uint id) => EventCenter.Dispatch<uint, string, IEventCallback>(EventID.SenderKey, id, null, null);
        // Hidden by hand first, so the event has something to change; the object must hear it
        // while inactive.
        go.SetActive(false);
        Send(5);
        Assert.True(go.activeSelf); // show wins over hide for the same id
        Send(9);
        Assert.True(other.gameObject.activeSelf);
        Seconds(1.1f);
        Assert.False(other.gameObject.activeSelf);

        NodeShow.Save();
        // Saved as 1 for shown and 0 for hidden, under each object's own id.
        Assert.Equal(("1", "0"), (LocalSave.Read("HardNodeShow5", Mission.SaveFile), LocalSave.Read("HardNodeShow6", Mission.SaveFile)));
    }

    [Fact]
    public void The_pulse_follows_its_curve_over_its_period_and_holds_while_it_does_not_run()
    {
        var go = new GameObject("Valve");
        go.AddComponent<PropsBase>();
        var child = new GameObject("Wheel");
        child.transform.SetParent(go.transform);
        var pulse = child.AddComponent<BilingBiling>();
        pulse.render = child.AddComponent<MeshRenderer>();
        pulse.field = "_Alpha";
        pulse.minValue = 0.5f;
        pulse.maxValue = 1f;
        pulse.biliTime = 2f;
        world.Engine.RunFrame();
        pulse.inCamera = true;

        pulse.Pulse(3f);
        // Time 3 on a period of 2 gives 0.75, the middle of 0.5 and 1.
        Assert.Equal(0.75f, pulse.render.material.GetFloat("_Alpha"), 4);
        // Switching off the parent prop holds the pulse: time 3.5 leaves 0.75 in place.
        go.SetActive(false);
        pulse.Pulse(3.5f);
        Assert.Equal(0.75f, pulse.render.material.GetFloat("_Alpha"), 4);
        pulse.Reset();
        // Reset writes 0, not the minimum of 0.5.
        Assert.Equal(0f, pulse.render.material.GetFloat("_Alpha"));
    }

    /// <summary>
    /// 3725 s is 3600 + 120 + 5, so 01, 02, 05 with no part dimmed. Each part is judged alone: 600
    /// s dims the hours and the seconds but not the minutes between them.
    /// </summary>
    [Theory]
    [InlineData(59f, "00", "00", "59", "#ffffff50", "#ffffff50", "#ffffffff")]
    [InlineData(3725f, "01", "02", "05", "#ffffffff", "#ffffffff", "#ffffffff")]
    [InlineData(600f, "00", "10", "00", "#ffffff50", "#ffffffff", "#ffffff50")]
    public void The_speed_clock_dims_the_parts_that_are_zero(float seconds, string h, string m, string s, string ch, string cm, string cs)
    {
        var clock = new GameObject("Clock").AddComponent<SpeedClock>();
        Assert.Equal($"<color={ch}>{h}A</color><color={cm}>{m}A</color><color={cs}>{s}</color>", clock.Format(seconds));
    }

    /// <summary>
    /// The limits are 120 for reward 1 and 300 for reward 2, so 121 s leaves only 2. A win with a
    /// run time of 0 earns nothing.
    /// </summary>
    public static TheoryData<bool, float, int[]> RewardCases => new()
    {
        // A win earns every time reward whose limit it met, the limit itself included.
        { true, 120f, new[] { 1, 2 } },
        { true, 121f, new[] { 2 } },
        { true, 0f, Array.Empty<int>() },
        // A loss earns one consolation.
        { false, 50f, new[] { 4 } },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void A_speed_result_grants_the_rewards_it_earned(bool won, float runTime, int[] granted)
    {
        // Its limit of 600 is met by the winning times 120 and 121, so only canComplete keeps it
        // out.
        var spent = new Counted(new RacingRewards { ID = 3, type = 1, time = 600 }, spendable: false);
        SpeedReward.rewardList.AddRange(new SpeedReward[]
        {
            new Counted(new RacingRewards { ID = 1, type = 1, time = 120 }),
            new Counted(new RacingRewards { ID = 2, type = 1, time = 300 }),
            spent,
            new Counted(new RacingRewards { ID = 4, type = 0 }),
        });
        var run = new SpeedProcedure(new Mission(new MissionData { ID = 2001, mode = MissionData.SpeedMode }));
        BattleController.Instance.m_ctrlProcedure = run;
        run.BattlePrepare();
        // Set after BattlePrepare, so the preparation cannot replace the run time under test.
        run.battleClock = new Clock { currentTime = runTime };

        run.OnTaskResult(won);
        // A second, opposite result must change nothing: after a win it would otherwise add
        // consolation 4.
        run.OnTaskResult(!won);

        Assert.Equal(granted, run.rewards.Select(r => r.dbData.ID));
        Assert.All(run.rewards, r => Assert.Equal(1, ((Counted)r).granted));
        Assert.Equal(0, spent.granted);
    }

    // A reward that counts its grants; one that is not spendable can no longer be granted.
    private sealed class Counted : SpeedReward
    {
        private readonly bool spendable;
        /// <summary>
        /// Sums the counts passed in, so a reward granted twice shows as 2.
        /// </summary>
        public int granted;

        public Counted(RacingRewards row, bool spendable = true) : base(row, null) => this.spendable = spendable;

        public override bool canComplete => spendable;

        public override float GetReward(float count)
        {
            granted += (int)count;
            return count;
        }
    }
}
