/*
 * Walks the story and speed procedures through a four-node graph and checks the step order on
 * entering a node, wins and losses, saving, resuming and cutscene processes. The constructor
 * clears the shared controllers and builds the missions; Start then makes a procedure current,
 * prepares it and starts the battle. From there the tests report props through TryNextNode, or
 * decide the battle with OnTaskResult, and watch events, save entries and database rows. The
 * controllers are static and outlive a test, so they are dropped before and after each one.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Battle;

/// <summary>The story and speed procedures walking a small graph, on the real save files and databases.</summary>
public sealed class ProcedureTests : IDisposable
{
    /// <summary>
    /// Mission 1001 opens both others. As the easy story mission it is already Running after the
    /// first InitMissions, so a battle on it can be completed at once.
    /// </summary>
    private static readonly MissionData[] Rows =
    {
        new() { ID = 1001, difficulty = 0, mode = MissionData.StoryMode },
        new() { ID = 1002, difficulty = 1, mode = MissionData.StoryMode, unlock = 1001 },
        new() { ID = 2001, difficulty = 0, mode = MissionData.SpeedMode, unlock = 1001 },
    };

    /// <summary>
    /// Field initialisers run before the constructor body, so the databases are open by the time
    /// InitMissions reads them.
    /// </summary>
    private readonly MissionWorld world = new(c => SqlMapper.InsertAll(c, Rows));
    private readonly List<string> trace = new();

    public ProcedureTests()
    {
        DropCtrls();
        world.InitMissions();
    }

    public void Dispose()
    {
        // The controllers are released first, while the engine and data folders they may use still
        // exist.
        DropCtrls();
        world.Dispose();
    }

    private static void DropCtrls()
    {
        // The list holds functions that return a controller, so each one is called to reach the
        // instance to dispose.
        foreach (var fetch in BattleController.SystemCtrls)
            fetch().Dispose();
    }

    /// <summary>
    /// The first argument of a report decides the move: 105 leads from node 0 to 1, 505 from 1 to
    /// End, and 666 fails the battle while node 0 is current.
    /// </summary>
    private const string Graph = """
        { "successProcesses": [], "failProcesses": [], "nodes": [
          { "kind": "StartNode", "name": "Start", "ports": { "outputPort": [ { "node": "0", "port": "inputPort" } ] } },
          { "kind": "NewNode", "name": "0", "farCamera": 30,
            "frog": { "fog": true, "fogColor": [0.1, 0.1, 0.2, 1], "Start": 2.5, "End": 14 },
            "failedCondition": "Interactive", "argsFailed": ["666"],
            "ports": { "outputPort": [ { "node": "1", "port": "inputPort" } ] } },
          { "kind": "NewNode", "name": "1", "enterCondition": "Interactive", "argsEnter": ["105"],
            "ports": { "outputPort": [ { "node": "End", "port": "inputPort" } ] } },
          { "kind": "EndNode", "name": "End", "enterCondition": "Interactive", "argsEnter": ["505"] } ] }
        """;

    /// <summary>
    /// Attaches a newly parsed graph, so node states from an earlier battle are not carried over.
    /// The method hides the type of the same name in expressions, hence the longer
    /// Game.Battle.Mission in the tests below.
    /// </summary>
    private Mission Mission(int id)
    {
        Mission m = MissionSystem.Instance.GetMission(id);
        m.SetEditorData(NodeGraph.FromJson<LevelInfo>(Graph, "LevelData/" + id + ".asset"));
        return m;
    }

    private BattleProcedure Start(Mission m, EnterNodeType enterType = EnterNodeType.Restart)
    {
        BattleProcedure p = m.playMode == PlayMode.Speed ? new SpeedProcedure(m) : new NormalProcedure(m);
        // The procedure must be current before it starts, because steps report their end through
        // BattleController, which ignores them when there is no battle.
        BattleController.Instance.m_ctrlProcedure = p;
        p.BattlePrepare();
        p.StartBattle(enterType);
        return p;
    }

    // A step that notes its name and ends at once, as a controller's step does when it has nothing to wait for.
    private RunTimeAction Step(string name) => new(() =>
    {
        // The name is noted first, since NextFinishAction may run the next step before it returns
        // and the trace would then be out of order.
        trace.Add(name);
        BattleController.Instance.NextFinishAction("-1", name);
    });

    private void OfferEverySteps()
    {
        PlayerCtrl.Instance.loadPlayer = Step("loadPlayer");
        MonsterCtrl.Instance.initMonsters = Step("initMonsters");
        // This step is offered but is not in StorySteps, so the tested node entry must not run it.
        RMonsterCtrl.Instance.initMonsters = Step("initRMonsters");
        PropsCtrl.Instance.addProps = Step("addProps");
        PropsCtrl.Instance.initProps = Step("initProps");
        BuffManager.Instance.initBuff = Step("initBuff");
        PropsCtrl.Instance.initCompleteProps.Add(Step("complete1"));
        PropsCtrl.Instance.initCompleteProps.Add(Step("complete2"));
        ProgressCtrl.Instance.progressInit = Step("progressInit");
        ProgressCtrl.Instance.progressRefresh = Step("progressRefresh");
        PlayerCtrl.Instance.bronPlayer = Step("bronPlayer");
        UICtrl.Instance.prepareGameUI = Step("prepareGameUI");
        UICtrl.Instance.closeLoading = Step("closeLoading");
        PlayerCtrl.Instance.startAnimation = Step("startAnimation");
        UICtrl.Instance.opengameUI = Step("opengameUI");
    }

    private static readonly string[] StorySteps =
    {
        "loadPlayer", "initMonsters", "addProps", "initProps", "initBuff", "complete1", "complete2",
        "progressInit", "progressRefresh", "bronPlayer", "prepareGameUI", "closeLoading", "startAnimation", "opengameUI",
    };

    [Theory]
    [InlineData(1001)]
    [InlineData(2001)]
    public void A_node_entry_runs_the_fog_and_the_controllers_steps_in_their_order_and_speed_runs_skip_the_hints(int missionId)
    {
        // The steps are handed out before Start, because entering the first node collects them.
        OfferEverySteps();
        var finished = new List<string>();
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, (n, t) => finished.Add(n.key + ":" + t));

        BattleProcedure p = Start(Mission(missionId));

        // The speed run loses progressInit and progressRefresh, which leaves 12 of the 14 story
        // steps in the same order.
        string[] expected = missionId == 2001 ? StorySteps.Where(s => !s.StartsWith("progress", StringComparison.Ordinal)).ToArray() : StorySteps;
        Assert.Equal(expected, trace);
        Assert.Equal("0", p.CurrentNode.key);
        Assert.Equal(new[] { "0:Restart" }, finished);
        Assert.True(RenderSettings.fog);
        // Both distances come from the "frog" block of node 0.
        Assert.Equal((2.5f, 14f), (RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
    }

    [Fact]
    public void Prop_reports_move_the_graph_and_the_fail_condition_is_met_before_any_successor()
    {
        BattleProcedure p = Start(Mission(1001));
        var heard = new List<string>();
        EventCenter.Register<Node>(BattleEventKeys.NodeEnd, n => heard.Add("end " + n.key));
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeStart, (n, t) => heard.Add("start " + n.key + " " + t));

        // 104 matches neither the 105 that enters node 1 nor the 666 that fails node 0, so nothing
        // moves and no event is raised.
        Assert.Equal(TryNextNodeReslut.False, p.TryNextNode(false, NodeCondition.Interactive, new[] { "104", "0" }));
        Assert.Equal(TryNextNodeReslut.True, p.TryNextNode(false, NodeCondition.Interactive, new[] { "105", "0" }));
        Assert.Equal(new[] { "end 0", "start 1 NextNode" }, heard);
        // Index 0 is the start node, so nodes[1] is node "0", which has just been left.
        Assert.Equal((CommonStation.Complete, CommonStation.Running), (p.currentMission.nodes[1].station, p.CurrentNode.station));

        // The end node's own condition decides the win.
        Assert.Equal(TryNextNodeReslut.True, p.TryNextNode(false, NodeCondition.Interactive, new[] { "505", "0" }));
        Assert.True(p.isResult);
        Assert.Equal(CommonStation.NewComplete, p.currentMission.station);
        // Once the battle is decided, a report is answered with Result and is no longer matched
        // against the graph.
        Assert.Equal(TryNextNodeReslut.Result, p.TryNextNode(false, NodeCondition.Interactive, new[] { "505", "1" }));

        // A fresh battle that meets node "0"'s fail condition is lost whatever else the report would do.
        DropCtrls();
        Mission normal = Mission(1002);
        // The win above has only unlocked 1002. It is set Running so that the last check can tell
        // a loss, which leaves it Running, from a win.
        normal.RunningMission();
        BattleProcedure again = Start(normal);
        // True means that the report had an effect, not that the battle was won: here it ends the
        // battle with node 0 still current.
        Assert.Equal(TryNextNodeReslut.True, again.TryNextNode(false, NodeCondition.Interactive, new[] { "666", "0" }));
        Assert.True(again.isResult);
        Assert.Equal("0", again.CurrentNode.key);
        Assert.Equal(CommonStation.Running, normal.station);
    }

    [Fact]
    public void A_decided_story_battle_is_decided_once_and_leaves_nothing_to_continue()
    {
        BattleProcedure p = Start(Mission(1001));
        int results = 0;
        EventCenter.Register(BattleEventKeys.TaskResult, () => results++);
        // These two entries do not belong to the battle. The second shares a save file with the
        // battle clock, so clearing that file as a whole would be noticed.
        LocalSave.Write("offerCountdown", "12", true, LocalSaveFile.ServerClockName);
        LocalSave.Write("someoneElse", "1", true, LocalSaveFile.LocalSaveName);
        _ = BattleController.Instance.Save(SaveFlag.None);
        Assert.True(LocalSave.hasSave);
        // The key is built from the difficulty name, "Node" and the node key: Easy, Node, 0.
        Assert.Equal("Running", LocalSave.Read("EasyNode0", Game.Battle.Mission.SaveFile));
        Assert.NotNull(LocalSave.Read(NormalProcedure.ClockId(p.currentMission), LocalSaveFile.LocalSaveName));

        // Only the first call counts. The loss and the second win that follow must not raise the
        // event again or change the stored state 3, NewComplete.
        p.OnTaskResult(true);
        p.OnTaskResult(false);
        p.OnTaskResult(true);

        Assert.Equal(1, results);
        Assert.Equal((3, 1), (world.Row(1001)?.station, results));
        Assert.False(LocalSave.hasSave);
        Assert.Null(LocalSave.Read("EasyNode0", Game.Battle.Mission.SaveFile));
        Assert.Null(LocalSave.Read(NormalProcedure.ClockId(p.currentMission), LocalSaveFile.LocalSaveName));
        Assert.Equal("12", LocalSave.Read("offerCountdown", LocalSaveFile.ServerClockName));
        Assert.Equal("1", LocalSave.Read("someoneElse", LocalSaveFile.LocalSaveName));

        // Saving after the result would make the finished mission continuable again.
        _ = BattleController.Instance.Save(SaveFlag.None);
        // The controller's save and the procedure's own save are both tried, since either could
        // write the node states back.
        p.Save();
        Assert.False(LocalSave.hasSave);
        Assert.Null(LocalSave.Read("EasyNode0", Game.Battle.Mission.SaveFile));
    }

    [Fact]
    public void A_restored_battle_goes_on_from_its_running_node_and_saved_time()
    {
        BattleProcedure p = Start(Mission(1001));
        // Moving on first leaves node 0 Complete and node 1 Running, so the save holds one node of
        // each kind.
        p.TryNextNode(false, NodeCondition.Interactive, new[] { "105", "0" });
        p.battleClock.currentTime = 42.5f;
        _ = BattleController.Instance.Save(SaveFlag.None);
        // The controller lets go of the old procedure before it is disposed, so nothing reaches it
        // while the controllers are dropped.
        BattleController.Instance.m_ctrlProcedure = null;
        p.Dispose();
        DropCtrls();

        var completed = new List<string>();
        EventCenter.Register<Node>(BattleEventKeys.CompleteNodeFromSave, n => completed.Add(n.key));
        var restarted = new List<string>();
        // The count of completed nodes is noted with the event, so "1 FromSave" shows that node 0
        // was reported complete before the battle restarted.
        EventCenter.Register<Mission, EnterNodeType>(BattleEventKeys.RestartBattle, (_, t) => restarted.Add(completed.Count + " " + t));
        // The graph is parsed again here, so its node states can only have come from the save.
        BattleProcedure resumed = Start(Mission(1001), EnterNodeType.FromSave);

        Assert.Equal("1", resumed.CurrentNode.key);
        Assert.Equal(new[] { "0" }, completed);
        Assert.Equal(new[] { "1 FromSave" }, restarted);
        Assert.Equal(42.5f, resumed.battleClock.currentTime);
    }

    private sealed class Cutscene : TimelineController
    {
        public Action finish;

        /// <summary>
        /// Keeps the callback instead of calling it, so the cutscene lasts until the test calls
        /// finish.
        /// </summary>
        public override void Play(Player player, Game.Monsters.IRMonster enemy, Action callback, params object[] args) => finish = callback;
    }

    [Fact]
    public void A_cutscene_process_runs_up_to_its_limit_and_one_that_is_missing_does_not_stop_the_battle()
    {
        var intro = new NodeProcessCollector { key = "intro", processMaxCount = 1, process = NodeProcess.PlayAnimator, args = "8" };
        var missing = new NodeProcessCollector { process = NodeProcess.PlayAnimator, args = "9" };
        var cutscene = new Nightward.Engine.GameObject("Intro").AddComponent<Cutscene>();
        // The process finds its cutscene by the number in args. 8 is registered here and 9 is not,
        // which gives the missing case.
        TimelineCtrl.Instance.storyTimeLine[8] = cutscene;
        var sequence = new RunTimeSequence();
        bool done = false;
        // The sequence becomes the current procedure's finishAction, so a process that ends can
        // move it on to the next one.
        BattleController.Instance.m_ctrlProcedure = new NormalProcedure(MissionSystem.Instance.GetMission(1001)) { finishAction = sequence };
        sequence.Add(CommonTools.ConvertProcess("0", intro)).Add(CommonTools.ConvertProcess("0", missing)).OnComplete(() => done = true);

        sequence.NextAction();
        Assert.NotNull(cutscene.finish);
        Assert.False(done);
        cutscene.finish();
        // One call finishes everything: the intro ends, the missing cutscene is logged and passed
        // over, and the sequence completes.
        Assert.True(done);
        Assert.Contains(CommonTools.PlayAnimationKeyErrorLog + "9", world.Log.Errors);

        // Counted once it has played: the intro never plays again, in any mission.
        Assert.Null(CommonTools.ConvertProcess("0", intro));
        // This process has neither a key nor a limit, so having run once does not use it up.
        Assert.NotNull(CommonTools.ConvertProcess("0", missing));
        // Plays are counted by key and not by collector: "intro" stands at 1, which is below this
        // collector's limit of 5.
        Assert.NotNull(CommonTools.ConvertProcess("Success", new NodeProcessCollector { key = "intro", processMaxCount = 5, process = NodeProcess.ResultUI }));
        Assert.Null(CommonTools.ConvertProcess("Success", new NodeProcessCollector { process = NodeProcess.None }));
    }

    [Theory]
    [InlineData(false, EnterNodeType.Restart)]
    [InlineData(true, EnterNodeType.FromSave)]
    public void Continuing_without_a_saved_battle_starts_it_afresh(bool saved, EnterNodeType expected)
    {
        // A saved time in this file is enough to make a battle count as continuable; no node
        // states are written.
        if (saved)
            LocalSaveFile.SetDateTime(LocalSave.localTime, TimeHelper.GetNow(), LocalSaveFile.SaveDataName);
        var starts = new List<EnterNodeType>();
        EventCenter.Register<EnterNodeType>(BattleEventKeys.StartBattle, t => starts.Add(t));
        BattleController.Instance.gameStation = GameStation.UI;

        Assert.NotNull(BattleController.Instance.EnterBattle(Mission(1001), EnterNodeType.FromSave));

        Assert.Equal(new[] { expected }, starts);
        // The controller keeps the type that was asked for, even when the event above reports that
        // the battle really began as a Restart.
        Assert.Equal(EnterNodeType.FromSave, BattleController.Instance.BattleEnterType);
    }
}
