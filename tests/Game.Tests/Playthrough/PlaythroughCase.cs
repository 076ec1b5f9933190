namespace Nightward.Tests.Playthrough;

/// <summary>
/// One playthrough case with its own driver. xunit runs the tests of one class one after another, and a case plays
/// minutes of game time, so each long case is a class of its own (nested in the class that groups them) and the
/// cases run in parallel.
/// </summary>
public abstract class PlaythroughCase : IDisposable
{
    private protected readonly PlaythroughDriver play;

    protected PlaythroughCase() : this(new PlaythroughDriver())
    {
    }

    private protected PlaythroughCase(PlaythroughDriver play) => this.play = play;

    /// <summary>A case that makes <paramref name="save"/> by its own play from the menu: promised before its driver launches.</summary>
    private protected PlaythroughCase(SaveRoute save) : this(PromisedThenLaunched(save)) => promised = save;

    private readonly SaveRoute promised;

    private static PlaythroughDriver PromisedThenLaunched(SaveRoute save)
    {
        save.Promise();
        try
        {
            return new PlaythroughDriver(launchScene: save.LaunchScene);
        }
        catch
        {
            save.Abandon();
            throw;
        }
    }

    public void Dispose()
    {
        promised?.Abandon();
        play.Dispose();
    }
}
