/*
 * Sends the game session, replay and match watching requests of the tournament client through the
 * Call method it shares with the other tournament requests, so they need an accepted sign-in and
 * are answered on the pump.
 */
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;

namespace Quillon.Services.Network.Client;

public sealed partial class NetworkTournamentClient
{
    /// <summary>
    /// The null is the keep step: the session goes to onResult only and the client holds no copy.
    /// </summary>
    public void CreateGameSession(CreateGameSessionRequest request, Action<TournamentGameSession>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentCreateGameSession, request, null, onResult, onError);

    public void SubmitGameSession(SubmitGameSessionRequest request, Action<SubmitGameSessionResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentSubmitGameSession, request, null, onResult, onError);

    public void GetGameSessions(GetGameSessionsRequest request, Action<TournamentGameSessionList>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetGameSessions, request, null, onResult, onError);

    public void DownloadReplay(DownloadReplayRequest request, Action<TournamentReplay>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentDownloadReplay, request, null, onResult, onError);

    /// <summary>
    /// Answers with a room and not a match record, so what FindMatch returns isn't changed by it.
    /// </summary>
    public void WatchMatch(WatchMatchRequest request, Action<TournamentMatchRoom>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentWatchMatch, request, null, onResult, onError);
}
