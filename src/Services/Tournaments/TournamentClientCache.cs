using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments;

/// <summary>
/// What a tournament client has loaded, by id: the last answer that carried a record replaces what was kept. Read and
/// written on the pumping thread only (answers are taken up there).
/// </summary>
internal sealed class TournamentClientCache
{
    private readonly Dictionary<long, TournamentRecord> _tournaments = [];
    private readonly Dictionary<(long, long), TournamentMatch> _matches = [];

    public TournamentRecord? Tournament(long id) => _tournaments.GetValueOrDefault(id);

    public TournamentMatch? Match(long tournamentId, long matchId) => _matches.GetValueOrDefault((tournamentId, matchId));

    public void Keep(TournamentRecord tournament) => _tournaments[tournament.Id] = tournament;

    public void Keep(TournamentList list)
    {
        foreach (var tournament in list.Tournaments)
        {
            Keep(tournament);
        }
    }

    public void Keep(TournamentMatchPage page)
    {
        foreach (var match in page.Matches)
        {
            Keep(match);
        }
    }

    public void Keep(TournamentMatch match) => _matches[(match.TournamentId, match.Id)] = match;

    public void Clear()
    {
        _tournaments.Clear();
        _matches.Clear();
    }

    /// <summary>Queues an answer: a result is kept (when asked) and then handed over on the pump, an error handed over.</summary>
    public static void Answer<T>(CallbackQueue queue, ServiceOutcome<T> outcome, Action<T>? keep, Action<T>? onResult, Action<ServiceError>? onError)
    {
        if (outcome.IsSuccess)
        {
            var value = outcome.Value!;
            queue.Post(() =>
            {
                keep?.Invoke(value);
                onResult?.Invoke(value);
            });
        }
        else
        {
            queue.PostError(onError, outcome.Error!);
        }
    }

    /// <summary>A new hub for the client, the one before disconnected first.</summary>
    public static TournamentHub Connect(ITournamentService client, TournamentHub? before, long tournamentId, ITournamentHubCallbacks target)
    {
        before?.Disconnect();
        var hub = new TournamentHub(client, tournamentId, target ?? throw new ArgumentNullException(nameof(target)));
        hub.Start();
        return hub;
    }
}
