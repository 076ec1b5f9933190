using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The abyss mission in a real window at 1280x720, on the headless run's route as far as it goes: the nurse coming
/// west on corridor C behind the shut tape door, the nurse and Lisa killed, the boiler room's door and its burning fire man doused and
/// executed. Each screenshot shows a
/// picture and differs from the others. Played only with NIGHTWARD_SHOTS set (a long run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AbyssPlaythroughWindowTests
{
    private static readonly string[] Wanted = { "the nurse comes west", "nurse killed", "Lisa killed in corridor C", "boiler room door opened", "fire man doused", "fire man executed" };

    private readonly ITestOutputHelper output;

    public AbyssPlaythroughWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void Abyss_played_in_the_window_shows_Lisa_in_corridor_C_and_how_she_is_passed()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        string folder = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS");
        Skip.If(folder == null, "set NIGHTWARD_SHOTS to a folder to play the abyss route in the window");
        Directory.CreateDirectory(folder);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder))
        {
            EasyRoute.ToTheBoilerRoomDoor(play, p => HardRoute.StartFromTheMenu(p, HardRoute.Abyss), HardRoute.Abyss,
                AbyssRoute.PastTheTapeDoor, AbyssRoute.WaitAtTheTapeDoor, AbyssRoute.TakeTheShotgun);
            AbyssRoute.DouseFromTheDoorAndExecute(play);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        PlaythroughWindowTests.CheckPictures(output, Wanted, shots, 2.0);
    }
}
