/*
 * Builds one headless game world and times single frames of it, for each pairing of monster count
 * and animator switch. Setup fills the tables and statics that the game code reads, loads the
 * scene and the model over a bounded number of frames, spawns the monsters and then runs 600 more
 * frames. Frame carries on from that same world, so the monsters' state moves on with each timed
 * call instead of starting afresh. StandingPlayer is what they perceive and chase; its answers
 * stay constant, so nothing on its side ends a chase.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.RMonster;
using Nightward.Game.Monsters.RMonster.Behavior;
using Monster2 = Nightward.Game.Monsters.RMonster.Monster;
using Nurse2 = Nightward.Game.Monsters.RMonster.Nurse;

namespace Nightward.Bench;

/// <summary>
/// Thirty second-generation nurses on corridor C (its scene with the baked mesh): half patrol the corridor, half
/// chase a player standing among them. One frame of the engine is the game logic of all of them: perception,
/// controllers, trees, movement and animation. Targets: under 1 ms a frame on average, 0 B allocated in steady state.
/// </summary>
[MemoryDiagnoser]
public class SecondGenerationBenchmark
{
    private EngineHost engine;

    /// <summary>How many monsters stand on the corridor (0 measures the scene alone).</summary>
    [Params(0, 30)]
    public int Count;

    /// <summary>Whether the models' animators pose their bones (the engine's work, not the monsters' decisions).</summary>
    [Params(true, false)]
    public bool Animate;

    private sealed class StandingPlayer : IMonsterTarget
    {
        public readonly GameObject root = new("Player");
        private readonly List<Transform> points = new();

        public StandingPlayer(Vector3 at)
        {
            root.transform.position = at;
            // The lower point comes first because centre reads points[0]: for a player at (56, 0,
            // 0) the centre is (56, 0.9, 0), and the second point is at height 1.6.
            foreach (float y in new[] { 0.9f, 1.6f })
            {
                var p = new GameObject("Point");
                p.transform.SetParent(root.transform, false);
                p.transform.localPosition = new Vector3(0, y, 0);
                p.AddComponent<PlayerSensorPoint>();
                points.Add(p.transform);
            }
        }

        public bool exists => true;
        public Vector3 position => root.transform.position;
        public Vector3 centre => points[0].position;
        public bool isHiding => false;
        public Vector3 hideOutPoint => position;
        public IReadOnlyList<Transform> checkPoints => points;
        public float executionDistance => 1.5f;
        public float assassinateAngle => 60f;
        public float assRange => 1.5f;
        public bool assFromHide => false;

        /// <summary>
        /// Ignores the blow, so an attack that lands leaves the target standing and the chase can
        /// go on.
        /// </summary>
        public void OnHurt(IRMonster monster, MonsterAttackType type)
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(Monster2).Assembly);
        RMonsterTasks.Register();
        // The data folder gets a new name at each setup, so nothing stored by an earlier run is
        // found there.
        engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(1f / 60f),
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N")),
        });
        GameFrame.Register(engine);
        TimeHelper.Source = new EngineTimeSource();
        var row = new MonsterData { ID = 9101, maxHP = 400, maxHeadHardValue = 80, maxBodyHardValue = 150, maxLegHardValue = 100, walkSpeed = 0.8f, runSpeed = 3.6f, attack = 20, viewDistance = 11, viewAngle = 100, hpDamageValueHead = 1, hpDamageValueBody = 1, hpDamageValueLeg = 1, hardDamageValueHead = 1, hardDamageValueBody = 1, hardDamageValueLeg = 1, skill = "1" };
        var claw = new SkillData { ID = 1, skillFiled = "ZhuaJi", CD = 2, maxAttackDistance = 1.8f, maxAttackAngle = 80, secondAttackDistance = 2.2f, secondAttackAngle = 90 };
        // Both rows go in before any monster is created: the spawn loop passes this row's ID,
        // 9101, as dataId, and the row's skill text "1" matches the claw's ID.
        Use(row);
        Use(claw);
        BattleController.Instance.m_ctrlProcedure = new NormalProcedure(new Mission(new MissionData { ID = 1002, difficulty = 1, mode = MissionData.StoryMode }));

        var op = SceneManager.LoadSceneAsync("C2Easy2", LoadSceneMode.Additive);
        // Frames are run so that the load can progress. The loop ends when the operation is done,
        // at once if it is null (the ?? turns that into true), and after 60 frames at the latest.
        for (int i = 0; i < 60 && !(op?.isDone ?? true); i++)
            engine.RunFrame();
        RMonsterWorld.target = new StandingPlayer(new Vector3(56, 0, 0));

        var handle = Assets.LoadAsync<GameObject>(MonsterCreator.ModelPath(AIModel.Nurse));
        // The same kind of wait, at most 30 frames. The result is read in the spawn loop, so with
        // a Count of 0 it is not read at all.
        for (int i = 0; i < 30 && !handle.IsDone; i++)
            engine.RunFrame();
        var a = new GameObject("PatrolA").transform;
        a.position = new Vector3(49.5f, 0, -0.8f);
        var b = new GameObject("PatrolB").transform;
        b.position = new Vector3(62.5f, 0, 0.8f);
        for (int i = 0; i < Count; i++)
        {
            var go = EngineObject.Instantiate(handle.Result);
            // Two rows of 15, spaced 0.9 apart: i = 14 stands at x = 62.1, z = -0.9, and i = 15
            // starts again at x = 49.5, z = 0.9. The player at x = 56 is thus between the ends of
            // both rows.
            go.transform.position = new Vector3(49.5f + (i % 15) * 0.9f, 0, i < 15 ? -0.9f : 0.9f);
            var m = go.GetComponent<Nurse2>();
            var data = new MonsterEditorData { uid = 8000 + i, dataId = row.ID, model = AIModel.Nurse, difficulte = MissionDifficulte.Normal };
            // Even numbers get Parallel and odd ones Chase, so 30 monsters split 15 to 15 and both
            // kinds stand in both rows.
            data.bornStation.behavior = i % 2 == 0 ? BehaviorType.Parallel : BehaviorType.Chase;
            data.patrolPoint.Add(a);
            data.patrolPoint.Add(b);
            // The station and patrol points are filled in before OnCreat receives the data; OnBorn
            // follows it, and the animator is switched last, on a monster already born.
            m.OnCreat(data);
            m.OnBorn();
            m._animator.enabled = Animate;
        }

        // Past the births, the first sightings and the roars: the steady state of patrols and chases.
        for (int i = 0; i < 600; i++)
            engine.RunFrame();
    }

    /// <summary>
    /// Puts a new service holding the given rows into the shared table dictionary, keyed by the
    /// type's full name. A second call for the same T replaces the first call's rows and does not
    /// add to them.
    /// </summary>
    private static void Use<T>(params T[] rows) where T : class, ISqlData, new()
    {
        DataMgr.tableDic.Remove(typeof(T).FullName!);
        var service = SqlService<T>.Detached(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly);
        service.tableList.AddRange(rows);
        DataMgr.tableDic[typeof(T).FullName!] = service;
    }

    [Benchmark(Description = "RunFrame, second-generation monsters on corridor C")]
    public void Frame() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
