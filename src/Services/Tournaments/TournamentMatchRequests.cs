namespace Quillon.Services.Tournaments;

/// <summary>Loads the named matches of a tournament (at most 100), in the order asked; unknown ids are left out.</summary>
public sealed record GetMatchesRequest(long TournamentId, IReadOnlyList<long> MatchIds);

/// <summary>
/// The caller's own report on his match: he is there (which checks him in) and whether he is ready for its next
/// game. The service takes it for the connection's user only, so nobody checks another in.
/// </summary>
public sealed record MatchPresenceRequest(long TournamentId, long MatchId, bool Ready);

/// <summary>Confirms the caller ready for his next game or match (the hub's state waiting for it moves on).</summary>
public sealed record ConfirmReadyRequest(long TournamentId);
