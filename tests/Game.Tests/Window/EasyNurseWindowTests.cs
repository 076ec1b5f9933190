using System.Numerics;
using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Easy's nurse of corridor C in a real window: her back seen from the storage door, and the assassinate button
/// over her as the player crouches behind her. Runs only when NIGHTWARD_SHOTS names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EasyNurseWindowTests
{
    private readonly ITestOutputHelper output;

    public EasyNurseWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_nurses_back_from_the_storage_door_and_the_assassinate_button_behind_her()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        SynchronizationContext.SetSynchronizationContext(null);
        using var pictures = new WindowShots(output, under: "easynurse");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        var nurse = EasyNurseRoute.IntoCorridorC(play);
        play.WalkTo(new Vector3(53, 0, -0.8f));
        play.LookAt(nurse.transform.position + new Vector3(0, 1.3f, 0));
        play.App.Frames(20);
        play.Milestone("from the storage door, her back");
        Assert.True(EasyNurseRoute.StandsUnaware(nurse));
        EasyNurseRoute.CreepUpAndAssassinate(play);

        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        Assert.Contains(play.Shots, s => s.name == "from the storage door, her back" && new FileInfo(s.file).Length > 10_000);
        Assert.Contains(play.Shots, s => s.name == "behind the nurse, V showing" && new FileInfo(s.file).Length > 10_000);
    }
}
