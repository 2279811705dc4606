using Quillon.Lockstep.Inputs;

namespace Quillon.Game.Online;

/// <summary>The confirmed history a joiner received, as the inputs of the replay that rebuilds the match.</summary>
internal sealed class RelayHistoryInputs(RelayInputSource source, int players, int lastTick) : IInputProvider
{
    public int PlayerCount => players;

    public int LastTick => lastTick;

    public bool TryGetInput(int tick, TickInput into) => tick >= 1 && tick <= lastTick && source.TryGetConfirmed(tick, into);
}
