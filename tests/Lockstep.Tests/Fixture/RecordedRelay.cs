using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Inputs;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>A relay link whose confirmed sets are a recorded run's, up to <see cref="Available"/>; what is sent is ignored.</summary>
public sealed class RecordedRelay : IOnlineInputSource
{
    private readonly RecordedInputs _inputs;

    public RecordedRelay(RecordedInputs inputs) => _inputs = inputs;

    public int Available { get; set; }

    public void SendInput(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? playerData)
    {
    }

    public bool TryGetConfirmed(int tick, TickInput into) => tick <= Available && _inputs.TryGetInput(tick, into);
}
