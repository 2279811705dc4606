/*
 * Checks bracket layout at two levels. The first tests call BracketLayout's functions with small
 * inputs and compare spacing, padding, titles and connectors with worked values, mostly as
 * multiples of the match height H. The last one places whole brackets through BracketGeometry and
 * checks that no two matches overlap and that each winner's path, followed by Reaches, ends in the
 * next match.
 */
using Quillon.Game.Tournaments.UI.Bracket;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>How a bracket's columns are spaced and padded, what its titles and connectors are, and that whole brackets lay out cleanly.</summary>
public sealed class BracketLayoutTests
{
    private const float H = 60;
    /// <summary>
    /// These lengths must keep the three possible line lengths apart: B is 24, B + W is 244 and 2B
    /// + W + C is 272. The double elimination test names a line by its length.
    /// </summary>
    private static readonly BracketGeometry.Sizes Sizes = new(W: 220, H: H, B: 24, C: 4);
    private static readonly TournamentPhase Single = new() { Format = PhaseFormat.SingleElimination };
    private static readonly TournamentPhase Double = new() { Format = PhaseFormat.DoubleElimination };

    /// <summary>
    /// The gap is 2^(round - 1) - 1 heights, so matches in round 3 sit 180 + 60 = 240 apart, four
    /// times the distance in round 1, and each can centre on the two that feed it.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void Single_elimination_columns_leave_room_for_the_matches_before(int round, int heights)
    {
        Assert.Equal(heights * H, BracketLayout.Spacing(Single, round, H, hasItems: true));
        Assert.Equal(0f, BracketLayout.BottomPadding(Single, 1, 4, 0, H, hasItems: true));
    }

    /// <summary>
    /// Zero and null mean different things: an empty column gets 0, while null says there is no
    /// value to apply and the existing layout stays.
    /// </summary>
    [Fact]
    public void Empty_columns_get_nothing_and_formats_that_are_not_brackets_keep_their_layout()
    {
        Assert.Equal(0f, BracketLayout.Spacing(Single, 3, H, hasItems: false));
        Assert.Equal(0f, BracketLayout.TopPadding(3, 60, H, hasItems: false));
        Assert.Equal(0f, BracketLayout.BottomPadding(Double, 1, 4, 0, H, hasItems: false));
        Assert.Null(BracketLayout.Spacing(new TournamentPhase { Format = PhaseFormat.Arena }, 2, H, hasItems: true));
        Assert.Null(BracketLayout.Spacing(null, 2, H, hasItems: true));
        Assert.Null(BracketLayout.BottomPadding(Single, 2, 4, 0, H, hasItems: true));
        Assert.Null(BracketLayout.Connector(PhaseFormat.RoundRobin, false, new(1, 2, false, false), H, 1, 1, 1));
    }

    /// <summary>
    /// Each missing match above takes one height and one gap: starting at match 3 with a gap of 10
    /// gives 2 * (10 + 60) = 140.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 10 + H)]
    [InlineData(3, 2 * (10 + H))]
    public void A_column_whose_first_match_is_later_is_padded_above(int first, float top) =>
        Assert.Equal(top, BracketLayout.TopPadding(first, 10, H, hasItems: true));

    /// <summary>
    /// The bar is as long as the distance between two neighbours' centres, 4 * 60 = 240 in round 3.
    /// Odd matches still get these measures but are not shown, because the even neighbour's bar
    /// covers both.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true, H, 24f)]
    [InlineData(1, 1, false, H, 24f)]
    [InlineData(1, 3, false, H, 24f)]
    [InlineData(1, 4, true, H, 24f)]
    [InlineData(2, 2, true, 2 * H, 24f)]
    [InlineData(3, 1, false, 4 * H, 24f)]
    public void Single_elimination_connectors_hang_from_even_matches(int round, int number, bool shown, float bar, float line)
    {
        var place = new BracketLayout.MatchPlace(round, number, false, false);
        Assert.Equal(shown, BracketLayout.ConnectorShown(PhaseFormat.SingleElimination, 3, place));
        Assert.Equal((bar, line), BracketLayout.Connector(PhaseFormat.SingleElimination, false, place, H, Sizes.W, Sizes.B, Sizes.C));
    }

