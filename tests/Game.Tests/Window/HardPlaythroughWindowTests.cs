using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The Hard mission in a real window (of the window runs' size), on the headless run's route: the handle on the washroom shelf,
/// ward 1 boarded up, ward 2's door opened and its monsters, the lost result. Each screenshot shows a picture and
/// differs from the others.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HardPlaythroughWindowTests
{
    private static readonly string[] Wanted = { "first room", "the handle on the washroom shelf", "ward 1 boarded", "ward 2 open", "result 0" };

    private readonly ITestOutputHelper output;

    public HardPlaythroughWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void Hard_played_in_the_window_shows_the_washroom_handle_and_the_boarded_ward()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures))
        {
            HardRoute.StartFromTheMenu(play, HardRoute.Hard);
            EasyRoute.IntoTheWards(play, armed: true, difficulty: HardRoute.Hard);
            HardRoute.OpenWardTwo(play);
            EasyRoute.ShowYourselfInWardTwo(play);
            EasyRoute.LoseOnPurpose(play, fightFirst: false);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        PlaythroughWindowTests.CheckPictures(output, Wanted, shots, 2.0);
    }
}
