/*
 * Plays a monster's claw, its blood and a pistol's muzzle flash in a real window, then sweeps the
 * depth scan through the same room. A small skill and its owner, defined here, drive the
 * framework's audio, skill and effect code, and the test steps a manual clock and polls the
 * handles they keep. Screenshots taken on the way are judged afterwards by counting pixels of the
 * flash's, the blood's and the band's colours. The framework keeps static state, so it is reset
 * once the engine exists and again after the test.
 */
using System.Numerics;
using System.Text.Json;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Tests.Agent;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// In the start room, in a real window: a monster releases its claw with the claw's sound, the content's blood hit
/// and the pistol's muzzle flash play from their prefabs and go back to their pools, and the depth scan sweeps the room.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AgentEffectsWindowTests : IDisposable
{
    /// <summary>The claw: a swing of 0.6 s that sounds on the head and splashes blood where it lands, then 1 s of cooldown.</summary>
    private sealed class Claw : SkillBase
    {
        private readonly Monster monster;
        /// <summary>
        /// Both handles stay null until the release starts; the test then polls them to learn when
        /// the sound and blood have played.
        /// </summary>
        public AudioPlay sound;
        public EffectPlay blood;

        public Claw(Monster owner)
            : base(owner, 0.6f)
        {
            monster = owner;
            SetCD(new TimeLoop(-1, 1f, owner));
            PushLoop(new TimeLoop(0, 0.6f, owner));
        }

        public override string name => "Zhuaji";

        /// <summary>
        /// Runs inside ReleaseSkill itself, before another frame: the test reads the blood handle
        /// straight after that call.
        /// </summary>
        protected override void OnReleaseStart()
        {
            sound = monster.GetAgentCtrl<AgentAudioCtrl>().PlayAnimationOneShot("waste_zhuaji", "Head", 1);
            blood = EffectPlay.Play("Hit_blood", monster.hitPoint, Vector3.Zero, 2f, null);
        }
    }

    /// <summary>
    /// The claw's owner, which answers the skill and audio controllers. It permits every skill and
    /// every break, so nothing here holds the claw back. Its head must be set before the
    /// controllers are created, because the audio lookups read it.
    /// </summary>
    private sealed class Monster : TestAgentOwner, ISkillObject, IAgentAudioObject
    {
        public AgentAudio head;
        /// <summary>
        /// World position of the blood splash, set by the test before the claw is released.
        /// </summary>
        public Vector3 hitPoint;

        public bool IsSkillValid(SkillBase skill) => true;

        /// <summary>
        /// The claw is the one skill, which is why the test can find it at allSkill[0].
        /// </summary>
        public List<SkillBase> CreatSkill() => new() { new Claw(this) };

        public bool CanBreakSkill(string name) => true;

        public AgentAudio[] allAudio => new[] { head };

        /// <summary>
        /// Matches on the key, so "Head" gives the head's audio and another name gives null. With
        /// no head set it would throw.
        /// </summary>
        public AgentAudio GetAudio(string name) => name == head.key ? head : null;

        public float GetAudioVolume(AgentAudio tar) => 1f;

        public bool GetAudioActive(AgentAudio tar) => true;
    }

    private readonly ITestOutputHelper output;

    public AgentEffectsWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// xUnit calls this after the test even when it failed or was skipped, so sounds, pools,
    /// effects and timers do not leak into the next test.
    /// </summary>
    public void Dispose() => ResetStatics();

    private static void ResetStatics()
    {
        AudioPlay.StopAll();
        ObjectPool.ResetAll();
        EffectPlay.ClearAll();
        Nightward.Framework.Core.Clock.KillAll();
        TimeHelper.ResetState();
        CameraController.Instance.Dispose();
    }

    /// <summary>The sound table's row of <paramref name="name"/> from the readable table source.</summary>
    private static AudioData SoundRow(string name)
    {
        string path = Path.Combine(Data.ContentPaths.Content, "Tables", "AudioData.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The table may be an object holding its list under "rows" or be the bare list itself;
        // both shapes are read.
        JsonElement rows = doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.GetProperty("rows") : doc.RootElement;
        foreach (JsonElement row in rows.EnumerateArray())
        {
            if (row.GetProperty("name").GetString() == name)
                return new AudioData { name = name, path = row.GetProperty("path").GetString() };
        }
        // A name without a row gives null, not an exception.
        return null;
    }

    [SkippableFact]
    public void A_claw_with_its_sound_blood_and_a_muzzle_flash_then_the_depth_scan_sweeps_the_room()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        var shots = new List<string>();
        var backend = new RaylibBackend();
        try
        {
            ComponentRegistry.RegisterAssembly(typeof(EffectPlay).Assembly);
            var clock = new ManualFrameClock(0.05f);
            // Declared inside the try, so the engine is disposed before the finally block clears
            // the time source it feeds.
            using var engine = EngineHost.Create(new EngineOptions
            {
                Renderer = backend,
                Clock = clock,
                DataPath = Path.Combine(pictures.Folder, "data"),
                WindowWidth = 1280,
                WindowHeight = 720,
            });
            // The reset comes before the time source and the sound table are set, so it cannot
            // undo them.
            ResetStatics();
            TimeHelper.Source = new EngineTimeSource();
            Nightward.Framework.Core.GameFrame.Register(engine);
            AudioPlay.soundTable = SoundRow;
            SceneManager.LoadScene(GamePlay.StartRoom, LoadSceneMode.Single);
            engine.Run(2);
            var gamePlay = new GameObject("GamePlay");
            new GameObject("PoolRoot").transform.SetParent(gamePlay.transform);

            Camera camera = Camera.main;
            Assert.NotNull(camera);
            camera.transform.position = new Vector3(0.2f, 1.5f, -3.4f);
            camera.transform.eulerAngles = new Vector3(4, 0, 0);
            // With a far plane of 10 m a scan value v puts the band at (1 - v) * 10 m, which gives
            // the sweep's distances below.
            camera.farClipPlane = 10f;
            camera.gameObject.AddComponent<GameCamera>();
            ScreenDepthScan scan = camera.gameObject.AddComponent<ScreenDepthScan>();
            scan.scanValue = 1f;
            scan.scanLineWidth = 0.03f;
            scan.scanLightStrength = 6f;
            scan.scanLineColor = new Nightward.Engine.Color(0.3f, 1f, 0.6f, 1f);

            var body = new GameObject("Waste");
            body.transform.position = new Vector3(-0.2f, 0.85f, -0.6f);
            body.transform.localScale = new Vector3(0.5f, 1.7f, 0.4f);
            body.AddComponent<MeshRenderer>().material.color = new Nightward.Engine.Color(0.25f, 0.32f, 0.22f, 1f);
            var monster = body.AddComponent<Monster>();
            var headPoint = new GameObject("Head");
            headPoint.transform.SetParent(body.transform, false);
            headPoint.AddComponent<AudioSource>();
            // The head and its key are filled in before CreateAll, since the claw later asks for
            // its sound by the name "Head".
            monster.head = headPoint.AddComponent<AgentAudio>();
            monster.head.key = "Head";
            monster.hitPoint = new Vector3(0.35f, 1.45f, -1.4f);
            var audioCtrl = new AgentAudioCtrl(monster);
            var skillCtrl = new AgentSkillCtrl(monster);
            // Both controllers must be on the monster before CreateAll and BornAll, which bring
            // them up; the claw fetches the audio controller from its owner when released.
            monster.ctrls.Add(audioCtrl);
            monster.ctrls.Add(skillCtrl);
            monster.CreateAll();
            monster.BornAll();

            var muzzle = new GameObject("Muzzle").transform;
            muzzle.position = new Vector3(0.55f, 1.3f, -2.5f);
            muzzle.eulerAngles = new Vector3(0, -30, 0);

            bool clawDone = false;
            // The callback marks the claw's end, which the waiting loop below looks for.
            skillCtrl.ReleaseSkill("Zhuaji", () => clawDone = true);
            var claw = (Claw)skillCtrl.allSkill[0];
            EffectPlay flash = EffectPlay.Play("Fire_Pistol", muzzle, null);
            Assert.Equal(SkillStation.OnRelease, claw.station);
            // Short frames until the instances arrive, so the picture catches the flash's first hundredths.
            clock.FrameDelta = 0.01f;
            // At most 10 frames of 0.01 s, so 0.1 s, and it stops at the first frame with both
            // effects active.
            for (int i = 0; i < 10 && !(claw.blood.isActive && flash.isActive); i++)
                engine.Run(1);
            Assert.True(claw.blood.isActive && flash.isActive, "the effects did not arrive");

            string Shot(string name)
            {
                string path = pictures.Take(engine, backend, "agentfx-" + name + ".png");
                shots.Add(path);
                return path;
            }

            string effects = Shot("claw-blood-muzzle");
            clock.FrameDelta = 0.05f;

            int frames = 0;
            // The limit is 100 frames of 0.05 s, 5 s in all, against 12 frames for the 0.6 s
            // swing. Reaching it ends the loop, and the assertions after it report what did not
            // finish.
            while (!(clawDone && claw.blood.isStopped && flash.isStopped) && frames < 100)
            {
                engine.Run(1);
                frames++;
            }
            Assert.True(clawDone, "the claw never finished");
            // The effects must stop within the claw's 1 s cooldown; had they lasted longer, the
            // station would already be Ready.
            Assert.Equal(SkillStation.CD, claw.station);
            Assert.NotNull(claw.sound.info);
            Assert.Same(monster.head, claw.sound.audioSource);
            Assert.True(claw.blood.isStopped && flash.isStopped);
            // One free instance of each shows that the effect went back to its pool and was not
            // destroyed.
            Assert.Equal(1, EffectWorld.Free("Hit_blood"));
            Assert.Equal(1, EffectWorld.Free("Fire_Pistol"));

            // The sweep: from the eye into the room.
            var sweep = new List<string>();
            // Steps of 0.025 from the eye (1) to half way (0.5); pictures at 2.25 m, 3.25 m and 4.5 m.
            int[] stops = { 9, 13, 18 };
            for (int step = 0; step <= 20; step++)
            {
                // Step 9 gives 1 - 0.225 = 0.775, so 2.25 m, and the picture is named scan-0.775.
                // The invariant culture keeps the point in that name on every machine.
                scan.scanValue = 1f - step * 0.025f;
                engine.Run(1);
                if (Array.IndexOf(stops, step) >= 0)
                    sweep.Add(Shot("scan-" + scan.scanValue.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)));
            }
            Assert.Equal(3, sweep.Count);
            // The sweep's 21 frames last 1.05 s, just longer than the 1 s cooldown, so the claw
            // can be released again.
            Assert.Equal(SkillStation.Ready, claw.station);

            // The flash's warm glow and the blood are there while they play and gone once they ended.
            output.WriteLine($"flash pixels {Count(effects, IsFlash)} then {Count(sweep[0], IsFlash)}, blood {Count(effects, IsBlood)} then {Count(sweep[0], IsBlood)}");
            // The first sweep picture serves as the baseline, as both effects have stopped by
            // then. The margin of 20 pixels keeps a few stray matches from passing as an effect.
            Assert.True(Count(effects, IsFlash) > Count(sweep[0], IsFlash) + 20, "no muzzle flash in the first picture");
            Assert.True(Count(effects, IsBlood) > Count(sweep[0], IsBlood) + 20, "no blood in the first picture");
            // The band is in a different place in each picture of the sweep.
            int bandNear = Count(sweep[0], IsBand), bandMid = Count(sweep[1], IsBand), bandFar = Count(sweep[2], IsBand);
            output.WriteLine($"band pixels {bandNear}, {bandMid}, {bandFar}");
            Assert.True(bandNear > 200 && bandMid > 200 && bandFar > 200, "the scan band is missing");
            Assert.True(Differing(sweep[0], sweep[1]) > 2000 && Differing(sweep[1], sweep[2]) > 2000, "the band did not move");
        }
        finally
        {
            TimeHelper.Source = null;
        }
        Assert.Empty(pictures.Errors);
    }

    /// <summary>
    /// Warm yellow to orange: 255, 180, 60 counts, while white fails on its blue.
    /// </summary>
    private static bool IsFlash(Raylib_cs.Color c) => c.R > 200 && c.G > 110 && c.B < 120;

    /// <summary>
    /// Red must be over three times green and blue, so 120, 30, 30 counts and a grey of any
    /// brightness does not.
    /// </summary>
    private static bool IsBlood(Raylib_cs.Color c) => c.R > 90 && c.R > 3 * c.G && c.R > 3 * c.B;

    /// <summary>
    /// The scan line's colour 0.3, 1, 0.6 is about 77, 255, 153 and passes; greys and whites fail,
    /// as green must lead red by more than 40.
    /// </summary>
    private static bool IsBand(Raylib_cs.Color c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 20;

    /// <summary>
    /// Reads the file anew on each call and frees the native pixels and image in the finally
    /// blocks, even if the test function throws.
    /// </summary>
    private static unsafe int Count(string path, Func<Raylib_cs.Color, bool> test)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                int n = 0;
                for (int i = 0; i < image.Width * image.Height; i++)
                {
                    if (test(colors[i]))
                        n++;
                }
                return n;
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts the pixels whose green changed between two pictures. It walks the first one's size
    /// and reads the second at the same index, so both must have the same dimensions.
    /// </summary>
    private static unsafe int Differing(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            var ca = Raylib.LoadImageColors(ia);
            var cb = Raylib.LoadImageColors(ib);
            try
            {
                int n = 0;
                for (int i = 0; i < ia.Width * ia.Height; i++)
                {
                    // Green is the band's strongest channel. The bytes subtract as ints, so 100
                    // against 150 gives -50 and counts as 50, over the limit of 40.
                    if (Math.Abs(ca[i].G - cb[i].G) > 40)
                        n++;
                }
                return n;
            }
            finally
            {
                Raylib.UnloadImageColors(ca);
                Raylib.UnloadImageColors(cb);
            }
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
