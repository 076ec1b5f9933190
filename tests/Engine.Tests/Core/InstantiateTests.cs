/*
 * Checks what EngineObject.Instantiate copies, which references it points at the copy, and where
 * it places the result. Holder has fields for the different cases, such as plain values,
 * references inside and outside the tree, collections and unserialized members, and its Awake
 * records what was already filled in when it ran. The first test clones a small tree and compares
 * it field by field. The others cover cloning through a component, placement under a parent,
 * templates whose components do not tick, and originals that are null or destroyed.
 */
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

/// <summary>
/// A plain object rather than an engine one: a clone gets an instance of its own, and the target
/// inside it is still remapped into the copied tree.
/// </summary>
[Serializable]
public class Slot
{
    public string label;
    public Transform target;
}

public sealed class Holder : Behaviour
{
    public int count;
    public string title;
    public Vector3 offset;
    public Transform inside;
    public GameObject outside;
    public Holder sibling;
    public List<Transform> points = new();
    public Holder[] holders;
    public Slot slot;
    public List<int> numbers;
    /// <summary>
    /// Private but marked, so it is copied: the clone reads 2.5 like its original.
    /// </summary>
    [SerializeField] private float secret;
    /// <summary>
    /// Private and unmarked, so it is not copied: the clone keeps the initializer's 7 while the
    /// original holds 9.
    /// </summary>
    private float hidden = 7f;
    /// <summary>
    /// Public but excluded by its attribute: the clone shows 3 although the original holds 99.
    /// </summary>
    [NonSerialized] public int transient = 3;
    /// <summary>
    /// Public, yet neither this map nor the delegate below is copied: the clone has an empty map
    /// and a null callback.
    /// </summary>
    public Dictionary<string, int> notData = new();
    public Action callback;

    public static List<string> Awakes { get => awakes.Value; set => awakes.Value = value; }
    private static readonly FlowLocal<List<string>> awakes = new(() => new());

    public float Secret { get => secret; set => secret = value; }
    public float Hidden { get => hidden; set => hidden = value; }

    /// <summary>
    /// Shows whether fields were filled before the hook. Added by AddComponent, count and inside
    /// still have their defaults and the entry ends in ":0:-"; the cloned root gives
    /// "Enemy(Clone):5:Eye".
    /// </summary>
    protected override void Awake() => Awakes.Add(name + ":" + count + ":" + (inside != null ? inside.name : "-"));
}

public sealed class InstantiateTests : EngineTest
{
    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void Clone_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        Holder.Awakes.Clear();
        var world = new GameObject("World");
        var root = new GameObject("Enemy");
        var eye = Child("Eye", root);
        var gun = Child("Gun", root);
        var h = root.AddComponent<Holder>();
        var gh = gun.AddComponent<Holder>();
        h.count = 5;
        h.title = "boss";
        h.offset = new Vector3(1f, 2f, 3f);
        h.inside = eye.transform;
        h.outside = world;
        h.sibling = gh;
        h.points.Add(eye.transform);
        h.points.Add(world.transform);
        // The null element checks that the copied array keeps its gaps and positions.
        h.holders = new[] { gh, null };
        h.slot = new Slot { label = "s", target = gun.transform };
        h.numbers = new List<int> { 1, 2 };
        h.Secret = 2.5f;
        h.Hidden = 9f;
        h.transient = 99;
        h.notData["k"] = 1;
        h.callback = () => { };
        // Disabled so that the flag can be seen to travel with the copy. The disabled clone still
        // gets Awake, which is why Gun has an entry in the trace.
        gh.enabled = false;
        // Drops the entries that AddComponent caused on the originals, leaving only those of the
        // clones to compare.
        Holder.Awakes.Clear();

        var clone = EngineObject.Instantiate(root);
        var c = clone.GetComponent<Holder>();
        // The children can be found by their old names because only the root of a copy gets the
        // "(Clone)" suffix.
        var cEye = clone.transform.Find("Eye");
        var cGun = clone.transform.Find("Gun");

