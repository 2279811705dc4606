using System.Runtime.InteropServices;

namespace Quillon.Desktop;

/// <summary>
/// Turns Ctrl-C (SIGINT), SIGTERM and a closed terminal (SIGHUP) into the game's orderly quit: the first one
/// asks the loop to stop after its frame, so the record is saved, the services are closed and the data folder is
/// let go. A second one ends the program at once, as it would without the game.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private QuitSignals()
    {
    }

    /// <summary>Whether a quit signal has come.</summary>
    public bool QuitRequested => Volatile.Read(ref _received) != 0;

    /// <summary>The first quit signal that came, or none.</summary>
    public PosixSignal? Received => QuitRequested ? (PosixSignal)Volatile.Read(ref _received) : null;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal; the others still quit in order.
            }
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The signal values are negative and never 0, so 0 stays "none".
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0)
        {
            context.Cancel = true;
        }
    }
}
