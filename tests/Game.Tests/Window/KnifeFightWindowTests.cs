/*
 * Plays the opening of a story run in a real window until the knife fight with the first waste is
 * over, and keeps a picture of the hit mark. The shots are copied out while the driver lives, then
 * listed and checked once it is disposed.
 */
using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>The first waste fought with the knife in a real window: a shot of the hit mark over the sight as a swing lands.</summary>
[Collection(WindowCollection.Name)]
public sealed class KnifeFightWindowTests
{
    private static readonly string[] Wanted = { "hit mark" };

    private readonly ITestOutputHelper output;

    public KnifeFightWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void A_knife_hit_on_the_first_waste_shows_the_hit_mark_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures))
        {
            play.StartStory(0);
            // Asked for before the fight starts, because the mark has to be caught while Fight is
            // running; by its return the mark may have gone.
            play.MilestoneWhen("hit mark", () => FirstWasteKnifeFight.MarkShown(FirstWasteKnifeFight.Sight));
            var fight = FirstWasteKnifeFight.Fight(play);
            Assert.True(fight.Marked, "no hit mark on the screen");
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        PlaythroughWindowTests.CheckPictures(output, Wanted, shots, 0);
    }
}
