namespace Quillon.Services.Tournaments;

/// <summary>A user of a match: his team (from 1), whether he checked in, and the points his team has in the match.</summary>
public sealed record TournamentMatchUser(long UserId, byte TeamId, bool CheckedIn, string Nick, int TeamPoints)
{
    /// <summary>The backend account the user is bound to: the user id his realtime connection is stamped with.</summary>
    public string BackendPlayerId { get; init; } = "";
}
