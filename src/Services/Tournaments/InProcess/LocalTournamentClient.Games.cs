/*
 * Passes the calls about a match's games straight to the in-process world. Each goes through Call,
 * which supplies the session's player id and ticket, or answers NotAuthenticated when there is no
 * session. None gives a keep step, so a result reaches only the caller's onResult.
 */
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

public sealed partial class LocalTournamentClient
{
    public void CreateGameSession(CreateGameSessionRequest request, Action<TournamentGameSession>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.CreateGameSession(player, ticket, request), null, onResult, onError);

    /// <summary>
    /// The match that FindMatch returns is not touched here; a call that keeps matches, such as
    /// GetMatches, has to refresh it.
    /// </summary>
    public void SubmitGameSession(SubmitGameSessionRequest request, Action<SubmitGameSessionResult>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.SubmitGameSession(player, ticket, request), null, onResult, onError);

    public void GetGameSessions(GetGameSessionsRequest request, Action<TournamentGameSessionList>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.GetGameSessions(player, ticket, request), null, onResult, onError);

    public void DownloadReplay(DownloadReplayRequest request, Action<TournamentReplay>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.DownloadReplay(player, ticket, request), null, onResult, onError);

    public void WatchMatch(WatchMatchRequest request, Action<TournamentMatchRoom>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.WatchMatch(player, ticket, request), null, onResult, onError);
}
