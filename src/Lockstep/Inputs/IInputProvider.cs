namespace Quillon.Lockstep.Inputs;

/// <summary>Recorded inputs a replay session reads tick by tick.</summary>
public interface IInputProvider
{
    int PlayerCount { get; }

    /// <summary>The last tick the provider holds.</summary>
    int LastTick { get; }

    /// <summary>Fills <paramref name="into"/> with the tick's inputs; false when the tick is not held.</summary>
    bool TryGetInput(int tick, TickInput into);
}
