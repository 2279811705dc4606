namespace Quillon.Services.Tournaments;

/// <summary>
/// One game of a match: made once per match and game index by the service, the same for every user of the match.
/// Its room is reserved with it (<see cref="RoomName"/>, region <see cref="RoomRegion"/>); once the game counts it
/// carries the places and statistics that were agreed, and whether its replay can be downloaded.
/// </summary>
public sealed record TournamentGameSession
{
    public long Id { get; init; }

    public long TournamentId { get; init; }

    public long MatchId { get; init; }

    /// <summary>The games of the match played before this one.</summary>
    public int GameIndex { get; init; }

    public int SessionType { get; init; }

    public string RoomName { get; init; } = "";

    public string RoomRegion { get; init; } = "";

    /// <summary>When the service made the game: its room's start time.</summary>
    public DateTime StartUtc { get; init; }

    public GameSessionState State { get; init; }

    /// <summary>The agreed places and statistics once the game counts; empty before.</summary>
    public IReadOnlyList<TournamentGameSessionUser> Users { get; init; } = [];

    public DateTime PlayedUtc { get; init; }

    public int PlaySeconds { get; init; }

    public ReplayState ReplayState { get; init; }
}

/// <summary>Where a game stands: under way, counted on every team's word, counted on one side's word at the deadline, or tied because the teams disagreed.</summary>
public enum GameSessionState
{
    Open = 0,
    Agreed = 1,
    Uncontested = 2,
    Disputed = 3,
}

/// <summary>A user's line of a game: his team, his place (1 for the winning team, 2 for the others; 2 for all on a tie) and his statistics.</summary>
public sealed record TournamentGameSessionUser(long UserId, byte TeamId, int Place)
{
    public IReadOnlyList<TournamentStat> Stats { get; init; } = [];
}

/// <summary>One statistic of a user's game by its id (5 is points scored).</summary>
public sealed record TournamentStat(int StatId, float Value)
{
    public const int Points = 5;
}

/// <summary>Asks for the game now due in the user's match; every user of the match gets the same one.</summary>
public sealed record CreateGameSessionRequest(long TournamentId, long MatchId, int SessionType = 0);

/// <summary>
/// A user's account of a finished game: the session (the match's current game), every user of the match with
/// team, place and statistics, when and how long it was played, and the replay record's bytes or none.
/// </summary>
public sealed record SubmitGameSessionRequest
{
    public long SessionId { get; init; }

    public long MatchId { get; init; }

    public int SessionType { get; init; }

    public IReadOnlyList<TournamentGameSessionUser> Users { get; init; } = [];

    public DateTime PlayedUtc { get; init; }

    public int PlaySeconds { get; init; }

    public byte[]? Replay { get; init; }
}

/// <summary>The game as it stands after the submission, and whether the replay sent with it was the one kept.</summary>
public sealed record SubmitGameSessionResult(TournamentGameSession Session, bool ReplayKept);

/// <summary>The games of a match so far, in order.</summary>
public sealed record GetGameSessionsRequest(long TournamentId, long MatchId);

public sealed record TournamentGameSessionList(IReadOnlyList<TournamentGameSession> Sessions);

public sealed record DownloadReplayRequest(long SessionId);

public sealed record TournamentReplay(long SessionId, byte[] Bytes);

/// <summary>Asks to watch a match: the caller is let into its current game's room as a spectator.</summary>
public sealed record WatchMatchRequest(long TournamentId, long MatchId);

/// <summary>The room a spectator may join now, by name and region.</summary>
public sealed record TournamentMatchRoom(long MatchId, string RoomName, string RoomRegion);
