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

    public void Dispose() => play.Dispose();
}
