/*
 * Sends callbacks to the dispatcher's queue: Post returns at once, while Send blocks its caller
 * until the callback has run.
 */
namespace Quillon.Engine.Core;

/// <summary>Makes <c>await</c> in game code resume through the engine's dispatcher on the main thread.</summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadDispatcher _dispatcher;

    public MainThreadSynchronizationContext(MainThreadDispatcher dispatcher)
    {
        _dispatcher = dispatcher;
    }

    public override void Post(SendOrPostCallback d, object? state) => _dispatcher.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Queueing and then waiting here would hang, because the main thread would be blocked
        // before it could run the queue.
        if (_dispatcher.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        _dispatcher.Post(() =>
        {
            // Caught here so the failure reaches the waiting caller rather than the dispatcher's
            // log; Set in finally releases that caller either way.
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) throw new InvalidOperationException("MainThreadSynchronizationContext.Send: the callback failed", failure);
    }

    public override SynchronizationContext CreateCopy() => this;
}
