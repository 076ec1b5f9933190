using Xunit.Abstractions;

// Test classes run in parallel: game state lives in each engine's session and the engine is current only on its
// own async flow. Tests that need a window or change process-wide things (environment, console) join a
// collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("Nightward.Tests.PlaythroughsFirst", "Nightward.Game.Tests")]

namespace Nightward.Tests;

/// <summary>
/// Long tests start first, so the short ones fill the other threads while they run instead of one long case
/// starting last and keeping the run waiting: the playthroughs that play a whole mission (a won case, the two
/// sessions), then the other playthroughs, then the network tests that wait on their peers, then the rest.
/// </summary>
public sealed class PlaythroughsFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => Rank(c.DisplayName)).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(string name)
    {
        if (name.Contains(".Playthrough.", StringComparison.Ordinal))
            return name.Contains("+Won", StringComparison.Ordinal) || name.Contains("CrossSession", StringComparison.Ordinal) ? 0 : 1;
        return name.Contains(".Platform.", StringComparison.Ordinal) ? 2 : 3;
    }
}
