namespace Quillon.Services.Tournaments;

/// <summary>
/// What the hub asks of the game's match handler, in this order of declaration: join the match now (with the
/// controller to report to), whether the game's network is up, whether a user is present and ready, whether this
/// client has a game of the match under way, start a game for the checked-in users, and leave the match.
/// </summary>
public interface ITournamentMatchCallbacks
{
    void JoinMatch(TournamentRecord tournament, TournamentMatch match, ITournamentMatchController controller);

    bool IsConnectedToGameNetwork();

    bool IsUserConnectedToMatch(long userId);

    bool IsUserReadyForMatch(long userId);

    bool IsGameSessionInProgress();

    void StartGameSession(IReadOnlyList<TournamentMatchUser> checkedInUsers);

    void LeaveMatch();
}

/// <summary>What the match handler reports back to the hub.</summary>
public interface ITournamentMatchController
{
    void ReportUserJoined(long userId);

    void ReportUserDisconnected(long userId);

    void ReportStatusChanged();
}
