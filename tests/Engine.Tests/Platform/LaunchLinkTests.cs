/*
 * Checks that a link delivered on a worker thread is only queued, and that LatestUrl and the
 * LinkArrived event change when the queued action runs.
 */
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class LaunchLinkTests
{
    [Fact]
    public void AnArrivalFromAnotherThreadIsRaisedWhenTheMainThreadRunsIt()
    {
        var queued = new System.Collections.Concurrent.ConcurrentQueue<Action>();
        var link = new LaunchLink("", queued.Enqueue);
        var seen = new List<(string Url, int Thread)>();
        link.LinkArrived += url => seen.Add((url, Environment.CurrentManagedThreadId));

        var worker = new Thread(() => link.Deliver("quillon://open?t=p&id=ABC"));
        worker.Start();
        // Joining makes sure Deliver has finished, so the empty list below proves deferral and not
        // a slow thread.
        worker.Join();

        Assert.Empty(seen);
        Assert.Equal("", link.LatestUrl);
        while (queued.TryDequeue(out var action))
        {
            action();
        }

        // The queue was drained on the test's thread, so the handler must have recorded that
        // thread's id.
        Assert.Equal(("quillon://open?t=p&id=ABC", Environment.CurrentManagedThreadId), Assert.Single(seen));
        Assert.Equal("quillon://open?t=p&id=ABC", link.LatestUrl);
        Assert.Equal("", link.LaunchUrl);
    }
}
