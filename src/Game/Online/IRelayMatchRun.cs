namespace Quillon.Game.Online;

/// <summary>A match a connection check started and drives once per frame until it ends.</summary>
public interface IRelayMatchRun
{
    /// <summary>The match reached its end in a verified frame.</summary>
    bool Finished { get; }

    /// <summary>Why the match cannot go on (the relay refused the link, the link closed); null while it can.</summary>
    string? Failure { get; }

    /// <summary>The verified tick in which the match ended, and that frame's checksum.</summary>
    int FinalTick { get; }

    ulong FinalChecksum { get; }

    /// <summary>The checksum outliers the relay reported.</summary>
    int Desyncs { get; }

    void Update(double seconds);
}
