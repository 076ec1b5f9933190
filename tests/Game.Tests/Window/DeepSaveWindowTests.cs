using System.Numerics;
using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// A save late in Easy, in the window: the boiler room door opened by the guard card, saved and left, the game
/// quit and launched again on the same data folder, continued. The pictures: before the save, the continue at the
/// node's revive point a few steps west of the door, and the door seen open from there (the fire man, born again
/// with the node, comes out at the player).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DeepSaveWindowTests
{
    private static readonly string[] Wanted = { "before the save", "continued after the relaunch", "the open door from the revive point" };

    private readonly ITestOutputHelper output;

    public DeepSaveWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void Saved_at_the_open_boiler_room_door_quit_and_continued_the_door_is_open_again()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        SynchronizationContext.SetSynchronizationContext(null);
        using var pictures = new WindowShots(output);
        List<(string name, string file)> shots;
        using (var play = BoilerRoomSaves.Easy.Continue(new RaylibBackend(), pictures.Pictures))
        {
            play.Fights = false;
            EasyRoute.OpenTheBoilerRoomDoor(play);
            play.App.Frames(30);
            Vector3 into = new(66, 1.2f, -0.3f);
            play.LookAt(into);
            play.App.Frames(5);
            BattleState saved = BattleState.Take();
            play.Milestone("before the save");
            play.SaveAndLeave();

            play.Relaunch();
            play.ContinueStory();
            play.App.Frames(5);
            play.Milestone("continued after the relaunch");
            saved.ExpectBack(BattleState.Take(), "Easy at the boiler room door");
            BattleState.ExpectAtTheRevivePoint("Easy at the boiler room door");
            play.LookAt(into);
            play.App.Frames(5);
            play.Milestone("the open door from the revive point");
            Assert.False(PlaythroughDriver.Prop(401).ContainStation(Nightward.Game.Level.PropsStation.Off), "the boiler room door is shut again");
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        PlaythroughWindowTests.CheckPictures(output, Wanted, shots, 2.0);
    }
}
