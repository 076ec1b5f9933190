using System.Reflection;
using System.Runtime.CompilerServices;
using Nightward.Framework.Core;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A test runner that counts the asynchronous operations started under its synchronisation context waits for
/// all of them after the test body, as xunit's does. A routine still waiting on the stopped game clock when its
/// battle and engine are gone must not count as such an operation, or the runner never finishes.
/// </summary>
public sealed class RunnerContextTests
{
    /// <summary>Counts what the runner would wait for; posts run on the thread pool as the default context does.</summary>
    private sealed class CountingContext : SynchronizationContext
    {
        private int outstanding;

        public int Outstanding => Volatile.Read(ref outstanding);

        public override void OperationStarted() => Interlocked.Increment(ref outstanding);

        public override void OperationCompleted() => Interlocked.Decrement(ref outstanding);
    }

    [Fact]
    public void A_battle_left_with_a_routine_waiting_on_its_clock_leaves_nothing_for_the_runner_to_wait_for()
    {
        var context = new CountingContext();
        SynchronizationContext previous = SynchronizationContext.Current;
        try
        {
            var play = new PlaythroughDriver();
            SynchronizationContext.SetSynchronizationContext(context);
            try
            {
                play.StartStory(0);
                // A taken ammunition box waits on the game clock to come back; the battle ends long before it does.
                int waiting = Async.ActiveCount;
                var box = PropsCtrl.Instance.AllListed.OfType<PistolBullet>().First(p => p.key == 114);
                Assert.True(box.isActive && box.hasEnoughInteractiveCount, "the counter's box is not there to take");
                box.Interactive();
                box.OnButtonPutToBag();
                Assert.True(Async.ActiveCount > waiting, "taking the box started no wait");
                // The take's pick-up message has its moment before the leave question.
                play.App.Frames(30);
                play.SaveAndLeave();
            }
            finally
            {
                play.Dispose();
            }

            Assert.Equal(0, context.Outstanding);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static TheoryData<string> GameAssemblies => new() { typeof(AsyncTask).Assembly.GetName().Name, typeof(Nightward.Engine.GameObject).Assembly.GetName().Name };

    // An async void registers with the caller's context and completes it only when its waits end, which a stopped
    // clock or a dropped wait never does: routines return the framework's task (or a Task for threads' work).
    [Theory]
    [MemberData(nameof(GameAssemblies))]
    public void No_routine_of_the_game_is_an_async_void(string assemblyName)
    {
        Assembly assembly = AppDomain.CurrentDomain.GetAssemblies().First(a => a.GetName().Name == assemblyName);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        string[] asyncVoids = assembly.GetTypes()
            .SelectMany(t => t.GetMethods(all).Select(m => (t, m)))
            .Where(x => x.m.ReturnType == typeof(void) && x.m.GetCustomAttribute<AsyncStateMachineAttribute>() != null)
            .Select(x => x.t.FullName + "." + x.m.Name)
            .ToArray();
        Assert.Empty(asyncVoids);
    }
}
