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
            _matches[(match.TournamentId, match.Id)] = match;
        }
    }

    public void Clear()
    {
        _tournaments.Clear();
        _matches.Clear();
    }
}
