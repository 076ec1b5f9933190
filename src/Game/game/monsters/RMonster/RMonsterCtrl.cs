using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters.RMonster;

namespace Nightward.Game.Monsters;

/// <summary>The kinds of sound the second-generation monsters' ears are told about.</summary>
public enum SoundType
{
    Bottle = 0,
    Walk = 1,
    Fire = 2,
    Monster = 3,
}

/// <summary>
/// The second generation's per-battle controller: asks the node's creators for their monsters at node entry, lets
/// them go at node exit, saves the dead, and routes every sound of the battle to the monsters' ears.
/// </summary>
public class RMonsterCtrl : BattleSystemCtrl<RMonsterCtrl>
{
    public const string InitStepName = "initMonsters";

    /// <summary>The node's creation step, queued by the battle among the node's entry steps; none once it ran.</summary>
    public RunTimeAction? initMonsters;

    public PlayerSensorPoint? playerSensorPoint;

    /// <summary>The monsters created for the current node.</summary>
    public readonly List<RMonster.Monster> currNodeMonster = new();

    public override void OnNodeEnter(Node? node, EnterNodeType enterType)
    {
        string? nodeKey = node?.key;
        initMonsters = new RunTimeAction(() => CreateNodeMonsters(nodeKey, enterType));
    }

    /// <summary>Asks every creator of the node for its monster; the step ends once the last one has answered.</summary>
    public void CreateNodeMonsters(string? nodeKey, EnterNodeType enterType)
    {
        currNodeMonster.Clear();
        var creators = MonsterCreator.creator;
        int count = 0;
        foreach (var c in creators)
        {
            if (c && c.editorData?.nodeid == nodeKey && c.HavDifficulte)
                count++;
        }

        var voter = new Voter(count, () =>
        {
            initMonsters = null;
            BattleController.Instance.NextFinishAction(nodeKey, InitStepName);
        });
        if (count == 0)
            return;
        Action<RMonster.Monster?> answer = monster =>
        {
            if (monster)
                currNodeMonster.Add(monster);
            voter.Add();
        };
        foreach (var c in creators.ToArray())
        {
            if (c && c.editorData?.nodeid == nodeKey && c.HavDifficulte)
                c.Creat(enterType, answer);
        }
    }

    public override void OnNodeExit(Node? node)
    {
        string? nodeKey = node?.key;
        foreach (var c in MonsterCreator.creator.ToArray())
        {
            if (c && c.editorData?.nodeid == nodeKey)
                c.Dispose();
        }

        currNodeMonster.Clear();
    }

    public override void Save() => MonsterCreator.Save();

    /// <summary>Raised with every sound reported, before it is routed (what the battle's noise makes, for whoever listens).</summary>
    public event Action<SoundType, Vector3, float>? onSound;

    // ---- sounds ----

    /// <summary>A sound at <paramref name="point"/> reaching <paramref name="radius"/> metres; <paramref name="sensor"/> is read for monster sounds only.</summary>
    public void TriggerSound(SoundType type, Vector3 point, float radius, ISensorTarget? sensor)
    {
        onSound?.Invoke(type, point, radius);
        if (!playerSensorPoint)
            playerSensorPoint = FindPlayerSensorPoint();
        switch (type)
        {
            case SoundType.Bottle:
                TriggerBottleSound(point, radius);
                break;
            case SoundType.Walk:
                TriggerPlayerSound(point, radius, WalkArgs);
                break;
            case SoundType.Fire:
                TriggerPlayerSound(point, radius, FireArgs);
                break;
            case SoundType.Monster:
                TriggerMonsterSound(sensor, point, radius);
                break;
        }
    }

    // The words the ears get, made once per battle.
    private readonly object[] WalkArgs = { "Walk" };
    private readonly object[] FireArgs = { "Fire" };
    private readonly object[] MoveCheckArgs = { "MoveCheck" };
    private readonly object[] StayCheckArgs = { "StayCheck" };

    private static PlayerSensorPoint? FindPlayerSensorPoint()
    {
        var points = RMonsterWorld.target.checkPoints;
        if (points == null || points.Count == 0 || !points[0])
            return null;
        return points[0].GetComponent<PlayerSensorPoint>();
    }

    private void TriggerPlayerSound(Vector3 point, float radius, object[] args)
    {
        var ears = AgentHear.TrySensor(point, radius);
        if (ears == null)
            return;
        foreach (var ear in ears)
            ear.Sensor(playerSensorPoint, point, args);
    }

    private void TriggerBottleSound(Vector3 point, float radius)
    {
        var ears = AgentHear.TrySensor(point, radius);
        if (ears == null)
            return;
        AgentHear nearest = ears[0];
        foreach (var ear in ears)
        {
            if (ear.hearDistance < nearest.hearDistance)
                nearest = ear;
        }

        foreach (var ear in ears)
            ear.Sensor(playerSensorPoint, point, ReferenceEquals(ear, nearest) ? MoveCheckArgs : StayCheckArgs);
    }

