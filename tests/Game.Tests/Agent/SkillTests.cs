/*
 * Follows skills through release, stages, cooldown and breaks, driven by a frame loop of 0.1 s
 * steps. SkillOwner supplies the skills and the permission answers and collects log lines, and
 * ProbeSkill records the hooks SkillBase calls, so a test can compare whole sequences. A test
 * normally builds its controller through Controller, releases a skill, runs frames and then checks
 * station, hooks and callbacks. The last test steps a PredicateLoop by hand instead, to separate
 * frames that pass from steps that are taken.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Agent;

/// <summary>A skill owner that the frame loop drives: its controllers step in its update, its timers in the tick.</summary>
public class SkillOwner : TestAgentOwner, ISkillObject
{
    /// <summary>
    /// Held as a delegate so a test can set the recipe before the controller asks for its skills
    /// through CreatSkill.
    /// </summary>
    public Func<List<SkillBase>> skills = () => new List<SkillBase>();
    public bool valid = true;
    public bool canBreak = true;

    public bool IsSkillValid(SkillBase skill) => valid;

    public List<SkillBase> CreatSkill() => skills();

    public bool CanBreakSkill(string name) => canBreak;

    /// <summary>
    /// Log lines begin with this text, so the expected strings depend on it rather than on the
    /// object's name.
    /// </summary>
    public override string ToString() => "Owner";
}

/// <summary>A claw-like skill: optional cooldown, optional wait for a condition, optional timed swing; it records its hooks.</summary>
public sealed class ProbeSkill : SkillBase
{
    private readonly string skillName;
    public readonly List<string> hooks = new();

    /// <summary>
    /// A cd of 0, a null waitFor or a swing of 0 leaves that part out. With neither a wait nor a
    /// swing the skill has no stages and its release is refused. The wait has index 0 and the swing
    /// index 1 even when it is the only stage; the cooldown uses -1, outside the stages.
    /// </summary>
    public ProbeSkill(ISkillObject owner, string name, float cd, Func<bool> waitFor, float swing)
        : base(owner, swing)
    {
        skillName = name;
        if (cd > 0)
            SetCD(new TimeLoop(-1, cd, (ITimeCtrl)owner));
        if (waitFor != null)
            PushLoop(new PredicateLoop(0, waitFor));
        if (swing > 0)
            PushLoop(new TimeLoop(1, swing, (ITimeCtrl)owner));
    }

    public override string name => skillName;

    protected override void OnReleaseStart() => hooks.Add("start");

    protected override void OnEndLoop(ISkillLoop stage) => hooks.Add("end" + stage.index);

    protected override void OnEnterLoop(ISkillLoop stage) => hooks.Add("enter" + stage.index);

    protected override void OnFinishRelease() => hooks.Add("finish");

    protected override void OnCdStart() => hooks.Add("cd");

    protected override void OnBreak(bool withAnimation) => hooks.Add("break:" + withAnimation);

    /// <summary>
    /// Pause and Continue only record the call and do not reach the base, so the stages themselves
    /// are not halted by them.
    /// </summary>
    public override void Pause() => hooks.Add("pause");

    public override void Continue() => hooks.Add("continue");
}

public sealed class SkillTests : IDisposable
{
    private readonly FrameLoop loop = new(0.1f);
    private readonly SkillOwner owner;

    public SkillTests()
    {
        owner = new GameObject("Monster").AddComponent<SkillOwner>();
    }

    public void Dispose() => loop.Dispose();

    /// <summary>
    /// Wires the controller in the order it needs: recipe first, then the owner's list, then
    /// CreateAll and BornAll. Call it once per test, since it adds to the list of the same owner.
    /// </summary>
    private AgentSkillCtrl Controller(params Func<SkillOwner, SkillBase>[] make)
    {
        owner.skills = () => make.Select(m => m(owner)).ToList();
        var ctrl = new AgentSkillCtrl(owner);
        owner.ctrls.Add(ctrl);
        owner.CreateAll();
        owner.BornAll();
        return ctrl;
    }

    [Fact]
    public void A_release_waits_for_its_condition_then_its_swing_then_cools_down()
    {
        bool seen = false;
        int callbacks = 0;
        var ctrl = Controller(o => new ProbeSkill(o, "Claw", 3f, () => seen, 1.2f));
        var skill = (ProbeSkill)ctrl.allSkill[0];

        ctrl.ReleaseSkill("Claw", () => callbacks++);
        Assert.Same(skill, ctrl.currSkill);
        Assert.Equal(SkillStation.OnRelease, skill.station);
        // Two seconds pass without leaving the first stage: the swing's time does not run while
        // the condition is unmet.
        loop.Frames(20);
        Assert.IsType<PredicateLoop>(skill.onReleaseLoop);

        seen = true;
        loop.Frames(1);
        Assert.IsType<TimeLoop>(skill.onReleaseLoop);
        // Ten frames make 1.0 s of the 1.2 s swing, so no callback yet; three more carry it past
        // the end.
        loop.Frames(10);
        Assert.Equal(0, callbacks);
        loop.Frames(3);
        Assert.Equal(1, callbacks);
        Assert.Null(ctrl.currSkill);
        Assert.Equal(SkillStation.CD, skill.station);
        // The cooldown may already have run for a few frames of the batch above, so a range is
        // checked instead of exactly 3.
        Assert.InRange(skill.remainCd, 2.65f, 3f);

        float last = skill.remainCd;
        int frames = 0;
        while (skill.station == SkillStation.CD && frames < 100)
        {
            loop.Frames(1);
            frames++;
            Assert.True(skill.remainCd < last, "cooldown left " + skill.remainCd);
            last = skill.remainCd;
        }
        // Three seconds are 30 frames of 0.1 s, less those already spent before counting began.
        Assert.InRange(frames, 26, 31);
        Assert.Equal(SkillStation.Ready, skill.station);
        Assert.Equal(0f, skill.remainCd, 3);
        // The first stage has no "enter" and the last has no "end"; "start" and "finish" stand in
        // their places.
        Assert.Equal(new[] { "start", "end0", "enter1", "finish", "cd" }, skill.hooks);
        Assert.Equal(new[]
        {
            "Owner 开始释放技能 ProbeSkill", "Owner 开始释放技能 ProbeSkill", "Owner技能ProbeSkill结束",
            "Owner 技能 ProbeSkill释放结束", "Owner开技能ProbeSkill进入CD", "Owner 开技能 ProbeSkill Cd 结束",
        }, owner.logs);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // how the skill is set up, the one log line of the refusal
        { "inactive", "Nightward.Tests.Agent.ProbeSkill技能未激活" },
        { "invalid", "Nightward.Tests.Agent.ProbeSkill技能未激活" },
        { "cooling", "Nightward.Tests.Agent.ProbeSkill技能未就绪" },
        { "empty", "技能循环不能为空: ProbeSkill" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_release_logs_why_and_leaves_the_skill_as_it_was(string setUp, string log)
    {
        var ctrl = Controller(o => setUp == "empty" ? new ProbeSkill(o, "Claw", 2f, null, 0f) : new ProbeSkill(o, "Claw", 2f, null, 0.2f));
        var skill = (ProbeSkill)ctrl.allSkill[0];
        if (setUp == "inactive")
            skill.SetActive(false, false);
        if (setUp == "invalid")
            owner.valid = false;
        if (setUp == "cooling")
        {
            // The 0.2 s swing ends within three frames and the 2 s cooldown begins, which is the
            // state the second release must be refused in.
            skill.Release(null);
            loop.Frames(3);
            Assert.Equal(SkillStation.CD, skill.station);
        }
        SkillStation before = skill.station;
        // Setting up may have logged or called hooks already; clearing leaves only what the
        // refusal itself does.
        owner.logs.Clear();
        skill.hooks.Clear();

        Assert.False(skill.Release(() => Assert.Fail("refused release finished")));
        Assert.Equal(new[] { log }, owner.logs);
        Assert.Equal(before, skill.station);
        Assert.Empty(skill.hooks);
        // Runs on a little, so that a callback kept by mistake would fire and fail the test.
        loop.Frames(2);
    }

    [Fact]
    public void A_break_in_the_first_stage_still_finishes_the_release_once_and_cools_down()
    {
        int callbacks = 0;
        var ctrl = Controller(o => new ProbeSkill(o, "Claw", 1f, () => false, 0.5f));
        var skill = (ProbeSkill)ctrl.allSkill[0];
        ctrl.ReleaseSkill("Claw", () => callbacks++);
        loop.Frames(2);

        owner.canBreak = false;
        Assert.False(ctrl.BreakSkill(true));
        // Refused: the skill goes on releasing but is no longer the controller's current one.
        Assert.Equal(SkillStation.OnRelease, skill.station);
        Assert.Null(ctrl.currSkill);

        owner.canBreak = true;
        // The controller has let go of the skill, so it has to be broken directly.
        Assert.True(skill.Break(true));
        Assert.Equal(1, callbacks);
        Assert.Equal(SkillStation.CD, skill.station);
        // Breaking finishes the release first: the callback and the cooldown come before the break
        // hook, and the second stage is never entered.
        Assert.Equal(new[] { "start", "finish", "cd", "break:True" }, skill.hooks);
        loop.Frames(20);
        Assert.Equal(1, callbacks);
        Assert.Equal(SkillStation.Ready, skill.station);
    }

    [Fact]
    public void A_timed_stage_broken_mid_swing_does_not_end_again_when_its_time_would_have_run_out()
    {
        int callbacks = 0;
        var ctrl = Controller(o => new ProbeSkill(o, "Claw", 0f, null, 0.5f));
        var skill = (ProbeSkill)ctrl.allSkill[0];
        ctrl.ReleaseSkill("Claw", () => callbacks++);
        loop.Frames(2);
        Assert.True(ctrl.BreakSkill(false));
        // This skill has no cooldown, so a break leads straight back to Ready.
        Assert.Equal(SkillStation.Ready, skill.station);
        loop.Frames(10);
        Assert.Equal(1, callbacks);
        Assert.Equal(new[] { "start", "finish", "break:False" }, skill.hooks);

        // A stage stopped by a break starts again from 0 on the next release.
        Assert.True(skill.Release(() => callbacks++));
        // Four frames are 0.4 s of 0.5 s, so it is still releasing. Had the 0.2 s from before the
        // break been kept, it would already have ended.
        loop.Frames(4);
        Assert.Equal(SkillStation.OnRelease, skill.station);
        loop.Frames(2);
        Assert.Equal(2, callbacks);
    }

    [Fact]
    public void Releasing_a_second_skill_breaks_the_current_one_and_takes_its_place()
    {
        var order = new List<string>();
        var ctrl = Controller(o => new ProbeSkill(o, "Claw", 1f, null, 1f), o => new ProbeSkill(o, "Grab", 1f, null, 1f));
        var claw = (ProbeSkill)ctrl.allSkill[0];
        var grab = (ProbeSkill)ctrl.allSkill[1];

        ctrl.ReleaseSkill("Claw", () => order.Add("claw done"));
        // An unknown name leaves the current skill untouched and its callback is dropped.
        ctrl.ReleaseSkill("Nobody", () => order.Add("never"));
        Assert.Same(claw, ctrl.currSkill);
        ctrl.ReleaseSkill("Grab", () => order.Add("grab done"));

        // The displaced skill counts as finished: its callback runs during the call that releases
        // Grab, and no frame is needed.
        Assert.Equal(new[] { "claw done" }, order);
        Assert.Same(grab, ctrl.currSkill);
        Assert.Equal(SkillStation.CD, claw.station);
        Assert.Contains("break:False", claw.hooks);

        // While one is current nothing else is tried.
        owner.logs.Clear();
        Assert.Null(ctrl.TryLoopRelease(() => order.Add("never")));
        Assert.Empty(owner.logs);
    }

    [Fact]
    public void The_first_ready_skill_is_released_and_each_refusal_is_logged()
    {
        int done = 0;
        var ctrl = Controller(o => new ProbeSkill(o, "Claw", 5f, null, 0.2f), o => new ProbeSkill(o, "Grab", 5f, null, 0.2f));
        Assert.True(ctrl.CanUseSkill());
        Assert.Same(ctrl.allSkill[0], ctrl.TryLoopRelease(() => done++));
        loop.Frames(3);
        Assert.Equal(1, done);
        Assert.Null(ctrl.currSkill);

        owner.logs.Clear();
        // The search restarts at the first skill. Claw is still in its 5 s cooldown, so it is
        // refused with a log line and Grab is taken.
        Assert.Same(ctrl.allSkill[1], ctrl.TryLoopRelease(() => done++));
        Assert.Contains("Nightward.Tests.Agent.ProbeSkill技能未就绪", owner.logs);
        loop.Frames(3);
        Assert.False(ctrl.CanUseSkill());
        Assert.Null(ctrl.TryLoopRelease(null));

        // A finished skill in cooldown is no longer breakable through the controller.
        ctrl.currSkill = ctrl.allSkill[0];
        Assert.False(ctrl.BreakSkill(false));
        Assert.Null(ctrl.currSkill);
    }

    [Fact]
    public void Deactivating_a_releasing_skill_breaks_it_with_its_animation()
    {
        var ctrl = Controller(o => new ProbeSkill(o, "Claw", 1f, null, 1f));
        var skill = (ProbeSkill)ctrl.allSkill[0];
        ctrl.ReleaseSkill("Claw", null);
        // The second argument is handed on to the break as its animation flag. The skill still
        // goes into cooldown although it is now inactive.
        skill.SetActive(false, true);
        Assert.Contains("break:True", skill.hooks);
        Assert.Equal(SkillStation.CD, skill.station);
        Assert.False(skill.isActive);
    }

    [Fact]
    public void A_condition_stage_counts_game_time_only_while_stepped_and_not_paused()
    {
        int tests = 0;
        bool answer = false;
        var stage = new PredicateLoop(0, () =>
        {
            tests++;
            return answer;
        });
        var updates = new List<float>();
        int ends = 0;
        stage.onUpdate += (_, t) => updates.Add(t);
        stage.onEnd += _ => ends++;

        // A stage that has not been started ignores a step: no test, no update.
        stage.OnUpdate();
        Assert.Empty(updates);
        stage.Start();
        loop.Frame();
        stage.OnUpdate();
        stage.Pause();
        // Time passes here while the stage is paused. The step that follows must neither test the
        // condition nor count this 0.1 s, which is why the last update reads 0.2 and not 0.3.
        loop.Frame();
        stage.OnUpdate();
        Assert.Equal(1, tests);
        stage.Continue();
        answer = true;
        loop.Frame();
        stage.OnUpdate();
        Assert.Equal(1, ends);
        // It ends in the step whose test holds and still reports that step.
        Assert.Equal(new[] { 0.1f, 0.2f }, updates.Select(t => MathF.Round(t, 3)));
        Assert.Equal(0f, stage.remainValue);
        // Once ended, further steps are ignored until it is started again.
        stage.OnUpdate();
        Assert.Equal(2, updates.Count);
    }
}
