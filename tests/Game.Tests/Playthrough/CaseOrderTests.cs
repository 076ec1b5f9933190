using System.Reflection;
using Xunit.Sdk;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The order the test classes start in: a case that makes a shared save by its own play must start before the
/// playthroughs that continue it, or the first of those plays the whole route again on a driver of its own.
/// </summary>
public sealed class CaseOrderTests
{
    [Fact]
    public void The_cases_that_make_a_save_start_before_every_other_playthrough()
    {
        var assembly = new TestAssembly(Reflector.Wrap(typeof(CaseOrderTests).Assembly));
        var classes = typeof(CaseOrderTests).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute), true)))
            .Select(t => (Xunit.Abstractions.ITestCollection)new TestCollection(assembly, null, "Test collection for " + t.FullName))
            .ToList();
        var order = PlaythroughsFirst.Order(classes)
            .Select(c => typeof(CaseOrderTests).Assembly.GetType(c.DisplayName["Test collection for ".Length..]))
            .ToList();

        var makers = order.Where(t => t.IsDefined(typeof(MakesASaveAttribute), false)).ToList();
        Assert.Contains(typeof(EasyPlaythroughTests.WardsAndOperationArea), makers);
        // Each names the save its own play makes.
        Assert.All(makers, t => Assert.NotNull(((MakesASaveAttribute)t.GetCustomAttributes(typeof(MakesASaveAttribute), false).Single()).Save));
        int lastMaker = makers.Max(order.IndexOf);
        int firstOther = order.FindIndex(t => t.Namespace == typeof(CaseOrderTests).Namespace && !makers.Contains(t));
        Assert.True(lastMaker < firstOther, order[firstOther] + " starts before " + order[lastMaker]);
    }
}
