using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;
using Nightward.Tests.Monsters;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The first-generation trees on the ward section in a real window: a waste patrols corridor B, a cup breaking by
/// the camera draws it away from its round, and the player slipping into ward 1 loses it behind the shut door, or,
/// with the door unlocked, the waste opens it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MonsterAIWindowTests
{
    private static readonly Vector3 Cup = new(29.5f, 0, -1f);
    private static readonly Vector3 InWard1 = new(31f, 0, 4.5f);
    private readonly ITestOutputHelper output;

    public MonsterAIWindowTests(ITestOutputHelper output) => this.output = output;

    private sealed class QuietDriver : GamePlay
    {
        protected override void Start()
        {
        }
    }

    private sealed class Run : IDisposable
    {
        public readonly RaylibBackend backend = new();
        public readonly ManualFrameClock clock = new(0.05f);
        public readonly EngineHost engine;
        public readonly List<string> log;
        private readonly WindowShots shots;
        private readonly ITestOutputHelper output;
        public Player player;
        public Monster waste;

        public Run(ITestOutputHelper output)
        {
            this.output = output;
            shots = new WindowShots(output, everyLine: true);
            log = shots.Lines;
            ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
            engine = EngineHost.Create(new EngineOptions
            {
                Renderer = backend,
                Clock = clock,
                DataPath = Path.Combine(shots.Folder, "data"),
                WindowWidth = 1280,
                WindowHeight = 720,
            });
            Time.maximumDeltaTime = 100f;
            TimeHelper.ResetState();
            TimeHelper.Source = new EngineTimeSource();
            GameFrame.Register(engine);
            var row = MonsterTestWorld.Row();
            row.walkSpeed = 1.2f;
            row.runSpeed = 3f;
            row.viewDistance = 12;
            row.viewAngle = 110;
            MonsterTestWorld.UseMonsterTable(row);
            SceneManager.LoadScene("C2Easy1", LoadSceneMode.Single);
            engine.Run(3);
            // After the load, which would take it away: the driver's per-frame notice moves the monsters.
            new GameObject("GamePlay").AddComponent<QuietDriver>();
            var trees = BTMgr.Init(new AsyncLoadProcess());
            for (int i = 0; i < 30 && !trees.IsDone; i++)
                engine.Run(1);
            Assert.True(trees.IsDone, "the trees did not load");

            // The player: a body with the check points the monsters' eyes look for.
            player = new GameObject("Player") { tag = "Player", layer = 12 }.AddComponent<Player>();
            foreach (var (name, y) in new[] { ("Head", 1.5f), ("Chest", 1.2f), ("Center", 0.9f), ("Knee", 0.6f) })
            {
                var point = new GameObject(name) { tag = "Player", layer = 14 };
                point.transform.SetParent(player.transform, false);
                point.transform.localPosition = new Vector3(0, y, 0);
                var sphere = point.AddComponent<SphereCollider>();
                sphere.radius = 0.12f;
                sphere.isTrigger = true;
                player.standCheckPoint.Add(point.transform);
            }
            player.playerCenter = player.standCheckPoint[2];
            PlayerCtrl.Instance.player = player;
            // Out of every eye: the far end of ward 3.
            player.transform.position = new Vector3(45f, 0, -7f);

            var model = Assets.LoadAsync<GameObject>(MonsterFactory.ModelPath(AIModel.Waste));
            for (int i = 0; i < 10 && !model.IsDone; i++)
                engine.Run(1);
            Assert.NotNull(model.Result);
            var info = MonsterFactory.GetInfo(new AIEditorData
            {
                uid = 7011, dataID = MonsterTestWorld.DataID, type = AIType.Waste, model = AIModel.Waste, BT = AIBT.Patrol,
                bronPoint = new Vector3(44f, 0, 0), bronForward = new Vector3(0, -90, 0), responsFight = true,
                patrolItems = new List<PatrolItem>
                {
                    new() { id = 1, point = new Vector3(44f, 0, 0), connections = new List<int> { 2 }, idleSecond = 0 },
                    new() { id = 2, point = new Vector3(33f, 0, -0.3f), connections = new List<int> { 1 }, idleSecond = 0 },
                },
            });
            var agent = EngineObject.Instantiate(model.Result).GetComponent<MonsterAgent>();
            waste = MonsterFactory.CreateKind(AIType.Waste);
            waste.Init(info, agent);
            agent.meshAgent.Warp(info.bronPoint);
            MonsterCtrl.Instance.curNodeMonsters = new List<Monster> { waste };
        }

        public void Camera(Vector3 at, float yaw)
        {
            Camera camera = Nightward.Engine.Camera.main;
            if (camera == null)
            {
                camera = new GameObject("Camera").AddComponent<Camera>();
                camera.tag = "MainCamera";
            }
            camera.transform.position = at;
            camera.transform.eulerAngles = new Vector3(4, yaw, 0);
        }

        public void Seconds(float s) => engine.Run((int)MathF.Ceiling(s / 0.05f));

        // Long stretches with nothing to look at go in coarse steps: each drawn frame costs the software renderer.
        public void Coarse(float s)
        {
            clock.FrameDelta = 0.2f;
            engine.Run((int)MathF.Ceiling(s / 0.2f));
            clock.FrameDelta = 0.05f;
        }

        public void Shot(string name)
        {
            shots.Take(engine, backend, "ai-" + name + ".png");
            output.WriteLine("  tree " + waste.BTCtrl.curAIBT + ", monster at " + waste.transform.position);
        }

        public List<string> Switches()
        {
            lock (log)
                return log.Where(l => l.StartsWith("AI 7011", StringComparison.Ordinal)).ToList();
        }

        public void Dispose()
        {
            lock (log)
                foreach (var line in log.Where(l => l.StartsWith("AI ", StringComparison.Ordinal) || Environment.GetEnvironmentVariable("NIGHTWARD_AI_LOG") == "1"))
                    output.WriteLine(line);
            TimeHelper.Source = null;
            engine.Dispose();
            shots.Dispose();
        }
    }

    [SkippableFact]
    public void A_patrolling_waste_walks_to_a_cup_that_breaks_by_the_camera()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var run = new Run(output);
        run.Camera(new Vector3(25.6f, 1.6f, 0.6f), 95);
        run.Seconds(4f);
        run.Shot("1-patrol");
        Assert.Equal(AIBT.Patrol, run.waste.BTCtrl.curAIBT);

        // The cup's pieces and its sound where a thrown cup breaks.
        var shards = new GameObject("Cup shards");
        shards.transform.position = Cup + new Vector3(0, 0.05f, 0);
        shards.transform.localScale = new Vector3(0.25f, 0.08f, 0.25f);
        shards.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Sphere;
        float before = Vector3.Distance(run.waste.transform.position, Cup);
        MonsterHear.AddSound(SceneSoundType.Bottom, Cup, 10f);
        run.Seconds(1.5f);
        run.Shot("2-heard-the-cup");
        run.Seconds(3f);
        run.Shot("3-at-the-cup");
        float after = Vector3.Distance(run.waste.transform.position, Cup);
        Assert.Contains(run.Switches(), l => l.EndsWith("-> " + AIBT.MoveCheck, StringComparison.Ordinal));
        Assert.True(after < before - 2f, "the waste did not walk to the cup: " + before + " -> " + after);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chasing_waste_loses_the_player_behind_a_shut_door_or_opens_it(bool locked)
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        string tag = locked ? "locked" : "unlocked";
        using var run = new Run(output);
        var door = GameObject.Find("WoodDoor 203").GetComponent<DoorBase>();
        run.Camera(new Vector3(26.5f, 1.6f, -1.1f), 68);

        // The player stands in the corridor by ward 1 until the waste comes for it.
        run.player.transform.position = new Vector3(31f, 0, 0.2f);
        for (int i = 0; i < 40 && run.waste.BTCtrl.curAIBT != AIBT.Chase; i++)
            run.Seconds(0.25f);
        Assert.Equal(AIBT.Chase, run.waste.BTCtrl.curAIBT);
        run.Seconds(1f);
        run.Shot(tag + "-1-chase");

        // Into ward 1, and the door shut behind: locked for good the first time, only shut the second.
        foreach (float z in new[] { 1.0f, 1.8f, 2.6f, 3.4f })
        {
            run.player.transform.position = new Vector3(31f, 0, z);
            run.Seconds(0.1f);
        }
        run.player.transform.position = InWard1;
        door.RunLogical(ResponseID.Off, door, false, false, new List<string>());
        door.AddStation(PropsStation.Off);
        // A lock also closes the door's way through the mesh; a door only shut stays a way for monsters.
        if (locked)
            door.RunLogical(ResponseID.Lock, door, false, false, new List<string>());
        run.Seconds(2.5f);
        run.Shot(tag + "-2-at-the-door");
        run.Coarse(12f);
        run.Shot(tag + "-3-after");
        var switches = run.Switches();
        if (locked)
        {
            Assert.True(door.ContainStation(PropsStation.Off), "the locked door was opened");
            Assert.NotEqual(AIBT.Chase, run.waste.BTCtrl.curAIBT);
        }
        else
        {
            Assert.False(door.ContainStation(PropsStation.Off), "the waste did not open the door");
            Assert.Contains(run.log, l => l.StartsWith("AI 7011 opens WoodDoor 203", StringComparison.Ordinal));
        }
    }

    // A waste that heard the player while a window held the game, or while it waited at a patrol point, took the
    // chase tree and walked on along its round (the point's wait running out sent it on, as a patroller).
    [SkippableTheory]
    [InlineData("held")]
    [InlineData("waiting")]
    public void A_waste_that_hears_the_player_runs_at_him_whether_the_game_was_held_or_it_waited_at_a_point(string when)
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var run = new Run(output);
        run.Camera(new Vector3(25.6f, 1.6f, 0.6f), 95);
        if (when == "waiting")
        {
            // A second's wait at its first point, where it stands as the run begins.
            run.waste.monsterInfo.patrolItems[0].idleSecond = 1f;
            run.Seconds(0.3f);
        }
        else
        {
            // Down to its west point and back east: walking away from the camera.
            run.Coarse(9f);
            for (int i = 0; i < 40; i++)
            {
                float x = run.waste.transform.position.X;
                run.Seconds(0.25f);
                if (run.waste.transform.position.X > x + 0.1f && x > 35f)
                    break;
            }
        }
        run.Shot(when + "-1-before");
        Assert.Equal(AIBT.Patrol, run.waste.BTCtrl.curAIBT);

        // The player at the camera, out of its sight, heard.
        run.player.transform.position = new Vector3(26f, 0, 0.6f);
        TimeHelper.isPause = when == "held";
        try
        {
            MonsterHear.AddSound(SceneSoundType.PlayerWalk, run.player.transform.position, 30f);
            run.Seconds(0.5f);
        }
        finally
        {
            TimeHelper.isPause = false;
        }
        Assert.Equal(AIBT.Chase, run.waste.BTCtrl.curAIBT);
        float before = Vector3.Distance(run.waste.transform.position, run.player.transform.position);
        run.Seconds(when == "held" ? 1.5f : 2f);
        run.Shot(when + "-2-running-at-the-player");
        float after = Vector3.Distance(run.waste.transform.position, run.player.transform.position);
        Assert.True(run.waste.StationCtrl.ContainStation(AIStation.Chase), "station " + run.waste.StationCtrl.Station);
        // Running: three metres a second, not the patrol's 1.2.
        Assert.True(after < before - (when == "held" ? 2f : 4.5f), "the waste did not run at the player: " + before + " -> " + after);
    }
}
