using System.Numerics;
using Nightward.Engine.Backends;
using Nightward.Game.Monsters;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Easy's boiler room node in a real window: the view from its revive point down corridor C, the open door with
/// the fire man away by the pump pit, and, from the corridor, the burning fire man come to the doorway under the
/// glowing sprinkler with the caption of his fire. Runs only when NIGHTWARD_SHOTS
/// names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BurningFireManWindowTests
{
    private readonly ITestOutputHelper output;

    public BurningFireManWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_revive_point_and_the_burning_fire_man_under_the_glowing_sprinkler()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        SynchronizationContext.SetSynchronizationContext(null);
        using var pictures = new WindowShots(output, under: "burningfireman");
        using var play = BoilerRoomSaves.Easy.Continue(new RaylibBackend(), pictures.Pictures);
        var fireMan = MonsterCtrl.Instance.Monsters.OfType<FireMan2>().Single();
        play.App.Frames(30);
        play.Milestone("the view at the revive point");

        const string Caption = "the caption of his fire on screen";
        play.MilestoneWhen(Caption, () => Nightward.Game.Screens.CaptionLine.current == 20180);
        EasyRoute.OpenTheBoilerRoomDoor(play);
        play.Fights = false;
        play.Milestone("the door opened, he waits by the pump pit");
        // Seen in the doorway, he comes; the player backs into the corridor, where he cannot follow.
        EasyRoute.ComeUnderTheSprinkler(play, fireMan);
        play.Expect("the caption of his fire", () => play.Milestones.Contains(Caption), 300);
        play.LookAt(new Vector3(63, 1.9f, -3f));
        play.App.Frames(10);
        play.Milestone("the fire man at the door, the caption");
        // The glowing head over him, seen from the corridor under the door's head.
        play.LookAt(PlaythroughDriver.Prop(406).transform.position + new Vector3(0, -0.15f, 0));
        play.App.Frames(20);
        play.Milestone("the marked sprinkler over him");
        output.WriteLine(string.Join(", ", play.Milestones));
        Assert.True(fireMan.isFire);

        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        Assert.Contains(play.Shots, s => s.name == "the view at the revive point" && new FileInfo(s.file).Length > 10_000);
        Assert.Contains(play.Shots, s => s.name == "the fire man at the door, the caption" && new FileInfo(s.file).Length > 10_000);
        Assert.Contains(play.Shots, s => s.name == "the marked sprinkler over him" && new FileInfo(s.file).Length > 10_000);
    }
}
