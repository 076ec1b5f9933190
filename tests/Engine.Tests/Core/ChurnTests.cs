/*
 * Stress test of the component lifecycle, driven by a seeded random generator. Each Churner counts
 * its own callbacks and, on each Update, does one random thing to a random Churner, possibly
 * itself. Broken rules are written to the static Faults list and asserted at the end, after the
 * engine is disposed. The static fields are shared by all churners and must be reset at the start
 * of each run.
 */
using Nightward.Engine;

namespace Nightward.Engine.Tests;

/// <summary>Objects making, cloning, toggling and destroying each other for many frames.</summary>
public sealed class ChurnTests : EngineTest
{
    private static readonly List<string> Faults = new();
    private static Random rng;
    /// <summary>
    /// Filled by Awake and pruned only between frames, so during a frame it can hold objects that
    /// are already destroyed.
    /// </summary>
    private static readonly List<Churner> Living = new();
    private static int made, gone;

    private sealed class Churner : Behaviour
    {
        /// <summary>
        /// Not serialized, so that a clone starts from zero. With a copied awakes of 1, its own
        /// Awake would make 2 and be reported as a bad destroy.
        /// </summary>
        [NonSerialized] public int awakes, starts, destroys, updates;
        [NonSerialized] public bool enabledNow;

        protected override void Awake()
        {
            awakes++;
            made++;
            Living.Add(this);
        }

        protected override void OnEnable()
        {
            if (enabledNow)
                Faults.Add("double enable " + GetInstanceID());
            enabledNow = true;
        }

        protected override void OnDisable()
        {
            if (!enabledNow)
                Faults.Add("disable without enable " + GetInstanceID());
            enabledNow = false;
        }

        protected override void Start() => starts++;

        protected override void Update()
        {
            updates++;
            // Update may run only on a live, active component whose Start has run exactly once.
            if (this == null || !isActiveAndEnabled || starts != 1)
                Faults.Add("bad update " + GetInstanceID());
            if (Living.Count == 0)
                return;
            // The pick may already be destroyed, hence the "if (other)" tests below. Of the twelve
            // rolls three create, two destroy, and 10 and 11 do nothing.
            var other = Living[rng.Next(Living.Count)];
            switch (rng.Next(12))
            {
                case 0:
                case 7:
                case 8:
                    new GameObject("made").AddComponent<Churner>();
                    break;
                case 9:
                    if (other)
                    {
                        other.gameObject.SetActive(true);
                        other.enabled = true;
                    }
                    break;
                case 1:
                    if (other)
                        EngineObject.Destroy(other.gameObject);
                    break;
                case 2:
                    if (other)
                        EngineObject.DestroyImmediate(other.gameObject);
                    break;
                case 3:
                    if (other)
                        other.gameObject.SetActive(!other.gameObject.activeSelf);
                    break;
                case 4:
                    if (other)
                        other.enabled = !other.enabled;
                    break;
                case 5:
                    if (other)
                        EngineObject.Instantiate(other.gameObject, transform);
                    break;
                case 6:
                    // Reparenting is skipped when either object is already below the other, which
                    // rules out a cycle in the hierarchy.
                    if (other && other != this && !other.transform.IsChildOf(transform) && !transform.IsChildOf(other.transform))
                        other.transform.SetParent(transform);
                    break;
            }
        }

        protected override void OnDestroy()
        {
            destroys++;
            gone++;
            if (destroys != 1 || awakes != 1)
                Faults.Add("bad destroy " + GetInstanceID());
            // OnDisable has to come before OnDestroy; it is what clears this flag.
            if (enabledNow)
                Faults.Add("destroyed while enabled " + GetInstanceID());
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Lifecycle_rules_hold_under_churn(int seed)
    {
        rng = new Random(seed);
        Faults.Clear();
        Living.Clear();
        made = gone = 0;
        for (int i = 0; i < 20; i++)
            new GameObject("seed" + i).AddComponent<Churner>();
        for (int f = 0; f < 200; f++)
        {
            Frames(1);
            Living.RemoveAll(c => c == null);
            // Keeps the population bounded, as cloning an object copies its children too.
            if (Living.Count > 300)
            {
                for (int i = 0; i < 100; i++)
                    EngineObject.Destroy(Living[i].gameObject);
            }
            // Too few active churners would leave hardly any Update calls to cause churn, so five
            // more are added.
            if (Living.Count(c => c.isActiveAndEnabled) < 5)
            {
                for (int i = 0; i < 5; i++)
                    new GameObject("refill").AddComponent<Churner>();
            }
        }
        var all = Living.ToList();
        // The run really churned: many objects came and went while frames ran.
        Assert.True(made > 200 && gone > 100, $"made {made}, destroyed {gone}");
        // Disposed before the asserts, so that faults during shutdown count and each remaining
        // churner has had its single OnDestroy.
        Engine.Dispose();
        Assert.Equal(Array.Empty<string>(), Faults.Take(10).ToArray());
        Assert.All(all, c => Assert.Equal(1, c.destroys));
        Assert.Empty(Errors);
    }
}
