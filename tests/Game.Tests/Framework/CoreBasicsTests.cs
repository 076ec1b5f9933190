/*
 * Exercises the small core types: a lazily made singleton, a linked node, a load process that can
 * also be waited on, and the error log helper. The tests build their own objects, but the
 * singleton lives in static state, so its test disposes the last instance before it ends. Log
 * results are read through a LogCapture.
 */
using System.Collections;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;

public class CoreBasicsTests
{
    private sealed class Service : Singleton<Service>
    {
        public bool disposed;

        public override void Dispose()
        {
            // Set on the object itself, which lets the test tell which of two instances was
            // disposed.
            disposed = true;
            base.Dispose();
        }
    }

    [Fact]
    public void Singleton_is_lazy_and_dispose_makes_the_next_one_fresh()
    {
        Service first = Service.Instance;
        Assert.Same(first, Service.Instance);
        first.Dispose();
        Service second = Service.Instance;
        Assert.NotSame(first, second);
        Assert.True(first.disposed);
        Assert.False(second.disposed);

        // A stale object disposed late leaves its replacement in place.
        first.Dispose();
        Assert.Same(second, Service.Instance);
        second.Dispose();
    }

    [Fact]
    public void Net_links_are_one_sided_and_unique()
    {
        var a = new Net<List<int>>("a");
        var b = new Net<List<int>>("b");
        Assert.NotNull(a.value);
        a.AddNextNode(b);
        a.AddNextNode(b);
        Assert.Single(a.nextNodes);
        // AddNextNode writes to a alone; b holds no back link until AddPreviousNode is called on
        // it.
        Assert.Empty(b.previousNodes);
        // Removing a node that was never linked leaves the list as it was.
        a.RemoveNextNode(new Net<List<int>>("c"));
        Assert.Single(a.nextNodes);
        b.AddPreviousNode(a);
        b.RemovePreviousNode(a);
        Assert.Empty(b.previousNodes);
        a.RemoveNextNode(b);
        Assert.Empty(a.nextNodes);
    }

    [Fact]
    public void Load_process_counts_steps_up_to_the_ceiling()
    {
        var process = new AsyncLoadProcess();
        Assert.False(process.IsDone);
        Assert.True(process.keepWaiting);
        Assert.Equal(0f, process.Process);

        process.SetComplete(1);
        process.SetComplete(5); // already done: still one step more, whatever is passed
        Assert.True(process.IsDone);
        // Two calls at 0.01 each make 0.02, although the second passed 5.
        Assert.Equal(0.02f, process.Process);

        // Reset reopens the wait but keeps the progress gathered so far.
        process.Reset();
        Assert.True(process.keepWaiting);
        Assert.Equal(0.02f, process.Process);

        for (int i = 0; i < 150; i++)
            process.SetComplete(1);
        // The 152 steps so far would come to 1.52; progress stops at 1.
        Assert.Equal(1f, process.Process);
        process.Reset();
        process.SetComplete(1);
        Assert.Equal(1f, process.Process);
        Assert.True(((IProcess)process).isComplete);
    }

    [Fact]
    public void Load_process_as_an_enumerator_waits_while_not_done()
    {
        var process = new AsyncLoadProcess();
        IEnumerator wait = process;
        Assert.True(wait.MoveNext());
        Assert.Null(wait.Current);
        Assert.True(wait.MoveNext());
        process.SetComplete(1);
        Assert.False(wait.MoveNext());
        wait.Reset();
        Assert.True(wait.MoveNext());
    }

    [Fact]
    public void GameDebug_writes_errors_and_survives_bad_formats()
    {
        using var log = new LogCapture();
        GameDebug.LogError("资源加载失败");
        GameDebug.LogErrorFormat("id {0} of {1}", 3, "x");
        GameDebug.LogErrorFormat("broken {5}", 1);
        GameDebug.LogErrorFormat("no args {0}");
        GameDebug.LogError(null);
        // A format that cannot be filled falls back to the raw text followed by its arguments,
        // while a call without arguments logs its text unformatted.
        Assert.Equal(new[] { "资源加载失败", "id 3 of x", "broken {5} 1", "no args {0}", "Null" }, log.Errors);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }
}
