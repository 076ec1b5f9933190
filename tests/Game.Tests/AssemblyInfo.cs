using Xunit.Abstractions;

// Test classes run in parallel: game state lives in each engine's session and the engine is current only on its
// own async flow. Tests that need a window or change process-wide things (environment, console) join a
// collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("Nightward.Tests.PlaythroughsFirst", "Nightward.Game.Tests")]

namespace Nightward.Tests;

/// <summary>
/// The playthroughs take seconds each where most tests take milliseconds: started first, they run while the short
/// tests fill the other threads, instead of one long case starting last and keeping the run waiting.
/// </summary>
public sealed class PlaythroughsFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName.Contains(".Playthrough.", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(c => c.DisplayName, StringComparer.Ordinal);
}