    private static void TriggerMonsterSound(ISensorTarget? sensor, Vector3 point, float radius)
    {
        var ears = AgentHear.TrySensor(point, radius);
        if (ears == null)
            return;
        foreach (var ear in ears)
            ear.Sensor(sensor, point, Array.Empty<object>());
    }
}

/// <summary>
/// A level's second-generation monster spawner: exists only on the difficulties of its record, loads the monster's
/// model when its node is entered, and remembers in the battle save that its monster died.
/// </summary>
public class MonsterCreator : Behaviour, ILocalSave
{
    public const string ModelPathFormat = "Monster/{0}/{1}.prefab";
    public const uint PlayerDeadEvent = 1003;

    private sealed class SessionState
    {
        public readonly List<MonsterCreator> creator = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The creators of the loaded scenes, in the order they registered.</summary>
    public static List<MonsterCreator> creator => Session.creator;

    public MonsterEditorData editorData = new();

    private RMonster.Monster? _monster;
    private Action<uint, string?, IEventCallback?>? onGetEvent;

    /// <summary>The monster this creator made; none once its scene object is gone.</summary>
    public RMonster.Monster? monster => _monster ? _monster : null;

    public string localUid => Mission.DifficultyName((MissionDifficulte)Mission.currModle) + editorData.uid.ToString(CultureInfo.InvariantCulture);

    public static string ModelPath(AIModel model) => string.Format(CultureInfo.InvariantCulture, ModelPathFormat, model, model);

    public bool HavDifficulte => ((int)editorData.difficulte & Mission.currModle) != 0;

    protected override void Awake()
    {
        // A scene loaded before its battle (a developer walk) cannot tell yet: such a creator stays and the
        // creation step asks again.
        if (Mission.currModle != 0 && !HavDifficulte)
        {
            EngineObject.Destroy(gameObject);
            return;
        }

        editorData.creator = this;
        creator.Add(this);
        onGetEvent = OnGetEvent;
        EventCenter.Register(EventID.SenderKey, onGetEvent);
    }

    protected override void OnDestroy()
    {
        creator.Remove(this);
        if (onGetEvent != null)
            EventCenter.UnRegister(EventID.SenderKey, onGetEvent);
    }

    public string? GetWriteDate() => monster && monster.hp <= 0 ? "0" : null;

    public void ReadData(string? data)
    {
    }

    /// <summary>Makes the monster (none for one that died before the save being resumed) and answers once.</summary>
    public void Creat(EnterNodeType enterType, Action<RMonster.Monster?> callback)
    {
        if (enterType == EnterNodeType.FromSave && LocalSave.Read(localUid) == "0")
        {
            callback?.Invoke(null);
            return;
        }

        var row = DataInit.GetSqlService<MonsterData>()?.WhereID(editorData.dataId);
        if (row == null)
        {
            GameDebug.LogError("找不到怪物数据: " + editorData.uid.ToString(CultureInfo.InvariantCulture));
            callback?.Invoke(null);
            return;
        }

        string path = ModelPath(editorData.model);
        AssetLoad.LoadSceneObject<RMonster.Monster>(path, transform, (m, _) =>
        {
            if (!m)
            {
                // A model that does not load still answers, so the node's step completes.
                GameDebug.LogError("怪物模型加载失败: " + path);
                callback?.Invoke(null);
                return;
            }

            _monster = m;
            var root = BattleController.Instance.monsterRoot;
            if (root)
                m.transform.SetParent(root, true);
            m.dbData = row;
            m.OnCreat(editorData);
            m.dbData = row;
            if (editorData.bornStation?.bornHide == true)
                m.gameObject.SetActive(false);
            else
                m.OnBorn();
            callback?.Invoke(m);
        });
    }

    public void Dispose()
    {
        if (monster)
            AssetLoad.Destroy(monster.gameObject);
        _monster = null;
    }

    /// <summary>Writes "0" for every creator whose monster is dead; a live monster leaves its record as it is.</summary>
    public static void Save()
    {
        foreach (var c in creator)
        {
            if (c && c.monster && c.monster.hp <= 0)
                LocalSave.Write(c.localUid, "0");
        }
    }

    private void OnGetEvent(uint id, string? text, IEventCallback? sender)
    {
        if (id != PlayerDeadEvent || !monster || monster.hp < 1)
            return;
        if (editorData.bornStation?.bornHide == true)
        {
            monster.gameObject.SetActive(false);
            monster.isBorn = false;
        }

        monster.ResetValue(false, true, 1);
    }
}
