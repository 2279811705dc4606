namespace Quillon.Lockstep.Inputs;

/// <summary>
/// The relay's clock, offered by an <see cref="IOnlineInputSource"/> whose relay confirms ticks on a
/// clock of its own. An online session paces its prediction by it, so that the inputs it sends reach
/// the relay just before their ticks are due.
/// </summary>
public interface IRelayClock
{
    /// <summary>
    /// The relay tick in progress when an input sent now reaches the relay (its reported clock moved
    /// on by the time since and the link's round trip); false while the relay has not started ticking.
    /// </summary>
    bool TryGetArrivalTick(out int tick);
}
