/*
 * Exercises the object model: dead objects comparing equal to null, instance ids, layers and tags,
 * name and path lookup, component queries, sibling order, parenting and scene-wide searches. Tests
 * run on the headless engine that the EngineTest constructor sets up, and most build a small tree,
 * often through the Child helper. MarkA and MarkB share IMarker, so a query by interface can
 * return both while a query by class returns one. Problems the engine logs instead of throwing are
 * read from the inherited Errors list.
 */
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public interface IMarker
{
}

public sealed class MarkA : Behaviour, IMarker
{
}

/// <summary>
/// Derives from Component directly, unlike MarkA, so interface queries are also tried on a
/// component that is not a Behaviour.
/// </summary>
public sealed class MarkB : Component, IMarker
{
}

public sealed class ObjectTests : EngineTest
{
    [Fact]
    public void Destroyed_objects_read_as_absent_everywhere()
    {
        var go = new GameObject("x");
        var c = go.AddComponent<MarkA>();
        // A second reference typed as the base class, to show that the result of == does not
        // depend on the variable's static type.
        EngineObject held = go;
        int id = go.GetInstanceID();
        EngineObject.DestroyImmediate(go);

        // The variable still holds a real C# reference, so these comparisons succeed through the
        // engine type's own operators, not through reference equality.
        Assert.True(go == null);
        Assert.True(null == go);
        Assert.False(go != null);
        Assert.False(go);
        Assert.True(held == null);
        Assert.True(c == null);
        Assert.True(go.Equals(null));
        Assert.Equal(id, go.GetInstanceID());
        // Assert.Null checks the reference itself, so the searches must return a true null and not
        // the dead object.
        Assert.Null(GameObject.Find("x"));
        Assert.Null(EngineObject.FindObjectOfType<MarkA>(includeInactive: true));
        // Two different dead objects are both "null", so they compare equal, as null does.
        var other = new GameObject("y");
        EngineObject.DestroyImmediate(other);
        Assert.True(go == other);
    }

    [Fact]
    public void Instance_ids_are_positive_and_unique()
    {
        // HashSet.Add returns false on a duplicate. Each round adds two ids, so 100 must differ,
        // and a GameObject may not share one with its Transform.
        var ids = new HashSet<int>();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject();
            Assert.True(go.GetInstanceID() > 0);
            Assert.True(ids.Add(go.GetInstanceID()));
            Assert.True(ids.Add(go.transform.GetInstanceID()));
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layer_outside_0_to_31_throws(int layer)
    {
        var go = new GameObject();
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = layer);
        go.layer = 31;
        Assert.Equal(31, go.layer);
    }

    [Fact]
    public void Tag_defaults_and_compares()
    {
        var go = new GameObject();
        Assert.Equal("Untagged", go.tag);
        go.tag = "Player";
        Assert.True(go.CompareTag("Player"));
        Assert.True(go.transform.CompareTag("Player"));
        // Carries the same tag but is switched off, so the search below must leave it out.
        var inactive = new GameObject { tag = "Player" };
        inactive.SetActive(false);
        Assert.Equal(new[] { go }, GameObject.FindGameObjectsWithTag("Player"));
    }

    /// <summary>
    /// Attaches a new object after the parent's existing children; the order-dependent tests rely
    /// on that. The false argument means the world position is not preserved.
    /// </summary>
    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void Find_by_name_and_by_path()
    {
        var gamePlay = new GameObject("GamePlay");
        var pool = Child("PoolRoot", gamePlay);
        var deep = Child("Deep", pool);
        var other = new GameObject("Other");
        // A second PoolRoot under another parent, so the path lookup has to choose by parent and
        // not by name alone.
        Child("PoolRoot", other);

        Assert.Same(pool, GameObject.Find("GamePlay/PoolRoot"));
        Assert.Same(deep, GameObject.Find("GamePlay/PoolRoot/Deep"));
        Assert.Same(deep, GameObject.Find("/GamePlay/PoolRoot/Deep"));
        Assert.Same(deep, GameObject.Find("Deep"));
        Assert.Same(gamePlay, GameObject.Find("GamePlay"));
        // A path has to start at a root object, so this one fails although such a pair exists
        // deeper down; a bare name such as "Deep" matches at any depth.
        Assert.Null(GameObject.Find("PoolRoot/Deep"));
        Assert.Null(GameObject.Find("GamePlay/Missing"));
        Assert.Null(GameObject.Find(""));

        // Deep itself is not switched off, but an inactive ancestor is enough to hide it from
        // GameObject.Find.
        pool.SetActive(false);
        Assert.Null(GameObject.Find("GamePlay/PoolRoot/Deep"));
        Assert.Null(GameObject.Find("Deep"));
        // Transform.Find sees inactive children.
        Assert.Same(deep.transform, gamePlay.transform.Find("PoolRoot/Deep"));
        // An empty path means the transform itself here, whereas GameObject.Find returns null for
        // it.
        Assert.Same(gamePlay.transform, gamePlay.transform.Find(""));
    }

