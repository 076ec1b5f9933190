/*
 * Checks that a PropsParent, on waking, collects the PropsBase components beneath it in tree
 * order, including an inactive one nested under another prop, and leaves out plain objects.
 */
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Level;

public sealed class PropsParentTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Waking_gathers_the_props_below_hidden_ones_and_nested_ones_included()
    {
        var root = new GameObject("Props");
        // Kept inactive while the tree is built, so the parent wakes only at SetActive(true), with
        // its children already in place.
        root.SetActive(false);
        var shown = new GameObject("Key").AddComponent<PropsBase>();
        shown.transform.SetParent(root.transform);
        var hidden = new GameObject("Exit").AddComponent<PropsBase>();
        hidden.transform.SetParent(shown.transform);
        hidden.gameObject.SetActive(false);
        new GameObject("Scenery").transform.SetParent(root.transform);

        var parent = root.AddComponent<PropsParent>();
        root.SetActive(true);

        Assert.Equal(new[] { shown, hidden }, parent.sceneProps);
    }
}
