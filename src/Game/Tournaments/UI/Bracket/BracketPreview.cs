using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Game.Tournaments.UI.Bracket;

/// <summary>
/// A bracket played part or all of the way by the service's own arithmetic, as the records a client loads: the
/// better seed wins every match. For looking at the bracket view without a running tournament.
/// </summary>
public static class BracketPreview
{
    public static (TournamentRecord Tournament, List<TournamentMatch> Matches) Played(PhaseFormat format, int entrants, int reports, int maxGames = 5, int maxTies = 2)
    {
        var bracket = EliminationBracket.Start(format == PhaseFormat.DoubleElimination, [.. Enumerable.Range(1, entrants)]);
        for (var i = 0; i < reports && bracket.Playable.FirstOrDefault() is { } next; i++)
        {
            bracket.Report(next.Cell.Round, next.Cell.Number, next.Team1 < next.Team2 ? 1 : 2);
        }

        var phase = new TournamentPhase { Id = 1, Format = format, BracketSize = bracket.Size };
        var tournament = new TournamentRecord
        {
            Id = 9,
            Name = "PREVIEW CUP",
            Phases = [phase],
            CustomProperties = new Dictionary<string, string> { ["max_ties"] = maxTies.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        };
        var matches = bracket.Matches.Select((match, index) => new TournamentMatch
        {
            Id = 100 + index,
            TournamentId = tournament.Id,
            PhaseId = phase.Id,
            RoundId = match.Cell.Round,
            Number = match.Cell.Number,
            BracketSide = (int)match.Cell.Side,
            MaxGameCount = maxGames,
            GameCount = match.IsClosed && !match.IsWalkover ? 3 : 0,
            State = match.IsClosed ? MatchState.MatchOver : match.Feeds == 2 ? MatchState.GameOngoing : MatchState.New,
        }).ToList();
        return (tournament, matches);
    }
}
