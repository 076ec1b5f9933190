/*
 * Checks how component types are found by name and which name is written for them. The two nested
 * Widget classes share a short name on purpose, so that name alone cannot choose between them;
 * their full names can.
 */
namespace Nightward.Engine.Tests.IO;

public static class WardA
{
    public class Widget : Behaviour
    {
    }
}

public static class WardB
{
    public class Widget : Behaviour
    {
    }
}

public class RegistryTests : IoTest
{
    [Fact]
    public void TypesResolveByShortNameUnlessTheNameIsShared()
    {
        Assert.True(ComponentRegistry.TryResolve("Lamp", out var lamp, out _));
        Assert.Equal(typeof(Lamp), lamp);
        Assert.True(ComponentRegistry.TryResolve("Transform", out var t, out _));
        Assert.Equal(typeof(Transform), t);

        // A shared short name is refused, not settled by picking one, and the error lists full
        // names to choose from.
        Assert.False(ComponentRegistry.TryResolve("Widget", out _, out var error));
        Assert.Contains("ambiguous", error);
        Assert.Contains(typeof(WardA.Widget).FullName, error);
        Assert.True(ComponentRegistry.TryResolve(typeof(WardB.Widget).FullName, out var b, out _));
        Assert.Equal(typeof(WardB.Widget), b);
        // NameOf gives the short name where it is unique and the full name where it is not, so its
        // result can go back into TryResolve.
        Assert.Equal(typeof(WardB.Widget).FullName, ComponentRegistry.NameOf(typeof(WardB.Widget)));
        Assert.Equal("Lamp", ComponentRegistry.NameOf(typeof(Lamp)));
    }

    [Fact]
    public void AmbiguousWrittenNamesReadBack()
    {
        var go = new GameObject("Shelf");
        go.AddComponent<WardA.Widget>();
        go.AddComponent<WardB.Widget>();
        // If both components were written as plain Widget, reading would stop at the ambiguity.
        var copy = ObjectFiles.ReadPrefab(ObjectFiles.WritePrefab(go));
        Assert.NotNull(copy.GetComponent<WardA.Widget>());
        Assert.NotNull(copy.GetComponent<WardB.Widget>());
    }
}
