using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Game.Players;

/// <summary>
/// Developer: walks a loaded level as the battle's player. The level becomes one node of an Easy story battle
/// whose spawn and revive point are its "PlayerStart", with the AI groups of its node in the story graph; the battle
/// starts fresh, or from the save when there is one.
/// F5 saves the battle.
/// </summary>
public static class DeveloperBattle
{
    public const int MissionID = 1001;
    public const string NodeName = "Developer";

    /// <summary>The node each section of the wing belongs to; walking a section plays as that node, so its monsters come.</summary>
    public static readonly IReadOnlyDictionary<string, string> SectionNodes = new Dictionary<string, string>
    {
        ["C2Easy"] = "0",
        ["C2Easy1"] = "1",
        ["C2Easy2"] = "2",
        ["C2Easy3"] = "3",
        ["C2Easy4"] = "4",
    };

    public static void Start(string sceneName)
    {
        var battle = BattleController.Instance;
        if (battle.gameStation != GameStation.UI)
        {
            Log.Warning("--player: the game is not in the menus; the level is not played");
            return;
        }

        // The first-generation monsters of a section are the AI groups of its node in the story graph.
        LevelInfo.GetLevelInfo(MissionID, story => Begin(sceneName, story));
    }

    private static void Begin(string sceneName, LevelInfo? story)
    {
        var battle = BattleController.Instance;
        var start = GameObject.Find("PlayerStart");
        var point = start ? start.transform.position : System.Numerics.Vector3.Zero;
        var facing = start ? new System.Numerics.Vector3(0f, start.transform.eulerAngles.Y, 0f) : System.Numerics.Vector3.Zero;
        var info = LevelInfo.SingleNode(SectionNodes.TryGetValue(sceneName ?? "", out var section) ? section : NodeName);
        info.bronPoint = point;
        info.bronForword = facing;
        NewNode? node = info.FirstNormalNode;
        if (node == null)
        {
            GameDebug.LogError("developer battle: the one-node graph has no normal node");
            return;
        }
        var storyNode = story?.GetNodes<NewNode>().FirstOrDefault(n => n.name == node.name);
        if (storyNode != null)
            node.aiGroup.AddRange(storyNode.aiGroup);
        node.farCamera = 60f;
        node.reBronDatas.Add(new ReBronData { point = point, forward = facing });
        var mission = new Mission(new MissionData { ID = MissionID, difficulty = 0, mode = MissionData.StoryMode });
        mission.SetEditorData(info);

        // The player's camera is the one that draws.
        foreach (var cam in EngineObject.FindObjectsOfType<Camera>())
            cam.enabled = false;

        EnterNodeType enterType = LocalSave.hasSave ? EnterNodeType.FromSave : EnterNodeType.Restart;
        var procedure = new Procedure(mission, new Node(node, enterType, mission));
        foreach (var fetch in BattleController.SystemCtrls)
            procedure.AppendCtrl(fetch());
        battle.m_battleEnterType = enterType;
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, Started);
        battle.EnterBattle(procedure, enterType);
        new GameObject("DeveloperBattle").AddComponent<SaveKey>();
        Log.Info("--player: " + sceneName + " as an Easy story battle, " + (enterType == EnterNodeType.FromSave ? "continued from the save" : "started fresh"));
    }

    private static void Started(Node node, EnterNodeType enterType)
    {
        EventCenter.UnRegister<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, Started);
        UICommpont.CloseLoading();
        UIController.Instance.canPhysiceback = true;
        BattleController.Instance.gameStation = GameStation.Battle;
        Log.Info("--player: playing; " + State());
        var player = PlayerCtrl.Instance.player;
        if (player)
        {
            // Running waits for its teaching, which a developer walk never plays.
            player.canRun = true;
            // Without a HUD the log is where the weak and running states show.
            player.onAddStation += s => Log.Info("--player: +" + s + " energy " + player.energy.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            player.onRemoveStation += s => Log.Info("--player: -" + s + " energy " + player.energy.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static string State()
    {
        var player = PlayerCtrl.Instance.player;
        if (!player)
            return "no player";
        return "life " + player.life + "/" + player.maxHp + ", buffs [" + string.Join(",", player.buffList.Select(b => b.uuid)) + "]";
    }

    /// <summary>One node that is the whole level; nothing moves the graph on.</summary>
    private sealed class Procedure : NormalProcedure
    {
        private readonly Node first;

        public Procedure(Mission mission, Node first) : base(mission) => this.first = first;

        // The level was loaded from the menus, where no prop has a difficulty: its start states (ward 2's locked
        // door) come now, before a save restores over them, as they do when a mission loads its scenes.
        public override void BattlePrepare()
        {
            base.BattlePrepare();
            foreach (var manager in EngineObject.FindObjectsOfType<PropsManager>(true))
                manager.Filter();
            foreach (var prop in EngineObject.FindObjectsOfType<PropsBase>(true))
                prop.RunRuntimeInit();
        }

        public override void OnRestart(Mission? mission, EnterNodeType enterType)
        {
            m_currentNode = first;
            AnnounceRestart(mission, enterType);
            OnNodeEnter(m_currentNode, enterType);
        }
    }

    private sealed class SaveKey : Behaviour
    {
        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.F5))
                return;
            _ = BattleController.Instance.Save(SaveFlag.None);
            Log.Info("--player: saved; " + State());
        }
    }
}
