using System.Collections;
using Quillon.Engine;
using Quillon.Game.App.Logging;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments;

/// <summary>
/// Hands a finished tournament game to the service, then reconnects the hub so that a player already awaited for the
/// next game is confirmed ready without going back to the hub screen. A send the service could not take (it was
/// unreachable or failed inside) is tried again a few times; a refusal is final. The operation ends with whether the
/// game was taken, and the hub steps run either way.
/// </summary>
public sealed class TournamentMatchResultHandler : ITournamentHubCallbacks
{
    /// <summary>Sends after the first that failed for want of the service.</summary>
    public const int SubmitRetries = 3;

    public const float RetrySeconds = 5f;

    /// <summary>How long the hub is given to report itself again before the reload and the ready step go on without it.</summary>
    public const float HubWaitSeconds = 10f;

    public ITournamentHubController? hubController;

    /// <summary>The one handler every submission of the run shares.</summary>
    public static TournamentMatchResultHandler defaultHandler => DefaultRun.Value;
    private static readonly RunLocal<TournamentMatchResultHandler> DefaultRun = new(static () => new TournamentMatchResultHandler());

    public void OnInitialized(ITournamentHubController controller) => hubController = controller;

    public void OnHubStatusChanged(HubState state)
    {
    }

    public void OnHubMatchStatusChanged(HubMatchState state)
    {
    }

    public void OnHubMatchUpdate()
    {
    }

    public void OnTournamentUpdate()
    {
    }

    /// <summary>
    /// Starts the submission on <paramref name="host"/>, which must outlive the match scene (the service's own
    /// long-lived object); the operation is done once the hub steps have run, its result whether the game was taken.
    /// </summary>
    public static TournamentResultOperation SubmitResult(Component host, ITournamentService service, SubmitGameSessionRequest session, TournamentRecord tournament, byte[]? replay)
    {
        var operation = new TournamentResultOperation();
        host.StartRoutine(defaultHandler.SubmitResultRoutine(host, service, session with { Replay = replay }, tournament.Id, operation));
        return operation;
    }

    private IEnumerator SubmitResultRoutine(Component host, ITournamentService service, SubmitGameSessionRequest session, long tournamentId, TournamentResultOperation operation)
    {
        bool taken = false;
        for (int send = 0; ; send++)
        {
            var submit = TournamentOperation<SubmitGameSessionResult>.Start((ok, fail) => service.SubmitGameSession(session, ok, fail));
            yield return submit;
            if (submit.Error is not { } error)
            {
                taken = true;
                break;
            }

            bool unreachable = error.Code is ServiceErrorCode.ServiceUnavailable or ServiceErrorCode.InternalServerError;
            GameLog.Warning("TournamentMatchResultHandler.SubmitGameSession(): the game session " + session.SessionId + " was not taken: " + error
                + (unreachable && send < SubmitRetries ? "; trying again in " + RetrySeconds + " s" : string.Empty));
            if (!unreachable || send >= SubmitRetries) break;
            yield return new WaitSeconds(RetrySeconds);
        }

        operation.Submitted = taken;
        GameLog.Info("TournamentMatchResultHandler.SubmitGameSession(): Completed calling SubmitGameSession()");
        service.DisconnectHub();
        hubController = null;
        service.ConnectHub(tournamentId, this);
        if (hubController is null)
        {
            double until = host.Engine.Time.UnscaledElapsed + HubWaitSeconds;
            while (hubController is null && host.Engine.Time.UnscaledElapsed < until)
            {
                yield return null;
            }

            if (hubController is null)
            {
                GameLog.Warning("TournamentMatchResultHandler: the hub of tournament " + tournamentId + " did not report itself within " + HubWaitSeconds + " s");
            }
        }

        yield return service.GetTournamentAsync(tournamentId);
        if (hubController is { State: HubState.AwaitingReadyConfirmation } hub)
        {
            hub.ConfirmUserReady();
        }

        operation.Finish(taken);
    }
}

/// <summary>A submission a routine or a screen waits on: done once the hub steps ran, with whether the game was taken.</summary>
public sealed class TournamentResultOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }

    /// <summary>The service took the game (set before the hub steps; the operation's result once done).</summary>
    public bool Submitted { get; internal set; }

    public bool Result => IsDone && Submitted;

    internal void Finish(bool taken)
    {
        Submitted = taken;
        IsDone = true;
    }
}
