namespace Quillon.Game.Online;

/// <summary>What the relay told this runner when it welcomed it: its slot and the session's settings.</summary>
public sealed record RelayWelcome(int Slot, int Slots, int TickRate, int InputDelay, int ChecksumInterval, int HistoryTicks, byte[] RuntimeConfig)
{
    /// <summary>The actor number the relay stamps on this runner's player data.</summary>
    public int Actor => Slot + 1;
}
