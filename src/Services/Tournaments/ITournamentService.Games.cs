namespace Quillon.Services.Tournaments;

/// <summary>The games of a match: made by the service, submitted by the users who played them, watched by others.</summary>
public partial interface ITournamentService
{
    /// <summary>
    /// The game now due in the user's match, made with its room on the first ask; the same game for every user of
    /// the match until it counts. Refused to anyone not in the match and while no game is due.
    /// </summary>
    void CreateGameSession(CreateGameSessionRequest request, Action<TournamentGameSession>? onResult, Action<Calls.ServiceError>? onError);

    /// <summary>The user's account of the match's current game; the game counts once every team's word agrees.</summary>
    void SubmitGameSession(SubmitGameSessionRequest request, Action<SubmitGameSessionResult>? onResult, Action<Calls.ServiceError>? onError);

    void GetGameSessions(GetGameSessionsRequest request, Action<TournamentGameSessionList>? onResult, Action<Calls.ServiceError>? onError);

    /// <summary>The kept replay of a counted game.</summary>
    void DownloadReplay(DownloadReplayRequest request, Action<TournamentReplay>? onResult, Action<Calls.ServiceError>? onError);

    /// <summary>Lets the user into the room of a match he does not play, up to the spectator cap.</summary>
    void WatchMatch(WatchMatchRequest request, Action<TournamentMatchRoom>? onResult, Action<Calls.ServiceError>? onError);
}
