using Xunit.Abstractions;

// Test classes run in parallel: game state lives in each engine's session and the engine is current only on its
// own async flow. Tests that need a window or change process-wide things (environment, console) join a
// collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("Nightward.Tests.PlaythroughsFirst", "Nightward.Game.Tests")]

namespace Nightward.Tests;

/// <summary>
/// Long tests start first, so the short ones fill the other threads while they run instead of one long case
/// starting last and keeping the run waiting: the cases that make a shared save by their own play (before the cases
/// that continue it ask for it, which would otherwise play the same route again on a driver of their own), the
/// playthroughs that play a whole mission (a won case, the two sessions) and the classes whose cases take as long
/// (<see cref="StartsFirstAttribute"/>), then the other playthroughs, then the network tests that wait on their
/// peers and the classes marked to start early, then the rest.
/// </summary>
public sealed class PlaythroughsFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var order = Order(testCollections).ToList();
        // Taken on before any case starts: with fifteen starting at once, a case that continues a save could ask
        // for it before its maker's constructor had, and play the whole route again on a driver of its own.
        foreach (var collection in order)
            (ClassOf(collection)?.GetCustomAttributes(typeof(Playthrough.MakesASaveAttribute), false).SingleOrDefault() as Playthrough.MakesASaveAttribute)?.Save.Promise();
        return order;
    }

    /// <summary>The order alone, with no save taken on.</summary>
    internal static IEnumerable<ITestCollection> Order(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank).ThenByDescending(Cases).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    // Within a rank the classes with the most cases start first, so the last to start are the short ones and the
    // threads run out of work together (the cases are counted from the attributes: a member's rows count once).
    private static int Cases(ITestCollection collection)
    {
        Type type = ClassOf(collection);
        if (type == null)
            return 0;
        int cases = 0;
        foreach (var method in type.GetMethods())
        {
            var attributes = method.GetCustomAttributes(inherit: true);
            if (attributes.OfType<FactAttribute>().Any())
                cases += Math.Max(1, attributes.OfType<Xunit.Sdk.DataAttribute>().Count());
        }
        return cases;
    }

    private static int Rank(ITestCollection collection)
    {
        string name = collection.DisplayName;
        Type type = ClassOf(collection);
        if (type?.IsDefined(typeof(Playthrough.MakesASaveAttribute), false) == true)
            return 0;
        if (type?.IsDefined(typeof(StartsFirstAttribute), false) == true)
            return 1;
        if (name.Contains(".Playthrough.", StringComparison.Ordinal))
            return name.Contains("+Won", StringComparison.Ordinal) || name.Contains("CrossSession", StringComparison.Ordinal) ? 1 : 2;
        if (name.Contains(".Platform.", StringComparison.Ordinal) || type?.IsDefined(typeof(StartsEarlyAttribute), false) == true)
            return 3;
        return 4;
    }

    private static Type ClassOf(ITestCollection collection)
    {
        string name = collection.DisplayName;
        int at = name.LastIndexOf(' ');
        return typeof(PlaythroughsFirst).Assembly.GetType(at < 0 ? name : name[(at + 1)..]);
    }
}

/// <summary>A class of few cases that each take long (a child process, many databases): it starts with the network tests.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsEarlyAttribute : Attribute
{
}

/// <summary>
/// A class whose few cases take as long as a whole mission (a theory's rows, each a tour of the screens, run one
/// after another in one case): it starts with the whole-mission playthroughs, since started later it ends the run
/// alone.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsFirstAttribute : Attribute
{
}
