/*
 * Checks the GameScene front against the engine's own SceneManager: which scenes are loaded, which
 * is active, when callbacks run and how long input stays frozen. A load raises GameScene.refCount
 * and takes a freeze at the call, while the scene itself arrives over later frames, so tests
 * assert once right after the call and again after RunUntil. The last tests cover the Loading
 * styles that can accompany a load. These fronts keep static state; each test gets a new
 * AssetWorld, which starts them fresh, and disposes it at the end.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Tests.AssetFront;

public sealed class GameSceneTests : IDisposable
{
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Follows count and freeze through A, then B and C together, then a single load of D. The
    /// count goes 1, 3, 1 and changes at the call, not when the scene arrives.
    /// </summary>
    [Fact]
    public void Single_and_additive_loads_count_scenes_and_the_last_finished_is_active()
    {
        var trace = new List<string>();
        GameScene a = GameScene.Load("A", () => trace.Add("A"));
        Assert.Equal(1, GameScene.refCount);
        Assert.Equal(1, AssetWorld.FreezeHolds);
        world.RunUntil(() => trace.Count == 1);
        Assert.Equal(0, AssetWorld.FreezeHolds);
        Assert.Same(a, GameScene.activeScene);

        GameScene b = GameScene.LoadAdditive("B", () => trace.Add("B"));
        GameScene c = GameScene.LoadAdditive("C", () => trace.Add("C"));
        Assert.Equal(3, GameScene.refCount);
        // A's freeze has ended by now, so the two holds belong to B and C.
        Assert.Equal(2, AssetWorld.FreezeHolds);
        world.RunUntil(() => trace.Count == 3);

        Assert.Equal(new[] { "A", "B", "C" }, trace);
        Assert.Same(c, GameScene.activeScene);
        Assert.Equal("C", SceneManager.GetActiveScene().name);
        Assert.True(a.isLoaded && b.isLoaded && c.isLoaded);
        Assert.Equal(3, SceneManager.sceneCount);
        Assert.Equal(0, AssetWorld.FreezeHolds);

        // The flags are read inside the callback, so they prove the old scenes were gone before
        // the caller was told, not just some frames later.
        bool[] othersAtCallback = null;
        GameScene d = GameScene.Load("D", () => othersAtCallback = new[] { a.isLoaded, b.isLoaded, c.isLoaded });
        Assert.Equal(1, GameScene.refCount);
        world.RunUntil(() => othersAtCallback != null);

        Assert.Equal(new[] { false, false, false }, othersAtCallback);
        Assert.True(d.isLoaded);
        Assert.Same(d, GameScene.activeScene);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(1, GameScene.refCount);
    }

    /// <summary>
    /// A request for the scene that is already active returns null instead of a GameScene and runs
    /// its callback inside the call. No freeze is taken.
    /// </summary>
    [Fact]
    public void Loading_the_active_scene_loads_nothing_and_answers_at_once()
    {
        bool loaded = false;
        GameScene.Load("A", () => loaded = true);
        world.RunUntil(() => loaded);
        GameScene.LoadAdditive("B", (Action)null);
        world.RunUntil(() => GameScene.activeScene?.name == "B");
        Assert.Equal(2, GameScene.refCount);

        int calls = 0;
        Assert.Null(GameScene.LoadAdditive("B", () => calls++));
        Assert.Equal(2, GameScene.refCount);
        Assert.Null(GameScene.Load("B", () => calls++));
        // The single form sets the count to 1 even though nothing is loaded or unloaded: the
        // engine still has both A and B at the end.
        Assert.Equal(1, GameScene.refCount);
        Assert.Equal(2, calls);
        Assert.Equal(0, AssetWorld.FreezeHolds);
        world.Frames(3);
        Assert.Equal(2, SceneManager.sceneCount);
    }

    /// <summary>
    /// A is loaded but not active, because B came after it. Such a request returns the GameScene
    /// and answers in a later frame, unlike a request for the active scene, which answers at once.
    /// </summary>
    [Fact]
    public void An_additive_load_of_a_loaded_scene_starts_no_load_and_never_ends_another_loads_freeze()
    {
        var trace = new List<string>();
        GameScene.Load("A", () => trace.Add("A"));
        world.RunUntil(() => trace.Count == 1);
        GameScene.LoadAdditive("B", () => trace.Add("B"));
        world.RunUntil(() => trace.Count == 2);
        Assert.Equal(2, GameScene.refCount);

        // E takes the freeze; A is already loaded and takes none.
        GameScene.LoadAdditive("E", () => trace.Add("E"));
        Assert.Equal(1, AssetWorld.FreezeHolds);
        GameScene a = GameScene.LoadAdditive("A", () => trace.Add("A again"));
        // A and B made 2 and E adds one; asking for A again adds nothing.
        Assert.Equal(3, GameScene.refCount);
        Assert.DoesNotContain("A again", trace);

        world.RunUntil(() => trace.Contains("A again"));
        // A's answer comes while E is still loading. The one hold left is E's, so ending it here
        // would unfreeze input too early.
        Assert.DoesNotContain("E", trace);
        Assert.Equal(1, AssetWorld.FreezeHolds);

        world.RunUntil(() => trace.Contains("E"));
        Assert.Equal(0, AssetWorld.FreezeHolds);
        Assert.Equal(3, SceneManager.sceneCount);
        Assert.Equal(3, GameScene.refCount);
        Assert.Equal(new[] { "A", "B", "A again", "E" }, trace);
        // Answering for A does not make it active; the scene that finished loading last does that.
        Assert.Equal("E", GameScene.activeScene.name);
        Assert.True(a.isLoaded);
    }

    /// <summary>
    /// Both load forms must fail alike. For the single form this means that the old scenes may not
    /// be given up before the new one is known to exist.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_load_logs_the_path_releases_its_freeze_and_calls_back(bool single)
    {
        bool loaded = false;
        GameScene.Load("A", () => loaded = true);
        world.RunUntil(() => loaded);
        GameScene.LoadAdditive("B", (Action)null);
        world.RunUntil(() => GameScene.activeScene?.name == "B");

        // Null means not answered yet, which keeps a missing callback apart from an answer of
        // false.
        bool? answered = null;
        GameScene missing = single ? GameScene.Load("Nowhere", ok => answered = ok) : GameScene.LoadAdditive("Nowhere", ok => answered = ok);
        Assert.Equal(1, AssetWorld.FreezeHolds);
        world.RunUntil(() => answered != null);

        Assert.False(answered); // the callback says the load failed

        Assert.True(missing.loadFailed);
        Assert.False(missing.isLoaded);
        Assert.Equal(0, AssetWorld.FreezeHolds);
        Assert.Contains(world.Log.Errors, e => e.Contains("Assets/Bundles/Scenes/Nowhere.scene"));
        // The loaded scenes stay as they were, and so do the count and the active scene.
        Assert.Equal(2, GameScene.refCount);
        Assert.Equal("B", GameScene.activeScene.name);
        Assert.True(GameScene.Get("A").isLoaded && GameScene.Get("B").isLoaded);
        Assert.Equal(2, SceneManager.sceneCount);
    }

    /// <summary>
    /// Four requests name three different scenes. The second request for C joins the load under
    /// way, so it adds neither a hold nor a count, yet its callback still runs.
    /// </summary>
    [Fact]
    public void Overlapping_loads_hold_one_freeze_each_and_a_scene_asked_for_twice_loads_once()
    {
        var trace = new List<string>();
        GameScene.LoadAdditive("B", () => trace.Add("B"));
        GameScene.LoadAdditive("C", () => trace.Add("C"));
        GameScene.LoadAdditive("C", () => trace.Add("C twice"));
        GameScene.LoadAdditive("Nowhere", () => trace.Add("Nowhere"));
        Assert.Equal(3, AssetWorld.FreezeHolds);
        Assert.Equal(3, GameScene.refCount);

        world.Frame();
        world.RunUntil(() => trace.Count == 4);

        Assert.Equal(0, AssetWorld.FreezeHolds);
        // The count was 3 at the calls; the failure of "Nowhere" takes its one back and leaves B
        // and C.
        Assert.Equal(2, GameScene.refCount);
        Assert.Contains("C", trace);
        Assert.Contains("C twice", trace);
        // The engine could hold two scenes of the same name, so the scenes are counted by name.
        Assert.Equal(1, Enumerable.Range(0, SceneManager.sceneCount).Count(i => SceneManager.GetSceneAt(i).name == "C"));
    }

    /// <summary>
    /// The callback throws and can set no flag, so the test waits for the active scene instead. One
    /// more frame leaves room for the callback and the release that follows it.
    /// </summary>
    [Fact]
    public void A_callback_that_fails_still_releases_the_freeze()
    {
        GameScene.Load("A", () => throw new InvalidOperationException("caller bug"));
        world.RunUntil(() => GameScene.activeScene != null);
        world.Frame();
        Assert.Equal(0, AssetWorld.FreezeHolds);
        Assert.Contains(world.Log.Errors, e => e.Contains("caller bug"));
    }

    /// <summary>
    /// Covers what an unload leaves behind: the count drops at the call, pooled instances inside
    /// the scene stop being counted, and the GameScene object stays usable for another load.
    /// </summary>
    [Fact]
    public void Unloading_counts_down_and_drops_dead_pool_instances()
    {
        // Gives the pool its root and the engine a second scene that remains when B goes. It is
        // loaded past GameScene, so it adds nothing to refCount.
        world.LoadStartScene();
        bool done = false;
        GameScene.LoadAdditive("B", () => done = true);
        world.RunUntil(() => done);
        ObjectPool pool = ObjectPool.GetPool(AssetWorld.Crate, null);
        world.RunUntil(() => pool.isComplete);
        GameScene b = GameScene.Get("B");
        // Instances parented to B's root object belong to B and die with it, without being
        // returned to their pool.
        var inB = b.EngineScene.GetRootGameObjects()[0].transform;
        pool.GetObject(inB);
        pool.GetObject(inB);
        Assert.Equal(2, ObjectPool.InstanceCount);

        bool unloaded = false;
        GameScene.UnLoad("B", () => unloaded = true);
        // Only B was counted, so 1 becomes 0 before the engine has finished unloading.
        Assert.Equal(0, GameScene.refCount);
        world.RunUntil(() => unloaded);

        Assert.False(b.isLoaded);
        Assert.False(SceneManager.GetSceneByName("B").IsValid());
        Assert.Equal(0, ObjectPool.InstanceCount);
        Assert.Same(b, GameScene.activeScene);

        // Still the active scene by name, but unloaded: it loads again.
        bool reloaded = false;
        // A null here would mean the name alone was compared with the active scene; the loaded
        // state has to be checked too.
        Assert.NotNull(GameScene.LoadAdditive("B", () => reloaded = true));
        world.RunUntil(() => reloaded);
        Assert.True(b.isLoaded);
        GameScene.UnLoad("B", null);
        world.Frames(2);

        bool unknown = false;
        GameScene.UnLoad("NeverLoaded", () => unknown = true);
        // There is nothing to wait for with an unknown name, so the callback has run by the time
        // UnLoad returns.
        Assert.True(unknown);
        Assert.Equal(0, GameScene.refCount);
    }

    /// <summary>
    /// Guards refCount against being lowered more than once for one load. Each unload request still
    /// gets its callback, whether or not it lowered the count.
    /// </summary>
    [Fact]
    public void A_scene_unloaded_twice_or_never_loaded_counts_down_once_at_most()
    {
        var loaded = new List<bool>();
        GameScene.Load("A", ok => loaded.Add(ok));
        world.RunUntil(() => loaded.Count == 1);
        GameScene.LoadAdditive("B", ok => loaded.Add(ok));
        GameScene.LoadAdditive("C", ok => loaded.Add(ok));
        world.RunUntil(() => loaded.Count == 3);
        Assert.Equal(new[] { true, true, true }, loaded);
        Assert.Equal(3, GameScene.refCount);

        int unloads = 0;
        GameScene.UnLoad("B", () => unloads++);
        GameScene.UnLoad("B", () => unloads++); // while the first is under way
        // Three scenes less one: the second request finds B already leaving and only waits with
        // the first.
        Assert.Equal(2, GameScene.refCount);
        world.RunUntil(() => unloads == 2);
        GameScene.UnLoad("B", () => unloads++); // once it is gone
        // With B gone the callback runs within the call, so no frame is needed between the two
        // lines.
        Assert.Equal(3, unloads);
        Assert.Equal(2, GameScene.refCount);

        // A failed load registers a scene that was never there: unloading it counts nothing.
        bool? nowhere = null;
        GameScene.LoadAdditive("Nowhere", ok => nowhere = ok);
        world.RunUntil(() => nowhere != null);
        GameScene.UnLoad("Nowhere", null);
        // The failure already took back its own count, so lowering it again here would give 1
        // while A and C are both loaded.
        Assert.Equal(2, GameScene.refCount);

        GameScene.UnLoad("A", null);
        GameScene.UnLoad("C", null);
        GameScene.UnLoad("C", null);
        world.Frames(3);
        // A and C take the count from 2 to 0; the repeated unload of C must not push it to -1.
        Assert.Equal(0, GameScene.refCount);
        Assert.Equal(1, SceneManager.sceneCount); // the engine keeps one scene loaded
    }

    /// <summary>
    /// An unload during a load is put off, not dropped or run at once. The second case shows that a
    /// load that fails still releases the waiting unload callback.
    /// </summary>
    [Theory]
    [InlineData("B", true)]
    [InlineData("Nowhere", false)]
    public void An_unload_asked_while_the_scene_loads_is_done_once_the_load_ends(string name, bool exists)
    {
        bool first = false;
        GameScene.Load("A", () => first = true);
        world.RunUntil(() => first);

        var trace = new List<string>();
        GameScene scene = GameScene.LoadAdditive(name, ok => trace.Add("loaded " + ok));
        // The text is built when the callback runs, so it records the state at that moment: the
        // scene not loaded and only A left in the engine.
        GameScene.UnLoad(name, () => trace.Add("unloaded " + scene.isLoaded + " " + SceneManager.sceneCount));
        Assert.Empty(trace); // not done while the engine is still loading it
        world.RunUntil(() => trace.Count == 2);
        world.Frames(3);

        // The load callback comes first and reports the real result, True for "B" and False for
        // "Nowhere", even though an unload was already waiting.
        Assert.Equal(new[] { "loaded " + exists, "unloaded False 1" }, trace);
        Assert.False(scene.isLoaded);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(1, GameScene.refCount);
        Assert.Equal(0, AssetWorld.FreezeHolds);

        // The scene can be loaded again afterwards, and stays.
        bool again = false;
        // A waiting unload must be used up by the load it was asked for. If it lingered, this new
        // load of B would be undone within the extra frames.
        GameScene.LoadAdditive("B", () => again = true);
        world.RunUntil(() => again);
        world.Frames(3);
        Assert.True(GameScene.Get("B").isLoaded);
        Assert.Equal(2, SceneManager.sceneCount);
    }

    /// <summary>
    /// The front must check its own record of B against the engine. Trusting the record would mean
    /// waiting for a scene that is not there.
    /// </summary>
    [Fact]
    public void A_scene_unloaded_behind_the_fronts_back_is_loaded_again_rather_than_waited_for()
    {
        bool first = false;
        GameScene.Load("A", () => first = true);
        world.RunUntil(() => first);
        bool b = false;
        GameScene.LoadAdditive("B", () => b = true);
        world.RunUntil(() => b);
        // Goes straight to SceneManager, so GameScene is not told that B has gone.
        AsyncOperation gone = SceneManager.UnloadSceneAsync("B");
        world.RunUntil(() => gone.isDone);

        bool again = false;
        GameScene.LoadAdditive("C", (Action)null);
        GameScene.LoadAdditive("B", () => again = true);
        // One hold is for C and one for B. The second proves that a real load of B began, since a
        // scene that is still loaded takes none.
        Assert.Equal(2, AssetWorld.FreezeHolds);
        world.RunUntil(() => again && AssetWorld.FreezeHolds == 0);
        Assert.True(SceneManager.GetSceneByName("B").IsValid());
        Assert.Equal("B", GameScene.activeScene.name);
    }

    /// <summary>
    /// A GameScene can itself be waited on: keepWaiting holds from the call until the engine scene
    /// can be used.
    /// </summary>
    [Fact]
    public void A_routine_can_wait_on_a_scene_load()
    {
        GameScene a = GameScene.Load("A", (Action)null);
        Assert.True(a.keepWaiting);
        world.RunUntil(() => !a.keepWaiting);
        Assert.True(a.EngineScene.IsValid());
    }

    /// <summary>
    /// A style that counts how often it is opened and closed. It moves station to 1 on opening and
    /// back to 0 on reset.
    /// </summary>
    public sealed class Curtain : Loading
    {
        public int opened, closed;

        public override void OpenLoading()
        {
            opened++;
            station = 1;
        }

        public override void Reset()
        {
            closed++;
            station = 0;
        }
    }

    /// <summary>
    /// A style is shared by type: the second Load returns the same object and does not open it
    /// again.
    /// </summary>
    [Fact]
    public void Loading_styles_open_once_and_close_on_their_condition()
    {
        bool ready = false;
        Curtain curtain = Loading.Load<Curtain>(() => ready);
        // This condition is true at once, so if it were attached the style would close during the
        // next three frames.
        Assert.Same(curtain, Loading.Load<Curtain>(() => true));
        Assert.Equal(1, curtain.opened);

        world.Frames(3);
        Assert.Equal(0, curtain.closed);
        ready = true;
        world.Frames(2);
        // The second call found it open and attached no condition of its own.
        Assert.Equal(1, curtain.closed);

        // The condition that closed it is not kept: ready is still true, yet the style does not
        // count as complete until it gets a new listener.
        Assert.False(curtain.isComplete);
        curtain.SetListener(() => true);
        Assert.True(curtain.isComplete);
        Assert.False(curtain.keepWaiting);
    }

    /// <summary>
    /// The callback has to run before the curtain closes, so the caller can finish its setup while
    /// the screen is still covered.
    /// </summary>
    [Fact]
    public void A_load_with_a_style_closes_it_after_the_callback()
    {
        var trace = new List<string>();
        GameScene.LoadWithLoading<Curtain>("A", () => trace.Add("loaded"));
        // Finds the instance that LoadWithLoading opened; the opened count of 1 shows this lookup
        // did not open it again.
        Curtain curtain = Loading.Load<Curtain>();
        Assert.Equal(1, curtain.opened);
        world.RunUntil(() => curtain.closed == 1);
        Assert.Equal(new[] { "loaded" }, trace);

        // Closing a style that was never opened logs an error naming the type and does not throw.
        Loading.Close<Unopened>();
        Assert.Contains(world.Log.Errors, e => e.Contains("Unopened"));
    }

    /// <summary>
    /// Used only as a type argument, so that there is a style no test has opened.
    /// </summary>
    public sealed class Unopened : Loading
    {
    }
}
