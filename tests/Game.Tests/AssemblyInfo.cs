using Xunit.Abstractions;

// Test classes run in parallel: game state lives in each engine's session and the engine is current only on its
// own async flow. Tests that need a window or change process-wide things (environment, console) join a
// collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("Nightward.Tests.PlaythroughsFirst", "Nightward.Game.Tests")]

namespace Nightward.Tests;

/// <summary>
/// The playthroughs take seconds each where most tests take milliseconds: started first, they run while the short
/// tests fill the other threads, instead of one long case starting last and keeping the run waiting. First of all
/// the cases that make a shared save by their own play, before the cases that continue it ask for it.
/// </summary>
public sealed class PlaythroughsFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => MakesASave(c) ? 0 : c.DisplayName.Contains(".Playthrough.", StringComparison.Ordinal) ? 1 : 2)
            .ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    // One collection per class: its name ends with the class's.
    private static bool MakesASave(ITestCollection collection)
    {
        const string prefix = "Test collection for ";
        string name = collection.DisplayName;
        if (!name.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        return typeof(PlaythroughsFirst).Assembly.GetType(name[prefix.Length..])?.IsDefined(typeof(Playthrough.MakesASaveAttribute), false) == true;
    }
}