    [Fact]
    public void GetComponentsInChildren_is_self_first_depth_first_and_skips_inactive_unless_asked()
    {
        var root = new GameObject("root");
        root.AddComponent<MarkA>();
        var c1 = Child("c1", root);
        c1.AddComponent<MarkB>();
        var c1a = Child("c1a", c1);
        c1a.AddComponent<MarkA>();
        var c2 = Child("c2", root);
        c2.AddComponent<MarkA>();
        c2.AddComponent<MarkB>();
        // Takes c1a out of the active hierarchy too, so the default query goes from root straight
        // to c2. With true, c1a comes before c2 because c1's subtree is finished first.
        c1.SetActive(false);

        string Names(IEnumerable<IMarker> items) => string.Join(",", items.Select(m => ((Component)m).name + ":" + m.GetType().Name));

        Assert.Equal("root:MarkA,c2:MarkA,c2:MarkB", Names(root.GetComponentsInChildren<IMarker>()));
        Assert.Equal("root:MarkA,c1:MarkB,c1a:MarkA,c2:MarkA,c2:MarkB", Names(root.GetComponentsInChildren<IMarker>(true)));
        // c1a has no MarkB of its own, so the search climbs to c1, which counts only when inactive
        // objects are included.
        Assert.Same(c1.GetComponent<MarkB>(), c1a.GetComponentInParent<MarkB>(includeInactive: true));
        Assert.Null(c1a.GetComponentInParent<MarkB>());
        Assert.Same(c2.GetComponent<MarkB>(), root.GetComponentInChildren<MarkB>());
        Assert.Same(c1.GetComponent<MarkB>(), root.GetComponentInChildren<MarkB>(true));
        Assert.Equal(2, c2.GetComponents<IMarker>().Length);
        Assert.True(c2.TryGetComponent<MarkB>(out var b) && b != null);
        // Two components on c2 match the interface; the one added first is returned.
        Assert.IsType<MarkA>(c2.GetComponent(typeof(IMarker)));
    }

    [Fact]
    public void Siblings_keep_order_and_can_move()
    {
        var root = new GameObject("root");
        var a = Child("a", root);
        var b = Child("b", root);
        var c = Child("c", root);
        // The order a, b, c becomes c, a, b, which puts b at index 2. Moving a to the end then
        // gives c, b, a.
        c.transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).name));
        Assert.Equal(2, b.transform.GetSiblingIndex());
        a.transform.SetAsLastSibling();
        Assert.Equal(2, a.transform.GetSiblingIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => root.transform.GetChild(3));
        var walked = new List<string>();
        // No frame runs during the walk and a still counts as a child afterwards, so destroying
        // inside the loop neither skips nor repeats a sibling.
        foreach (var t in root.transform)
        {
            walked.Add(t.name);
            EngineObject.Destroy(t.gameObject);
        }
        Assert.Equal(new[] { "c", "b", "a" }, walked);
        Assert.True(a.transform.IsChildOf(root.transform));
        Assert.False(root.transform.IsChildOf(a.transform));
    }

    [Fact]
    public void Parenting_into_own_child_is_refused()
    {
        var root = new GameObject("root");
        var child = Child("child", root);
        // The cycle is refused with a logged error, not an exception, and the old parent (none)
        // stays.
        root.transform.SetParent(child.transform);
        Assert.Null(root.transform.parent);
        Assert.Contains(Errors, e => e.Contains("descendant"));
    }

    [Fact]
    public void Reparenting_under_inactive_parent_disables_and_back_enables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        var counter = go.AddComponent<UpdateCounter>();
        Frames(1);
        // Changes activeInHierarchy but not activeSelf, so the counter stays at 1 through the next
        // two frames.
        go.transform.SetParent(off.transform);
        Assert.False(go.activeInHierarchy);
        Assert.True(go.activeSelf);
        Frames(2);
        Assert.Equal(1, counter.Updates);
        go.transform.SetParent(null);
        Assert.True(go.activeInHierarchy);
        Assert.Contains(go, SceneManager.GetActiveScene().GetRootGameObjects());
        Frames(1);
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void Adding_components_by_type_validates()
    {
        var go = new GameObject("go", typeof(MarkA), typeof(MarkB));
        Assert.NotNull(go.GetComponent<MarkA>());
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(Behaviour)));
        // A GameObject already has its Transform, so asking for another hands back the existing
        // one.
        Assert.Same(go.transform, go.AddComponent(typeof(Transform)));
    }

    [Fact]
    public void FindObjectsOfType_walks_scenes_in_hierarchy_order()
    {
        var a = new GameObject("a").AddComponent<MarkA>();
        // Created between a and b, which fixes its place in the second expected array: roots are
        // listed in creation order.
        var hidden = new GameObject("h");
        hidden.SetActive(false);
        var h = hidden.AddComponent<MarkA>();
        var b = new GameObject("b").AddComponent<MarkA>();
        var kept = new GameObject("kept").AddComponent<MarkA>();
        // Takes a component, yet its whole GameObject moves, as the scene name at the end shows.
        EngineObject.DontDestroyOnLoad(kept);
        Assert.Equal(new[] { a, b, kept }, EngineObject.FindObjectsOfType<MarkA>());
        Assert.Equal(new[] { a, h, b, kept }, EngineObject.FindObjectsOfType<MarkA>(true));
        Assert.Same(a, EngineObject.FindObjectOfType<IMarker>());
        Assert.Equal("DontDestroyOnLoad", kept.gameObject.scene.name);
    }
}
