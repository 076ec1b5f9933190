/*
 * Drives the whole game through AppHarness on a content folder made for the test. The constructor
 * writes the mission, its progress and the scenes, starts the app and waits for the menus. From
 * there a test calls Open to start or continue the battle and Report to send what a node waits
 * for, and both step the app until the effect shows or a limit runs out. Finished node entries
 * gather in nodes, which the tests compare with the expected path. The controllers are reached
 * through static instances.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Battle;

/// <summary>
/// A story mission through the running game: opened from the menus, its graph walked node by node as props report,
/// saved and left in the middle, continued, and won to the result popup and back to the menus.
/// </summary>
public sealed class MissionGraphFlowTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;
    /// <summary>
    /// Looked up at each use, so a test does not hold on to an instance.
    /// </summary>
    private static BattleController battle => BattleController.Instance;
    /// <summary>
    /// Each entry is the node key and how it was entered, such as "1 NextNode".
    /// </summary>
    private readonly List<string> nodes = new();

    /// <summary>
    /// An enterCondition with its argsEnter is what must be reported to enter that node, not to
    /// leave it: Interactive 105 opens node 1, changeStation 201 Off opens node 2 and Interactive
    /// 505 reaches the end. The rebirth points lie at x = 2, 22 and 46, so the player's place tells
    /// which node was used.
    /// </summary>
    private const string Graph = """
        { "SceneName": "C2Easy", "bronPoint": [2, 0, 0], "bronForword": [0, 90, 0], "textOnDie": ["1"],
          "successProcesses": [ { "process": "ResultUI", "args": "1" } ],
          "failProcesses": [ { "process": "ResultUI", "args": "0" } ],
          "nodes": [
          { "kind": "StartNode", "name": "Start", "ports": { "outputPort": [ { "node": "0", "port": "inputPort" } ] } },
          { "kind": "NewNode", "name": "0", "nodeScene": ["C2Easy"], "unloadScene": ["C2StartRoom"], "farCamera": 30,
            "reBronDatas": [ { "point": [2, 0, 0], "forward": [0, 90, 0] } ],
            "ports": { "outputPort": [ { "node": "1", "port": "inputPort" } ] } },
          { "kind": "NewNode", "name": "1", "nodeScene": ["C2Easy1"], "enterCondition": "Interactive", "argsEnter": ["105"], "farCamera": 30,
            "reBronDatas": [ { "point": [22, 0, 0], "forward": [0, 90, 0] } ], "eventSendOnEnter": [3101],
            "ports": { "outputPort": [ { "node": "2", "port": "inputPort" } ] } },
          { "kind": "NewNode", "name": "2", "enterCondition": "changeStation", "argsEnter": ["201", "Off"], "farCamera": 30,
            "reBronDatas": [ { "point": [46, 0, 0], "forward": [0, 90, 0] } ],
            "ports": { "outputPort": [ { "node": "End", "port": "inputPort" } ] } },
          { "kind": "EndNode", "name": "End", "enterCondition": "Interactive", "argsEnter": ["505"] } ] }
        """;

    public MissionGraphFlowTests()
    {
        content.Write("LevelData/1001.asset", Graph);
        content.Write("Config/Progress1001.asset", """{ "missionId": 1001, "progress": [ { "type": "PropsProgress", "completeType": "Interactive", "progressId": 105, "index": 1, "nodeId": "0" } ] }""");
        // The player stands: each scene has a floor at height 0.
        content.Write("Scenes/C2Easy.scene", """{ "objects": [ { "name": "Hall" }, { "name": "Floor", "transform": { "position": [0, -0.5, 0], "scale": [200, 1, 200] }, "components": [ { "type": "BoxCollider" } ] } ] }""");
        // The player with its hands and the weapons' pooled pieces.
        content.CopyBundle(Path.GetDirectoryName(PlayerCtrl.PlayerPrefab));
        content.CopyBundle("Weapon");
        // A box 1 high centred at -0.5 has its top at 0, and a length of 200 reaches from x = -100
        // to 100, past all the rebirth points.
        content.Write("Scenes/C2Easy1.scene", """{ "objects": [ { "name": "Wards" }, { "name": "Floor", "transform": { "position": [0, -0.5, 0], "scale": [200, 1, 200] }, "components": [ { "type": "BoxCollider" } ] } ] }""");
        app = new AppHarness(content.Root);
        // Recorded before the first scene loads, so the start-up already finds the teaching key.
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not reach the menus");
        // Registered before any battle opens, so the entry of the first node is caught too.
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, (n, t) => nodes.Add(n.key + " " + t));
    }

    public void Dispose()
    {
        // The app runs on the content folder, so it is closed before the folder goes.
        app.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// A scene that is not found gives null, which counts as not loaded.
    /// </summary>
    private static bool Loaded(string scene) => GameScene.Get(scene)?.isLoaded == true;

    private void Open(EnterNodeType how)
    {
        // Only starts the opening; the battle is ready some steps later. On a timeout the message
        // carries the station and the last 25 log lines.
        MissionSystem.Instance.OpenGame(0, how);
        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.Battle, 300), "the battle did not start: " + battle.gameStation + " " + string.Join(" | ", app.Log.Lines.Select(l => l.Text).TakeLast(25)));
        Assert.Equal(UICtrl.GameWindow, UIController.Instance.currentUI?.winName);
        Assert.False(UICommpont.isLoading);
        Assert.True(UIController.Instance.canPhysiceback);
    }

    private void Report(NodeCondition condition, params string[] args)
    {
        // Counted before the report, so an entry that finishes within the call itself is not
        // missed. Reaching the end gives a result instead of another entry, hence the second way
        // out of the wait.
        int before = nodes.Count;
        Assert.Equal(TryNextNodeReslut.True, battle.TryNextNode(condition, args));
        Assert.True(app.RunUntil(() => nodes.Count > before || battle.ctrlProcedure.isResult, 200), "the next node did not finish entering");
    }

    [Fact]
    public void A_mission_is_played_to_its_end_across_a_save_and_a_continue()
    {
        Open(EnterNodeType.Restart);
        Assert.Equal(new[] { "0 Restart" }, nodes);
        Assert.True(Loaded("C2Easy"));
        Assert.False(Loaded(BattleController.StartRoom));
        Assert.NotNull(PlayerCtrl.Instance.player);
        Assert.Equal(new System.Numerics.Vector3(2, 0, 0), PlayerCtrl.Instance.player.transform.position);

        // A report the next node does not wait for changes nothing.
        Assert.Equal(TryNextNodeReslut.False, battle.TryNextNode(NodeCondition.Interactive, new[] { "104", "0" }));
        Report(NodeCondition.Interactive, "105", "0");
        Assert.Equal("1 NextNode", nodes[^1]);
        // Node 1 names only C2Easy1, so its scene is added to the one of node 0 and does not
        // replace it.
        Assert.True(Loaded("C2Easy") && Loaded("C2Easy1"));
        // Passing the node through TryNextNode does not by itself complete the progress entry for
        // 105.
        Assert.True(ProgressCtrl.Instance.progressData.progress[0].isComplete is false);

        // Lets the clock get past half a second, so that a clock started anew after the continue
        // can be told from a restored one.
        app.Frames(50);
        float saved = battle.ctrlProcedure.battleClock.currentTime;
        Assert.True(saved > 0.5f, "clock " + saved);
        // The back key on the game screen asks first; its leave option keeps the battle and leaves it.
        UIController.Instance.Back();
        // The back key alone must not leave the battle; only the popup button found by its text
        // below does.
        Assert.Equal(GameStation.Battle, battle.gameStation);
        Nightward.Framework.UI.CommonPopup popup = Nightward.Framework.UI.CommonPopup.Instance;
        Assert.True(popup.gameObject.activeSelf);
        popup.buttons.First(b => b.content.text == Nightward.Framework.Data.Language.GetContent(407)).button.onClick.Invoke();
        Assert.Equal(GameStation.Loading, battle.gameStation);
        // The station alone is not enough, as the loading screen may still be up.
        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI && !UICommpont.isLoading, 300), "the menus did not come back");
        Assert.True(LocalSave.hasSave);

        // Emptied so that the entries after the continue stand alone.
        nodes.Clear();
        var restored = new List<string>();
        // Registered before the battle opens, since restoring happens on the way in.
        EventCenter.Register<Node>(BattleEventKeys.CompleteNodeFromSave, n => restored.Add(n.key));
        Open(EnterNodeType.FromSave);
        // Node 0 was passed before the save, so it is reported as completed and not entered again.
        // Only node 1, where the player left, appears in nodes.
        Assert.Equal(new[] { "0" }, restored);
        Assert.Equal(new[] { "1 FromSave" }, nodes);
        // The scene of the passed node 0 must be back as well, not just that of the current node.
        Assert.True(Loaded("C2Easy") && Loaded("C2Easy1"));
        // The rebirth point of node 1, not the mission's start at x = 2.
        Assert.Equal(new System.Numerics.Vector3(22, 0, 0), PlayerCtrl.Instance.player.transform.position);
        Assert.True(battle.ctrlProcedure.battleClock.currentTime >= saved);

        Report(NodeCondition.changeStation, "201", "Off");
        Assert.Equal("2 NextNode", nodes[^1]);
        // The battle's figures the result shows: shots, kills and deaths of this battle.
        for (int i = 0; i < 7; i++)
            PlayerCtrl.Instance.PlayerFire();
        // Two different monsters, 11 and 12, make the 2 kills that the popup has to show.
        Nightward.Game.Monsters.MonsterCtrl.Instance.AddDeathAI(11, true);
        Nightward.Game.Monsters.MonsterCtrl.Instance.AddDeathAI(12, true);
        PlayerCtrl.Instance.deathCount = 1;
        Report(NodeCondition.Interactive, "505", "0");
        Assert.True(battle.ctrlProcedure.isResult);
        // Taken as soon as the result stands. The popup opens some steps later and must still show
        // this time.
        float clock = battle.ctrlProcedure.battleClock.currentTime;
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == CommonTools.ResultWindow, 200), "no result popup");
        var result = Assert.IsType<Game.Screens.TaskResultUI>(UIController.Instance.currentUI.viewBase);
        Assert.True(result.result);
        Assert.Equal(Language.GetContent(409), result.level.text);
        Assert.Equal(Language.GetContent(1201), result.tesult.text);
        Assert.Equal(Game.Screens.TaskResultUI.TimeText(clock), result.gameTime.text);
        Assert.Equal("7", result.bulltCount.text);
        Assert.Equal("2", result.enemyCount.text);
        Assert.Equal("1", result.deathCount.text);
        // The done button comes after a second; a win asks for a rating inside the game.
        Assert.False(result.doneBtn.gameObject.activeSelf);
        Assert.True(app.RunUntil(() => result.doneBtn.gameObject.activeSelf, 100), "no done button");
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == Game.Screens.TaskResultUI.CommentWindow && !UIController.Instance.isBusy, 100), "no rating prompt");
        ((Game.Screens.CommentPopupUI)UIController.Instance.currentUI.viewBase).Close();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == CommonTools.ResultWindow && !UIController.Instance.isBusy, 100));
        Assert.True(UIController.Instance.canPhysiceback);
        // Closing the prompt without rating leaves no comment key behind.
        Assert.False(LocalFileMgr.ContainKey(Game.Screens.TaskResultUI.CommentKey));
        // The save made on leaving is gone after the win, so a finished mission cannot be
        // continued.
        Assert.False(LocalSave.hasSave);
        Assert.Equal(CommonStation.NewComplete, MissionSystem.Instance.GetMission(1001).station);

        // Closing the result popup is what leaves the battle and brings back the story menu and
        // the start room.
        UIController.Instance.Close(CommonTools.ResultWindow, UITweenType.None);
        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI, 300), "the battle was not left");
        Assert.Equal(BattleController.StoryMenu, UIController.Instance.currentUI?.winName);
        Assert.True(Loaded(BattleController.StartRoom));
        // The two words mean node and level; errors about either fail the test, while others are
        // let through.
        Assert.DoesNotContain(app.Log.Errors, e => e.Contains("节点") || e.Contains("关卡"));
    }

    [Fact]
    public void Leaving_a_story_battle_from_its_settings_saves_it_so_the_menu_offers_to_continue()
    {
        Open(EnterNodeType.Restart);
        Report(NodeCondition.Interactive, "105", "0");
        UIController.Instance.Open("SettingUI", UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "SettingUI" && !UIController.Instance.isBusy), "no settings");
        // The open settings window is listed by name among the reasons for the pause.
        Assert.Contains("SettingUI", battle.pauseList);
        var settings = (Game.Screens.SettingUI)UIController.Instance.currentUI.viewBase;
        settings.exitGame.Click();
        // Checked before any further step, so the save must be written within the click, ahead of
        // the unloading.
        Assert.True(LocalSave.hasSave);
        // Waits for the menu to be the current window and at rest, since its view is read right
        // after.
        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI && !UICommpont.isLoading && UIController.Instance.currentUI?.winName == BattleController.StoryMenu && !UIController.Instance.isBusy, 300), "the menus did not come back");
        var menu = (Game.Screens.MainUI)UIController.Instance.currentUI.viewBase;
        Assert.True(menu.continueGame.gameObject.activeSelf);
    }
}
