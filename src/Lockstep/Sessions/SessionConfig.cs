namespace Quillon.Lockstep.Sessions;

/// <summary>The session's own settings, stored with replays.</summary>
public sealed class SessionConfig
{
    public const int MaxInputDelay = 30;

    /// <summary>Ticks between two checksums a recording keeps when the exchange is switched off.</summary>
    public const int DefaultReplayChecksumInterval = 60;

    /// <summary>Ticks per second.</summary>
    public int UpdateFPS { get; set; } = 60;

    /// <summary>Players of the session (input slots in use).</summary>
    public int PlayerCount { get; set; } = 1;

    /// <summary>Most ticks the prediction may run ahead of the verified frame.</summary>
    public int RollbackWindow { get; set; } = 60;

    /// <summary>Ticks between two checksum exchanges of an online session; 0 switches them off.</summary>
    public int ChecksumInterval { get; set; } = 60;

    /// <summary>
    /// Ticks between polling a local input and the tick it is for, in an online session: the input
    /// polled while tick t is predicted is sent for t + delay, so it reaches the relay before its tick
    /// is due and the match seldom rolls back for it. 0 (local and replay sessions) polls each tick's own.
    /// </summary>
    public int InputDelay { get; set; }

    /// <summary>Ticks between two checksums a recording keeps for its replay: the exchange's interval, 60 when that is off.</summary>
    public int ReplayChecksumInterval => ChecksumInterval > 0 ? ChecksumInterval : DefaultReplayChecksumInterval;

    public SessionConfig Clone() => (SessionConfig)MemberwiseClone();

    public void Validate()
    {
        if (UpdateFPS < 1 || UpdateFPS > 1000)
            throw new ArgumentOutOfRangeException(nameof(UpdateFPS), UpdateFPS, "SessionConfig: ticks per second outside 1..1000");
        if (PlayerCount < 1 || PlayerCount > 64)
            throw new ArgumentOutOfRangeException(nameof(PlayerCount), PlayerCount, "SessionConfig: player count outside 1..64");
        if (RollbackWindow < 1 || RollbackWindow > 600)
            throw new ArgumentOutOfRangeException(nameof(RollbackWindow), RollbackWindow, "SessionConfig: rollback window outside 1..600");
        if (InputDelay < 0 || InputDelay > MaxInputDelay)
            throw new ArgumentOutOfRangeException(nameof(InputDelay), InputDelay, $"SessionConfig: input delay outside 0..{MaxInputDelay}");
        if (ChecksumInterval < 0)
            throw new ArgumentOutOfRangeException(nameof(ChecksumInterval), ChecksumInterval, "SessionConfig: negative checksum interval");
    }
}
