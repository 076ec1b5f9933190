/*
 * Checks that engines are kept apart: the current engine belongs to a thread, and moving objects
 * in one engine does not disturb another's transform stamp. The first two tests use real threads,
 * the last keeps two engines on one thread.
 */
namespace Nightward.Engine.Tests;

public class CurrentEngineTests
{
    [Fact]
    public void Engines_on_two_threads_each_see_only_their_own_engine_and_clock()
    {
        // Both threads meet here twice: before the first frame, so both engines exist together,
        // and after the last, so neither is disposed while the other still runs.
        using var together = new Barrier(2);
        var seen = new (bool ownCurrent, int frames, int objects, string error)[2];
        var threads = Enumerable.Range(0, 2).Select(index => new Thread(() =>
        {
            try
            {
                using var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.02f) });
                // Thread 0 makes one object and runs 100 frames, thread 1 makes two and runs 200,
                // so a mix-up would show in the numbers.
                for (int i = 0; i <= index; i++)
                    new GameObject("mine" + i);
                together.SignalAndWait();
                bool own = true;
                for (int i = 0; i < 100 * (index + 1); i++)
                {
                    engine.RunFrame();
                    own &= ReferenceEquals(EngineHost.Current, engine);
                }
                together.SignalAndWait();
                seen[index] = (own, Time.frameCount, EngineObject.FindObjectsOfType<Transform>().Length, null);
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the test process, so its text is kept
                // for the asserts.
                seen[index] = (false, 0, 0, e.ToString());
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        // The time limit stops the test from hanging if one thread fails before reaching the
        // barrier.
        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromSeconds(20)));

        Assert.Equal((true, 100, 1, (string)null), seen[0]);
        Assert.Equal((true, 200, 2, (string)null), seen[1]);
    }

    [Fact]
    public void An_engine_made_on_another_thread_is_not_current_here_and_a_disposed_one_is_current_nowhere()
    {
        EngineHost made = null;
        var thread = new Thread(() => made = EngineHost.CreateHeadless());
        thread.Start();
        thread.Join();
        Assert.Null(EngineHost.Current);

        made.MakeCurrent();
        Assert.Same(made, EngineHost.Current);
        made.Dispose();
        Assert.Null(EngineHost.Current);
    }

    [Fact]
    public void Moving_objects_of_one_engine_leaves_the_placement_caches_of_another_alone()
    {
        using var other = EngineHost.CreateHeadless();
        var far = new GameObject("far").transform;
        using var engine = EngineHost.CreateHeadless();
        var near = new GameObject("near").transform;
        // Reading the matrix first settles the cache, so the stamp is taken from a steady state.
        _ = near.localToWorldMatrix;
        int stamp = engine.transformStamp;

        for (int i = 0; i < 10; i++)
        {
            far.position = new System.Numerics.Vector3(i, 0, 0);
            _ = far.localToWorldMatrix;
        }
        Assert.Equal(stamp, engine.transformStamp);

        // Shows that the stamp does react to a move in its own engine; without this, the equality
        // above could hold for a stamp that never changes.
        near.position = System.Numerics.Vector3.One;
        Assert.NotEqual(stamp, engine.transformStamp);
    }
}
