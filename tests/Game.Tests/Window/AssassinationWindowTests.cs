using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Easy's patrolling waste followed crouched and assassinated from behind, in a real window at 1280x720, through the
/// same route as the headless run: screenshots of the wait inside ward 1, the button over its back, the cutscene and the
/// body. Each must show a picture, not a flat fill, and differ from the others.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AssassinationWindowTests
{
    private static readonly string[] Wanted = { "waiting inside ward 1 as the waste turns back", "behind the waste, V showing", "assassination cutscene", "the waste killed" };

    private readonly ITestOutputHelper output;

    public AssassinationWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_patrolling_waste_is_assassinated_from_behind_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        SynchronizationContext.SetSynchronizationContext(null);
        string keep = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS");
        string folder = keep ?? Path.Combine(Path.GetTempPath(), "nightward-assassination-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder))
        {
            EasyRoute.IntoTheWards(play);
            AssassinationRoute.LetTheWasteOut(play);
            AssassinationRoute.AssassinateThePatrollingWaste(play);
            Assert.True(AssassinationRoute.TheWaste.isDead);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        Assert.Equal(Wanted, shots.Select(s => s.name).Where(Wanted.Contains));
        var pictures = shots.Where(s => Wanted.Contains(s.name)).Select(s => (s.name, pixels: PlaythroughWindowTests.Pixels(s.file))).ToList();
        foreach (var (name, pixels) in pictures)
            Assert.True(pixels.Select(c => c.R << 16 | c.G << 8 | c.B).Distinct().Count() > 50, name + " looks blank");
        for (int i = 1; i < pictures.Count; i++)
            Assert.True(PlaythroughWindowTests.MeanDifference(pictures[i - 1].pixels, pictures[i].pixels) > 1.0, $"{pictures[i - 1].name} and {pictures[i].name} look alike");

        if (keep == null)
            Directory.Delete(folder, recursive: true);
    }
}
