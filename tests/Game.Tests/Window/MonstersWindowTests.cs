using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Tests.Monsters;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// In the level's corridor, in a real window: the six first-generation kinds walk, the four ordinary ones kneel
/// after a leg shot and lose their heads to a killing head shot, the first fire boss shrugs off every hit, the
/// second dies once its fire is out, and the dead dissolve and are taken away.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MonstersWindowTests
{
    private readonly ITestOutputHelper output;

    public MonstersWindowTests(ITestOutputHelper output) => this.output = output;

    private static readonly (AIType type, AIModel model, Vector3 at)[] Cast =
    {
        (AIType.Waste, AIModel.Waste, new Vector3(5.5f, 0, -0.8f)),
        (AIType.SitWaste, AIModel.Waste2, new Vector3(6.5f, 0, 0.8f)),
        (AIType.Nurse, AIModel.Nurse, new Vector3(8f, 0, -0.8f)),
        (AIType.Lisa, AIModel.Lisa, new Vector3(9f, 0, 0.8f)),
        (AIType.FireMan1, AIModel.FireMan, new Vector3(11f, 0, -0.8f)),
        (AIType.FireMan2, AIModel.FireMan, new Vector3(12f, 0, 0.8f)),
    };

    [SkippableFact]
    public void Each_kind_walks_staggers_dies_and_dissolves_by_its_own_rules()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        var backend = new RaylibBackend();
        try
        {
            ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
            var clock = new ManualFrameClock(0.05f);
            using var engine = EngineHost.Create(new EngineOptions
            {
                Renderer = backend,
                Clock = clock,
                DataPath = Path.Combine(pictures.Folder, "data"),
                WindowWidth = 1280,
                WindowHeight = 720,
            });
            Time.maximumDeltaTime = 100f;
            TimeHelper.ResetState();
            TimeHelper.Source = new EngineTimeSource();
            GameFrame.Register(engine);
            MonsterTestWorld.UseMonsterTable(MonsterTestWorld.Row());
            SceneManager.LoadScene("C2Easy", LoadSceneMode.Single);
            engine.Run(3);
            var gamePlay = new GameObject("GamePlay");
            new GameObject("PoolRoot").transform.SetParent(gamePlay.transform);

            Camera camera = Camera.main;
            if (camera == null)
            {
                camera = new GameObject("Camera").AddComponent<Camera>();
                camera.tag = "MainCamera";
            }
            camera.transform.position = new Vector3(2.2f, 1.55f, 0f);
            camera.transform.eulerAngles = new Vector3(6, 90, 0);

            var monsters = new List<Monster>();
            foreach (var (type, model, at) in Cast)
            {
                var h = Assets.LoadAsync<GameObject>(MonsterFactory.ModelPath(model));
                for (int i = 0; i < 10 && !h.IsDone; i++)
                    engine.Run(1);
                Assert.NotNull(h.Result);
                var agent = EngineObject.Instantiate(h.Result).GetComponent<MonsterAgent>();
                var info = MonsterTestWorld.Info(type, model, uid: monsters.Count + 1);
                info.bronPoint = at;
                info.bronForward = new Vector3(0, -90, 0);
                info.dontAddHartAtFirst = false;
                var m = MonsterFactory.CreateKind(type);
                m.Init(info, agent);
                agent.meshAgent.Warp(at);
                monsters.Add(m);
            }

            var shots = new List<string>();
            void Shot(string name)
            {
                shots.Add(pictures.Take(engine, backend, "monsters-" + name + ".png"));
            }

            void Seconds(float s) => engine.Run((int)MathF.Ceiling(s / 0.05f));
            // Long waits with nothing to look at go in coarse steps: each drawn frame costs the software renderer.
            void Coarse(float s)
            {
                clock.FrameDelta = 0.25f;
                engine.Run((int)MathF.Ceiling(s / 0.25f));
                clock.FrameDelta = 0.05f;
            }

            // A scripted walk towards the camera: a metre and a half each.
            int arrived = 0;
            foreach (var m in monsters)
            {
                m.AnimCtrl.Play(m.WalkAnim, AIStation.None);
                var target = m.transform.position + new Vector3(-1.5f, 0, 0);
                m.MoveCtrl.MoveTo(target, m.monsterData.walkSpeed, 0.2f, () => arrived++, null);
            }
            Seconds(0.8f);
            Shot("1-walk");
            Seconds(1.5f);
            output.WriteLine("arrived " + arrived);
            Assert.True(monsters.All(m => m.transform.position.X < Cast[monsters.IndexOf(m)].at.X - 0.5f), "a monster did not walk");

            var ordinary = monsters.Take(4).ToList();
            var fire1 = monsters[4];
            var fire2 = (FireMan2)monsters[5];

            // Leg shots: the ordinary kinds kneel; the fire bosses take no life while burning.
            foreach (var m in monsters)
            {
                m.StationCtrl.AddStation(AIStation.Alert);
                MonsterTestWorld.Part<LegPart>(m).OnHurt(MonsterTestWorld.Hit(10, hard: 10));
            }
            Assert.All(ordinary, m => Assert.True(m.StationCtrl.ContainStation(AIStation.Onknees)));
            Assert.Equal(100, fire1.Hp);
            Assert.Equal(100, fire2.Hp);
            Seconds(0.6f);
            Shot("2-kneel");

            // Killing head shots: the ordinary kinds lose their heads; the first fire boss keeps everything.
            foreach (var m in ordinary.Append(fire1))
                MonsterTestWorld.Part<HeadPart>(m).OnHurt(MonsterTestWorld.Hit(1000));
            Assert.All(ordinary, m => Assert.True(m.isDead && m.isBreak));
            Assert.False(fire1.isDead);
            Assert.All(fire1.monsterAgent.monsterParts.Where(p => p.skinnedMeshRenderer), p => Assert.True(p.skinnedMeshRenderer.gameObject.activeSelf));

            // The sprinkler puts out the second boss; then a head shot kills it.
            MonsterTestWorld.Part<HeadPart>(fire2).OnHurt(MonsterTestWorld.Hit(1000));
            Assert.False(fire2.isDead);
            fire2.RemoveFireState(10);
            Seconds(0.5f);
            Shot("3-fire-out");
            MonsterTestWorld.Part<HeadPart>(fire2).OnHurt(MonsterTestWorld.Hit(1000));
            Assert.True(fire2.isDead);
            Seconds(1.5f);
            Shot("4-dead");

            // Half way through the ordinary kinds' dissolve; the second boss died a moment later and is still whole.
            Coarse(Monster.LieTime + Monster.HideWait - 2.1f - 1f);
            Seconds(1f + Monster.FadeTime / 2);
            Shot("5-dissolving");
            Seconds(Monster.FadeTime + 0.5f);
            Shot("6-gone");
            Assert.All(ordinary.Append(fire2), m => Assert.False(m.monsterAgent.gameObject.activeSelf));
            Assert.True(fire1.monsterAgent.gameObject.activeSelf);
        }
        finally
        {
            TimeHelper.Source = null;
        }
        Assert.Empty(pictures.Errors);
        Assert.DoesNotContain(pictures.Warnings, w => w.Contains("'HP'") || w.Contains("has no colour property"));
    }
}
