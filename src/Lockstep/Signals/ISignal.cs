namespace Quillon.Lockstep.Signals;

/// <summary>Marks an interface as a signal: systems implement it, the frame raises it in system order.</summary>
public interface ISignal
{
}