        Assert.Equal("Enemy(Clone)", clone.name);
        Assert.NotSame(h, c);
        Assert.Equal(5, c.count);
        Assert.Equal("boss", c.title);
        Assert.Equal(new Vector3(1f, 2f, 3f), c.offset);
        Assert.Same(cEye, c.inside);
        Assert.Same(world, c.outside);
        Assert.Same(cGun.GetComponent<Holder>(), c.sibling);
        // The first entry now points at the copied Eye and the second still at World, in the same
        // order, and the list itself is a new one.
        Assert.Equal(new[] { cEye, world.transform }, c.points);
        Assert.NotSame(h.points, c.points);
        Assert.Same(cGun.GetComponent<Holder>(), c.holders[0]);
        Assert.Null(c.holders[1]);
        Assert.NotSame(h.slot, c.slot);
        Assert.Equal("s", c.slot.label);
        Assert.Same(cGun, c.slot.target);
        Assert.Equal(new[] { 1, 2 }, c.numbers);
        Assert.NotSame(h.numbers, c.numbers);
        Assert.Equal(2.5f, c.Secret);
        Assert.Equal(7f, c.Hidden);
        Assert.Equal(3, c.transient);
        Assert.Empty(c.notData);
        Assert.Null(c.callback);
        Assert.False(cGun.GetComponent<Holder>().enabled);
        // Awake sees copied fields, parent first.
        Assert.Equal(new[] { "Enemy(Clone):5:Eye", "Gun:0:-" }, Holder.Awakes);
        // The original is untouched.
        Assert.Same(eye.transform, h.inside);
    }

    [Fact]
    public void Cloning_a_component_returns_the_matching_component_of_the_copy()
    {
        var root = new GameObject("r");
        var child = Child("c", root);
        var hc = child.AddComponent<Holder>();
        // Copies the whole object that holds the component. That object becomes the root of the
        // copy, so it takes the suffix and has no parent; "r" is not copied along.
        var copy = EngineObject.Instantiate(hc);
        Assert.Equal("c(Clone)", copy.name);
        Assert.Null(copy.transform.parent);
        Assert.NotSame(hc, copy);
    }

    [Fact]
    public void Placement_under_parent_keeps_local_values_and_position_overload_sets_world()
    {
        var original = new GameObject("o");
        original.transform.localPosition = new Vector3(1f, 0f, 0f);
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10f, 0f, 0f);

        // The local x of 1 is kept under a parent at x 10, which puts the copy at world x 11.
        var under = EngineObject.Instantiate(original, parent.transform);
        Assert.Same(parent.transform, under.transform.parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), under.transform.localPosition);
        Assert.Equal(new Vector3(11f, 0f, 0f), under.transform.position);

        // Position and rotation are world values here, so the parent's offset of 10 does not shift
        // them. The quarter turn about Y makes forward point along X; the comparisons leave 1e-4
        // for rounding.
        var placed = EngineObject.Instantiate(original, new Vector3(0f, 5f, 0f), QuaternionExt.Euler(0f, 90f, 0f), parent.transform);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), placed.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, placed.transform.forward) < 1e-4f);
    }

    [Fact]
    public void Template_never_ticks_and_gives_live_clones()
    {
        var template = GameObject.CreateTemplate("Prefab");
        var counter = template.AddComponent<UpdateCounter>();
        // Joins the template while still unbuilt and is finished only after that, so it is already
        // part of the template when its building ends.
        var inner = GameObject.CreateUnbuilt("Inner");
        inner.transform.SetParent(template.transform, false);
        inner.FinishBuilding();
        inner.AddComponent<UpdateCounter>();
        Frames(2);
        Assert.Equal(0, counter.Updates);
        // The template is inactive in the hierarchy while its own flag stays on. A clone copies
        // that flag, so it is live without a call to SetActive.
        Assert.False(template.activeInHierarchy);
        Assert.True(template.activeSelf);
        Assert.False(template.scene.IsValid());
        Assert.Null(GameObject.Find("Prefab"));

        var clone = EngineObject.Instantiate(template);
        Assert.True(clone.activeInHierarchy);
        Assert.Equal(SceneManager.GetActiveScene(), clone.scene);
        Frames(2);
        Assert.Equal(2, clone.GetComponent<UpdateCounter>().Updates);
        Assert.Equal(2, clone.transform.Find("Inner").GetComponent<UpdateCounter>().Updates);
        Assert.Equal(0, counter.Updates);

        // With the template's own flag off, the clone starts inactive and its component is not
        // awoken.
        template.SetActive(false);
        var inactiveClone = EngineObject.Instantiate(template);
        Assert.False(inactiveClone.activeSelf);
        Assert.False(inactiveClone.GetComponent<UpdateCounter>().awoken);
    }

    [Fact]
    public void Instantiating_null_or_destroyed_throws()
    {
        var go = new GameObject();
        EngineObject.DestroyImmediate(go);
        // The destroyed object is still a non-null C# reference, so this is a different case from
        // the null below. Assert.Throws wants the exact type: a derived ArgumentNullException
        // would fail both checks.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate<GameObject>(null));
    }
}
