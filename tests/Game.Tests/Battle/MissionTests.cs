/*
 * Drives the mission system on temporary databases and checks mission states, the unlock chain,
 * best times, saved node states and start-up on faulty tables. InitMissions builds the mission
 * list from the config and progress rows, so it comes before any lookup by ID. The tests then move
 * missions with Complete, Unlocked or RunningMission and compare the objects in memory with the
 * stored rows. A Restart followed by a second InitMissions stands for quitting and starting again
 * on the same files. The systems under test are reached through statics, so each test class
 * disposes its world when a test ends.
 */
using Microsoft.Data.Sqlite;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Tests.Battle;

public sealed class MissionTests : IDisposable
{
    // Story missions 1..4 at difficulty 0..3, each unlocked by the one before; speed mission 9 unlocked by mission 1.
    private static readonly MissionData[] Rows =
    {
        new() { ID = 3, difficulty = 2, mode = MissionData.StoryMode, unlock = 2 },
        new() { ID = 1, difficulty = 0, mode = MissionData.StoryMode },
        new() { ID = 9, difficulty = 0, mode = MissionData.SpeedMode, unlock = 1 },
        new() { ID = 2, difficulty = 1, mode = MissionData.StoryMode, unlock = 1 },
        new() { ID = 4, difficulty = 3, mode = MissionData.StoryMode, unlock = 3 },
    };

    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees progress left by another.
    /// The rows go in while the config database is being built, before the data layer opens it.
    /// </summary>
    private readonly MissionWorld world = new(c => SqlMapper.InsertAll(c, Rows));

    public void Dispose() => world.Dispose();

    private static MissionSystem Missions => MissionSystem.Instance;

    /// <summary>
    /// GetMission answers null for an unknown ID, so this throws unless InitMissions has run and id
    /// is one of the rows.
    /// </summary>
    private static CommonStation State(int id) => Missions.GetMission(id).station;

    [Fact]
    public void First_start_sorts_by_id_and_runs_only_the_easy_story_mission()
    {
        world.InitMissions();
        // The rows were inserted as 3, 1, 9, 2, 4, so this order can only come from sorting.
        Assert.Equal(new[] { 1, 2, 3, 4, 9 }, Missions.missionList.Select(m => m.dbData.ID));
        Assert.Equal(new[] { CommonStation.Running, CommonStation.Locked, CommonStation.Locked, CommonStation.Locked, CommonStation.Locked },
            Missions.missionList.Select(m => m.station));
        // Row gives the stored state number and best time. 2 is Running, and a time of 0 means
        // that none is recorded yet.
        Assert.Equal((2, 0f), world.Row(1));
        // A locked mission has no row at all, so the one row on disk belongs to mission 1.
        Assert.Single(world.RowsOnDisk());
        Assert.Same(Missions.GetMission(9), Mission.speedMission);
        Assert.Equal(PlayMode.Speed, Mission.speedMission.playMode);
        // Difficulty 2 in the config row becomes Hard, and looking up by that difficulty leads
        // back to the same object.
        Assert.Equal(MissionDifficulte.Hard, Missions.GetMission(3).difficulte);
        Assert.Same(Missions.GetMission(3), Missions.GetMission(MissionDifficulte.Hard));
        Assert.Null(Missions.GetMission(77));
        Assert.Same(Missions.GetMission(1), Missions.currMission);
    }

