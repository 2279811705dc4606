/*
 * Turns the callback-style calls of the tournament service into objects a routine can yield. The
 * extension methods in TournamentCalls hand Start a delegate that makes the service call; Start
 * runs it at once and returns an operation whose two callbacks store the outcome and mark it done.
 * The caller yields that operation, then reads the outcome from it. Nothing here times out or
 * cancels, so an operation stays pending until the service calls back.
 */
using Quillon.Engine.Routines;
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments;

/// <summary>
/// A tournament service call a routine can wait on: done once the answer arrived on the pump, with the result or the
/// error. A routine yields it and then reads <see cref="Result"/> (none on an error) or <see cref="Error"/>.
/// </summary>
public sealed class TournamentOperation<T> : IAsyncOperation
{
    public bool IsDone { get; private set; }

    /// <summary>
    /// With a value type such as bool, T? is plain bool here, so an unanswered or failed call reads
    /// false, not null; check Succeeded first.
    /// </summary>
    public T? Result { get; private set; }

    public ServiceError? Error { get; private set; }

    /// <summary>
    /// False both while waiting and after an error. It looks only at Error, so a bool call answered
    /// with false still counts as succeeded.
    /// </summary>
    public bool Succeeded => IsDone && Error is null;

    /// <summary>
    /// The call runs before this returns, so a callback made synchronously yields an operation that
    /// is already done, and an exception thrown by the call reaches the caller instead of Error.
    /// </summary>
    internal static TournamentOperation<T> Start(Action<Action<T>, Action<ServiceError>> call)
    {
        var operation = new TournamentOperation<T>();
        call(value =>
        {
            // Stored before IsDone is set, so code that sees the operation done finds its outcome
            // in place.
            operation.Result = value;
            operation.IsDone = true;
        }, error =>
        {
            operation.Error = error;
            operation.IsDone = true;
        });
        return operation;
    }
}

/// <summary>The tournament service's calls as operations a routine waits on.</summary>
public static class TournamentCalls
{
    /// <summary>
    /// Initialize is given no failure callback, so Error stays null and a refusal can show only as
    /// a false Result.
    /// </summary>
    public static TournamentOperation<bool> InitializeAsync(this ITournamentService service) =>
        TournamentOperation<bool>.Start((ok, _) => service.Initialize(ok));

    public static TournamentOperation<TournamentUser> SignInAsync(this ITournamentService service, TournamentSignInRequest request) =>
        TournamentOperation<TournamentUser>.Start((ok, fail) => service.SignIn(request, ok, fail));

    /// <summary>
    /// The service's sign-out callback carries no value; the true passed on only marks completion,
    /// and Error is never set.
    /// </summary>
    public static TournamentOperation<bool> SignOutAsync(this ITournamentService service) =>
        TournamentOperation<bool>.Start((ok, _) => service.SignOut(() => ok(true)));

    public static TournamentOperation<TournamentUser> ChangeNickAsync(this ITournamentService service, string nick) =>
        TournamentOperation<TournamentUser>.Start((ok, fail) => service.ChangeNick(new ChangeNickRequest(nick), ok, fail));

    public static TournamentOperation<TournamentList> GetTournamentsAsync(this ITournamentService service, DateTime fromUtc, DateTime toUtc) =>
        TournamentOperation<TournamentList>.Start((ok, fail) => service.GetTournaments(new GetTournamentsRequest(fromUtc, toUtc), ok, fail));

    public static TournamentOperation<TournamentRecord> GetTournamentAsync(this ITournamentService service, long tournamentId) =>
        TournamentOperation<TournamentRecord>.Start((ok, fail) => service.GetTournament(new GetTournamentRequest(tournamentId), ok, fail));

    public static TournamentOperation<TournamentMatchPage> GetPhaseMatchesAsync(this ITournamentService service, GetPhaseMatchesRequest request) =>
        TournamentOperation<TournamentMatchPage>.Start((ok, fail) => service.GetPhaseMatches(request, ok, fail));

    public static TournamentOperation<TournamentScorePage> GetPhaseScoresAsync(this ITournamentService service, GetPhaseScoresRequest request) =>
        TournamentOperation<TournamentScorePage>.Start((ok, fail) => service.GetPhaseScores(request, ok, fail));

    /// <summary>
    /// GetServerTime takes just the two callbacks, so the method itself serves as the delegate.
    /// </summary>
    public static TournamentOperation<TournamentServerTime> GetServerTimeAsync(this ITournamentService service) =>
        TournamentOperation<TournamentServerTime>.Start(service.GetServerTime);

    public static TournamentOperation<TournamentRecord> SignUpAsync(this ITournamentService service, long tournamentId) =>
        TournamentOperation<TournamentRecord>.Start((ok, fail) => service.SignUp(new SignUpRequest(tournamentId), ok, fail));
}
