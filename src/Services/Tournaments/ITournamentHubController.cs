namespace Quillon.Services.Tournaments;

/// <summary>
/// The hub of one tournament for the signed-in user: its state, the user's match and its state, and the calls that
/// join or leave that match with the game's match handler and confirm the user ready for the next game.
/// </summary>
public interface ITournamentHubController
{
    long TournamentId { get; }

    HubState State { get; }

    HubMatchState MatchState { get; }

    /// <summary>The tournament as last loaded; none before the first load.</summary>
    TournamentRecord? Tournament { get; }

    /// <summary>A match handler has joined the user's match through this hub.</summary>
    bool IsMatchHandlerInitialized { get; }

    /// <summary>The user's party invitations into this tournament still to be answered, as last loaded.</summary>
    IReadOnlyList<TournamentNotification> PartyInvites { get; }

    void JoinMatch(TournamentMatch match, ITournamentMatchCallbacks handler);

    void LeaveMatch();

    void ConfirmUserReady();

    bool IsUserConnectedToMatch(long userId);

    bool IsUserReadyForMatch(long userId);
}
