using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.RMonster;
using Nightward.Tests.Framework;
using Monster2 = Nightward.Game.Monsters.RMonster.Monster;
using MonsterAttackType = Nightward.Game.Monsters.MonsterAttackType;

namespace Nightward.Tests.Monsters.Second;

/// <summary>The player as a scripted target: where it stands, whether it hides, and the strikes it took.</summary>
internal sealed class FakeTarget : IMonsterTarget
{
    public readonly GameObject root = new("Player");
    public readonly List<Transform> points = new();
    public readonly List<(IRMonster monster, MonsterAttackType type)> hurts = new();
    public bool hiding;
    public Vector3 outPoint;

    public FakeTarget()
    {
        foreach (var (name, y) in new[] { ("Center", 0.9f), ("Eye", 1.6f) })
        {
            var p = new GameObject(name);
            p.transform.SetParent(root.transform, false);
            p.transform.localPosition = new Vector3(0, y, 0);
            p.AddComponent<PlayerSensorPoint>();
            points.Add(p.transform);
        }
    }

    public bool exists => true;
    public Vector3 position => root.transform.position;
    public Vector3 centre => points[0].position;
    public bool isHiding => hiding;
    public Vector3 hideOutPoint => outPoint;
    public IReadOnlyList<Transform> checkPoints => points;
    public float executionDistance { get; set; } = 1.5f;
    public float assassinateAngle { get; set; } = 60f;
    public float assRange { get; set; } = 1.5f;
    public bool assFromHide { get; set; }

    public void OnHurt(IRMonster monster, MonsterAttackType type) => hurts.Add((monster, type));

    /// <summary>Shows or hides the sensor points (seen by the eyes only while enabled).</summary>
    public void Visible(bool on)
    {
        foreach (var p in points)
            p.gameObject.SetActive(on);
    }
}

/// <summary>
/// A headless engine over the real second-generation models on a scripted 0.1 s clock, with the test's own monster
/// and skill rows, a scripted player and a running story mission of the given difficulty.
/// </summary>
internal sealed class SecondWorld : IDisposable
{
    public const int DataID = 9101;
    public const float Frame = 0.1f;

    public readonly GameHost Host = new(new GameParts { FrameSeconds = Frame, GameFrame = true, LongFrames = true, EngineTime = true });
    public readonly FakeTarget Player;
    private NavMeshDataInstance? mesh;

    public SecondWorld(Action<MonsterData> row = null, int difficulty = 1, params SkillData[] skills)
    {
        TimeHelper.ResetState();
        LocalSaveFile.Init(new AsyncLoadProcess());
        var data = Row();
        row?.Invoke(data);
        Use(data);
        Use(skills);
        BattleController.Instance.m_ctrlProcedure = new NormalProcedure(new Mission(new MissionData { ID = 1002, difficulty = difficulty, mode = MissionData.StoryMode }));
        Player = new FakeTarget();
        RMonsterWorld.target = Player;
    }

    /// <summary>Round numbers: 100 life, gauges of 10, factors 1, no loot, no skills; it sees 10 m in a 90 degree cone.</summary>
    public static MonsterData Row() => new()
    {
        ID = DataID,
        maxHP = 100,
        maxHeadHardValue = 10,
        maxBodyHardValue = 10,
        maxLegHardValue = 10,
        walkSpeed = 1,
        runSpeed = 3,
        attack = 20,
        viewDistance = 10,
        viewAngle = 90,
        hpDamageValueHead = 1,
        hpDamageValueBody = 1,
        hpDamageValueLeg = 1,
        hardDamageValueHead = 1,
        hardDamageValueBody = 1,
        hardDamageValueLeg = 1,
    };

    public static void Use<T>(params T[] rows) where T : class, ISqlData, new()
    {
        DataMgr.tableDic.Remove(typeof(T).FullName!);
        var service = SqlService<T>.Detached(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly);
        service.tableList.AddRange(rows);
        DataMgr.tableDic[typeof(T).FullName!] = service;
    }

    /// <summary>A 10 x 10 floor round the origin, and an island at z 8 (in the monster's view) that no path reaches.</summary>
    public void Floor()
    {
        mesh = NavMesh.AddNavMeshData(NavMeshData.FromBoxes(NavMeshBox.Floor(Vector3.Zero, 10, 10), NavMeshBox.Floor(new Vector3(0, 0, 8), 2, 2)));
    }

    public ManualFrameClock Clock => Host.Clock;

    public EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    public void Dispose()
    {
        mesh?.Remove();
        Host.Dispose();
    }

    public GameObject Spawn(AIModel model)
    {
        var h = Assets.LoadAsync<GameObject>(MonsterCreator.ModelPath(model));
        for (int i = 0; i < 5 && !h.IsDone; i++)
            Engine.RunFrame();
        Assert.True(h.Result != null, model + " loaded as nothing: " + string.Join(" | ", Log.Lines.Select(l => l.Text)));
        return EngineObject.Instantiate(h.Result);
    }

    /// <summary>A born monster of the model at the origin facing +z; the player stands far behind it, out of view.</summary>
    public T Create<T>(AIModel model, Action<MonsterEditorData> data = null, bool born = true) where T : Monster2
    {
        Player.root.transform.position = new Vector3(0, 0, -20);
        var go = Spawn(model);
        var m = go.GetComponent<T>();
        Assert.NotNull(m);
        var record = new MonsterEditorData { uid = 7, dataId = DataID, model = model, difficulte = MissionDifficulte.Normal };
        data?.Invoke(record);
        m.OnCreat(record);
        if (born)
            m.OnBorn();
        Frames(1);
        return m;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Puts the player <paramref name="distance"/> m in front of the monster, or behind it with a negative one.</summary>
    public void PlayerAt(Monster2 m, float distance)
    {
        var t = m.transform;
        Player.root.transform.position = t.position + t.forward * distance;
    }

    public static Damage Hit(long value, long hard = 0, DamageType type = DamageType.Normal, Nightward.Game.Weapons.WeaponType weapon = default) =>
        new() { value = value, hardValue = hard, type = type, weaponType = weapon, position = Vector3.Zero };

    public static T Part<T>(Monster2 m) where T : MonsterPart => m.monsterPart.OfType<T>().First();
}
