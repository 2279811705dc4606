namespace Quillon.Services.Calls;

/// <summary>
/// A service whose answers wait until the game pumps it from its main loop. Pumping delivers every
/// answer that was queued before the pump began; answers queued meanwhile wait for the next pump.
/// </summary>
public interface IPumpedService
{
    /// <summary>Delivers the waiting answers on the calling thread and returns how many ran.</summary>
    int Pump();
}
