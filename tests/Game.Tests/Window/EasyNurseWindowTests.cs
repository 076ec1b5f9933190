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
        // The button stands over her anchor on her back: the view is raised onto it before V.
        EasyNurseRoute.CreepUpAndAssassinate(play, button =>
        {
            play.LookAt(nurse.UIShowAss.position);
            play.App.Frames(5);
            Assert.True(button.InRange, "the button went as the view rose");
            play.Milestone("the assassinate button over her back");
            if (button.GetComponent<Nightward.Engine.RectTransform>() is { } rect)
                output.WriteLine("button at " + rect.anchoredPosition);
        });

        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        Assert.Contains(play.Shots, s => s.name == "from the storage door, her back" && new FileInfo(s.file).Length > 10_000);
        Assert.Contains(play.Shots, s => s.name == "the assassinate button over her back" && new FileInfo(s.file).Length > 10_000);
    }
}
