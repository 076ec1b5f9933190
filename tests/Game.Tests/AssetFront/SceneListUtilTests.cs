/*
 * Checks the list, maths and scene helper extensions with small inputs whose results can be worked
 * out by hand. ListUtilTests uses plain values and needs no engine world; the shared state it
 * changes is the static RandomHelper.Source, which the shuffle test swaps for a ScriptedRandom and
 * then puts back. SceneUtilTests builds its objects while an AssetWorld is held. xUnit makes a new
 * class instance, and so a new world, for each test and disposes it afterwards. Its tests set up a
 * small hierarchy, call a helper, then read back transforms, layers, sibling order or the errors
 * in world.Log.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Tests.AssetFront;

public class ListUtilTests
{
    /// <summary>
    /// Static and shared by the GetNext and GetPrevious cases, so neither helper may change the
    /// list it searches.
    /// </summary>
    private static readonly List<string> Abc = new() { "a", "b", "c" };

    /// <summary>
    /// The loop flag matters only at the end: "c" wraps to "a" with it and answers itself without
    /// it. An absent value gives null even when looping, so null means "not in the list" and not
    /// "no next element".
    /// </summary>
    [Theory]
    [InlineData("c", true, "a")]
    [InlineData("c", false, "c")]
    [InlineData("b", true, "c")]
    [InlineData("a", false, "b")]
    [InlineData("z", true, null)]
    public void GetNext_wraps_only_with_loop(string value, bool loop, string expected) => Assert.Equal(expected, Abc.GetNext(value, loop));

    /// <summary>
    /// Mirror of GetNext: the first element is the edge here, so "a" goes to "c" with loop and
    /// stays "a" without.
    /// </summary>
    [Theory]
    [InlineData("a", true, "c")]
    [InlineData("a", false, "a")]
    [InlineData("b", true, "a")]
    [InlineData("b", false, "a")]
    [InlineData("z", false, null)]
    public void GetPrevious_wraps_only_with_loop(string value, bool loop, string expected) => Assert.Equal(expected, Abc.GetPrevious(value, loop));

    /// <summary>
    /// Covers a value in the middle, one already last, one missing, and an empty list. A present
    /// value is moved and not duplicated, so "a,b,c" with "b" keeps three elements.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", "b", "a,c,b")]
    [InlineData("a,c,b", "b", "a,c,b")]
    [InlineData("a,c,b", "d", "a,c,b,d")]
    [InlineData("", "a", "a")]
    public void MoveLastOrAdd_moves_or_appends(string start, string value, string expected)
    {
        // Splitting an empty string gives one empty element, not none. Without this branch the
        // last case would start from a list of one and end as ",a".
        List<string> list = start.Length == 0 ? new List<string>() : start.Split(',').ToList();
        list.MoveLastOrAdd(value);
        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void Comparision_splits_into_only_left_both_and_only_right()
    {
        // The shared part comes back as its own list, so 2 and 3 must appear in neither the left
        // nor the right result.
        var (left, both, right) = ExtendUtil.Comparision(new List<int> { 1, 2, 3 }, new List<int> { 2, 3, 4 });
        Assert.Equal(new[] { 1 }, left);
        Assert.Equal(new[] { 2, 3 }, both);
        Assert.Equal(new[] { 4 }, right);
    }

    [Fact]
    public void Max_and_Min_keep_the_earlier_of_equal_elements()
    {
        // The comparer sees only the key, so the tags reveal which of two equal elements was kept.
        // A helper replacing its candidate on ties would answer "second" and "low2".
        var items = new List<(int key, string tag)> { (1, "x"), (3, "first"), (3, "second"), (0, "low"), (0, "low2") };
        Assert.Equal("first", items.Max((p, q) => p.key.CompareTo(q.key)).tag);
        Assert.Equal("low", items.Min((p, q) => p.key.CompareTo(q.key)).tag);
        // With nothing to compare, the result is the element type's default: 0 for an empty int
        // list, null for a null list of strings. The comparer is not needed for either.
        Assert.Equal(0, new List<int>().Max((p, q) => p.CompareTo(q)));
        Assert.Null(((List<string>)null).Min(string.CompareOrdinal));
    }

    [Fact]
    public void Small_list_helpers_handle_absent_and_empty_lists()
    {
        Assert.True(((List<int>)null).IsNullOrEmpty());
        Assert.True(new int[0].IsNullOrEmpty());
        // Called as a static method because list.Contains(3) would bind to List's own instance
        // method and throw on null. The predicate call below can stay an extension call, since a
        // lambda does not fit the instance method.
        Assert.False(ExtendUtil.Contains((List<int>)null, 3));
        Assert.False(((List<int>)null).Contains(x => x > 0));
        Assert.Null(new List<string>().GetLast());
        // No match yields default(int), so a caller cannot tell this 0 from an element that is 0.
        Assert.Equal(0, new[] { 4, 5 }.Find(x => x > 9));
        Assert.Equal(new[] { 4, 6 }, new[] { 4, 5, 6 }.FindAll(x => x % 2 == 0));
        Assert.Equal(2, new List<int> { 1, 2, 3 }.GetCount(x => x > 1));

        var list = new List<string> { "a", "b", "a", "c" };
        // Removes the last "a", at index 2. Removing the first one would leave b, a, c.
        list.RemoveBack("a");
        Assert.Equal(new[] { "a", "b", "c" }, list);
        // A value that is not present leaves the list alone; the three nulls expected below also
        // prove that no element was lost here.
        list.RemoveBack("z");
        // This Clear blanks the slots and keeps the count, unlike List.Clear, which an instance
        // call would pick instead.
        ExtendUtil.Clear(list);
        Assert.Equal(new string[] { null, null, null }, list);
        // The type argument must be spelled out because a bare null gives nothing to infer it
        // from. The call only has to return without throwing.
        ExtendUtil.Clear<int>(null);

        var dict = new Dictionary<string, int> { ["k"] = 1 };
        dict.SetOrAdd("k", 2);
        dict.SetOrAdd("n", 3);
        Assert.Equal(2, dict["k"]);
        Assert.Equal(3, dict["n"]);
    }

    [Fact]
    public void Sort_writes_back_lists_that_are_not_plain_lists()
    {
        // An array is an IList but not a List, so the sorted order has to end up in the caller's
        // own array, not just in a temporary copy.
        int[] array = { 3, 1, 2 };
        ExtendUtil.Sort(array, (x, y) => x.CompareTo(y));
        Assert.Equal(new[] { 1, 2, 3 }, array);
    }

    /// <summary>
    /// Makes the shuffle predictable: an integer draw answers the lower bound, and the requested
    /// bounds are logged so the test can check the order of the draws.
    /// </summary>
    private sealed class ScriptedRandom : IRandomSource
    {
        public readonly List<(int, int)> asked = new();
        public int Range(int min, int max)
        {
            asked.Add((min, max));
            return min;
        }

        /// <summary>
        /// Answers the lower bound without logging, so float draws would not show up in the asked
        /// list.
        /// </summary>
        public float Range(float min, float max) => min;
    }

    [Fact]
    public void Shuffle_draws_a_place_below_each_place_from_the_last_down()
    {
        var random = new ScriptedRandom();
        // The source is static and outlives this test, so the old one is kept here and restored in
        // the finally block even when an assertion fails.
        IRandomSource old = RandomHelper.Source;
        RandomHelper.Source = random;
        try
        {
            var list = new List<int> { 0, 1, 2, 3 };
            // With 0 drawn every time the list goes 3,1,2,0, then 2,1,3,0, then 1,2,3,0; the last
            // draw swaps place 0 with itself.
            list.Shuffle();
            Assert.Equal(new[] { (0, 3), (0, 2), (0, 1), (0, 0) }, random.asked);
            // Each place swapped with the first: 0 travels to the end.
            Assert.Equal(new[] { 1, 2, 3, 0 }, list);
        }
        finally
        {
            RandomHelper.Source = old;
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-90f, 170f, 5f)]
    [InlineData(0f, 180f, 0f)]
    public void Matrix_parts_come_back_from_a_placement(float pitch, float yaw, float roll)
    {
        Quaternion rotation = QuaternionExt.Euler(pitch, yaw, roll);
        var scale = new Vector3(2f, 3f, 0.5f);
        var position = new Vector3(1f, -2f, 7f);
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then rotation, then translation. In this order the position sits unaltered in the last
        // row and can be compared exactly, while the scale has been mixed with the rotation and is
        // compared to four decimals.
        Matrix4x4 m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

        Assert.Equal(position, m.GetPostion());
        Vector3 s = m.GetScale();
        Assert.Equal(scale.X, s.X, 4);
        Assert.Equal(scale.Y, s.Y, 4);
        Assert.Equal(scale.Z, s.Z, 4);
        // The rotation is read from a matrix without scale, so this checks GetRotation alone and
        // says nothing about scaled matrices.
        Quaternion back = Matrix4x4.CreateFromQuaternion(rotation).GetRotation();
        // A quaternion and its negation describe the same turn, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(back, rotation)) > 0.9999f, back + " vs " + rotation);
    }

    [Fact]
    public void Geometry_helpers()
    {
        // A zero vector has no direction; the helper must answer 0 here and not NaN from a
        // division by zero length.
        Assert.Equal(0f, ExtendUtil.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(0f, ExtendUtil.Angle(Vector3.UnitY));
        Assert.Equal(90f, ExtendUtil.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(5f, ExtendUtil.Distance(new Vector3(3, 4, 0)));
        // Each component is clamped on its own: -1 rises to 0, 9 drops to 5, and 2 is within range
        // and stays.
        Assert.Equal(new Vector3(0, 5, 2), ExtendUtil.ClampVector(new Vector3(-1, 9, 2), Vector3.Zero, new Vector3(5, 5, 5)));
        Assert.Equal(new Vector2(1, 0), ExtendUtil.ClampVector(new Vector2(3, -3), Vector2.Zero, Vector2.One));
    }
}

public sealed class SceneUtilTests : IDisposable
{
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void OnActive_of_an_absent_object_logs_and_changes_nothing()
    {
        var go = new GameObject("Gone");
        // The C# reference stays non-null after this, so the test covers an object the engine has
        // destroyed as well as the plain null below. Both take the same logging path.
        EngineObject.DestroyImmediate(go);
        go.OnActive(true);
        ((Transform)null).OnActive(false);
        Assert.Equal(new[] { " is null ", " is null " }, world.Log.Errors);

        var shown = new GameObject("Shown");
        shown.OnActive(false);
        Assert.False(shown.activeSelf);
        shown.transform.OnActive(true);
        Assert.True(shown.activeSelf);
    }

    [Fact]
    public void Parenting_and_placement()
    {
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.rotation = QuaternionExt.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").transform;
        // Starts away from both the origin and the parent, so a helper that does nothing cannot
        // pass by chance.
        child.position = new Vector3(9, 9, 9);

        // A null parent means the call has no effect at all: the child is not moved to the origin.
        child.SetParentZero(null);
        Assert.Equal(new Vector3(9, 9, 9), child.position);
        Assert.Null(child.parent);

        child.SetParentZero(parent);
        Assert.Same(parent, child.parent);
        Assert.True(Vector3.Distance(parent.position, child.position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(parent.rotation, child.rotation)) > 0.9999f);

        // NewChild lands on its parent, at (1, 2, 3) in the world, whereas AddEmptyChild leaves
        // the new object at the world origin although it is parented.
        Transform fresh = parent.NewChild("Fresh");
        Assert.True(Vector3.Distance(parent.position, fresh.position) < 1e-4f);
        Transform empty = parent.AddEmptyChild("Empty");
        Assert.True(empty.position.Length() < 1e-4f, "keeps the world origin");

        Transform found = parent.FindOrNew("Fresh");
        Assert.Same(fresh, found);
        // A path with slashes is followed level by level, so an existing grandchild is returned
        // and no second one is made.
        Transform deep = fresh.AddEmptyChild("Deep");
        Assert.Same(deep, parent.FindOrNew("Fresh/Deep"));
        Transform made = parent.FindOrNew("Other");
        Assert.Same(parent, made.parent);

        made.localPosition = Vector3.One;
        made.localScale = new Vector3(3, 3, 3);
        // Resets the local position only. SetPosAllZero below also brings the scale back to one,
        // so the two are not interchangeable.
        made.SetPosZero();
        Assert.Equal(Vector3.Zero, made.localPosition);
        Assert.Equal(new Vector3(3, 3, 3), made.localScale);
        made.SetPosAllZero();
        Assert.Equal(Vector3.One, made.localScale);
    }

    [Fact]
    public void Paths_names_layers_and_tags_over_a_subtree()
    {
        var player = new GameObject("Player").transform;
        var arm = new GameObject("Arm").transform;
        arm.SetParent(player);
        var hand = new GameObject("Hand").transform;
        hand.SetParent(arm);
        var hiddenArm = new GameObject("ArmSpare").transform;
        hiddenArm.SetParent(player);
        // Hidden before the queries, since the flag of GetNameChildren and the tag and layer calls
        // below treat inactive objects differently.
        hiddenArm.gameObject.SetActive(false);

        Assert.Equal("Player/Arm/Hand", hand.GetPathInScene());
        Assert.Equal(string.Empty, ((Transform)null).GetPathInScene());

        // Part of a name is enough, and case counts: "Arm" also finds "ArmSpare" once inactive
        // objects are included, while "arm" finds nothing.
        Assert.Equal(new[] { arm }, player.GetNameChildren("Arm", false));
        Assert.Equal(new[] { arm, hiddenArm }, player.GetNameChildren("Arm", true));
        Assert.Empty(player.GetNameChildren("arm", true));
        // The search includes the starting transform itself, hence "Play" answers the player.
        Assert.Same(player, player.GetNameChild("Play"));
        Assert.Null(player.GetNameChild("Leg"));

        player.SetLayer(5, false);
        Assert.Equal(0, arm.gameObject.layer);
        // The name resolves to layer 4, which reaches both the grandchild and the inactive branch.
        player.SetLayer("Water", true);
        Assert.Equal(4, hiddenArm.gameObject.layer);
        Assert.Equal(4, hand.gameObject.layer);
        // An unknown layer name is logged and the earlier layer 4 stays in place.
        player.SetLayer("NoSuchLayer", true);
        Assert.Equal(4, player.gameObject.layer);
        Assert.Contains(world.Log.Errors, e => e.Contains("NoSuchLayer"));

        // Unlike the layer, the tag skips the inactive branch, so ArmSpare stays "Untagged".
        player.SetTag("Player", true);
        Assert.Equal("Player", hand.tag);
        Assert.Equal("Untagged", hiddenArm.tag);
    }

    [Fact]
    public void Children_clear_at_once_and_siblings_follow_a_sorted_list()
    {
        var layout = new GameObject("Layout").transform;
        var items = new List<PoolProbe>();
        foreach (string name in new[] { "c", "a", "b" })
        {
            var go = new GameObject(name);
            go.transform.SetParent(layout);
            items.Add(go.AddComponent<PoolProbe>());
        }

        layout.Sort<PoolProbe>((x, y) => string.CompareOrdinal(x.name, y.name));
        Assert.Equal(new[] { "a", "b", "c" }, Enumerable.Range(0, 3).Select(i => layout.GetChild(i).name));
        // The items list still holds creation order c, a, b, as sorting the layout does not
        // reorder it; indices 0, 2, 1 therefore ask for c, b, a.
        layout.Sort(new[] { items[0], items[2], items[1] });
        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, 3).Select(i => layout.GetChild(i).name));

        var list = new List<PoolProbe>(items);
        // A destroyed component is still a non-null reference in the list. With the real null
        // inserted next there are four entries, and ClearNull must drop both kinds to leave two.
        EngineObject.DestroyImmediate(list[1]);
        list.Insert(0, null);
        list.ClearNull();
        Assert.Equal(2, list.Count);

        // The count is read in the same frame, so a deferred destroy would still show children
        // here.
        layout.ClearChildImmediate();
        Assert.Equal(0, layout.childCount);
        ((Transform)null).ClearChildImmediate();
    }

    [Fact]
    public void Components_are_added_only_when_missing_and_textures_become_whole_sprites()
    {
        var go = new GameObject("Holder");
        PoolProbe first = go.AddOrGetComponent<PoolProbe>();
        Assert.Same(first, go.AddOrGetComponent<PoolProbe>());
        Assert.Same(first, go.AddOrGetComponent(typeof(PoolProbe)));

        Sprite sprite = new Texture2D(16, 8).ToSprite();
        Assert.Equal(new SpriteRect(0, 0, 16, 8), sprite.rect);
        Assert.Equal(Vector2.Zero, sprite.pivot);
    }

    [Fact]
    public void Ahead_of_the_player_is_judged_on_his_ground_plane()
    {
        var player = new GameObject("Player").transform;
        player.position = new Vector3(0, 1, 0);
        // The player looks along +Z. Height is ignored, so a target 9 above and 5 ahead counts as
        // ahead.
        Assert.True(player.IsForward2Target(new Vector3(0, 10, 5)));
        Assert.True(player.IsForward2Target(new Vector3(4, -3, 0)), "beside him counts");
        Assert.False(player.IsForward2Target(new Vector3(0, 1, -0.5f)));
        // The offset is (3, 7, 4); dropping the height leaves a 3-4-5 triangle.
        Assert.Equal(5f, player.DistanceToTarget(new Vector3(3, 8, 4)), 4);
    }

    [Fact]
    public void DOLookAt_turns_and_moves_over_its_duration()
    {
        var cam = new GameObject("Cam").transform;
        // The camera ends 2 short of the target against the given forward: 10 - 2 = 8 on Z. The
        // last argument is the duration, which the eight frames below outlast.
        var move = cam.DOLookAt(new Vector3(0, 0, 10), Vector3.UnitZ, 2f, 0.1f);
        Assert.True(move.IsActive());
        world.Frames(8);
        Assert.False(move.IsActive());
        Assert.True(Vector3.Distance(new Vector3(0, 0, 8), cam.position) < 1e-4f);
        Assert.True(Vector3.Dot(cam.forward, Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void SetAlpha_keeps_the_colour()
    {
        Image image = new GameObject("Icon").AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Only the alpha may change; red, green and blue are compared exactly.
        image.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.color);
    }
}
