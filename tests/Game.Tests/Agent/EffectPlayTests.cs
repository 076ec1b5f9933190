/*
 * Checks how an effect handle binds to a pooled instance, runs, ends and hands that instance back.
 * EffectWorld writes small prefabs to a temp folder, starts a headless host on them and clears the
 * static pool, time and handle state both when built and when disposed, because that state
 * outlives a single world. A typical test gets a handle from EffectPlay.Play, steps frames through
 * Loaded until it is bound, then counts callbacks and asks Free whether the instance is back. Game
 * time moves as the tests run frames, so ten frames stand for one second.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Agent;

/// <summary>
/// A headless engine on a 0.1 s clock whose content holds a few effect prefabs: timed ones of 2 s, endless and
/// instant ones, a particle effect whose duration comes from its system, and an asset without an effect component.
/// </summary>
internal sealed class EffectWorld : IDisposable
{
    public readonly GameHost Host;
    private readonly Data.TempFolder folder = new();

    /// <summary>
    /// With no contentRoot the world writes its own prefabs; with one, it reads the assets found
    /// there and the temp folder stays empty.
    /// </summary>
    public EffectWorld(string contentRoot = null)
    {
        if (contentRoot == null)
        {
            // These folders must match the path the pool builds from an effect name, which ends in
            // Effect/Prefabs/<name>.prefab; elsewhere the prefabs would count as missing assets.
            string prefabs = Path.Combine(folder.Path, "Bundles", "Effect", "Prefabs");
            Directory.CreateDirectory(prefabs);
            Write(prefabs, "Timed", """{ "type": "TimeEffect", "fields": { "duation": 2 } }""");
            Write(prefabs, "Endless", """{ "type": "TimeEffect", "fields": { "duation": -1 } }""");
            Write(prefabs, "Instant", """{ "type": "TimeEffect", "fields": { "duation": 0 } }""");
            Write(prefabs, "Plain", """{ "type": "Light" }""");
            // Two components on one object: the ref names the root, which Write calls after the
            // file, so the effect drives the system beside it. Its own duation of 0 does not make
            // it instant as it does for TimeEffect; the length comes from the system instead, 1.5
            // s plus the largest delay of 0.5 s.
            Write(prefabs, "Spark",
                """{ "type": "ParticleSystem", "fields": { "main": { "duration": 1.5, "startDelay": { "min": 0, "max": 0.5 } } } },""" +
                """{ "type": "ParticleEffect", "fields": { "duation": 0, "particle": { "ref": "Spark", "component": "ParticleSystem" } } }""");
            contentRoot = folder.Path;
        }

        Host = new GameHost(new GameParts { FrameSeconds = 0.1f, Content = contentRoot, LongFrames = true, EngineTime = true });
        // Pools, pause state and handles are static, so leftovers of an earlier world are cleared
        // before this one creates objects.
        ResetStatics();
        var gamePlay = new GameObject("GamePlay");
        new GameObject("PoolRoot").transform.SetParent(gamePlay.transform);
    }

    public ManualFrameClock Clock => Host.Clock;

    public Nightward.Engine.EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    /// <summary>
    /// The components text goes unescaped into a JSON array, so several components are passed as
    /// one string joined by commas, as Spark does.
    /// </summary>
    private static void Write(string dir, string name, string components) =>
        File.WriteAllText(Path.Combine(dir, name + ".prefab"), "{ \"root\": { \"name\": \"" + name + "\", \"components\": [ " + components + " ] } }");

    public void Frames(int count) => Host.Frames(count);

    /// <summary>Frames until the handle is stopped; how many it took.</summary>
    public int FramesUntilStopped(EffectPlay play, int limit = 500)
    {
        // The handle is tested before a frame is run, so one that has already stopped gives 0. A
        // result equal to the limit means it was still running after that many frames.
        for (int i = 0; i < limit; i++)
        {
            if (play.isStopped)
                return i;
            Engine.RunFrame();
        }
        return limit;
    }

    /// <summary>
    /// HasPool is asked first so that a name never played gives null here; a test relies on that
    /// null to show that no pool was made.
    /// </summary>
    public static ObjectPool PoolOf(string name) =>
        ObjectPool.HasPool(EffectPlay.GetPath(name)) ? ObjectPool.GetPool(EffectPlay.GetPath(name), null) : null;

    /// <summary>Instances of the effect's pool that are free (back in the pool, hidden).</summary>
    public static int Free(string name) => PoolOf(name)?.Entries.Count(e => e.active && !e.instance.activeSelf) ?? 0;

    private static void ResetStatics()
    {
        ObjectPool.ResetAll();
        TimeHelper.ResetState();
        EffectPlay.ClearAll();
    }

    public void Dispose()
    {
        // The statics are cleared while the engine still exists, and the folder is deleted last
        // because the host's content root may lie inside it.
        ResetStatics();
        Host.Dispose();
        folder.Dispose();
    }
}

/// <summary>
/// xUnit builds a new instance for every test case, so each theory row starts with a fresh world
/// and no pooled instances from the row before.
/// </summary>
public sealed class EffectPlayTests : IDisposable
{
    private readonly EffectWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Steps up to ten frames until the handle is bound. Stopped counts as arrived too, because an
    /// instant effect starts and ends within one frame and is never seen active from outside.
    /// </summary>
    private EffectPlay Loaded(EffectPlay play)
    {
        for (int i = 0; i < 10 && !play.isActive && !play.isStopped; i++)
            world.Frames(1);
        Assert.True(play.isActive || play.isStopped, "the effect never arrived");
        return play;
    }

    // A 2 s effect, paused by the game for 5 s after 1 s: how long it takes by its clock.
    [Theory]
    [InlineData(false, false, 7f)]
    [InlineData(true, false, 7f)]
    [InlineData(true, true, 2f)]
    // Scaled time stands still under a game pause even when told to ignore it: the pause holds the engine's scale at 0.
    [InlineData(false, true, 7f)]
    public void A_timed_effect_stands_still_while_the_game_is_paused_unless_it_ignores_the_pause(bool unscaled, bool ignorePause, float seconds)
    {
        EffectPlay play = Loaded(EffectPlay.Play("Timed", Vector3.Zero, Vector3.Zero, null).SetUpdate(unscaled).SetIgnorePause(ignorePause));
        int frames = 0;
        while (!play.isStopped && frames < 200)
        {
            // Frame 10 is 1 s and frame 60 is 6 s, so the pause lasts 5 s and the 2 s effect needs
            // 2 + 5 = 7 s. When the pause is ignored on unscaled time the loop ends near frame 20,
            // before Continue is reached, and the reset in Dispose lifts the pause.
            if (frames == 10)
                TimeHelper.Pause();
            if (frames == 60)
                TimeHelper.Continue();
            world.Frames(1);
            frames++;
        }
        Assert.InRange(frames * 0.1f, seconds - 0.25f, seconds + 0.25f);
        Assert.Equal(1, EffectWorld.Free("Timed"));
    }

    [Fact]
    public void An_endless_effect_runs_until_stopped_and_a_second_stop_changes_nothing()
    {
        int completions = 0;
        EffectPlay play = Loaded(EffectPlay.Play("Endless", Vector3.Zero, Vector3.Zero, 3f, null).OnComplete(() => completions++));
        var runs = new List<float>();
        // The listener is added after the effect has started, so it misses the first advance: 100
        // frames give 100 calls, while runTime holds 101 steps, about 10.1 s.
        play.onUpdate += runs.Add;
        world.Frames(100);
        Assert.False(play.isStopped);
        Assert.Equal(100, runs.Count);
        // Its first advance comes in the frame it starts.
        Assert.InRange(play.runTime, 10f, 10.15f);
        var effect = (EffectBase)play.Current;
        Assert.Equal(new Vector3(3), effect.transform.localScale);

        // The second Stop must neither raise completion again nor return the instance twice. The
        // scale of 3 is also undone, or the next user of the pooled instance would inherit it.
        play.Stop(true);
        play.Stop(true);
        Assert.Equal(1, completions);
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(Vector3.One, effect.transform.localScale);
        world.Frames(2);
        Assert.Equal(1, EffectWorld.Free("Endless"));
    }

    [Fact]
    public void An_instant_effect_ends_at_its_first_advance_and_its_instance_serves_the_next_request()
    {
        int completions = 0;
        EffectPlay first = Loaded(EffectPlay.Play("Instant", Vector3.Zero, Vector3.Zero, null).OnComplete(() => completions++));
        // Zero frames, because Loaded already returned a stopped handle: start and first advance
        // share a frame.
        Assert.Equal(0, world.FramesUntilStopped(first));
        Assert.Equal(1, completions);
        object instance = first.Current;

        // The handle keeps its reference to the instance after it ends, which lets the test
        // compare the two. A single pool entry shows that the second request reused the first
        // instance instead of creating another.
        EffectPlay second = Loaded(EffectPlay.Play("Instant", new Vector3(1, 2, 3), Vector3.Zero, null));
        Assert.Same(instance, second.Current);
        Assert.Single(EffectWorld.PoolOf("Instant").Entries);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1f)]
    public void A_particle_effect_without_a_duration_lasts_its_systems_duration_and_delay_at_the_games_speed(float gameSpeed, float expected)
    {
        TimeHelper.gameSpeed = gameSpeed;
        EffectPlay play = Loaded(EffectPlay.Play("Spark", Vector3.Zero, Vector3.Zero, null));
        var effect = (ParticleEffect)play.Current;
        // The system needs 1.5 + 0.5 = 2 s at normal speed, and game speed divides that: 2 / 2 = 1
        // s.
        Assert.Equal(expected, effect.duation, 3);
        Assert.NotNull(effect.particle);
        // The system runs at game speed as well, so the time it may have reached in its first
        // frames is scaled by the same factor.
        Assert.InRange(effect.particle.time, 0f, 0.2f * gameSpeed + 0.01f);
    }

    [Fact]
    public void Effects_are_placed_under_their_parent_or_at_the_origin()
    {
        var holder = new GameObject("Muzzle").transform;
        holder.position = new Vector3(4, 1, 2);
        // The turned holder shows that the effect takes its parent's rotation as well as its
        // position; an unturned one would pass either way.
        holder.eulerAngles = new Vector3(0, 90, 0);
        EffectBase under = null, loose = null;
        Loaded(EffectPlay.Play("Endless", holder, e => under = e));
        Loaded(EffectPlay.Play("Endless", (Transform)null, e => loose = e));

        Assert.Same(holder, under.transform.parent);
        Assert.True(Vector3.Distance(holder.position, under.transform.position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), under.transform.eulerAngles) < 1e-2f);
        Assert.Equal(Vector3.Zero, loose.transform.position);
        Assert.True(loose.transform.eulerAngles.Length() < 1e-3f);
        Assert.Equal(Vector3.One, loose.transform.localScale);

        // A parent that is hidden gets nothing: no pool, no instance, a handle that never completes by itself.
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        EffectPlay none = EffectPlay.Play("Timed", hidden.transform, null);
        // Thirty frames are 3 s, longer than the 2 s effect, so a handle that was merely late
        // would have finished by now.
        world.Frames(30);
        Assert.False(none.isActive || none.isComplete);
        Assert.Null(EffectWorld.PoolOf("Timed"));
    }

    [Fact]
    public void A_handle_complete_before_its_run_starts_still_ends_once_and_goes_back_to_the_pool()
    {
        int completions = 0, starts = 0;
        EffectPlay play = EffectPlay.Play("Endless", Vector3.Zero, Vector3.Zero, null).OnComplete(() => completions++).OnStart(() => starts++);
        // The listener reports completion from the outset, before the instance is bound. The start
        // callback must still come once, followed by one completion, and the instance must not be
        // stranded outside its pool.
        play.SetListener(() => true);
        world.Frames(5);
        Assert.Equal(1, starts);
        Assert.Equal(1, completions);
        Assert.True(play.isStopped);
        Assert.Equal(1, EffectWorld.Free("Endless"));
    }

    [Fact]
    public void An_asset_without_an_effect_is_logged_and_hidden_again()
    {
        EffectPlay play = EffectPlay.Play("Plain", Vector3.Zero, Vector3.Zero, null);
        world.Frames(5);
        Assert.False(play.isActive);
        Assert.Contains("effect==null : Plain", world.Log.Errors);
        // The instance was created before the missing component was noticed, so it has to go back
        // to the pool hidden rather than stay visible in the scene.
        Assert.Equal(1, EffectWorld.Free("Plain"));

        // A name with no asset: the pool logs the path, the handle stays unbound.
        EffectPlay lost = EffectPlay.Play("NoSuchEffect", Vector3.Zero, Vector3.Zero, null);
        world.Frames(5);
        Assert.False(lost.isActive);
        Assert.Contains(world.Log.Errors, e => e.Contains("Effect/Prefabs/NoSuchEffect.prefab"));
    }

    [Fact]
    public void An_instance_destroyed_while_running_ends_its_handle_once_and_an_ended_one_is_left_alone()
    {
        int completions = 0;
        EffectPlay play = Loaded(EffectPlay.Play("Endless", Vector3.Zero, Vector3.Zero, null).OnComplete(() => completions++));
        var effect = (EffectBase)play.Current;
        // Destroying the object bypasses Stop, yet the handle must still end and tell its
        // listener, or a caller waiting for completion would hang.
        EngineObject.Destroy(effect.gameObject);
        world.Frames(2);
        Assert.Equal(1, completions);
        Assert.True(play.isStopped && play.isComplete);

        int later = 0;
        EffectPlay done = Loaded(EffectPlay.Play("Instant", Vector3.Zero, Vector3.Zero, null).OnComplete(() => later++));
        world.Frames(2);
        object instance = done.Current;
        // This handle ended earlier and its instance lies in the pool, so destroying that instance
        // must not raise completion a second time.
        EngineObject.Destroy(((EffectBase)instance).gameObject);
        world.Frames(2);
        Assert.Equal(1, later);
    }

    [Fact]
    public void Handles_filed_under_an_owner_are_dropped_with_the_first_that_stops()
    {
        var owner = new object();
        EffectPlay a = Loaded(EffectPlay.Play("Endless", Vector3.Zero, Vector3.Zero, null).SetID(owner, "unused"));
        EffectPlay b = Loaded(EffectPlay.Play("Endless", Vector3.Zero, Vector3.Zero, null).SetID(owner, null));
        // Handles are found by owner alone; the second argument differs between the two and plays
        // no part. Stopping b then clears the whole list, a included, though a was not stopped by
        // this call.
        Assert.Equal(new[] { a, b }, EffectPlay.PlaysOf(owner));
        b.Stop(true);
        Assert.Empty(EffectPlay.PlaysOf(owner));
    }

    [Fact]
    public void The_effects_own_time_scale_tweens_on_real_time_and_slows_its_run()
    {
        EffectPlay play = Loaded(EffectPlay.Play("Timed", Vector3.Zero, Vector3.Zero, null));
        var effect = (EffectBase)play.Current;
        effect.SetTimescale(0.5f);
        Assert.Equal(0.5f, effect.timeScale);
        int frames = world.FramesUntilStopped(play);
        // About 0.1 s has run at full speed before the scale drops. The remaining 1.9 s advance by
        // 0.05 s a frame, which takes 38 frames.
        Assert.InRange(frames, 37, 40);

        EffectPlay next = Loaded(EffectPlay.Play("Endless", Vector3.Zero, Vector3.Zero, null));
        var slow = (EffectBase)next.Current;
        var scales = new List<float>();
        slow.onTimeScale += scales.Add;
        TimeHelper.Pause();
        // The tween takes 1 s and 12 frames give it 1.2 s, so it finishes although the game is
        // paused. More than one reported scale shows that it moved in steps rather than jumping to
        // 0.
        slow.SetTimescale(0f, 1f);
        world.Frames(12);
        Assert.Equal(0f, slow.timeScale, 3);
        Assert.True(scales.Count > 1);
    }
}
