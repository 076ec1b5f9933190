/*
 * Checks ObjectPool: handing out, queueing, reuse, return and removal of prefab instances, and
 * what happens when the template cannot be loaded. A pool is registered by prefab path at once,
 * but its template arrives frames later; until then callback requests queue, while immediate ones
 * are refused. Tests therefore either use LoadedPool, which waits for the template, or call
 * GetPool and act before it arrives. Pool.Entries lists the instances a pool has made, and
 * ObjectPool's static count and path lookup show whether anything is left over.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.AssetFront;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Runs frames until the template is there, so that GetObject calls that follow can return an
    /// instance directly instead of null.
    /// </summary>
    private ObjectPool LoadedPool(string path = AssetWorld.Crate)
    {
        ObjectPool pool = ObjectPool.GetPool(path, null);
        world.RunUntil(() => pool.isComplete);
        return pool;
    }

    /// <summary>
    /// Reused effects must not bring old particles along. The prefab emits nothing over time and 6
    /// particles at time 0, so the particle count tells whether the burst has run.
    /// </summary>
    [Fact]
    public void Particle_effects_are_pooled_like_any_prefab_and_restart_clean_when_reused()
    {
        world.LoadStartScene();
        world.Write("Effect/Prefabs/Sparks.prefab", """
            { "root": { "name": "Sparks", "components": [ { "type": "ParticleSystem", "fields": {
                "main": { "duration": 0.1, "startLifetime": { "min": 1, "max": 1 } },
                "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 6 } ] } } } ] } }
            """);
        ObjectPool pool = LoadedPool("Effect/Prefabs/Sparks.prefab");
        var first = pool.GetObject<ParticleSystem>();
        var second = pool.GetObject<ParticleSystem>();
        // Only the first is advanced, past the burst and well within the lifetime of 1, so it
        // shows 6 while its untouched sibling shows 0.
        first.Simulate(0.2f, true, true);
        Assert.Equal((6, 0), (first.particleCount, second.particleCount));

        pool.ReturnObject(first.gameObject);
        var again = pool.GetObject<ParticleSystem>();
        Assert.Same(first, again);
        // Restarting with a step of zero has to clear the 6 old particles without firing the
        // burst; the next step, without a restart, then fires it.
        again.Simulate(0f, true, true);
        Assert.Equal(0, again.particleCount);
        again.Simulate(0.1f, true, false);
        Assert.Equal(6, again.particleCount);
    }

    /// <summary>
    /// Queued callbacks run in the order they were made, and onComplete follows them even though
    /// the instances are handed out by the same arrival of the template.
    /// </summary>
    [Fact]
    public void Requests_made_before_the_template_arrives_are_served_in_order_then_the_notice_fires_once()
    {
        Transform root = world.LoadStartScene();
        var trace = new List<string>();
        ObjectPool pool = ObjectPool.GetPool(AssetWorld.Crate, null);
        var got = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Each callback needs its own copy, since the loop variable is shared and would be 3
            // by the time the template arrives.
            int n = i;
            pool.GetObject(go => { got[n] = go; trace.Add("request " + n); });
        }

        pool.onComplete += () => trace.Add("complete");
        // Taking at once before the template is there: logged, nothing handed out.
        Assert.Null(pool.GetObject());
        Assert.Contains("ObjectPool is invaid", world.Log.Errors);
        Assert.Empty(trace);

        world.RunUntil(() => pool.isComplete);
        world.Frames(3);

        Assert.Equal(new[] { "request 0", "request 1", "request 2", "complete" }, trace);
        // Three different objects: queued requests may not be given the same instance.
        Assert.Equal(3, got.Distinct().Count());
        foreach (GameObject go in got)
        {
            Assert.True(go.activeSelf);
            // No parent was named in the requests, so the instances sit under the pool root.
            Assert.Same(root, go.transform.parent);
        }

        Assert.Equal(3, pool.Entries.Count);
        // An entry's active flag means free to hand out, not visible: it is false here while the
        // objects themselves are active.
        Assert.All(pool.Entries, e => Assert.False(e.active));
    }

    /// <summary>
    /// Entries keep the order in which they were made, here a, b, c, and a search for a free one
    /// goes from the newest back, whatever the order of return.
    /// </summary>
    [Fact]
    public void Free_instances_are_reused_most_recently_made_first_and_flags_are_honoured()
    {
        Transform root = world.LoadStartScene();
        ObjectPool pool = LoadedPool();
        var holder = new GameObject("Holder").transform;
        GameObject a = pool.GetObject(holder);
        GameObject b = pool.GetObject(holder);
        Assert.Same(holder, a.transform.parent);

        // Given back in the other order: the scan still meets the one made last first.
        pool.ReturnObject(b, true);
        pool.ReturnObject(a, true);
        // Passing true on return hides the instance and moves it from the holder back under the
        // pool root.
        Assert.False(a.activeSelf);
        Assert.Same(root, a.transform.parent);
        Assert.Same(b, pool.GetObject());

        // NotFromPool makes a new one although a is free; once back, it is the one made last.
        GameObject c = pool.GetObject(PoolFlag.NotFromPool);
        Assert.NotSame(a, c);
        pool.ReturnObject(c, true);
        Assert.Same(c, pool.GetObject());

        // NotAutoActive hands the hidden instance out hidden.
        GameObject hidden = pool.GetObject(holder, PoolFlag.NotAutoActive);
        // b and c are both out, so a is the only free entry left.
        Assert.Same(a, hidden);
        Assert.False(hidden.activeSelf);
        // Six requests needed three instances: two at the start and one forced by NotFromPool.
        Assert.Equal(3, pool.Entries.Count);
    }

    /// <summary>
    /// If the second return added another free entry, the same object could be handed to two users
    /// at once.
    /// </summary>
    [Fact]
    public void Returning_twice_leaves_one_free_entry()
    {
        world.LoadStartScene();
        ObjectPool pool = LoadedPool();
        GameObject a = pool.GetObject();
        ObjectPool.ReturnToPool(a);
        ObjectPool.ReturnToPool(a);

        Assert.Single(pool.Entries);
        Assert.Same(a, pool.GetObject());
        GameObject second = pool.GetObject();
        // The only free entry was used up by the request before, so this one has to make a new
        // instance.
        Assert.NotSame(a, second);
        Assert.Equal(2, pool.Entries.Count);
    }

    /// <summary>
    /// A pool lives as long as it has instances. When the last is destroyed, the pool leaves the
    /// registry and gives its template back, all within the call.
    /// </summary>
    [Fact]
    public void Removing_the_last_instance_drops_the_pool_and_the_next_use_loads_the_template_again()
    {
        world.LoadStartScene();
        ObjectPool pool = LoadedPool();
        GameObject template = pool.Template;
        GameObject only = pool.GetObject();

        AssetLoad.Destroy(only);

        Assert.False(ObjectPool.HasPool(AssetWorld.Crate));
        Assert.Equal(0, ObjectPool.InstanceCount);
        // A destroyed engine object converts to false although the C# reference is not null, so a
        // null check would not notice it.
        Assert.False((bool)template, "the template was given back to the asset system");

        ObjectPool again = ObjectPool.GetPool(AssetWorld.Crate, null);
        Assert.NotSame(pool, again);
        Assert.False(again.isComplete);
        world.RunUntil(() => again.isComplete);
        Assert.True((bool)again.Template);

        // The old pool's stale reference is served by the path's current pool.
        GameObject served = null;
        // The caller still holds the dropped pool. Its request lands in the new pool, which is
        // ready and answers at once, so the new instance is listed there.
        pool.GetObject(go => served = go);
        Assert.NotNull(served);
        Assert.Single(again.Entries);
    }

    /// <summary>
    /// Removing a pool's last instance normally drops the pool for its path. Here the instances
    /// belong to a disposed pool while a newer one holds the same path, so the removal has to go by
    /// the owning pool and not by the path alone.
    /// </summary>
    [Fact]
    public void Destroying_an_old_instance_never_drops_a_newer_pool_of_the_path()
    {
        world.LoadStartScene();
        ObjectPool pool = LoadedPool();
        GameObject first = pool.GetObject();
        GameObject second = pool.GetObject();
        pool.DisposeFromMemory();
        Assert.False(ObjectPool.HasPool(AssetWorld.Crate));

        // The new pool is still loading and has no instances, so removing it by mistake would also
        // lose its template.
        ObjectPool fresh = ObjectPool.GetPool(AssetWorld.Crate, null);
        ObjectPool.TryRemove(first);
        ObjectPool.TryRemove(second);
        Assert.True(ObjectPool.HasPool(AssetWorld.Crate));
        world.RunUntil(() => fresh.isComplete);
        Assert.True((bool)fresh.Template);
    }

    /// <summary>
    /// Disposal has to reach instances in use as well as free ones, so the test makes three of the
    /// first kind and one of the second.
    /// </summary>
    [Fact]
    public void DisposeFromMemory_destroys_every_instance_and_unregisters_the_path()
    {
        world.LoadStartScene();
        ObjectPool pool = LoadedPool();
        var made = new List<GameObject>();
        for (int i = 0; i < 3; i++)
            made.Add(pool.GetObject());
        // The three instances are out, so a reserve of one free instance means making a fourth,
        // which is last in Entries and hidden.
        pool.SetDefaultCount(1, true);
        made.Add(pool.Entries[^1].instance);
        Assert.False(made[3].activeSelf);

        pool.DisposeFromMemory();
        world.Frame();

        Assert.All(made, go => Assert.False((bool)go));
        Assert.False(ObjectPool.HasPool(AssetWorld.Crate));
        Assert.Equal(0, ObjectPool.InstanceCount);
    }

    /// <summary>
    /// Objects from elsewhere, and null, pass through the return and remove calls without a change
    /// or a log line. The one real instance serves as a check that the pool's own record is not
    /// disturbed.
    /// </summary>
    [Fact]
    public void Objects_no_pool_made_are_ignored()
    {
        world.LoadStartScene();
        ObjectPool pool = LoadedPool();
        GameObject mine = pool.GetObject();
        var parent = new GameObject("Parent").transform;
        var stray = new GameObject("Stray");
        stray.transform.SetParent(parent);

        ObjectPool.ReturnToPool(stray);
        pool.ReturnObject(stray, true);
        // The cast picks the GameObject overload, because ReturnToPool also takes components.
        ObjectPool.ReturnToPool((GameObject)null);
        ObjectPool.TryRemove(stray);

        Assert.True(stray.activeSelf);
        Assert.Same(parent, stray.transform.parent);
        Assert.Single(pool.Entries);
        // False means the real instance still counts as handed out.
        Assert.False(pool.Entries[0].active);
        Assert.True(mine.activeSelf);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Four kinds of caller wait on one failing load: a plain request, a component request with an
    /// argument, a preload and an awaited pool. Each must be answered, or its caller would wait
    /// forever.
    /// </summary>
    [Fact]
    public void A_template_that_fails_to_load_answers_every_caller_with_none_and_logs_the_path()
    {
        ObjectPool pool = ObjectPool.GetPool(AssetWorld.Missing, null);
        var answers = new List<object>();
        // Turns a null answer into text, so the list shows both that the callback ran and that it
        // received nothing.
        pool.GetObject(go => answers.Add(go ?? (object)"none"));
        AssetLoad.LoadSceneObject<PoolProbe>(AssetWorld.Missing, null, (probe, args) => answers.Add(probe ?? (object)("none " + args[0])), PoolFlag.None, "x");
        bool preloaded = false;
        // A preload gets the pool itself even on failure, so its callback has to look at isFailed
        // to learn the result.
        AssetLoad.PreloadSceneObject(AssetWorld.Missing, (p, _) => preloaded = p == pool);
        bool waited = false;
        _ = WaitOn(pool, () => waited = true);

        world.RunUntil(() => answers.Count == 2);
        world.Frames(2);

        Assert.Equal(new object[] { "none", "none x" }, answers);
        Assert.True(preloaded);
        Assert.True(waited, "a wait on the pool ends");
        Assert.True(pool.isFailed);
        Assert.Contains(AssetWorld.Missing, world.Log.Errors);
        // A failed pool is unregistered and does not hold the path.
        Assert.False(ObjectPool.HasPool(AssetWorld.Missing));

        // Later requests on the failed pool answer at once.
        object late = "unset";
        // Starting from a text instead of null shows that the callback ran within the call and
        // really passed null.
        pool.GetObject(go => late = go);
        Assert.Null(late);
        Assert.Null(pool.GetObject());
    }

    /// <summary>
    /// Awaits the pool as a wait object and then calls back; it returns at its first wait, so the
    /// test can go on running frames.
    /// </summary>
    private static async AsyncTask WaitOn(ObjectPool pool, Action then)
    {
        await Async.WaitProcess(pool);
        then();
    }

    /// <summary>
    /// The order is callback first, then the OnGetObjectFromPool hook, so a caller can set the
    /// instance up before the hook runs.
    /// </summary>
    [Fact]
    public void Pooled_components_learn_their_pool_after_the_callback_and_can_give_themselves_back()
    {
        world.LoadStartScene();
        ObjectPool pool = LoadedPool(AssetWorld.Probe);
        // Starts at -1 so that a callback that never ran is not mistaken for one that saw zero
        // hooks.
        int hooksAtCallback = -1;
        PoolProbe probe = null;
        pool.GetObject<PoolProbe>(p => { probe = p; hooksAtCallback = p.fromPool; });

        Assert.Equal(0, hooksAtCallback);
        Assert.Equal(1, probe.fromPool);
        Assert.Same(pool, probe.pool);

        ObjectPool.ReturnToPool(probe);
        Assert.False(probe.gameObject.activeSelf);
        Assert.Same(probe, pool.GetObject<PoolProbe>());
        // The hook runs on each handing out, including reuse, so the second take makes it 2.
        Assert.Equal(2, probe.fromPool);
    }

    /// <summary>
    /// The queue is served in one go, so an exception from one caller must not stop the rest.
    /// </summary>
    [Fact]
    public void A_failing_callback_does_not_keep_later_queued_requests_from_their_instance()
    {
        ObjectPool pool = ObjectPool.GetPool(AssetWorld.Crate, null);
        GameObject second = null;
        pool.GetObject(_ => throw new InvalidOperationException("caller bug"));
        pool.GetObject(go => second = go);
        world.RunUntil(() => pool.isComplete);
        Assert.NotNull(second);
        // The throwing request had its instance made too, so both are listed.
        Assert.Equal(2, pool.Entries.Count);
    }

    /// <summary>
    /// TryHandOutNow either serves the caller within the call or returns false. The state is passed
    /// through to the callback as an argument, and the tuple records it with the hook count seen at
    /// that moment.
    /// </summary>
    [Fact]
    public void Handing_out_at_once_with_a_state_waits_for_nothing_and_learns_the_pool_after_the_callback()
    {
        Transform root = world.LoadStartScene();
        ObjectPool pool = ObjectPool.GetPool(AssetWorld.Probe, null);
        var got = new List<(GameObject go, int state, int hooks)>();
        Action<GameObject, int> take = (go, n) => got.Add((go, n, go.GetComponent<PoolProbe>().fromPool));
        // The template is still on the way: refused, nothing called, nothing queued.
        Assert.False(pool.TryHandOutNow(root, 1, take));
        world.RunUntil(() => pool.isComplete);
        // Still empty once the template has arrived, which proves that the refused request was not
        // put in the queue.
        Assert.Empty(got);
        Assert.Empty(pool.Entries);

        Assert.True(pool.TryHandOutNow(root, 2, take));
        var (first, state, hooks) = Assert.Single(got);
        // State 2 came through unchanged, and the hook had not yet run inside the callback; just
        // after the call it has run once.
        Assert.Equal((2, 0), (state, hooks));
        Assert.Same(root, first.transform.parent);
        Assert.Equal(1, first.GetComponent<PoolProbe>().fromPool);

        // A free instance is reused.
        pool.ReturnObject(first);
        Assert.True(pool.TryHandOutNow(root, 3, take));
        Assert.Same(first, got[1].go);
        Assert.Single(pool.Entries);
    }
}
