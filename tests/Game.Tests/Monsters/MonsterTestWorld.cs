/*
 * Sets up a running engine for the monster tests and supplies what they need: table rows,
 * monsters, a player, behaviour trees, time and a walkable floor. Constructing the world resets
 * the time helper and installs the monster row; monsters created afterwards read their limits from
 * it. Time moves only when a test or a loading helper runs frames. Tables and the current player
 * are kept in shared static places, so the helpers replace whatever was there. FlatMesh is
 * separate and has to be disposed by the test that made it.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Monsters;

/// <summary>
/// A headless engine over the real monster models on a scripted clock, with a monster table of the test's own
/// so the limits a test relies on are written next to it.
/// </summary>
internal sealed class MonsterTestWorld : IDisposable
{
    /// <summary>
    /// Links the table row to the infos and records that use it; a monster with another dataID
    /// would not find this row.
    /// </summary>
    public const int DataID = 9001;

    /// <summary>
    /// Each frame lasts 0.1 seconds. Seconds divides by the same number, so change both together.
    /// </summary>
    public readonly GameHost Host = new(new GameParts { FrameSeconds = 0.1f, GameFrame = true, LongFrames = true, EngineTime = true });

    /// <summary>
    /// The callback edits the row before it is installed, so a test can set just the values it
    /// depends on; null keeps the round defaults.
    /// </summary>
    public MonsterTestWorld(Action<MonsterData> row = null)
    {
        TimeHelper.ResetState();
        var data = Row();
        row?.Invoke(data);
        UseMonsterTable(data);
    }

    /// <summary>A row with round numbers: 100 life, gauges of 10, every factor 1, no loot.</summary>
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
        hpDamageValueHead = 1,
        hpDamageValueBody = 1,
        hpDamageValueLeg = 1,
        hardDamageValueHead = 1,
        hardDamageValueBody = 1,
        hardDamageValueLeg = 1,
        tumourDamageValue = 1,
    };

    /// <summary>
    /// Replaces the whole table: afterwards only the given rows exist. They are put into tableList
    /// by hand, under the type's full name as key.
    /// </summary>
    public static void UseMonsterTable(params MonsterData[] rows)
    {
        DataMgr.tableDic.Remove(typeof(MonsterData).FullName!);
        var service = SqlService<MonsterData>.Detached(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly);
        service.tableList.AddRange(rows);
        DataMgr.tableDic[typeof(MonsterData).FullName!] = service;
    }

    public ManualFrameClock Clock => Host.Clock;

    public EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    public void Dispose() => Host.Dispose();

    public GameObject Spawn(AIModel model)
    {
        // Loading finishes only while frames run, so up to five are run here. A model that is
        // still missing then fails the test. The caller gets an instance, not the loaded asset
        // itself.
        var h = Assets.LoadAsync<GameObject>(MonsterFactory.ModelPath(model));
        for (int i = 0; i < 5 && !h.IsDone; i++)
            Engine.RunFrame();
        Assert.NotNull(h.Result);
        return EngineObject.Instantiate(h.Result);
    }

    public static MonsterInfo Info(AIType type, AIModel model, int uid = 7) => MonsterFactory.GetInfo(new AIEditorData
    {
        uid = uid,
        dataID = DataID,
        type = type,
        model = model,
        responsFight = true,
    });

    /// <summary>A running monster of the kind on its model; the first hardness gain is already used up.</summary>
    public Monster Create(AIType type, AIModel model, int uid = 7, bool spendFirstHard = true)
    {
        var info = Info(type, model, uid);
        // While this flag is set, the first Chase is swallowed, which would upset tests that
        // expect it to count.
        if (spendFirstHard)
            info.dontAddHartAtFirst = false;
        // GetComponent searches only the object itself, so the agent must sit on the root of the
        // model.
        var agent = Spawn(model).GetComponent<MonsterAgent>();
        var monster = MonsterFactory.CreateKind(type);
        monster.Init(info, agent);
        return monster;
    }

    /// <summary>
    /// A bare player at <paramref name="position"/> facing <paramref name="yaw"/>, built like the real template:
    /// its body on layer 12 and small trigger spheres on the check points (layer 14), all tagged "Player".
    /// </summary>
    public Player AddPlayer(Vector3 position, float yaw = 0f, bool canAss = true, bool execution = true,
        float assRange = 2f, bool assFromHide = false)
    {
        var go = new GameObject("Player") { tag = "Player", layer = 12 };
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        var body = go.AddComponent<CapsuleCollider>();
        // Height 1.8 around a centre of 0.9 puts the feet exactly at the given position.
        body.center = new Vector3(0, 0.9f, 0);
        body.height = 1.8f;
        body.radius = 0.3f;
        var p = go.AddComponent<Player>();
        // The points are children with local heights, so they follow the player when it is moved.
        // As triggers they can be detected without pushing anything.
        Transform Point(string name, float y)
        {
            var c = new GameObject(name) { tag = "Player", layer = 14 };
            c.transform.SetParent(go.transform, false);
            c.transform.localPosition = new Vector3(0, y, 0);
            var sphere = c.AddComponent<SphereCollider>();
            sphere.radius = 0.12f;
            sphere.isTrigger = true;
            return c.transform;
        }
        // Comes before the two lists, since both contain this same transform. A squatting player
        // has it as the only check point, a standing one has four.
        p.playerCenter = Point("Center", 0.9f);
        p.standCheckPoint = new List<Transform> { Point("Head", 1.5f), Point("Chest", 1.2f), p.playerCenter, Point("Knee", 0.6f) };
        p.squatCheckPoint = new List<Transform> { p.playerCenter };
        var att = new GameAttribute(0f);
        att.canAss = new BoolField(canAss);
        att.execution = new BoolField(execution);
        att.assRange = new FloatField(assRange);
        att.assFromHide = new BoolField(assFromHide);
        p.playerAtt = att;
        PlayerCtrl.Instance.refeshAtt = false;
        // Makes this the current player for code that asks the controller; a second call replaces
        // the first player there.
        PlayerCtrl.Instance.player = p;
        // Without this, a physics query made before the next frame would not find the colliders at
        // their new place.
        Physics.SyncTransforms();
        return p;
    }

    /// <summary>The app driver without its start-up, so that moves are watched on its per-frame notice.</summary>
    private sealed class QuietDriver : GamePlay
    {
        protected override void Start()
        {
        }
    }

    public void AddDriver() => new GameObject("GamePlay").AddComponent<QuietDriver>();

    /// <summary>Loads the eleven tree assets of the content, as the start-up does.</summary>
    public void LoadTrees()
    {
        // Init only starts the loading; the loop runs up to 20 frames to finish it. The count of
        // 11 must be changed when trees are added to the content or removed.
        var progress = BTMgr.Init(new AsyncLoadProcess());
        for (int i = 0; i < 20 && !progress.IsDone; i++)
            Engine.RunFrame();
        Assert.True(progress.IsDone);
        Assert.Equal(11, BTMgr.bt_dic.Count);
    }

    /// <summary>
    /// Works like UseMonsterTable for skills, but the constructor does not call it, so a test that
    /// needs skill rows must do so itself.
    /// </summary>
    public static void UseSkillTable(params SkillData[] rows)
    {
        DataMgr.tableDic.Remove(typeof(SkillData).FullName!);
        var service = SqlService<SkillData>.Detached(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly);
        service.tableList.AddRange(rows);
        DataMgr.tableDic[typeof(SkillData).FullName!] = service;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    /// <summary>
    /// Rounds up and adds one frame, so that something due exactly at the end has happened: 0.25
    /// gives 3 + 1 = 4 frames, and 0 still runs one.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / 0.1f) + 1);

    /// <summary>
    /// Takes the first part of the kind and throws if the model has none.
    /// </summary>
    public static T Part<T>(Monster m) where T : MonsterPart => m.monsterAgent.monsterParts.OfType<T>().First();

    /// <summary>
    /// By default a hit costs life only, as its hardness value is 0.
    /// </summary>
    public static Damage Hit(long value, long hard = 0, Nightward.Game.Weapons.WeaponType weapon = default,
        DamageType type = DamageType.Normal) =>
        new() { value = value, hardValue = hard, weaponType = weapon, type = type, position = Vector3.Zero };
}

/// <summary>A baked square floor of the navigation mesh, removed again on dispose.</summary>
internal sealed class FlatMesh : IDisposable
{
    private readonly NavMeshDataInstance handle;

    private FlatMesh(NavMeshDataInstance handle) => this.handle = handle;

    public static FlatMesh Around(Vector3 centre, float half)
    {
        var settings = new NavMeshBuildSettings { agentRadius = 0.3f, agentHeight = 2f, agentClimb = 0.4f, agentSlope = 45f, voxelSize = 0.25f };
        // The box is 1 high and centred half a unit down, so its top lies at the centre's height.
        // A half of 20 gives a floor of 40 by 40.
        var floor = NavMeshBuildSource.Box(centre + new Vector3(0, -0.5f, 0), new Vector3(half * 2, 1f, half * 2));
        var data = NavMeshBaker.Bake(new List<NavMeshBuildSource> { floor }, new List<NavMeshLinkData>(), settings);
        return new FlatMesh(NavMesh.AddNavMeshData(data));
    }

    /// <summary>
    /// The mesh is registered globally; left in place, it would give later tests paths they do not
    /// expect.
    /// </summary>
    public void Dispose() => NavMesh.RemoveNavMeshData(handle);
}
