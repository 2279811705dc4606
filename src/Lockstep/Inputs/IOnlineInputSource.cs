using Quillon.Lockstep.Commands;

namespace Quillon.Lockstep.Inputs;

/// <summary>
/// The session's link to the input relay: local inputs go out per tick, confirmed input sets of
/// all players come back in tick order, possibly late.
/// </summary>
public interface IOnlineInputSource
{
    void SendInput(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? playerData);

    /// <summary>Fills <paramref name="into"/> with the confirmed inputs of the tick once the relay has them all.</summary>
    bool TryGetConfirmed(int tick, TickInput into);
}
