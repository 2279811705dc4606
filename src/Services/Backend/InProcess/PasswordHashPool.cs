using System.Collections.Concurrent;

namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// The threads that hash passwords. A PBKDF2 hash takes a few hundred milliseconds of one core, so the hashes run
/// here, outside every lock of the world, on a fixed number of threads sized from the machine; a bounded number may
/// wait, and past that a call is refused at once instead of piling up behind a flood of guesses. The threads start
/// with the first hash (a game that never uses an e-mail login never starts one).
/// </summary>
internal sealed class PasswordHashPool : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly int _threads;
    private readonly int _bound;
    private int _started;
    private int _taken;

    public PasswordHashPool(int threads, int queued)
    {
        _threads = Math.Max(1, threads);
        _bound = _threads + Math.Max(0, queued);
    }

    /// <summary>The threads a machine with this many cores gets: half of them, so hashing never takes all the cores.</summary>
    public static int ThreadsFor(int processors) => Math.Clamp(processors / 2, 1, 16);

    public int Threads => _threads;

    /// <summary>Runs on the hashing thread just before each hash; a test holds a hash here to show who waits for it.</summary>
    internal Action? BeforeHash { get; set; }

    /// <summary>Hashes running or waiting now.</summary>
    public int Taken => Volatile.Read(ref _taken);

    /// <summary>Runs <paramref name="work"/> on a hashing thread; null at once when the pool and its queue are full.</summary>
    public Task<T>? TryRun<T>(Func<T> work)
    {
        if (Interlocked.Increment(ref _taken) > _bound)
        {
            Interlocked.Decrement(ref _taken);
            return null;
        }

        StartThreads();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            _work.Add(() =>
            {
                try
                {
                    BeforeHash?.Invoke();
                    done.TrySetResult(work());
                }
                catch (Exception exception)
                {
                    done.TrySetException(exception);
                }
                finally
                {
                    Interlocked.Decrement(ref _taken);
                }
            });
        }
        catch (InvalidOperationException)
        {
            // Disposed: the world is shutting down.
            Interlocked.Decrement(ref _taken);
            return null;
        }

        return done.Task;
    }

    public void Dispose() => _work.CompleteAdding();

    private void StartThreads()
    {
        if (Volatile.Read(ref _started) != 0 || Interlocked.Exchange(ref _started, 1) != 0)
        {
            return;
        }

        for (var i = 0; i < _threads; i++)
        {
            new Thread(() =>
            {
                foreach (var item in _work.GetConsumingEnumerable())
                {
                    item();
                }
            })
            { IsBackground = true, Name = "password hashing" }.Start();
        }
    }
}
