/*
 * Puts the animator, move, behaviour and skill controllers on one owner and checks how named pause
 * keys stop and restart them. The constructor builds the agent once per test case, brings its
 * controllers to life and leaves a skill in mid-release, so that all four have something to pause.
 * The theory then feeds keys through Pause and Continue and reads back both the controller's own
 * flag and its effect on the engine component or skill it drives. A last test compares the
 * controllers' clocks with the owner's within a single frame.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;

namespace Nightward.Tests.Agent;

/// <summary>How each controller counts its pause keys, against one owner that serves them all.</summary>
public sealed class PauseKeyTests : AgentEngineTest
{
    /// <summary>
    /// One object implements the four controller interfaces, so the controllers share it. Apart
    /// from the components assigned in the constructor, its members return fixed answers or do
    /// nothing, which leaves the pause keys as the only thing that varies between cases.
    /// </summary>
    private sealed class Everything : TestAgentOwner, IMoveObject, IAnimatorObject, IBehaviorObject, ISkillObject
    {
        public bool IsSkillValid(SkillBase skill) => true;

        /// <summary>
        /// The condition never holds and both times are 0, so a released Claw stays in its waiting
        /// stage and remains the current skill for the whole test.
        /// </summary>
        public List<SkillBase> CreatSkill() => new() { new ProbeSkill(this, "Claw", 0f, () => false, 0f) };

        public bool CanBreakSkill(string name) => true;

        public bool updatePathStatus => true;
        public bool rotateToPath => false;
        public Vector3 moveTarget => Vector3.Zero;
        public float stopDistance => 0f;
        public float targetDistance => 0.1f;
        public bool autoBraking => true;
        public NavMeshAgent navmesh { get; set; }
        public float moveSpeed => 3f;
        public Matrix4x4 bornPoint => Matrix4x4.Identity;

        public void MoveTo(int type, Vector3 position, Action<PathStatus, bool> callback)
        {
        }

        public void MoveTo(int type, Action<PathStatus, bool> callback)
        {
        }

        public Animator animator { get; set; }
        /// <summary>
        /// Deliberately not 1: the theory expects exactly this value back after the last key is
        /// released, which shows the speed is taken from the owner.
        /// </summary>
        public float animatorSpeed => 1.5f;

        public float GetTranslateTime(string name) => 0f;

        public float GetLayerFadeTime(int type, string name) => 0f;

        public void OnBreakAnamition(int layer, string name, bool sendEvent)
        {
        }

        public void OnStationMachine(AnimationTranslate translate, int layer, AnimatorStateInfo info, int count)
        {
        }

        public void OnStationMachineUpdate(AnimatorStateInfo info, int layerIndex)
        {
        }

        public bool isPauseBehavior => false;
        public BehaviorTree behaviourTree { get; set; }
        public AgentBehaviorTree bornBehavior { get; set; }
        public object[] bornBehaviorArg => null;

        public AgentBehaviorTree GetBehaviorTree(string name) => null;
    }

    private readonly Everything agent;

    public PauseKeyTests()
    {
        TaskRegistry.Register<ProbeTask>("Probe");
        var go = new GameObject("Agent");
        agent = go.AddComponent<Everything>();
        agent.navmesh = go.AddComponent<NavMeshAgent>();
        agent.animator = go.AddComponent<Animator>();
        agent.animator.runtimeAnimatorController = RuntimeAnimatorController.FromJson(
            """{ "clips": [ { "name": "A@Idle", "length": 1 } ], "layers": [ { "name": "Base", "states": [ { "name": "A@Idle", "clip": "A@Idle" } ] } ] }""");
        agent.behaviourTree = go.AddComponent<BehaviorTree>();
        agent.bornBehavior = ExternalBehavior.FromJson<AgentBehaviorTree>("""{ "root": { "task": "Probe" } }""", "BT/Idle.asset");
        // The controllers must be in the list before CreateAll and BornAll run, and the components
        // they drive must already be assigned to the agent.
        agent.ctrls.Add(new AgentAnimatorCtrl(agent));
        agent.ctrls.Add(new AgentMoveCtrl(agent));
        agent.ctrls.Add(new AgentBehaviorCtrl(agent));
        agent.ctrls.Add(new AgentSkillCtrl(agent));
        agent.CreateAll();
        agent.BornAll();
        // Without a release there would be no current skill, and the skill arm of Paused would
        // have nothing to read its hooks from.
        agent.GetAgentCtrl<AgentSkillCtrl>().ReleaseSkill("Claw", null);
        Frames(1);
    }

    /// <summary>
    /// The behaviour controller is the default arm, so "behaviour" and any unlisted kind end up
    /// there.
    /// </summary>
    private IAgentCtrl Ctrl(string kind) => kind switch
    {
        "animator" => agent.GetAgentCtrl<AgentAnimatorCtrl>(),
        "move" => agent.GetAgentCtrl<AgentMoveCtrl>(),
        "skill" => agent.GetAgentCtrl<AgentSkillCtrl>(),
        _ => agent.GetAgentCtrl<AgentBehaviorCtrl>(),
    };

    /// <summary>
    /// Demands the flag and the visible effect together: speed 0, a stopped navmesh, a paused tree,
    /// or "pause" as the newest hook of the skill. A controller that only set its flag would count
    /// as not paused.
    /// </summary>
    private bool Paused(string kind) => kind switch
    {
        "animator" => agent.GetAgentCtrl<AgentAnimatorCtrl>().isPause && agent.animator.speed == 0f,
        "move" => agent.GetAgentCtrl<AgentMoveCtrl>().isPause && agent.navmesh.isStopped,
        "skill" => agent.GetAgentCtrl<AgentSkillCtrl>().isPause
                   && ((ProbeSkill)agent.GetAgentCtrl<AgentSkillCtrl>().currSkill).hooks.Last() == "pause",
        _ => agent.GetAgentCtrl<AgentBehaviorCtrl>().isPause && agent.behaviourTree.IsPaused,
    };

    // Pauses, then continues, a list of keys; the animator counts repeats, the others hold a set.
    [Theory]
    [InlineData("animator", "k,k", "k", true)]
    [InlineData("move", "k,k", "k", false)]
    [InlineData("behaviour", "k,k", "k", false)]
    [InlineData("skill", "k,k", "k", false)]
    [InlineData("animator", "k,k", "k,k", false)]
    [InlineData("animator", "a,b", "b", true)]
    [InlineData("move", "a,b", "b", true)]
    [InlineData("behaviour", "a,b", "b", true)]
    [InlineData("skill", "a,b", "b", true)]
    [InlineData("animator", "", "never", false)]
    [InlineData("move", "", "never", false)]
    [InlineData("behaviour", "", "never", false)]
    [InlineData("skill", "", "never", false)]
    public void Keys_pause_each_controller_by_its_own_counting(string kind, string pauses, string continues, bool stillPaused)
    {
        var c = Ctrl(kind);
        // Empty entries are removed, so "" gives no Pause call at all, and "k,k" gives two with
        // the same key. One Continue then leaves the animator at 2 - 1 = 1, still paused, while a
        // set holding k once is empty again.
        foreach (var k in pauses.Split(',', StringSplitOptions.RemoveEmptyEntries))
            c.Pause(k);
        // The "never" cases continue a key that was not paused; this must not leave the controller
        // paused.
        foreach (var k in continues.Split(',', StringSplitOptions.RemoveEmptyEntries))
            c.Continue(k);
        Assert.Equal(stillPaused, Paused(kind));
        if (!stillPaused && kind == "animator")
            Assert.Equal(1.5f, agent.animator.speed);
        if (!stillPaused && kind == "behaviour")
            Assert.True(agent.behaviourTree.IsRunning);
    }

    [Fact]
    public void Controllers_take_their_time_from_the_owner_in_the_same_frame()
    {
        // Gives the clock a step of its own before the frame, so the controllers are compared with
        // the owner on a known, freshly changed time.
        Clock.Step(0.03f);
        Frames(1);
        foreach (var c in agent.ctrls)
        {
            var t = (Nightward.Framework.Core.ITimeCtrl)c;
            Assert.Equal(agent.GetDelatime(false), t.GetDelatime(false));
            Assert.Equal(agent.GetUnscaleDelatime(false), t.GetUnscaleDelatime(false));
        }
    }
}
