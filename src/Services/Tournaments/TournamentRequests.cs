namespace Quillon.Services.Tournaments;

/// <summary>The tournaments starting inside a window, newest start first.</summary>
public sealed record GetTournamentsRequest(DateTime FromUtc, DateTime ToUtc);

public sealed record TournamentList(IReadOnlyList<TournamentRecord> Tournaments);

public sealed record GetTournamentRequest(long TournamentId);

/// <summary>A page of a phase's matches; round 0 and group 0 mean all of them. Pages hold 1 to 100.</summary>
public sealed record GetPhaseMatchesRequest(long TournamentId, int PhaseId, int RoundId = 0, int GroupId = 0, int Page = 0, int PageSize = 100);

public sealed record TournamentMatchPage(IReadOnlyList<TournamentMatch> Matches, int PageSize, int TotalCount);

/// <summary>A page of a phase's standings; group 0 means all groups.</summary>
public sealed record GetPhaseScoresRequest(long TournamentId, int PhaseId, int GroupId = 0, int Page = 0, int PageSize = 100);

public sealed record TournamentScorePage(IReadOnlyList<TournamentScore> Scores, int PageSize, int TotalCount);

public sealed record TournamentServerTime(DateTime UtcNow);

/// <summary>The game-wide settings the service keeps for the game ("min_version", "stream_on", …).</summary>
public sealed record TournamentGameSettings(IReadOnlyDictionary<string, string> Values);

/// <summary>Signs the user up for a solo tournament.</summary>
public sealed record SignUpRequest(long TournamentId);
