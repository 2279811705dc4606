using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Signals;

/// <summary>
/// Raises signals of a frame: <c>foreach (var s in frame.Signals.Of&lt;ISignalX&gt;()) s.X(frame);</c>
/// visits the implementers in system order, skipping any that is disabled or has a disabled parent.
/// </summary>
public sealed class SignalDispatcher
{
    private readonly Frame _frame;

    internal SignalDispatcher(Frame frame) => _frame = frame;

    public SignalTargets<T> Of<T>() where T : class, ISignal
    {
        var systems = _frame.Systems;
        return new SignalTargets<T>(_frame, systems == null ? Array.Empty<Systems.SystemBase>() : systems.Implementers(typeof(T)));
    }
}