    [Fact]
    public void Completing_easy_unlocks_its_followers_and_runs_the_speed_mission()
    {
        world.InitMissions();
        var notices = new List<Mission>();
        EventCenter.Register<Mission>(Mission.CompleteMissionNotice, notices.Add);

        Missions.GetMission(1).Complete(300f, false);

        Assert.Equal(CommonStation.NewComplete, State(1));
        // Missions 2 and 9 both name mission 1 as their unlock. The story mission waits as
        // Unlocked while the speed mission goes straight to Running; mission 3 depends on 2 and
        // stays locked.
        Assert.Equal(CommonStation.Unlocked, State(2));
        Assert.True(Missions.GetMission(2).redPointIsOn);
        Assert.Equal(CommonStation.Running, State(9));
        Assert.Equal(CommonStation.Locked, State(3));
        Assert.Equal(new[] { Missions.GetMission(1) }, notices);
        List<object> arg = null;
        // The callback is supplied only after the completion, unlike the event listener above, so
        // the trigger must have kept its argument, the unlocked mission, until it was asked for.
        GlobleTrigger.Trigger(Mission.MissionCompleteTrigger, a => arg = a);
        Assert.Same(Missions.GetMission(2), Assert.Single(arg));
        // State 1 is Unlocked and 2 is Running: both followers got a row as soon as they left
        // Locked.
        Assert.Equal((1, 0f), world.Row(2));
        Assert.Equal((2, 0f), world.Row(9));
    }

    [Fact]
    public void Unlocking_easy_raises_no_trigger_and_only_a_locked_mission_unlocks()
    {
        world.InitMissions();
        Mission easy = Missions.GetMission(1);
        // The first start has already made this mission Running, and Unlocked only acts on a
        // locked one, so it is put back by hand.
        easy.station = CommonStation.Locked;
        easy.Unlocked(true);
        Assert.False(GlobleTrigger.Contains(Mission.MissionCompleteTrigger));
        Assert.Equal(CommonStation.Unlocked, easy.station);

        Mission hard = Missions.GetMission(3);
        // This takes mission 3 from Locked to Running without unlocking it first, so the later
        // Unlocked call must leave its state, red point and trigger alone.
        hard.RunningMission();
        var raised = new List<bool>();
        hard.onSwitchRedPointStation += raised.Add;
        hard.Unlocked(true);
        Assert.Equal(CommonStation.Running, hard.station);
        Assert.False(hard.redPointIsOn);
        Assert.Empty(raised);
        Assert.False(GlobleTrigger.Contains(Mission.MissionCompleteTrigger));
    }

    [Fact]
    public void Best_time_only_improves_and_the_stored_state_follows_it()
    {
        world.InitMissions();
        Mission easy = Missions.GetMission(1);

        easy.Complete(300f, false);
        // A first completion is stored as 3, NewComplete, together with its time.
        Assert.Equal((3, 300f), world.Row(1));
        easy.Complete(320f, false);
        Assert.Equal(CommonStation.Complete, easy.station);
        // 320 is slower than 300, so the row is not written. The object has moved on to Complete
        // while the row still says 3.
        Assert.Equal((3, 300f), world.Row(1));
        easy.Complete(280f, false);
        // 280 beats 300, so the row is written again and picks up the current state too: 4,
        // Complete.
        Assert.Equal((4, 280f), world.Row(1));
        Assert.Equal(280f, easy.crossTime);

        // The database holds what the cache says, across a restart.
        world.Restart();
        world.InitMissions();
        // The missions are built anew here, so state and time come from the stored row (4, 280).
        Assert.Equal(CommonStation.Complete, State(1));
        Assert.Equal(280f, Missions.GetMission(1).crossTime);
    }

    [Theory]
    [InlineData(CommonStation.Locked)]
    [InlineData(CommonStation.Unlocked)]
    public void Completing_a_mission_not_being_played_records_nothing(CommonStation state)
    {
        world.InitMissions();
        Mission hard = Missions.GetMission(3);
        // Assigning station changes the object only and stores no row, which is why a missing row
        // below proves that Complete wrote nothing.
        hard.station = state;
        int notices = 0;
        EventCenter.Register<Mission>(Mission.CompleteMissionNotice, _ => notices++);
        hard.Complete(100f, false);
        Assert.Equal(state, hard.station);
        Assert.Null(world.Row(3));
        Assert.Equal(0, notices);
    }

