/*
 * Checks that events, singletons and hub values belong to a session rather than to the process.
 * One test runs two engines side by side on two threads, another disposes an engine and starts the
 * next, and the last resets the session while its engine is still running. Each compares singleton
 * references, event registrations and the game speed, whose default is 1.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Tests.Framework;

public class GameSessionTests
{
    [Fact]
    public void Two_engines_on_two_threads_share_no_events_singletons_or_hub_values()
    {
        // Each thread makes its engine and waits for the other's, so both sessions are alive while they work.
        using var together = new Barrier(2);
        var results = new (List<string> heard, object singleton, float speed, string error)[2];
        var threads = new[] { "a", "b" }.Select((name, index) => new Thread(() =>
        {
            var heard = new List<string>();
            try
            {
                using var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.02f) });
                EventCenter.Register<string>("Ping", heard.Add);
                object singleton = UIController.Instance;
                // Speeds 2 and 3 differ from each other and from the default 1, so a leak or a
                // reset would both show.
                TimeHelper.gameSpeed = index + 2f;
                // Neither thread dispatches until both have registered and set their speed; the
                // second meeting below keeps both engines alive until both loops are over.
                together.SignalAndWait();
                for (int i = 0; i < 200; i++)
                {
                    EventCenter.Dispatch("Ping", name + i);
                    engine.RunFrame();
                }
                together.SignalAndWait();
                // Read before the using scope ends, because disposing the engine drops these
                // values.
                results[index] = (heard, singleton, TimeHelper.gameSpeed,
                    ReferenceEquals(singleton, UIController.Instance) ? null : "the singleton changed under " + name);
            }
            catch (Exception e)
            {
                // An exception escaping a raw thread would end the process, so its text is carried
                // back and asserted on the test thread.
                results[index] = (heard, null, 0, e.ToString());
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromSeconds(20)), "a thread did not finish");

        Assert.All(results, r => Assert.Null(r.error));
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "a" + i), results[0].heard);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "b" + i), results[1].heard);
        Assert.NotSame(results[0].singleton, results[1].singleton);
        Assert.Equal((2f, 3f), (results[0].speed, results[1].speed));
    }

    [Fact]
    public void Disposing_the_engine_drops_every_singleton_and_hub_of_its_session()
    {
        int heard = 0;
        BattleController first;
        using (var engine = EngineHost.CreateHeadless())
        {
            first = BattleController.Instance;
            EventCenter.Register("Ping", () => heard++);
            TimeHelper.gameSpeed = 4f;
            Assert.Same(first, BattleController.Instance);
        }

        using (EngineHost.CreateHeadless())
        {
            Assert.NotSame(first, BattleController.Instance);
            Assert.False(EventCenter.HasKey("Ping"));
            EventCenter.Dispatch("Ping");
            Assert.Equal((0, 1f), (heard, TimeHelper.gameSpeed));
        }
    }

    [Fact]
    public void One_reset_drops_the_state_of_every_hub_at_once()
    {
        using var engine = EngineHost.CreateHeadless();
        var ui = UIController.Instance;
        EventCenter.Register("Ping", () => { });
        TimeHelper.gameSpeed = 4f;

        // The engine is still alive here, so the drop comes from this call and not from disposal.
        GameSession.ResetCurrent();

        Assert.NotSame(ui, UIController.Instance);
        Assert.False(EventCenter.HasKey("Ping"));
        Assert.Equal(1f, TimeHelper.gameSpeed);
    }
}