    /// <summary>
    /// Counting from the end gives 4 rounds a first name of Round of 16; with 5, the round before
    /// that has no name and leaves an empty place in the joined text.
    /// </summary>
    [Theory]
    [InlineData(PhaseFormat.SingleElimination, 4, "Round of 16|Quaterfinals|Semifinals|Finals")]
    [InlineData(PhaseFormat.SingleElimination, 5, "|Round of 16|Quaterfinals|Semifinals|Finals")]
    [InlineData(PhaseFormat.DoubleElimination, 6, "WB Quaterfinals|WB Semifinals||WB Final|LB Final|Grand Final")]
    public void Rounds_are_named_from_the_last(PhaseFormat format, int rounds, string names) =>
        Assert.Equal(names, string.Join('|', Enumerable.Range(1, rounds).Select(round => BracketLayout.RoundName(format, rounds, round, winnerBracket: true))));

    [Theory]
    [InlineData(6, 4, "")]
    [InlineData(6, 3, "")]
    [InlineData(8, 5, "")]
    public void Loser_bracket_matches_before_the_loser_final_are_unnamed(int rounds, int round, string name) =>
        Assert.Equal(name, BracketLayout.RoundName(PhaseFormat.DoubleElimination, rounds, round, winnerBracket: false));

    /// <summary>
    /// The game shown is the one being played, so one finished game gives Game 2. An empty round
    /// name still keeps its separator, and a state without a text gives no title at all.
    /// </summary>
    [Theory]
    [InlineData("Semifinals", 13, 0, MatchState.New, 0, "Semifinals | BO3 | Not started")]
    [InlineData("", 5, 2, MatchState.GameOngoing, 1, " | BO3 | Game 2")]
    [InlineData("Finals", 2, 2, MatchState.ClosedOut, 2, "Finals | BO2 | Finished")]
    [InlineData("Finals", 3, 0, (MatchState)6, 0, null)]
    public void Titles_give_the_round_best_of_and_progress(string name, int maxGames, int ties, MatchState state, int played, string? title) =>
        Assert.Equal(title, BracketLayout.Title(name, BracketLayout.BestOf(maxGames, ties), state, played));

    // The played-out double elimination of 8: per phase round, the column's spacing, paddings and each match's connector.
    [Theory]
    [InlineData(1, 0f, 0f, 4 * H, "1:-/0/ 2:+/1/b 3:-/0/ 4:+/1/b")]
    [InlineData(2, H, 0f, null, "1:-/0/ 2:+/2/2b+w+c 3:+/0/b 4:+/0/b")]
    [InlineData(3, H, 4 * H, null, "3:-/2/ 4:+/2/b")]
    [InlineData(4, 3 * H, 0f, null, "1:+/0/b+w 2:+/0/b")]
    [InlineData(5, 3 * H, 4 * H, null, "2:+/4/b")]
    [InlineData(6, 7 * H, 0f, null, "1:+/0/b")]
    public void The_double_elimination_of_8_round_by_round(int round, float spacing, float top, float? bottom, string connectors)
    {
        const int size = 8;
        // Winner and loser matches share a column, ordered by number, so the first and last cells
        // below give the numbers that decide the padding.
        var cells = DoubleElimination.Layout(size).Where(cell => cell.Round == round).OrderBy(cell => cell.Number).ToList();
        var s = BracketLayout.Spacing(Double, round, H, true);
        Assert.Equal(spacing, s);
        // Round 3 starts at match 3 with a gap of H, which gives 2 * (60 + 60) = 240, the 4 * H in
        // its row.
        Assert.Equal(top, BracketLayout.TopPadding(cells[0].Number, s!.Value, H, true));
        Assert.Equal(bottom, BracketLayout.BottomPadding(Double, round, cells[^1].Number, s.Value, H, true));
        var (w, b, c) = (Sizes.W, Sizes.B, Sizes.C);
        // Turns a line length back into its formula. A length outside these three throws on lookup
        // and fails the test.
        var lines = new Dictionary<float, string> { [b] = "b", [b + w] = "b+w", [(2 * b) + w + c] = "2b+w+c" };
        // Each match reads as number, shown or hidden, bar in heights, line: 2:+/2/2b+w+c is match
        // 2, shown, with a bar of 120 and a line of 272. A hidden match leaves out its line but
        // still has its bar compared.
        var shown = string.Join(' ', cells.Select(cell =>
        {
            var place = new BracketLayout.MatchPlace(round, cell.Number, cell.Side == BracketSide.Winner, BracketLayout.IsLoserJoining(size, cell));
            var (bar, line) = BracketLayout.Connector(PhaseFormat.DoubleElimination, false, place, H, w, b, c)!.Value;
            var on = BracketLayout.ConnectorShown(PhaseFormat.DoubleElimination, DoubleElimination.Rounds(size), place)!.Value;
            return $"{cell.Number}:{(on ? "+" : "-")}/{bar / H}/{(on ? lines[line] : "")}";
        }));
        Assert.Equal(connectors, shown);
    }

