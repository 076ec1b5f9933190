/*
 * Checks that per-frame engine work and common lookups allocate nothing once warmed up, and that
 * tag lookup still gives the right object. Each test makes its own headless engine with a manual
 * clock of 1/60 second per frame and disposes it in a finally block, so a failed assert leaves no
 * engine behind. One-time work is done before Allocations.Steady is given the code to measure. The
 * tag tests use FindGameObjectsWithTag as the reference answer for FindWithTag.
 */
using System.Collections;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class AllocationTests
{
    /// <summary>
    /// Reads the clock and the keyboard in each Update, so both paths are part of the measured
    /// frames.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update()
        {
            Angle += Time.deltaTime;
            if (Input.GetKeyDown(KeyCode.Space))
                Angle = 0f;
        }
    }

    /// <summary>
    /// Moves in the fixed step and reads the world position later, so the position is asked for
    /// after the transform has changed.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        protected override void FixedUpdate() => transform.localPosition += System.Numerics.Vector3.UnitX * Time.deltaTime;

        protected override void LateUpdate() => _ = transform.position;
    }

    /// <summary>
    /// Shared by all the tickers: a new WaitForSeconds at each yield would itself allocate and
    /// spoil the measurement. At 1/60 second per frame it lasts about three frames.
    /// </summary>
    private static readonly WaitForSeconds Pause = new(0.05f);

    private static IEnumerator Ticker()
    {
        // Never ends, so the coroutines are still switching between a one-frame wait and a timed
        // wait while allocations are measured.
        while (true)
        {
            yield return null;
            yield return Pause;
        }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        try
        {
            for (int i = 0; i < 500; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<Spinner>();
                // True for 50 of the 500 objects, which mixes plain updates with fixed steps, late
                // updates and coroutines.
                if (i % 10 == 0)
                    go.AddComponent<Mover>().StartCoroutine(Ticker());
            }
            // The lambda does nothing and captures nothing, so only the cost of running an added
            // system can show up.
            engine.AddSystem(FramePhase.FrameStart, "empty step", static () => { });
            // Warm-up: first-frame work such as Start happens here, and 20 frames (a third of a
            // second) take each ticker through its pause several times.
            for (int i = 0; i < 20; i++)
                engine.RunFrame();

            Assert.Equal(0, Allocations.Steady(() =>
            {
                for (int i = 0; i < 200; i++)
                    engine.RunFrame();
            }));
        }
        finally
        {
            engine.Dispose();
        }
    }

    /// <summary>The HUD finds the UI and projects points every frame: once made, a subsystem is found without allocating.</summary>
    [Fact]
    public void Finding_a_made_subsystem_allocates_nothing()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        try
        {
            var camera = new GameObject("eye").AddComponent<Camera>();
            engine.RunFrame();
            // This read and the mixer lookups below come before the measurement, so making a
            // subsystem on first use is not counted.
            var ui = UISystem.Current;
            Assert.NotNull(ui);
            Assert.Same(ui, UISystem.For(engine));
            Assert.Same(AudioMixer.For(engine), AudioMixer.For(engine));
            var point = new System.Numerics.Vector3(1f, 2f, 5f);
            Assert.Equal(0, Allocations.Steady(() =>
            {
                for (int i = 0; i < 100; i++)
                {
                    _ = UISystem.Current;
                    _ = AudioMixer.For(engine);
                    _ = RectTransformUtility.WorldToScreenPoint(camera, point);
                }
            }));
        }
        finally
        {
            engine.Dispose();
        }
    }
}

public sealed class FindWithTagTests
{
    /// <summary>
    /// The first tagged object is the first of the tagged list: hierarchy order, loaded scenes before the kept ones,
    /// nothing under an inactive parent; and looking it up allocates nothing.
    /// </summary>
    [Fact]
    public void Finds_the_first_active_tagged_object_in_hierarchy_order_without_allocating()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        try
        {
            // Made first and tagged, yet it must not be the answer: DontDestroyOnLoad puts it
            // behind the objects of the loaded scenes.
            var kept = new GameObject("kept") { tag = "Player" };
            EngineObject.DontDestroyOnLoad(kept);
            var off = new GameObject("off");
            // Stays active itself, but its parent is switched off below, which must be enough to
            // hide it.
            var under = new GameObject("under off") { tag = "Player" };
            under.transform.SetParent(off.transform, false);
            off.SetActive(false);
            var parent = new GameObject("parent");
            var child = new GameObject("child") { tag = "Player" };
            child.transform.SetParent(parent.transform, false);
            new GameObject("later") { tag = "Player" };
            engine.RunFrame();

            Assert.Same(child, GameObject.FindWithTag("Player"));
            Assert.Same(GameObject.FindGameObjectsWithTag("Player")[0], GameObject.FindWithTag("Player"));
            Assert.Equal(0, Allocations.Steady(() => GameObject.FindWithTag("Player")));

            // With child inactive the next match is "later", still ahead of "kept".
            child.SetActive(false);
            Assert.Equal("later", GameObject.FindWithTag("Player")?.name);
            Assert.Null(GameObject.FindWithTag("Nobody"));
        }
        finally
        {
            engine.Dispose();
        }
    }

    /// <summary>
    /// The lookup keeps its own list of tagged objects; after each change it answers as a walk of the scenes
    /// would (the first of <see cref="GameObject.FindGameObjectsWithTag"/>).
    /// </summary>
    [Fact]
    public void Follows_retagging_templates_destruction_and_unloaded_scenes()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        try
        {
            // The reference answer, or null when nothing carries the tag.
            GameObject? Walk() => GameObject.FindGameObjectsWithTag("Player").FirstOrDefault();
            var template = GameObject.CreateTemplate("template");
            template.tag = "Player";
            var extra = engine.CreateScene("extra");
            var a = new GameObject("a");
            var b = new GameObject("b");
            // Puts b in the second scene, so a comes before it whenever both are tagged.
            engine.MoveRootToScene(b, extra);
            engine.RunFrame();

            // The steps build on each other and their order matters: "copy" is expected after a is
            // destroyed only because an earlier step made it, and it stands ahead of b, which is
            // in the second scene. A null means that nothing may be found.
            var steps = new (string what, Action change, string? expected)[]
            {
                ("only a template is tagged", () => { }, null),
                ("b tagged in the second scene", () => b.tag = "Player", "b"),
                ("a tagged too comes first", () => a.tag = "Player", "a"),
                ("a untagged", () => a.tag = "", "b"),
                ("the tag given again", () => a.tag = "Player", "a"),
                ("a instanced from the template", () => EngineObject.Instantiate(template).name = "copy", "a"),
                ("a destroyed", () => EngineObject.DestroyImmediate(a), "copy"),
                ("the copy retagged", () => GameObject.Find("copy")!.tag = "Enemy", "b"),
                ("b's scene unloaded", () => engine.UnloadScene(extra), null),
            };
            foreach (var (what, change, expected) in steps)
            {
                change();
                Assert.True(expected == GameObject.FindWithTag("Player")?.name, what + ": " + GameObject.FindWithTag("Player")?.name);
                // Compares the object itself, since a matching name alone could belong to another
                // one.
                Assert.Same(Walk(), GameObject.FindWithTag("Player"));
            }
            // The retagged copy must have moved to the lookup for its new tag, and it outlives the
            // unloading of b's scene.
            Assert.Equal("copy", GameObject.FindWithTag("Enemy")?.name);
        }
        finally
        {
            engine.Dispose();
        }
    }
}
