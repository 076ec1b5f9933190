/*
 * Drives the BattleController through entering, saving, leaving and node requests, and checks the
 * station rules that allow or refuse each. A test either calls EnterBattle with a mission, which
 * builds the procedure and its controllers, or puts a CountingProcedure straight into
 * m_ctrlProcedure to skip that setup. What happened is then read from BattleTrace, where
 * controllers and hub notices leave their lines in order, and from the logged errors. Controllers
 * are singletons and preferences and saves are shared state, so each test holds its own
 * BattleWorld and disposes it at the end.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Tests.Battle;

/// <summary>Entering, saving and the station rules, without a UI scene.</summary>
public sealed class BattleControllerTests : IDisposable
{
    /// <summary>
    /// Compared as a whole sequence, so moving a registration breaks the tests. Index 0 (the
    /// player) and index 7 (the areas) are also used directly further down.
    /// </summary>
    private static readonly string[] RegistrationOrder =
    {
        "PlayerCtrl", "MonsterCtrl", "PropsCtrl", "BagPackCtrl", "UICtrl", "TimelineCtrl", "ProgressCtrl", "AreaCtrl", "RMonsterCtrl", "BuffManager",
    };

    private readonly BattleWorld world = new();

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the trace starts
    /// listening. Without the listener no "hub:" lines would be recorded.
    /// </summary>
    public BattleControllerTests() => BattleTrace.ListenOnHub();

    public void Dispose() => world.Dispose();

    private static Mission Story(int id = 3, int difficulty = 2) => new(new MissionData { ID = id, difficulty = difficulty, mode = MissionData.StoryMode });

    private static Mission Speed() => new(new MissionData { ID = 9, difficulty = 0, mode = MissionData.SpeedMode });

    /// <summary>
    /// A stored time is enough for entering to treat a save as present; no battle data is written.
    /// </summary>
    private static void WriteSave() => LocalSaveFile.SetDateTime(LocalSave.localTime, new DateTime(2026, 1, 1), LocalSaveFile.SaveDataName);

    /// <summary>
    /// Only the last case differs from what was asked: continuing without a save falls back to a
    /// restart.
    /// </summary>
    [Theory]
    [InlineData(EnterNodeType.Restart, false, EnterNodeType.Restart)]
    [InlineData(EnterNodeType.Restart, true, EnterNodeType.Restart)]
    [InlineData(EnterNodeType.FromSave, true, EnterNodeType.FromSave)]
    [InlineData(EnterNodeType.FromSave, false, EnterNodeType.Restart)]
    public void EnteringAStoryMissionStartsItAsTheSaveAllows(EnterNodeType asked, bool saved, EnterNodeType started)
    {
        if (saved)
            WriteSave();
        var battle = world.Battle;
        // Entering is accepted from the menus only, so the station has to be set first.
        battle.gameStation = GameStation.UI;

        var procedure = battle.EnterBattle(Story(difficulty: 2), asked);

        Assert.IsType<NormalProcedure>(procedure);
        Assert.Same(procedure, battle.ctrlProcedure);
        // The controller keeps the type that was asked for, while the notice carries the one
        // really started. With FromSave and no save they differ: FromSave here, Restart in the hub
        // line.
        Assert.Equal(asked, battle.BattleEnterType);
        Assert.Contains("hub:StartBattle(" + started + ")", BattleTrace.Lines);
        // The stored value is the difficulty, 2, and not the mission's ID, which is 3 here.
        Assert.Equal(2, Preferences.GetInt(BattleController.LastMissionKey, -1));
        Assert.Equal(RegistrationOrder, procedure.battleCtrl.Select(c => c.GetType().Name));
        Assert.Equal(GameStation.Loading, battle.gameStation);
        Assert.False(UIController.Instance.canPhysiceback);
        Assert.Equal(PlayMode.Story, battle.playMode);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void EnteringASpeedMissionMakesASpeedBattleAndLeavesTheLastStoryMissionAlone()
    {
        world.Battle.gameStation = GameStation.UI;
        var procedure = world.Battle.EnterBattle(Speed(), EnterNodeType.Restart);

        Assert.IsType<SpeedProcedure>(procedure);
        Assert.Equal(PlayMode.Speed, world.Battle.playMode);
        // Checks that the key is absent, not just unchanged: a speed mission must not write it
        // even when no story mission was played before.
        Assert.False(Preferences.HasKey(BattleController.LastMissionKey));
    }

    [Fact]
    public void EnteringOutsideTheMenusTouchesNothing()
    {
        var battle = world.Battle;
        var running = new CountingProcedure(Story());
        battle.m_ctrlProcedure = running;
        battle.gameStation = GameStation.Battle;
        var other = new CountingProcedure(Story(4));
        // Gives the refused procedure a controller that writes to the trace, so a start by mistake
        // would be seen in the empty-trace check.
        other.AppendCtrl(FirstCtrl.Instance);

        // The two overloads refuse differently: the mission one answers null because no procedure
        // was built, the procedure one hands back its argument. A returned procedure is therefore
        // no proof that the battle started.
        Assert.Null(battle.EnterBattle(Story(5, 1), EnterNodeType.Restart));
        Assert.Same(other, battle.EnterBattle(other, EnterNodeType.Restart));

        Assert.Same(running, battle.ctrlProcedure);
        Assert.Equal(GameStation.Battle, battle.gameStation);
        Assert.False(UICommpont.isFreezed);
        Assert.True(UIController.Instance.canPhysiceback);
        Assert.False(Preferences.HasKey(BattleController.LastMissionKey));
        Assert.Empty(BattleTrace.Lines);
        // One error for each of the two refused calls.
        Assert.Equal(2, world.Log.Errors.Count());
    }

    [Fact]
    public void AMissingMissionIsLoggedAndStartsNothing()
    {
        world.Battle.gameStation = GameStation.UI;
        // The cast picks the mission overload, since a bare null would fit both. The station is
        // UI, so the missing mission is the only ground for refusal.
        Assert.Null(world.Battle.EnterBattle((Mission)null, EnterNodeType.Restart));
        Assert.Null(world.Battle.ctrlProcedure);
        Assert.Equal(GameStation.UI, world.Battle.gameStation);
        Assert.Single(world.Log.Errors);
    }

    [Fact]
    public void EachBattleGetsFreshControllersInTheSameOrder()
    {
        var battle = world.Battle;
        battle.gameStation = GameStation.UI;
        var first = battle.EnterBattle(Story(), EnterNodeType.Restart);
        var player = PlayerCtrl.Instance;
        var areas = AreaCtrl.Instance;
        Assert.Same(player, first.battleCtrl[0]);

        // What the last step of leaving does.
        first.Dispose();
        // Disposing does not by itself make the controller ready for another battle: the slot is
        // cleared and the station put back to UI before entering again.
        battle.m_ctrlProcedure = null;
        battle.gameStation = GameStation.UI;
        var second = battle.EnterBattle(Story(), EnterNodeType.Restart);

        // Disposing drops the player's singleton, so the next access creates a new one, while the
        // AreaCtrl instance survives from battle to battle.
        Assert.NotSame(player, second.battleCtrl[0]);
        Assert.Same(PlayerCtrl.Instance, second.battleCtrl[0]);
        Assert.Same(areas, second.battleCtrl[7]);
        Assert.Equal(RegistrationOrder, second.battleCtrl.Select(c => c.GetType().Name));
    }

    [Fact]
    public void SavingAStoryBattleMarksTheSaveAndTellsTheControllers()
    {
        var procedure = new CountingProcedure(Story());
        procedure.AppendCtrl(FirstCtrl.Instance);
        world.Battle.m_ctrlProcedure = procedure;

        world.Battle.Save(SaveFlag.None);

        Assert.True(LocalSave.hasSave);
        // Controllers save before the hub is told, so a listener to OnSave finds their work
        // already done.
        Assert.Equal(new[] { "FirstCtrl:Save()", "hub:OnSave()" }, BattleTrace.Lines);
    }

    /// <summary>
    /// The situations in which Save must do nothing. Public because it is a parameter of a public
    /// test method.
    /// </summary>
    public enum NoSave
    {
        NoBattle,
        SpeedBattle,
        DecidedBattle,
    }

    [Theory]
    [InlineData(NoSave.NoBattle)]
    [InlineData(NoSave.SpeedBattle)]
    [InlineData(NoSave.DecidedBattle)]
    public void SomeBattlesAreNeverSaved(NoSave which)
    {
        var procedure = new CountingProcedure(which == NoSave.SpeedBattle ? Speed() : Story());
        if (which == NoSave.DecidedBattle)
            procedure.Decide();
        // With NoBattle the procedure is built but never handed over, so its count of saves stays
        // 0 and the call must cope with having no battle at all.
        if (which != NoSave.NoBattle)
            world.Battle.m_ctrlProcedure = procedure;

        world.Battle.Save(SaveFlag.Loading);

        Assert.False(LocalSave.hasSave);
        Assert.Equal(0, procedure.saves);
        Assert.Empty(BattleTrace.Lines);
    }

    [Fact]
    public void LeavingOutsideABattleAnswersFalseAndChangesNothing()
    {
        var battle = world.Battle;
        var procedure = new CountingProcedure(Story());
        battle.m_ctrlProcedure = procedure;
        // A pause entry is planted so the test can see that a refused exit does not clear the
        // pause list, which the controller reads from its procedure.
        procedure.pauseList.Add("CommonPopup");
        foreach (var station in new[] { GameStation.UI, GameStation.Loading })
        {
            battle.gameStation = station;
            Assert.False(battle.ExitBattle(OutGameStation.Break));
            Assert.Equal(station, battle.gameStation);
        }
        Assert.Same(procedure, battle.ctrlProcedure);
        Assert.Equal(new[] { "CommonPopup" }, battle.pauseList);
    }

    [Fact]
    public void PlayerDeathAndNodeRequestsGoToTheRunningBattle()
    {
        var node = new TestNode { name = "hall" };
        var procedure = new NodeProcedure(node);
        procedure.AppendCtrl(FirstCtrl.Instance);
        world.Battle.m_ctrlProcedure = procedure;

        // The controller takes no node here; it passes on the procedure's current one, which is
        // why the lines name "hall".
        world.Battle.OnPlayerDead();
        Assert.Equal(TryNextNodeReslut.True, world.Battle.TryNextNode(NodeCondition.Interactive, new[] { "12", "1" }));

        Assert.Equal(new[] { "FirstCtrl:OnPlayerDead(hall)", "hub:OnPlayerDead(hall)" }, BattleTrace.Lines);
        // The caller gives no skip value, so the controller must supply false itself.
        Assert.Equal((false, NodeCondition.Interactive, "12|1"), procedure.asked);
    }

    [Fact]
    public void EachFinishedStepStartsTheNextQueuedOne()
    {
        var procedure = new BattleProcedure(Story());
        procedure.finishAction = new RunTimeSequence();
        var begun = new List<string>();
        procedure.AddAction(new RunTimeAction(() => begun.Add("load")));
        // A null step is ignored: it takes no turn in the queue, otherwise the second advance
        // would not reach "place".
        procedure.AddAction(null);
        procedure.AddAction(new RunTimeAction(() => begun.Add("place")));
        procedure.finishAction.OnComplete(() => begun.Add("done"));
        world.Battle.m_ctrlProcedure = procedure;

        // The first step has to be started by hand; from then on each NextFinishAction reports a
        // step as finished and begins the next.
        procedure.finishAction.NextAction();
        Assert.Equal(new[] { "load" }, begun);
        world.Battle.NextFinishAction("node", "loaded");
        Assert.Equal(new[] { "load", "place" }, begun);
        // The arguments do not affect the advance: nulls move on just as the names above do. With
        // the queue empty, the completion callback runs.
        world.Battle.NextFinishAction(null, null);
        Assert.Equal(new[] { "load", "place", "done" }, begun);
    }

    [Fact]
    public void SceneRootsAreFoundByPathAndFoundAgainOnceDestroyed()
    {
        var battle = world.Battle;
        // Asked for before the object exists, so the null answer must not be remembered; the same
        // property finds it below.
        Assert.Null(battle.monsterRoot);
        var holder = new GameObject("BattleController");
        var hero = new GameObject("HeroRoot");
        hero.transform.SetParent(holder.transform);
        // Stands at the top of the scene, while HeroRoot sits under "BattleController", so the
        // roots are looked up at different paths.
        var monsters = new GameObject("MonsterRoot");

        Assert.Same(hero.transform, battle.heroRoot);
        Assert.Same(monsters.transform, battle.monsterRoot);
        Assert.Null(battle.propsRoot);

        // The cached transform now belongs to a destroyed object, and the property has to notice
        // this and search again.
        EngineObject.DestroyImmediate(monsters);
        var again = new GameObject("MonsterRoot");
        Assert.Same(again.transform, battle.monsterRoot);
    }

    /// <summary>A battle standing at one node whose graph always moves on.</summary>
    private sealed class NodeProcedure : CountingProcedure
    {
        /// <summary>
        /// The last request received, kept as one tuple so a test can compare it in a single
        /// assertion.
        /// </summary>
        public (bool, NodeCondition, string) asked;

        public NodeProcedure(Node node) : base(Story())
        {
            m_currentNode = node;
        }

        public override TryNextNodeReslut TryNextNode(bool skip, NodeCondition condition, string[] args)
        {
            // The arguments are joined into a string because arrays inside a tuple would be
            // compared by reference.
            asked = (skip, condition, string.Join("|", args));
            return TryNextNodeReslut.True;
        }
    }
}
