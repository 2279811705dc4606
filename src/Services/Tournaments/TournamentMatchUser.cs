namespace Quillon.Services.Tournaments;

/// <summary>
/// A user of a match: his team (from 1), whether he checked in, the points his team has in the match and whether he
/// said he is ready for its next game (both on his own client's report only).
/// </summary>
public sealed record TournamentMatchUser(long UserId, byte TeamId, bool CheckedIn, string Nick, int TeamPoints, bool Ready = false)
{
    /// <summary>The backend account the user is bound to: the user id his realtime connection is stamped with.</summary>
    public string BackendPlayerId { get; init; } = "";
}
