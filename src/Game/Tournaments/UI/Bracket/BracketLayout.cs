using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Game.Tournaments.UI.Bracket;

/// <summary>
/// How a bracket view places its matches: one column per phase round, matches stacked in number order with a
/// spacing and paddings that leave room for the matches of earlier rounds, so each match sits level with the middle
/// of its two feeders once the columns are centred on one another. Every rule answers null where the view keeps the
/// value it had (formats that are not brackets, a missing phase).
/// </summary>
public static class BracketLayout
{
    /// <summary>The gap between a column's matches, h being one match item's height.</summary>
    public static float? Spacing(TournamentPhase? phase, int roundId, float h, bool hasItems)
    {
        if (!hasItems)
        {
            return 0;
        }

        var k = phase?.Format switch
        {
            PhaseFormat.SingleElimination => roundId - 1,
            PhaseFormat.DoubleElimination => phase.LoserBracketSeeded ? (roundId - 1) / 2 : roundId / 2,
            _ => -1,
        };
        return k < 0 ? null : ((1 << k) - 1) * h;
    }

    /// <summary>Room above the first present match for the missing ones before it.</summary>
    public static float TopPadding(int minNumber, float spacing, float h, bool hasItems) =>
        !hasItems || minNumber - 1 < 1 ? 0 : MathF.Floor((minNumber - 1) * (spacing + h));

    /// <summary>Room below the first column of a double elimination, where the loser bracket lies in later columns.</summary>
    public static float? BottomPadding(TournamentPhase? phase, int roundId, int maxNumber, float spacing, float h, bool hasItems)
    {
        if (!hasItems)
        {
            return 0;
        }

        if (roundId != 1 || phase is null)
        {
            return null;
        }

        return phase.Format switch
        {
            PhaseFormat.DoubleElimination => phase.LoserBracketSeeded ? 0 : MathF.Floor(((maxNumber - 1) * spacing) + (maxNumber * h)),
            PhaseFormat.SingleElimination => 0,
            _ => null,
        };
    }

    /// <summary>
    /// The round's name above its matches, d rounds before the phase's last. Names are the house's own English
    /// words, kept as every player knows them.
    /// </summary>
    public static string RoundName(PhaseFormat format, int phaseRounds, int roundId, bool winnerBracket)
    {
        var d = phaseRounds - roundId;
        return format switch
        {
            PhaseFormat.SingleElimination => d switch
            {
                0 => "Finals",
                1 => "Semifinals",
                2 => "Quaterfinals",
                3 => "Round of 16",
                _ => "",
            },
            PhaseFormat.DoubleElimination => d switch
            {
                0 => "Grand Final",
                1 => "LB Final",
                2 when winnerBracket => "WB Final",
                4 when winnerBracket => "WB Semifinals",
                5 or 6 when winnerBracket => "WB Quaterfinals",
                _ => "",
            },
            _ => "",
        };
    }

    /// <summary>
    /// The best-of count a player reads for a match of at most <paramref name="maxGames"/> games: counts above 10
    /// carry 10 extra games for the tie-breaks, and allowed ties are not wins to reach.
    /// </summary>
    public static int BestOf(int maxGames, int maxTies)
    {
        if (maxGames > 10)
        {
            return maxGames - 10;
        }

        return maxGames - maxTies > 0 ? maxGames - maxTies : maxGames;
    }

    /// <summary>The "max_ties" custom property: 0 when absent, empty or not a number.</summary>
    public static int MaxTies(TournamentRecord tournament) =>
        tournament.CustomProperties.TryGetValue("max_ties", out var text)
        && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var ties)
            ? ties
            : 0;

    /// <summary>A match item's title: its round name, best-of count and progress; null for states that keep the old title.</summary>
    public static string? Title(string roundName, int bestOf, MatchState state, int gameCount)
    {
        var head = roundName + " | BO" + bestOf.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return state switch
        {
            MatchState.Unknown or MatchState.New or MatchState.AwaitingOpponent => head + " | Not started",
            MatchState.ReadyForGame or MatchState.GameOngoing or MatchState.GameOver => head + " | Game " + (gameCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            MatchState.MatchOver or MatchState.ClosedOut => head + " | Finished",
            _ => null,
        };
    }

    /// <summary>What a match item knows of its place: enough for its connector.</summary>
    public readonly record struct MatchPlace(int RoundId, int Number, bool WinnerBracket, bool LoserJoining);

    /// <summary>
    /// A loser-bracket match whose connector climbs to meet another's: one of a merging round, or the loser final,
    /// whose bar rises to the winner final's line so both reach the grand final together.
    /// </summary>
    public static bool IsLoserJoining(int size, BracketCell cell) =>
        DoubleElimination.IsLoserBracketMerging(size, cell)
        || (cell.Side == BracketSide.Loser && cell.SideRound == DoubleElimination.LoserRounds(size));

    /// <summary>Whether the match item draws its connector; null keeps it as it was.</summary>
    public static bool? ConnectorShown(PhaseFormat format, int phaseRounds, MatchPlace place)
    {
        var even = place.Number % 2 == 0;
        return format switch
        {
            PhaseFormat.SingleElimination => even,
            PhaseFormat.DoubleElimination when place.WinnerBracket => even || place.RoundId == phaseRounds - 2,
            PhaseFormat.DoubleElimination => !place.LoserJoining || even,
            _ => null,
        };
    }

    /// <summary>
    /// The connector of a match item h high and w wide: the bar's height and the line's width; b is the line's
    /// authored base width and c the bar's width. Null keeps both as they were.
    /// </summary>
    public static (float Bar, float Line)? Connector(PhaseFormat format, bool seeded, MatchPlace place, float h, float w, float b, float c)
    {
        var r = place.RoundId;
        switch (format)
        {
            case PhaseFormat.SingleElimination:
                return ((1 << (r - 1)) * h, b);
            case PhaseFormat.DoubleElimination when place.WinnerBracket:
                if (place.Number % 2 == 1)
                {
                    return (0, b + w);
                }

                return ((1 << (r / 2)) * h, seeded || r != 1 ? (2 * b) + w + c : b);
            case PhaseFormat.DoubleElimination when place.LoserJoining:
                return ((1 << (seeded ? (r - 1) / 2 : r / 2)) * h, b);
            case PhaseFormat.DoubleElimination:
                return (0, b);
            default:
                return null;
        }
    }
}