    [Fact]
    public void A_first_completion_over_a_row_without_a_time_stores_the_time_and_running_keeps_the_best()
    {
        world.InitMissions();
        Mission hard = Missions.GetMission(3);
        hard.Unlocked(false);
        hard.RunningMission();
        // Running the mission leaves a row whose time is still 0.
        Assert.Equal((2, 0f), world.Row(3));
        hard.Complete(90f, false);
        // The stored 0 has to count as "no time yet". Taken as a best time it could never be
        // beaten, and 90 would be lost.
        Assert.Equal((3, 90f), world.Row(3));
        Assert.Equal(CommonStation.Unlocked, State(4));

        hard.RunningMission();
        // Playing again sets the state back to 2 but must carry the 90 along.
        Assert.Equal((2, 90f), world.Row(3));
    }

    [Fact]
    public void Second_start_runs_nothing_by_itself_and_catches_up_the_abyss_and_speed_unlocks()
    {
        world.InitMissions();
        // Hard complete from an older build that never unlocked the abyss mission or ran the speed mission.
        world.Saves.Insert(new MissionSaveData { missionID = 3, station = (int)CommonStation.Complete, crossTime = 50 });
        // Mission 1 already has a row from the first start, so it is updated, whereas mission 3
        // had none and needed an insert. Both changes bypass the mission objects, so no follower
        // is unlocked yet.
        world.Saves.Update(r => r.missionID == 1, nameof(MissionSaveData.station), (int)CommonStation.Complete);

        world.Restart();
        world.InitMissions();
        Assert.Equal(CommonStation.Complete, State(1));
        // Mission 1 is complete, yet its ordinary follower stays locked: the catch-up reaches
        // mission 4 through 3 and mission 9 through 1, but not mission 2.
        Assert.Equal(CommonStation.Locked, State(2));
        Assert.Equal(CommonStation.Unlocked, State(4));
        Assert.True(GlobleTrigger.Contains(Mission.MissionCompleteTrigger));
        Assert.Equal(CommonStation.Running, State(9));
    }

    [Fact]
    public void Best_times_are_reset_once_per_installation()
    {
        world.InitMissions();
        Missions.GetMission(1).Complete(120f, false);
        // This key in the preference store records that the reset has been done. It outlives the
        // restart, so the next start leaves the 120 alone.
        Assert.True(LocalFileMgr.ContainKey(MissionSystem.TimeResetKey));

        world.Restart();
        world.InitMissions();
        Assert.Equal(120f, Missions.GetMission(1).crossTime);

        // Without the key the next Init takes the installation for one that was never reset, and
        // clears the time but not the state.
        Nightward.Engine.Preferences.DeleteKey(MissionSystem.TimeResetKey);
        world.InitMissions();
        Assert.Equal(0f, Missions.GetMission(1).crossTime);
        Assert.Equal(CommonStation.NewComplete, State(1));
    }

    [Fact]
    public void Every_mission_complete_makes_the_last_one_current()
    {
        world.InitMissions();
        foreach (Mission m in Missions.missionList)
            m.station = CommonStation.Complete;
        // With nothing left to play, the current mission falls back to the last in ID order, which
        // is 9.
        Assert.Same(Missions.GetMission(9), Missions.currMission);
    }

    [Fact]
    public void Opening_a_mission_without_its_level_graph_logs_and_enters_no_battle()
    {
        world.InitMissions();
        BattleController.Instance.gameStation = GameStation.UI;
        // The argument is a difficulty, not an ID: 2 selects mission 3, and the log below names
        // that ID.
        Missions.OpenGame(2, EnterNodeType.Restart);
        // A few frames pass so that work spread over frames has a chance to run before the absence
        // of a battle is checked.
        for (int i = 0; i < 5; i++)
            world.Engine.RunFrame();
        Assert.Null(BattleController.Instance.ctrlProcedure);
        Assert.Contains("关卡数据为空: 3", world.Log.Errors);
        Assert.Null(Missions.GetMission(3).editorData);

        // No row has difficulty 7, so this fails at the lookup, before any level graph is needed.
        Missions.OpenGame(7, EnterNodeType.Restart);
        Assert.Contains("没有这个难度的任务: 7", world.Log.Errors);
    }

