/*
 * Checks when each Behaviour hook runs, from creation to destruction. Tracer components add
 * entries of the form "name.Hook" to Tracer.Trace; a test builds objects with Make, advances with
 * Frames, and reads the trace with Take, so each comparison covers only what happened since the
 * last Take. The expected lists depend on the frame length of 0.01 s: with fixed steps of 0.02 s,
 * FixedUpdate falls in the second frame of a test, the fourth, and so on.
 */
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    public LifecycleTests()
        : base(frameDelta: 0.01f)
    {
        // 0.01 s frames and 0.02 s fixed steps: no FixedUpdate in the first frame, so traces stay short.
        Tracer.Trace = new List<string>();
    }

    /// <summary>
    /// Hands over the collected list and puts a new one in its place, so hooks that run later
    /// cannot change the result.
    /// </summary>
    private static List<string> Take()
    {
        var t = Tracer.Trace;
        Tracer.Trace = new List<string>();
        return t;
    }

    /// <summary>
    /// Parent and active flag are set before the Tracer is added, so the component meets the state
    /// under test from the start: below an inactive parent, adding it logs nothing.
    /// </summary>
    private static Tracer Make(string name, Transform parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.transform.SetParent(parent, false);
        go.SetActive(active);
        return go.AddComponent<Tracer>();
    }

    [Fact]
    public void Creation_runs_awake_and_enable_at_once_then_start_before_first_update()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Take());
        Frames(1);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Take());
        // The second frame brings the total to 0.02 s and with it the first fixed step. Start is
        // not repeated.
        Frames(1);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void Component_on_inactive_object_waits_for_activation()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var t = Make("c", parent.transform);
        Assert.Empty(Take());
        Assert.False(t.isActiveAndEnabled);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Take());
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Take());
        Frames(1);
        Assert.Empty(Take());
        // Start was still owed, as the first activation ended before a frame ran. It comes now,
        // after the second OnEnable, while Awake is not repeated.
        parent.SetActive(true);
        Frames(1);
        Assert.Equal(new[] { "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, Take());
    }

    [Fact]
    public void Disabled_behaviour_awakes_but_never_starts_until_enabled()
    {
        var go = new GameObject("d");
        go.SetActive(false);
        var t = go.AddComponent<Tracer>();
        t.enabled = false;
        // Activating the object is enough for Awake; OnEnable and Start also need the component's
        // own enabled flag.
        go.SetActive(true);
        Frames(2);
        Assert.Equal(new[] { "d.Awake" }, Take());
        t.enabled = true;
        Frames(1);
        Assert.Equal(new[] { "d.OnEnable", "d.Start", "d.Update", "d.LateUpdate" }, Take());
        t.enabled = false;
        Frames(1);
        Assert.Equal(new[] { "d.OnDisable" }, Take());
    }

    [Fact]
    public void Object_made_during_update_awakes_at_once_and_starts_next_frame()
    {
        var spawner = Make("s");
        Tracer spawned = null;
        spawner.OnUpdate = _ =>
        {
            // Without this check the spawner would make another object in each frame.
            if (spawned == null)
                spawned = Make("n");
        };
        Frames(1);
        Take();
        Assert.NotNull(spawned);
        Frames(1);
        // Both sides are sorted, so this checks which hooks ran and how often, not their order;
        // the next test checks the order.
        Assert.Equal(new[] { "n.Start", "n.FixedUpdate", "s.FixedUpdate", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }
            .OrderBy(x => x), Take().OrderBy(x => x));
    }

    [Fact]
    public void Made_during_update_sequence_is_exact()
    {
        var spawner = Make("s");
        Frames(1);
        Take();
        spawner.OnUpdate = _ =>
        {
            // Clears itself while it runs, so the following frame makes no further object.
            spawner.OnUpdate = null;
            Make("n");
        };
        // The new object awakes inside the first of these frames, but its Start, Update and
        // LateUpdate come only in the second. The filter below drops the spawner's fixed step.
        Frames(2);
        Assert.Equal(new[]
        {
            "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate",
            "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate",
        }, Take().Where(x => !x.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Destroyed_during_update_finishes_the_frame_then_disables_and_destroys()
    {
        var a = Make("a");
        var b = Make("b");
        Frames(1);
        Take();
        a.OnUpdate = _ => EngineObject.Destroy(b.gameObject);
        Frames(1);
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy",
        }, Take());
        // The reference itself is not null, as reading b.gameObject below shows. The comparison
        // and the conversion to bool are what report a destroyed object as gone.
        Assert.True(b == null);
        Assert.False(b);
        Assert.True(b.gameObject == null);
        Frames(1);
        Assert.DoesNotContain(Take(), x => x.StartsWith("b."));
    }

    [Fact]
    public void DestroyImmediate_during_update_skips_the_rest_of_the_frame()
    {
        var a = Make("a");
        var b = Make("b");
        Frames(1);
        Take();
        // The first object made updates first, so b is gone before its turn comes and gets neither
        // Update nor LateUpdate in this frame.
        a.OnUpdate = _ => EngineObject.DestroyImmediate(b.gameObject);
        Frames(1);
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void Destroying_a_tree_disables_all_then_destroys_all()
    {
        var root = Make("r");
        var child = Make("c", root.transform);
        Make("g", child.transform);
        Take();
        // Both passes go from parent to child, and the scene has lost its root by the time the
        // call returns.
        EngineObject.DestroyImmediate(root.gameObject);
        Assert.Equal(new[] { "r.OnDisable", "c.OnDisable", "g.OnDisable", "r.OnDestroy", "c.OnDestroy", "g.OnDestroy" }, Take());
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void OnDestroy_only_after_awake()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        go.AddComponent<Tracer>();
        // The object was never active, so Awake never ran and neither OnDisable nor OnDestroy is
        // due.
        EngineObject.DestroyImmediate(go);
        Assert.Empty(Take());
    }

    [Fact]
    public void Destroy_with_delay_uses_scaled_time()
    {
        var t = Make("t");
        // At 0.01 s a frame the object is alive after four frames, at 0.04 s, and gone after the
        // fifth.
        EngineObject.Destroy(t.gameObject, 0.05f);
        Frames(4);
        Assert.True(t);
        Frames(1);
        Assert.False(t);
        var u = Make("u");
        // At scale 0 the game time stands still, so ten frames use up none of the 0.01 s delay.
        // The first frame at scale 1 uses all of it.
        Time.timeScale = 0f;
        EngineObject.Destroy(u.gameObject, 0.01f);
        Frames(10);
        Assert.True(u);
        Time.timeScale = 1f;
        Frames(1);
        Assert.False(u);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object()
    {
        var t = Make("t");
        var go = t.gameObject;
        Frames(1);
        Take();
        // Only queues the component: GetComponent still finds it, and it gets the hooks of one
        // more frame before it is removed from its object.
        EngineObject.Destroy(t);
        Assert.Same(t, go.GetComponent<Tracer>());
        Frames(1);
        Assert.Equal(new[] { "t.FixedUpdate", "t.Update", "t.LateUpdate", "t.OnDisable", "t.OnDestroy" }, Take());
        Assert.Null(go.GetComponent<Tracer>());
        Assert.True(go);
        Assert.True(t == null);
    }

    [Fact]
    public void Only_overridden_hooks_are_ticked()
    {
        for (int i = 0; i < 3; i++)
            new GameObject("o" + i).AddComponent<UpdateCounter>();
        new GameObject("plain").AddComponent<NoHooks>();
        Frames(1);
        // Three and not four: the component without hooks takes no place in the update list.
        Assert.Equal(3, Engine.UpdateListCount);
        Assert.Equal(Hook.Update, HookTable.For(typeof(UpdateCounter)));
        Assert.Equal(Hook.None, HookTable.For(typeof(NoHooks)));
        // Inherited overrides count: this type overrides only Awake itself and gets Update from
        // its base class.
        Assert.Equal(Hook.Update | Hook.Awake, HookTable.For(typeof(DerivedCounter)));
    }

    private sealed class NoHooks : Behaviour
    {
    }

    private class BaseCounter : Behaviour
    {
        protected override void Update()
        {
        }
    }

    private sealed class DerivedCounter : BaseCounter
    {
        protected override void Awake()
        {
        }
    }

    [Fact]
    public void Application_events_reach_live_behaviours_and_quit_stops_the_loop()
    {
        Make("a");
        var off = Make("b");
        off.enabled = false;
        Take();
        Engine.SetPaused(true);
        // The state does not change here, so a second pause entry must not appear.
        Engine.SetPaused(true);
        Engine.SetFocused(false);
        bool quitting = false;
        Engine.Quitting += () => quitting = true;
        // Quit also reaches the disabled component, which got neither the pause nor the focus
        // event.
        Engine.Quit();
        Assert.Equal(new[] { "a.Pause:True", "a.Focus:False", "a.Quit", "b.Quit" }, Take());
        Assert.True(quitting);
        Assert.False(Application.isPlaying);
        // Run returns without running a frame once the engine has quit, so the count stays at 0.
        Engine.Run(100);
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_others_still_run()
    {
        var bad = Make("bad");
        var good = Make("good");
        // Thrown again in each frame, so two frames log two errors: the fault neither disables the
        // component nor stops the one that updates after it.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Frames(2);
        Assert.Equal(2, Errors.Count(e => e.Contains("boom")));
        Assert.Equal(2, Tracer.Trace.Count(x => x == "good.Update"));
    }
}
