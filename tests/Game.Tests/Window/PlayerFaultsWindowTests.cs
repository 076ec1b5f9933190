/*
 * Plays two scenes in a real window from a saved Easy game at the boiler room and keeps a
 * screenshot of each moment. Both tests go the same way: Folder skips the run or makes the route's
 * picture folder, the save is continued with a driver writing there, the scene is played, and
 * Report lists the shots and checks the named ones. Frames are run before each milestone so that
 * the picture shows the state just reached.
 */
using System.Numerics;
using Nightward.Engine.Backends;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// What a player sees of a few props and switches in a real window, with a screenshot at each moment: the view from
/// inside a hiding cabinet, and the developer panel's monster switch in the boiler room. Minutes at a software
/// renderer's pace: they run only when NIGHTWARD_SHOTS names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerFaultsWindowTests
{
    private readonly ITestOutputHelper output;

    public PlayerFaultsWindowTests(ITestOutputHelper output) => this.output = output;

    private static string Folder(string route)
    {
        // Both skips come before the directory is made, so a skipped run creates no folder.
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        Skip.If(Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS") == null, "set NIGHTWARD_SHOTS to a folder to play these in the window");
        string folder = Path.Combine(Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS")!, route);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Lists every shot first, so the paths are in the output even when a check fails. A wanted
    /// name passes if a shot of that name has a file over 10,000 bytes; shots not named are only
    /// listed.
    /// </summary>
    private void Report(PlaythroughDriver play, params string[] wanted)
    {
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in wanted)
            Assert.Contains(play.Shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }

    [SkippableFact]
    public void The_storage_cabinet_seen_from_inside()
    {
        // Clears this thread's context before the game starts, so awaits begun on it do not post
        // back to the test runner's.
        SynchronizationContext.SetSynchronizationContext(null);
        using var play = BoilerRoomSaves.Easy.Continue(new RaylibBackend(), Folder("cabinet"));
        // Straight into storage, in front of its cabinet by the west wall.
        play.Fights = false;
        PlaythroughDriver.Player.transform.position = new Vector3(51.2f, 0, -3f);
        play.App.Frames(5);
        // The cabinet is 0.85 m to the west of the player, who has to face it before using it.
        play.LookAt(new Vector3(50.35f, 1.0f, -3f));
        play.Use(HidingRoute.Cabinet);
        play.Expect("inside the cabinet", () => PlaythroughDriver.Player.ContainStation(Station.Hiding), 120);
        play.App.Frames(60);
        play.Milestone("inside the cabinet");
        // From inside, the view is towards +X. The two targets lie 0.6 m either side of z = -3:
        // -2.4 is to the left, -3.6 to the right.
        play.LookAt(new Vector3(53, 1.2f, -2.4f));
        play.App.Frames(10);
        play.Milestone("inside the cabinet, looking left");
        play.LookAt(new Vector3(53, 1.2f, -3.6f));
        play.App.Frames(10);
        play.Milestone("inside the cabinet, looking right");
        Report(play, "inside the cabinet");
    }

    [SkippableFact]
    public void The_developer_panels_monster_switch_in_the_boiler_room()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        using var play = BoilerRoomSaves.Easy.Continue(new RaylibBackend(), Folder("monster-switch"));
        EasyRoute.OpenTheBoilerRoomDoor(play);
        Monster fireMan = null;
        // The condition also stores the monster it finds, which the next wait aims at. Null
        // entries in the list are passed over.
        play.Expect("the fire man", () => (fireMan = MonsterCtrl.Instance.Monsters.FirstOrDefault(m => m != null && m.key == 7031)) != null, 600);
        // TurnToward is called at each check until it reports that the view is on the point 1.2 m
        // above the monster's origin.
        play.Expect("facing the fire man", () => play.TurnToward(fireMan.transform.position + new Vector3(0, 1.2f, 0), true), 300);
        play.App.Frames(10);
        play.Milestone("fire man with the monsters shown");
        // This is a toggle, not a setter: the second call below undoes this one, so the calls must
        // stay paired for the last picture to show the monsters again.
        Player.ToggleMonsters();
        play.App.Frames(10);
        play.Milestone("monsters hidden");
        Player.ToggleMonsters();
        play.App.Frames(10);
        play.Milestone("monsters shown again");
        Report(play, "fire man with the monsters shown", "monsters hidden");
    }
}