    /// <summary>
    /// A straight chain from start through a and b to end. The nodes carry no conditions, so the
    /// tests set their states directly.
    /// </summary>
    private static LevelInfo Graph() => NodeGraph.FromJson<LevelInfo>("""
        { "SceneName": "C2Easy1", "nodes": [
          { "kind": "StartNode", "name": "start", "ports": { "outputPort": [ { "node": "a", "port": "inputPort" } ] } },
          { "kind": "NewNode", "name": "a", "ports": { "outputPort": [ { "node": "b", "port": "inputPort" } ] } },
          { "kind": "NewNode", "name": "b", "ports": { "outputPort": [ { "node": "end", "port": "inputPort" } ] } },
          { "kind": "EndNode", "name": "end" } ] }
        """, "graph");

    [Fact]
    public void Node_states_are_saved_under_the_difficulty_and_restored_from_the_save()
    {
        world.InitMissions();
        Mission hard = Missions.GetMission(3);
        hard.SetEditorData(Graph());
        Assert.Equal("C2Easy1", hard.sceneName);
        // A restart begins at the node after the start node, not at the start node itself.
        Node first = hard.GetFirstNode(EnterNodeType.Restart);
        Assert.Equal("a", first.key);
        first.station = CommonStation.Complete;
        first.nextNode[0].station = CommonStation.Running;
        hard.Save();
        // The key is the difficulty name, then "Node", then the node's own key: Hard, Node, a. The
        // start node gets no entry.
        Assert.Equal("Complete", LocalSave.Read("HardNodea", Mission.SaveFile));
        Assert.Equal("Running", LocalSave.Read("HardNodeb", Mission.SaveFile));
        Assert.Null(LocalSave.Read("HardNodestart", Mission.SaveFile));
        hard.Dispose();
        Assert.Null(hard.nodes);

        world.Restart();
        world.InitMissions();
        hard = Missions.GetMission(3);
        // The restart built new mission objects, so the graph has to be attached again before the
        // saved states can be applied to its nodes.
        hard.SetEditorData(Graph());
        Node resumed = hard.GetFirstNode(EnterNodeType.FromSave);
        // Resuming picks the node saved as Running, so b is returned and a keeps its Complete.
        Assert.Equal("b", resumed.key);
        Assert.Equal(CommonStation.Complete, hard.nodes.Single(n => n.key == "a").station);
        Assert.Equal(Array.Empty<string>(), world.Log.Errors.ToArray());
    }

    [Theory]
    [InlineData("Complete", CommonStation.Complete)]
    [InlineData("complete", CommonStation.Complete)]
    [InlineData("RUNNING", CommonStation.Running)]
    [InlineData("newComplete", CommonStation.NewComplete)]
    [InlineData("4", CommonStation.Locked)] // names only, not numbers
    [InlineData("Completed", CommonStation.Locked)]
    public void A_saved_node_state_is_read_by_name_whatever_its_case(string saved, CommonStation expected)
    {
        world.InitMissions();
        Mission hard = Missions.GetMission(3);
        hard.SetEditorData(Graph());
        LocalSave.Write("HardNodea", saved, true, Mission.SaveFile);
        // Called for its side effect: with FromSave it copies the saved states onto the nodes. The
        // entry must be written before this call.
        hard.GetFirstNode(EnterNodeType.FromSave);
        Assert.Equal(expected, hard.nodes.Single(n => n.key == "a").station);
    }

