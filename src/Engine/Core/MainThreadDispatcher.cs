using System.Collections.Concurrent;

namespace Quillon.Engine.Core;

/// <summary>
/// Work handed to the main thread: continuations of async operations and service callbacks posted from
/// other threads run here, once per frame, in the order they were posted.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly EngineLog _log;

    public MainThreadDispatcher(EngineLog log)
    {
        _log = log;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public int MainThreadId { get; internal set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount => _queue.Count;

    /// <summary>Queues work for the next dispatch on the main thread. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs what is queued now; work posted while running waits for the next dispatch.</summary>
    public int RunPending()
    {
        int count = _queue.Count;
        int ran = 0;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Exception(e, "MainThreadDispatcher: posted work failed: " + e.Message);
            }
        }
        return ran;
    }
}
