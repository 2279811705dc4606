/*
 * Checks the rule that answers are delivered only when someone pumps. A call or a Post puts a
 * callback in the queue, and Pump later runs it on whichever thread called Pump and returns how
 * many it ran. The tests cover the thread, callbacks that throw, calls made from within callbacks
 * and posts from several threads, using clients as well as a bare queue.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Calls;

public sealed class CallbackQueueTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void A_login_answer_waits_for_the_next_pump_and_runs_on_the_pumping_thread()
    {
        var client = _backend.NewClient();
        // No managed thread has the id -1, so the later comparison cannot pass unless the callback
        // ran.
        var ranOn = -1;
        LoginResult? answer = null;
        client.LoginWithCustomId(new DeviceLoginRequest { Id = "player-one", CreateAccount = true }, result =>
        {
            answer = result;
            ranOn = Environment.CurrentManagedThreadId;
        }, error => throw new InvalidOperationException(error.ToString()));

        Assert.Null(answer);
        // The session, like the answer, is not visible before the pump, so a caller cannot see
        // itself logged in ahead of its own callback.
        Assert.False(client.IsClientLoggedIn());

        // The call was made here, but the pump runs on another thread: the callback follows the pump.
        var pumpThread = new Thread(() => client.Pump());
        pumpThread.Start();
        // Joining ensures that the pump has finished and that its writes to the captured variables
        // are visible here.
        pumpThread.Join();

        Assert.NotNull(answer);
        Assert.Equal(pumpThread.ManagedThreadId, ranOn);
        Assert.True(client.IsClientLoggedIn());
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_one_still_runs()
    {
        var log = new RecordingLogSink();
        var queue = new CallbackQueue(log);
        var ran = new List<int>();
        queue.Post(() => ran.Add(1));
        queue.Post(() => throw new InvalidOperationException("boom in a callback"));
        queue.Post(() => ran.Add(3));

        var count = queue.Pump();

        // The count includes the callback that threw, so it tells how many were taken from the
        // queue, not how many succeeded.
        Assert.Equal(3, count);
        Assert.Equal([1, 3], ran);
        var line = Assert.Single(log.Lines);
        Assert.Equal(ServiceLogLevel.Error, line.Level);
        Assert.Contains("boom in a callback", line.Message);
    }

    [Fact]
    public void A_throwing_result_callback_of_one_client_does_not_stop_another_clients_answer()
    {
        // Both clients share this queue, so a single pump runs the throwing callback first and
        // then has to go on to the second client's answer.
        var queue = new CallbackQueue(_backend.Log);
        var first = new Quillon.Services.Backend.InProcess.LocalBackendClient(_backend.World, queue);
        var second = new Quillon.Services.Backend.InProcess.LocalBackendClient(_backend.World, queue);
        LoginResult? secondAnswer = null;
        first.LoginWithCustomId(new DeviceLoginRequest { Id = "thrower", CreateAccount = true }, _ => throw new InvalidOperationException("game bug"), null);
        second.LoginWithCustomId(new DeviceLoginRequest { Id = "survivor", CreateAccount = true }, result => secondAnswer = result, null);

        queue.Pump();

        Assert.NotNull(secondAnswer);
        // The login itself took effect although its callback threw, so the session does not depend
        // on the game's code finishing.
        Assert.True(first.IsClientLoggedIn());
        Assert.Contains("game bug", _backend.Log.AllText);
    }

    [Fact]
    public void A_call_made_inside_a_callback_is_answered_on_the_following_pump()
    {
        var (client, _) = _backend.LoggedIn("nested");
        GetTimeResult? time = null;
        // The inner call is made while the pump is running, and its answer must wait for the next
        // one. Otherwise a callback that always calls again could keep a single pump going without
        // end.
        client.GetTime(GetTimeRequest.Instance, _ => client.GetTime(GetTimeRequest.Instance, inner => time = inner, null), null);

        Assert.Equal(1, client.Pump());
        Assert.Null(time);
        Assert.Equal(1, client.Pump());
        Assert.NotNull(time);
    }

    [Fact]
    public void Answers_posted_from_worker_threads_all_arrive_on_the_pump()
    {
        var queue = new CallbackQueue();
        var pumpThread = Environment.CurrentManagedThreadId;
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        // Parallel.For returns only after all 200 posts are made, so one pump finds them all. It
        // may also use the calling thread, and the empty bag afterwards shows that Post does not
        // run a callback on the spot even there.
        Parallel.For(0, 200, _ => queue.Post(() => threads.Add(Environment.CurrentManagedThreadId)));

        Assert.Empty(threads);
        Assert.Equal(200, queue.Pump());
        Assert.Equal(200, threads.Count);
        Assert.All(threads, thread => Assert.Equal(pumpThread, thread));
    }
}
