namespace Nightward.Tests.Playthrough;

/// <summary>Easy's first monster as a newcomer meets it, with every lesson still to come and the camera watched.</summary>
public sealed class FirstEncounterPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new(teachings: true);

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_lessons_come_in_the_order_of_their_subjects_none_in_a_chase_and_the_first_waste_falls_to_the_taught_assassination()
    {
        play.WatchTheCamera();
        FirstEncounterRoute.Play(play);
        Assert.Equal(new[] { "BagTeach", "TipTeach", "CrouchTeach", "AssTeach", "RunTeach" }, FirstEncounterRoute.Started.Select(s => s.id));
        Assert.DoesNotContain(FirstEncounterRoute.Started, s => s.chased);
        Assert.True(FirstEncounterRoute.TheWaste.isDead);
        Assert.Empty(play.CameraInsideMonsters);
        // Each lesson of the route left its pages to read.
        Assert.Equal(new[] { "pages bag", "pages crouch", "pages assassinate", "pages run" }, play.Milestones.Where(m => m.StartsWith("pages", StringComparison.Ordinal)));
    }
}
