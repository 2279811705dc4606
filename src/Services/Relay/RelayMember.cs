namespace Quillon.Services.Relay;

/// <summary>A slot's binding to a member of the room, and the state of his runner's link.</summary>
internal sealed class RelayMember
{
    public RelayMember(int slot, string userId, bool spectator)
    {
        Slot = slot;
        UserId = userId;
        Spectator = spectator;
    }

    public int Slot { get; }

    /// <summary>The actor number the stream stamps: slot + 1.</summary>
    public int Actor => Slot + 1;

    public string UserId { get; }

    public bool Spectator { get; }

    /// <summary>In the room: joined and neither inactive nor gone.</summary>
    public bool IsActive { get; set; }

    /// <summary>Whether the binding has been in the stream: from then on it is his for the room's life.</summary>
    public bool Announced { get; set; }

    public IRelayEndpoint? Endpoint { get; set; }

    /// <summary>His runner said hello on the current link.</summary>
    public bool RunnerConnected { get; set; }

    /// <summary>He has the session's settings and its history, so his inputs count.</summary>
    public bool Welcomed { get; set; }

    /// <summary>
    /// Confirmations wait for his inputs: true for everyone welcomed before the clock started, and for a
    /// joiner from his first input on (while he rebuilds the match he sends none, and nobody should wait).
    /// </summary>
    public bool InputsExpected { get; set; }

    public int NewestInputTick { get; set; }

    private Queue<(int Tick, byte[] Data)>? _playerData;

    /// <summary>His player-data messages, stamped, waiting for a confirmed tick; made on his first.</summary>
    public Queue<(int Tick, byte[] Data)> PlayerData => _playerData ??= new();

    /// <summary>Whether any waits, without touching a queue he never needed: the confirmation asks every tick.</summary>
    public bool HasPlayerData => _playerData is { Count: > 0 };

    /// <summary>A confirmation waits for his input (until the tick is due): he is here and plays.</summary>
    public bool IsWaitedFor => IsActive && Endpoint != null && Welcomed && InputsExpected && !Spectator;

    public void Detach()
    {
        Endpoint = null;
        RunnerConnected = false;
        Welcomed = false;
        InputsExpected = false;
        _playerData?.Clear();
    }
}
