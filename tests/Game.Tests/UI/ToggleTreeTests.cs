/*
 * Checks the three-state toggle tree (On, Off, Unactive) and the small keyed Tree container. Each
 * test builds nodes from the root down with Node, changes a station directly or through the
 * parent's NotifyToggleOn, and compares the shared log, where the order of entries is the order of
 * the notices. Turning a node on can switch its siblings off and wake its children, so one
 * assignment may log several lines. Tests clear the log after their setup steps where only the
 * next change matters.
 */
using Nightward.Engine;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

public sealed class ToggleTreeTests : IDisposable
{
    private readonly ButtonWorld world = new();
    private readonly List<string> log = new();

    public void Dispose() => world.Dispose();

    /// <summary>A node under <paramref name="parent"/> given as its content parent, logging "name:from>to".</summary>
    private ToggleTree Node(string name, ToggleTree parent = null)
    {
        var go = new GameObject(name);
        // Kept inactive until the parent and the listener are in place, so that the node finds
        // both when it first wakes.
        go.SetActive(false);
        var node = go.AddComponent<ToggleTree>();
        node._parent = parent;
        node.AddListener((from, to) => log.Add($"{name}:{from}>{to}"));
        go.SetActive(true);
        return node;
    }

    [Fact]
    public void Turning_a_node_on_reaches_children_and_siblings_before_its_own_notice()
    {
        var root = Node("root");
        var a = Node("a", root);
        var b = Node("b", root);
        var a1 = Node("a1", a);
        Assert.Equal((1, 2, 1), (a.layer, a1.layer, b.index));

        root.NotifyToggleOn(0);
        // a1 was already Off, so its parent turning on changes nothing for it and logs nothing.
        Assert.Equal(new[] { "a:Off>On" }, log);
        log.Clear();

        b.station = ToggleTreeStation.On;
        // The sibling turning off makes its children inactive before its own notice.
        Assert.Equal(new[] { "a1:Off>Unactive", "a:On>Off", "b:Off>On" }, log);
        log.Clear();

        // Setting the state it has already reports nothing.
        b.station = ToggleTreeStation.On;
        Assert.Empty(log);
    }

    [Fact]
    public void Children_come_back_in_the_state_they_had_when_their_parent_left_on()
    {
        var root = Node("root");
        var tab = Node("tab", root);
        var x = Node("x", tab);
        var y = Node("y", tab);

        tab.station = ToggleTreeStation.On;
        // A child can be named by the node itself as well as by its index.
        tab.NotifyToggleOn(y);
        tab.station = ToggleTreeStation.Off;
        Assert.Equal((ToggleTreeStation.Unactive, ToggleTreeStation.Unactive), (x.station, y.station));
        log.Clear();

        tab.station = ToggleTreeStation.On;
        Assert.Equal((ToggleTreeStation.Off, ToggleTreeStation.On), (x.station, y.station));
        // Both children were Unactive while tab was off; x returns to Off and y to On, each
        // reported before tab's own change.
        Assert.Equal(new[] { "x:Unactive>Off", "y:Unactive>On", "tab:Off>On" }, log);
    }

    [Fact]
    public void A_node_going_from_off_to_inactive_makes_its_children_remember_inactive()
    {
        var root = Node("root");
        var tab = Node("tab", root);
        var leaf = Node("leaf", tab);

        tab.station = ToggleTreeStation.On;
        tab.station = ToggleTreeStation.Off;
        // On to Off made leaf Unactive with Off remembered. This second step overwrites the memory
        // with Unactive, so turning tab on again has nothing better to restore.
        tab.station = ToggleTreeStation.Unactive;
        tab.station = ToggleTreeStation.On;

        Assert.Equal(ToggleTreeStation.Unactive, leaf.station);
    }

    [Fact]
    public void A_parent_set_only_at_run_time_turns_on_without_touching_siblings()
    {
        var root = Node("root");
        var a = Node("a");
        var b = Node("b");
        // Joining through the parent property after waking puts the node in root.children, but
        // unlike a parent given in _parent it does not make the siblings exclusive.
        a.parent = root;
        b.parent = root;
        a.station = ToggleTreeStation.On;

        b.station = ToggleTreeStation.On;

        Assert.Equal(ToggleTreeStation.On, a.station);
        b.parent = null;
        Assert.Equal(new[] { a }, root.children);
        Assert.Equal(0, b.index);
        // Only one child is left, so index 5 is out of range and must pass without an exception.
        root.NotifyToggleOn(5);
    }

    [Fact]
    public void A_second_listener_replaces_the_first()
    {
        var node = Node("n");
        var seen = new List<string>();
        node.AddListener((f, t) => seen.Add("first"));
        // The extra argument is handed back after the two stations. This call replaces the first
        // listener, just as that one replaced the logging listener from Node.
        node.AddListener<string>((f, t, tag) => seen.Add(tag + ":" + t), "second");

        node.station = ToggleTreeStation.On;

        Assert.Equal(new[] { "second:On" }, seen);
    }

    [Fact]
    public void Tree_nodes_link_parents_only_through_add()
    {
        var top = new Tree<int>();
        var viaIndexer = new Tree<int>();
        var viaAdd = new Tree<int>();
        var grandchild = new Tree<int>();

        // The indexer stores the node but leaves its parent null; both forms of Add set it.
        top["i"] = viaIndexer;
        top.Add("a", viaAdd);
        viaAdd.Add(new KeyValuePair<string, Tree<int>>("g", grandchild));

        Assert.Null(viaIndexer.parent);
        Assert.Same(top, viaAdd.parent);
        // root climbs the parent links: grandchild to viaAdd to top.
        Assert.Same(top, grandchild.root);
        Assert.Same(viaAdd, top["a"]);
        Assert.Null(top["missing"]);
        Assert.Equal(2, top.Count);
        Assert.Equal(new[] { "a", "i" }, top.Keys.OrderBy(k => k));
        // The pair's node is not compared.
        bool hasKey = top.Contains(new KeyValuePair<string, Tree<int>>("a", null));
        Assert.True(hasKey);
        Assert.False(top.Remove("missing"));
        Assert.True(top.Remove("i"));
        Assert.False(top.TryGetValue("i", out var gone));
        Assert.Null(gone);

        top.Clear();
        Assert.Empty(top);
        // Clear empties the container but does not reset the parent of the nodes it held.
        Assert.Same(top, viaAdd.parent);
    }
}
