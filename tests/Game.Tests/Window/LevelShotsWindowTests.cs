using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Twenty fixed pictures of the level's things, one each, for asking strangers what they show: the view stands at a
/// fixed spot looking at a fixed point, the battle is paused so nothing moves, and the interface is hidden so no
/// prompt or goal line names the thing. The same run takes the same pictures again after the models change.
/// Written as 01.png .. 20.png into NIGHTWARD_SHOTS, with 21.png .. 26.png of side doors standing open from a run of
/// their own; they run only when it is set.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelShotsWindowTests
{
    /// <summary>Where a picture is taken: in the start room at the menu, or in the Easy battle of either generation.</summary>
    public enum Place
    {
        StartRoom,
        FirstGeneration,
        SecondGeneration,
    }

    /// <summary>
    /// One picture: its number, what it shows, where the player stands (feet) and the point it looks at; the thing
    /// fills the middle <paramref name="Width"/> by <paramref name="Height"/> of the frame, whose light is checked.
    /// </summary>
    public sealed record Spot(int Number, string Shows, Place Place, Vector3 Stand, Vector3 LookAt, float Width = 0.2f, float Height = 0.4f);

    public static readonly Spot[] Spots =
    {
        new(1, "the ward wing door, shut, at the end of corridor A", Place.FirstGeneration, new(21.2f, 0, 0), new(24, 1.1f, 0)),
        new(2, "a key lying on a bed in ward 2", Place.FirstGeneration, new(40.5f, 0, 6.5f), new(40.5f, 0.82f, 7.7f)),
        new(3, "the pistol on the nurse station's counter", Place.FirstGeneration, new(9, 0, -3.2f), new(9, 1.04f, -2)),
        new(4, "a box of pistol ammunition on the counter", Place.FirstGeneration, new(10, 0, -3.3f), new(10, 1.04f, -2.1f)),
        new(5, "a pill bottle on a shelf in the nurse station", Place.FirstGeneration, new(12.5f, 0, -4.2f), new(13.6f, 0.95f, -4.2f)),
        new(6, "the small iron hook on the washroom shelf", Place.FirstGeneration, new(5.5f, 0, 3.7f), new(4.3f, 0.92f, 3.7f)),
        new(7, "a toilet in a washroom cubicle", Place.FirstGeneration, new(11, 0, 5.5f), new(11, 0.45f, 7)),
        new(8, "a wash basin in the washrooms", Place.FirstGeneration, new(5.8f, 0, 6.2f), new(4.4f, 0.85f, 6.2f)),
        new(9, "the drawer in the nurse station", Place.FirstGeneration, new(8.45f, 0, -5.2f), new(8.45f, 0.6f, -6.45f)),
        new(10, "a locker to hide in, in the nurse station", Place.FirstGeneration, new(8.2f, 0, -5.6f), new(6.5f, 1.0f, -6.6f)),
        new(11, "the safe with its code pad in the doctors' office", Place.FirstGeneration, new(57.4f, 0, 7.2f), new(57.4f, 0.45f, 8.8f)),
        new(12, "the steam valve in the boiler room", Place.FirstGeneration, new(60.6f, 0, -7.3f), new(60.6f, 1.2f, -8.8f)),
        new(13, "a ceiling sprinkler in the boiler room", Place.FirstGeneration, new(63, 0, -4.6f), new(63, 2.9f, -3.6f), 0.12f, 0.16f),
        new(14, "the supply box in the lift lobby", Place.FirstGeneration, new(3.4f, 0, 0.6f), new(3.4f, 0.45f, -1.1f)),
        new(15, "the map on the lobby notice board", Place.FirstGeneration, new(4.3f, 0, -0.2f), new(5.3f, 1.35f, -1.35f)),
        new(16, "the tool stand (weapon bench) in the nurse station", Place.FirstGeneration, new(10.5f, 0, -5.0f), new(10.5f, 1.2f, -7)),
        new(17, "a first-generation monster: the sitting waste in corridor A", Place.FirstGeneration, new(22.1f, 0, -0.3f), new(19.5f, 0.8f, 1.1f)),
        new(18, "the lesson's boss in the start room", Place.StartRoom, new(2.4f, 0, -1.0f), new(2.4f, 1.4f, -3.6f)),
        new(19, "a second-generation monster: the waste in corridor A", Place.SecondGeneration, new(20.6f, 0, -0.3f), new(18, 1.1f, 1)),
        new(20, "the final boss, Lisa, in the stairwell", Place.FirstGeneration, new(60, 0, 1.8f), new(60, 0.95f, 4)),
    };

    private const int SettleFrames = 30;

    // The player's own screen, whatever the window runs are set to: every pixel drawn, the quality tier as set.
    private static readonly (int Width, int Height) Size = (1280, 720);

    private static RaylibBackend Window() => new() { RenderScale = 1f };

    private readonly ITestOutputHelper output;

    public LevelShotsWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_level_spots_of_the_first_generation_and_the_start_room()
    {
        using var pictures = Pictures();
        using var play = new PlaythroughDriver(Window(), pictures.Pictures, windowSize: Size);
        var window = (RaylibBackend)play.App.Engine.Renderer;
        AtMediumQuality(play);
        var taken = new List<(Spot, string)>();
        HideTheInterface();
        foreach (Spot spot in Spots.Where(s => s.Place == Place.StartRoom))
            taken.Add((spot, ShootFromTheMenuCamera(play, window, pictures.Pictures, spot)));

        ShowTheInterface();
        play.StartStory(0);
        // The corridor's waste takes its spawn pose by its own tree; it is frozen once it sits (its sitting clip), or
        // after the wait when it does not, so the picture is the same either way run after run.
        bool sat = play.App.RunUntil(() => MonsterCtrl.Instance.Monsters.Any(m => m.monsterInfo?.UID == 7001
            && m.AnimCtrl?.curAnim is AIAnim.SitIdle or AIAnim.SitIdle1), 900);
        var waste = MonsterCtrl.Instance.Monsters.FirstOrDefault(m => m.monsterInfo?.UID == 7001);
        output.WriteLine("the corridor's waste " + (sat ? "sits" : "does not sit") + ": " + waste?.AnimCtrl?.curAnim);
        play.App.Frames(40);
        Freeze(play);
        foreach (string scene in new[] { "C2Easy1", "C2Easy2", "C2Easy3", "C2Easy4" })
            SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        play.App.Frames(10);
        SpawnStill(play, 7041, 1006, AIType.Lisa, AIModel.Lisa, new Vector3(60, 0, 4), 180);
        HideTheInterface();
        foreach (Spot spot in Spots.Where(s => s.Place == Place.FirstGeneration))
            taken.Add((spot, Shoot(play, window, pictures.Pictures, TheBoxThatStays(spot))));
        Check(taken);
    }

    /// <summary>Side doors standing open, seen from along their corridors: the doorway and what the leaf leaves of it.</summary>
    public static readonly (int Door, Spot Spot)[] OpenDoorSpots =
    {
        (205, new(21, "ward 2's door open, from corridor B west of it", Place.FirstGeneration, new(38.2f, 0, -0.4f), new(41, 1.1f, 2.2f))),
        (205, new(22, "ward 2's door open, from corridor B east of it", Place.FirstGeneration, new(43.8f, 0, -0.4f), new(41, 1.1f, 2.2f))),
        (302, new(23, "the storage door open, from corridor C east of it", Place.FirstGeneration, new(55.8f, 0, 0.4f), new(53, 1.1f, -2.2f))),
        (304, new(24, "the doctors' office door open, from corridor C west of it", Place.FirstGeneration, new(52.2f, 0, -0.4f), new(55, 1.1f, 2.2f))),
        // From inside: the way out, under the sign naming the corridor it opens onto.
        (203, new(25, "ward 1's way out, from inside the ward", Place.FirstGeneration, new(31.8f, 0, 6.5f), new(31, 1.6f, 1.5f))),
        (210, new(26, "ward 3's way out, from inside the ward", Place.FirstGeneration, new(36, 0, -6.5f), new(37, 1.6f, -1.5f))),
    };

    [SkippableFact]
    public void The_side_doors_open_seen_from_along_their_corridors()
    {
        using var pictures = Pictures();
        using var play = new PlaythroughDriver(Window(), pictures.Pictures, windowSize: Size);
        var window = (RaylibBackend)play.App.Engine.Renderer;
        AtMediumQuality(play);
        play.StartStory(0);
        play.App.Frames(40);
        Freeze(play);
        foreach (string scene in new[] { "C2Easy1", "C2Easy2" })
            SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        play.App.Frames(10);
        // Swung as the door itself opens: to its own open angle, its doorway's portal open.
        foreach (int uid in OpenDoorSpots.Select(d => d.Door).Distinct())
        {
            var door = GameObject.FindObjectsOfType<NormalDoor>(true).Single(d => d.key == uid);
            foreach (var leaf in door.doorInfo)
                leaf.door.localEulerAngles = leaf.openValue;
            if (door.occlus != null)
                door.occlus.open = true;
        }

        HideTheInterface();
        var taken = OpenDoorSpots.Select(d => (d.Spot, Shoot(play, window, pictures.Pictures, d.Spot))).ToList();
        Check(taken);
    }

    // Of the lobby's box and the one by the ward wing door a battle keeps one at random: the picture is of that one,
    // from the same side of it.
    private static Spot TheBoxThatStays(Spot spot)
    {
        if (spot.Number != 14)
            return spot;
        var lobby = new Vector3(3.4f, 0, -1.1f);
        var group = SupplyBoxView.groupBox.FirstOrDefault(g => g.Value.Any(x => Vector3.Distance(x.transform.position, lobby) < 0.5f)).Value;
        if (group == null || !SupplyBoxView.randomBox.TryGetValue(group[0].group, out var kept))
            return spot;
        var shift = kept.transform.position - lobby;
        return spot with { Stand = spot.Stand + shift, LookAt = spot.LookAt + shift };
    }

    [SkippableFact]
    public void The_level_spots_of_the_second_generation()
    {
        using var pictures = Pictures();
        using var play = new PlaythroughDriver(Window(), pictures.Pictures, launchScene: "LaunchRMonster", windowSize: Size);
        var window = (RaylibBackend)play.App.Engine.Renderer;
        AtMediumQuality(play);
        play.StartStory(0);
        Freeze(play);
        play.Expect("the corridor's waste made", () => GameObject.FindObjectsOfType<BehaviorTree>().Any(), 600);
        Freeze(play);
        HideTheInterface();
        var taken = Spots.Where(s => s.Place == Place.SecondGeneration).Select(s => (s, Shoot(play, window, pictures.Pictures, s))).ToList();
        Check(taken);
    }

    private WindowShots Pictures()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("take the level's twenty fixed pictures");
        return new WindowShots(output);
    }

    // A new player's settings, but the quality: the first start rates this machine's memory into a tier, and the
    // pictures are of the middle one wherever they are taken.
    private void AtMediumQuality(PlaythroughDriver play)
    {
        var quality = Nightward.Framework.Data.Setting.graphicSetting.quality;
        output.WriteLine("quality as rated: " + quality.value);
        if (quality.value != Nightward.Framework.Data.QualityType.Medium)
            quality.WriteData(Nightward.Framework.Data.QualityType.Medium);
        play.App.Frames(2);
        Assert.Equal(Nightward.Framework.Data.QualityType.Medium, quality.value);
    }

    // Nothing moves between pictures: the battle is paused and the monsters' trees and walkers are off, so a
    // monster near the spot neither wakes nor turns.
    private static void Freeze(PlaythroughDriver play)
    {
        BattleController.Instance.Pause("level pictures");
        foreach (var tree in GameObject.FindObjectsOfType<BehaviorTree>())
            tree.enabled = false;
        foreach (var walker in GameObject.FindObjectsOfType<NavMeshAgent>())
            walker.enabled = false;
        play.Input.ReleaseAll();
    }

    // A monster the level makes only in a later section, made here at its own spot and left standing.
    private void SpawnStill(PlaythroughDriver play, int uid, int dataID, AIType type, AIModel model, Vector3 at, float facing)
    {
        var info = MonsterFactory.GetInfo(new AIEditorData
        {
            uid = uid,
            dataID = dataID,
            type = type,
            model = model,
            BT = AIBT.None,
            bronPoint = at,
            bronForward = new Vector3(0, facing, 0),
        });
        Monster made = null;
        MonsterFactory.CreateMonster(info, (monster, agent, i) =>
        {
            if (monster == null)
                return;
            monster.Init(i, agent);
            agent.meshAgent.Warp(at);
            agent.transform.eulerAngles = new Vector3(0, facing, 0);
            made = monster;
        });
        play.Expect("monster " + uid + " made", () => made != null, 300);
        made.Pause();
        Freeze(play);
    }

    private static void HideTheInterface() => SetInterface(false);

    private static void ShowTheInterface() => SetInterface(true);

    private static void SetInterface(bool shown)
    {
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>(true))
            if (canvas.isRootCanvas)
                canvas.enabled = shown;
    }

    private static (float yaw, float pitch) Aim(Vector3 eye, Vector3 target)
    {
        Vector3 d = target - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        return (yaw, pitch);
    }

    private string Shoot(PlaythroughDriver play, RaylibBackend window, string folder, Spot spot)
    {
        var player = PlaythroughDriver.Player;
        player.transform.position = spot.Stand;
        float eyeHeight = player.cameraRoot.position.Y - player.transform.position.Y;
        var (yaw, pitch) = Aim(spot.Stand + new Vector3(0, eyeHeight, 0), spot.LookAt);
        void Place()
        {
            player.transform.position = spot.Stand;
            player.transform.localEulerAngles = new Vector3(0, yaw, 0);
            player.cameraRoot.localEulerAngles = new Vector3(pitch, 0, 0);
            // The hands and what they hold would stand in the corner of every picture.
            foreach (var part in player.cameraRoot.GetComponentsInChildren<Renderer>())
                part.enabled = false;
        }
        return Take(play, window, folder, spot, Place, $"feet {spot.Stand}, eye {eyeHeight:0.00} m, yaw {yaw:0.0}, pitch {pitch:0.0}");
    }

    private string ShootFromTheMenuCamera(PlaythroughDriver play, RaylibBackend window, string folder, Spot spot)
    {
        // The lesson's figures are shown only while the lesson runs.
        var manager = GameObject.Find("StartRoomManager");
        manager.transform.Find("TeachingAssets").gameObject.SetActive(true);
        foreach (var boss in manager.transform.Find("TeachingAssets").GetComponentsInChildren<Nightward.Game.Tutorial.FireManTeach>(true))
            boss.enabled = false;
        var camera = Camera.main;
        Vector3 eye = spot.Stand + new Vector3(0, 1.6f, 0);
        var (yaw, pitch) = Aim(eye, spot.LookAt);
        void Place()
        {
            camera.transform.position = eye;
            camera.transform.eulerAngles = new Vector3(pitch, yaw, 0);
        }
        return Take(play, window, folder, spot, Place, $"eye {eye}, yaw {yaw:0.0}, pitch {pitch:0.0}");
    }

    // The view is set again after every frame's own updates, so nothing the game does in between moves it.
    private string Take(PlaythroughDriver play, RaylibBackend window, string folder, Spot spot, Action place, string where)
    {
        bool on = true;
        play.App.Engine.AddSystem(FramePhase.LateUpdate, "level picture " + spot.Number, () =>
        {
            if (on)
                place();
        });
        place();
        play.App.Frames(SettleFrames);
        string file = Path.Combine(folder, $"{spot.Number:00}.png");
        window.RequestScreenshot(file);
        play.App.Frames(1);
        on = false;
        Assert.True(window.LastScreenshotWritten, "no picture " + file);
        output.WriteLine($"{spot.Number:00}.png: {spot.Shows}; {where}");
        return file;
    }

    // The thing stands in the middle of its picture: that box must be lit enough to see, not one flat fill.
    private void Check(List<(Spot spot, string file)> taken)
    {
        var dark = new List<string>();
        foreach (var (spot, file) in taken)
        {
            var pixels = PlaythroughWindowTests.Pixels(file, Size);
            var middle = new List<Raylib_cs.Color>();
            int w = (int)(Size.Width * spot.Width / 2), h = (int)(Size.Height * spot.Height / 2);
            for (int y = Size.Height / 2 - h; y < Size.Height / 2 + h; y++)
            for (int x = Size.Width / 2 - w; x < Size.Width / 2 + w; x++)
                middle.Add(pixels[y * Size.Width + x]);
            double mean = middle.Average(c => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B);
            int shades = pixels.Select(c => c.R << 16 | c.G << 8 | c.B).Distinct().Count();
            output.WriteLine($"{Path.GetFileName(file)}: middle {mean:0.0} of 255, {shades} colours");
            Assert.True(shades > 50, file + " looks blank: " + shades + " colours");
            if (mean < MinimumMiddle)
                dark.Add($"{Path.GetFileName(file)} ({mean:0.0})");
        }
        Assert.True(dark.Count == 0, "too dark in the middle: " + string.Join(", ", dark));
    }

    private const double MinimumMiddle = 40;
}
