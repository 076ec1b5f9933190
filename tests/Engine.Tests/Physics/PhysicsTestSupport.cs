/*
 * Gives the physics tests a common engine setup, short helpers that build an object with one
 * collider, and a component that records physics notices. A test derives from PhysicsTest, builds
 * its scene, runs frames or queries, and reads Notices.Seen where it needs to know who was told
 * what.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

/// <summary>An engine stepping one fixed step (0.02 s) per frame, with helpers to build colliders.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsTest()
        : base(0.02f)
    {
        // Layer names are shared by the whole process, so they are reset before each test as well
        // as after it.
        LayerMask.ResetLayerNames();
    }

    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    protected static SphereCollider Ball(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    protected static BoxCollider Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public override void Dispose()
    {
        LayerMask.ResetLayerNames();
        base.Dispose();
    }
}

/// <summary>Writes every physics notice it gets as "own name.Kind:other name".</summary>
public sealed class Notices : Behaviour
{
    /// <summary>
    /// Holds the notices in the order they came; a test clears it to look at a single step.
    /// </summary>
    public readonly List<string> Seen = new();
    public readonly List<Collision> Collisions = new();

    private void OnTriggerEnter(Collider other) => Seen.Add(name + ".Enter:" + other.name);

    private void OnTriggerStay(Collider other) => Seen.Add(name + ".Stay:" + other.name);

    private void OnTriggerExit(Collider other) => Seen.Add(name + ".Exit:" + other.name);

    private void OnCollisionEnter(Collision c)
    {
        Seen.Add(name + ".CollisionEnter:" + c.collider.name);
        Collisions.Add(c);
    }

    private void OnCollisionExit(Collision c) => Seen.Add(name + ".CollisionExit:" + c.collider.name);

    /// <summary>
    /// The dot and colon around the kind keep "Enter" from also counting "CollisionEnter".
    /// </summary>
    public int Count(string kind) => Seen.Count(s => s.Contains("." + kind + ":"));
}