    public static TheoryData<PhaseFormat, int> Brackets()
    {
        var data = new TheoryData<PhaseFormat, int>();
        // Covers a lone entrant, full brackets such as 8 and 16, and uneven counts up to 17, just
        // past a full one.
        for (var entrants = 1; entrants <= 17; entrants++)
        {
            data.Add(PhaseFormat.SingleElimination, entrants);
        }

        data.Add(PhaseFormat.DoubleElimination, 2);
        data.Add(PhaseFormat.DoubleElimination, 5);
        data.Add(PhaseFormat.DoubleElimination, 8);
        return data;
    }

    [Theory]
    [MemberData(nameof(Brackets))]
    public void Whole_brackets_never_overlap_and_every_connector_reaches_the_match_it_feeds(PhaseFormat format, int entrants)
    {
        var isDouble = format == PhaseFormat.DoubleElimination;
        // A lone entrant skips the size functions and must give an empty bracket.
        var size = entrants <= 1 ? 1 : isDouble ? DoubleElimination.Size(entrants) : SingleElimination.Size(entrants);
        var placed = BracketGeometry.Place(format, size, Sizes);
        // A bracket of 8 has 7 matches in single elimination and 14 in double elimination.
        Assert.Equal(size < 2 ? 0 : isDouble ? (2 * size) - 2 : size - 1, placed.Count);

        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                Assert.False(placed[i].Item.Overlaps(placed[j].Item), $"{placed[i].Cell} overlaps {placed[j].Cell}");
            }
        }

        // Building the dictionary also proves that no two cells share a round and number, since a
        // duplicate key throws.
        var byCell = placed.ToDictionary(p => (p.Cell.Round, p.Cell.Number));
        foreach (var feeder in placed)
        {
            var feed = isDouble ? DoubleElimination.WinnerTo(size, feeder.Cell) : SingleElimination.WinnerTo(size, feeder.Cell.Round, feeder.Cell.Number);
            // The winner of the last match goes nowhere, so there is no path to check.
            if (feed.IsOut)
            {
                continue;
            }

            var target = byCell[(feed.Round, feed.Number)].Item;
            Assert.True(Reaches(feeder, target, placed), $"{feeder.Cell} does not reach {feed}");
        }
    }

    // A feeder's path ends in its match either by its own line, by running into the bar of a connector that does,
    // or, hidden, by sitting at the top of a neighbour's bar that does.
    private static bool Reaches(BracketGeometry.Placed feeder, BracketGeometry.Box target, IReadOnlyList<BracketGeometry.Placed> all)
    {
        // Only a shown connector counts, and its line must end inside the target's box.
        bool Ends(BracketGeometry.Placed p) => p.ConnectorShown && target.Contains(p.LineEndX, p.LineY);

        if (Ends(feeder))
        {
            return true;
        }

        // A neighbour helps only if its own line reaches the target and its bar has a height. A
        // hidden feeder must touch that bar at its right edge, level with the bar's top to within
        // half a unit, as match 1 does beside match 2.
        return all.Any(other => other.Cell != feeder.Cell && Ends(other) && other.Bar.H > 0
            && (feeder.ConnectorShown
                ? other.Bar.Contains(feeder.LineEndX, feeder.LineY)
                : other.Bar.X == feeder.Item.Right && Math.Abs(other.Bar.Y - feeder.Item.CenterY) < 0.5f));
    }
}
