/*
 * Checks the queue that carries work from other threads to the thread that calls RunPending. Post
 * may be called from any thread; RunPending runs what was waiting, in order, and returns how many
 * actions it took. Each test has its own queue, so nothing is shared between them.
 */
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Storage;

namespace Vornhalt.Tests.Engine.Platform;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void RunPending_RunsPostedActionsInOrder()
    {
        var queue = new MainThreadQueue();
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The closures would all share the loop variable i and add 5 five times; the copy
            // gives each its own number.
            int n = i;
            queue.Post(() => seen.Add(n));
        }
        Assert.Equal(5, queue.RunPending());
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen);
        Assert.Equal(0, queue.RunPending());
    }

    [Fact]
    public void PostsFromManyThreads_AllRunOnTheCallingThread()
    {
        var queue = new MainThreadQueue();
        int mainThread = Environment.CurrentManagedThreadId;
        int ran = 0;
        bool allOnMain = true;
        // Parallel.For returns only after every Post is done, so one RunPending must find all
        // 1000. The plain ran++ needs no lock because the actions run on one thread.
        Parallel.For(0, 1000, _ => queue.Post(() =>
        {
            ran++;
            allOnMain &= Environment.CurrentManagedThreadId == mainThread;
        }));
        Assert.Equal(1000, queue.RunPending());
        Assert.Equal(1000, ran);
        Assert.True(allOnMain);
    }

    [Fact]
    public void AThrowingAction_IsLogged_AndTheOthersStillRun()
    {
        var queue = new MainThreadQueue();
        // A unique marker keeps log lines of tests running in parallel out of the count.
        string marker = "queue-test-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(marker);
        var seen = new List<string>();
        queue.Post(() => seen.Add("first"));
        queue.Post(() => throw new InvalidOperationException(marker));
        queue.Post(() => seen.Add("third"));

        // The action that throws is counted too.
        Assert.Equal(3, queue.RunPending());
        Assert.Equal(new[] { "first", "third" }, seen);
        Assert.Equal(Log.Level.Error, Assert.Single(log.Lines).Level);
    }

    [Fact]
    public void ActionsPostedWhileRunning_WaitForTheNextCall()
    {
        var queue = new MainThreadQueue();
        int runs = 0;
        // Each run posts itself again, so a RunPending that drained until empty would never
        // return. Two calls give two runs and leave one waiting.
        void Again() { runs++; queue.Post(Again); }
        queue.Post(Again);
        Assert.Equal(1, queue.RunPending());
        Assert.Equal(1, queue.RunPending());
        Assert.Equal(2, runs);
        Assert.Equal(1, queue.Count);
    }
}
