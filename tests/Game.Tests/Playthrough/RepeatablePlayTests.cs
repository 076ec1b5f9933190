using Nightward.Framework.Core;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The headless game draws its random numbers from the harness's seed, from the menu into a battle: a route that
/// failed on a patrol's turn or a shot's spread fails again on the next run, whatever else the machine is doing.
/// </summary>
public sealed class RepeatablePlayTests
{
    // A story started from the menu, then the next draws: a source put back unseeded on the way would differ.
    private static int[] DrawsIntoTheStory()
    {
        var play = new PlaythroughDriver();
        try
        {
            play.StartStory(0);
            play.App.Frames(60);
            return Enumerable.Range(0, 8).Select(_ => RandomHelper.Source.Range(0, int.MaxValue)).ToArray();
        }
        finally
        {
            play.Dispose();
        }
    }

    [Fact]
    public void Two_runs_into_the_story_draw_the_same_numbers()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        int[] first = DrawsIntoTheStory();
        int[] second = DrawsIntoTheStory();
        Assert.Equal(first, second);
        Assert.True(first.Distinct().Count() > 1, "the draws are all one number: " + string.Join(",", first));
    }
}