    [Fact]
    public void A_continue_without_a_running_node_logs_and_starts_after_the_start_node()
    {
        world.InitMissions();
        Mission hard = Missions.GetMission(3);
        hard.SetEditorData(Graph());
        LocalSave.Write("HardNodea", "garbage", true, Mission.SaveFile);
        // "garbage" names no state, so a is left without one and no node is Running. The call then
        // falls back to the node that a restart would use, and logs both the lost node and the
        // unreadable text.
        Node first = hard.GetFirstNode(EnterNodeType.FromSave);
        Assert.Equal("a", first.key);
        Assert.Contains(Mission.NodeLostLog, world.Log.Errors);
        Assert.Contains(world.Log.Errors, e => e.Contains("garbage"));
    }
}

public sealed class MissionTableFaultTests : IDisposable
{
    /// <summary>
    /// Stays null until the test builds it, because each test needs its own table contents. Dispose
    /// therefore allows for a test that fails before that.
    /// </summary>
    private MissionWorld world;

    public void Dispose() => world?.Dispose();

    [Fact]
    public void An_empty_mission_table_is_logged_and_start_up_goes_on()
    {
        // With no fill action the mission table exists but holds no rows.
        world = new MissionWorld(null);
        var process = new AsyncLoadProcess();
        // The same process object comes back even though nothing was loaded, so the caller's
        // start-up chain is not broken.
        Assert.Same(process, MissionSystem.Instance.Init(process));
        Assert.Empty(MissionSystem.Instance.missionList);
        Assert.Null(MissionSystem.Instance.currMission);
        Assert.Null(Mission.speedMission);
        Assert.Contains("任务表为空", world.Log.Errors);
    }

    [Fact]
    public void A_missing_mission_table_is_logged_and_served_empty()
    {
        world = new MissionWorld(c =>
        {
            using SqliteCommand drop = c.CreateCommand();
            // The database itself still opens; only the query for missions fails, which is a
            // different case from an empty table.
            drop.CommandText = "DROP TABLE MissionData";
            drop.ExecuteNonQuery();
        });
        MissionSystem.Instance.Init(new AsyncLoadProcess());
        Assert.Empty(MissionSystem.Instance.missionList);
        Assert.NotEmpty(world.Log.Errors);
    }

    [Fact]
    public void A_missions_unlock_offer_is_found_although_offers_are_built_after_missions()
    {
        world = new MissionWorld(c =>
        {
            // Mission 2 names offer 501 and mission 1 names none, so one lookup must succeed and
            // the other must give null.
            SqlMapper.InsertAll(c, new[] { new MissionData { ID = 1 }, new MissionData { ID = 2, difficulty = 1, iapdata = 501 } });
            SqlMapper.InsertAll(c, new[] { new IapData { ID = 501, consume = IapData.ConsumeFree } });
        });
        // The offers are static state that a new world does not replace, so they are cleared
        // before the test and again at its end.
        Nightward.Game.Economy.Commercialize.ResetState();
        world.InitMissions(); // start-up order: missions first, offers later
        Nightward.Game.Economy.Commercialize.Init(new AsyncLoadProcess());

        // Mission 2 was built when no offer existed yet, so its offer has to be looked up later
        // and not fixed during Init.
        Assert.Equal(501, MissionSystem.Instance.GetMission(2).unlockIap?.iap.dbData.ID);
        Assert.Null(MissionSystem.Instance.GetMission(1).unlockIap);
        Nightward.Game.Economy.Commercialize.ResetState();
    }

    [Fact]
    public void A_progress_row_with_an_unknown_state_reads_as_locked()
    {
        world = new MissionWorld(c => SqlMapper.InsertAll(c, new[] { new MissionData { ID = 1 }, new MissionData { ID = 2, difficulty = 1 } }));
        // 42 matches no state. The row has to be in place before InitMissions, which turns stored
        // numbers into states.
        world.Saves.Insert(new MissionSaveData { missionID = 2, station = 42 });
        world.InitMissions();
        Assert.Equal(CommonStation.Locked, MissionSystem.Instance.GetMission(2).station);
    }
}
