/*
 * Checks the bracket rules at two levels: the static layout functions of SingleElimination and
 * DoubleElimination, and an EliminationBracket that is started and played. The layout tests
 * compare compact strings or closed formulas with sizes, match numbers and feeds. The played tests
 * go through PlayOut, which reports a winner for each playable match pass by pass, and then read
 * places, losses and closed matches. Entrants are numbered by seed from 1, and 0 stands for no
 * team.
 */
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>Single and double elimination: sizes, byes, seeding, the layout by phase round, the feeds and the places.</summary>
public sealed class EliminationBracketTests
{
    /// <summary>
    /// The first-round pairs add up to the size plus one, and a seed above the number of entrants
    /// is a bye. With 5 entrants the size is 8: 1-8, 2-7 and 3-6 become byes and only 4-5 is
    /// played.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, "", "")]
    [InlineData(2, 2, 0, "1-2", "1")]
    [InlineData(3, 4, 1, "1-bye 2-3", "2+1")]
    [InlineData(5, 8, 3, "1-bye 4-5 2-bye 3-bye", "4+2+1")]
    [InlineData(8, 8, 0, "1-8 4-5 2-7 3-6", "4+2+1")]
    [InlineData(9, 16, 7, "8-9", "8+4+2+1")]
    [InlineData(17, 32, 15, "16-17", "16+8+4+2+1")]
    public void Single_elimination_pads_to_a_power_of_two_and_gives_the_byes_to_the_best_seeds(int entrants, int size, int byes, string firstRound, string perRound)
    {
        Assert.Equal(size, SingleElimination.Size(entrants));
        Assert.Equal(byes, size - entrants);
        var pairs = SingleElimination.FirstRound(entrants, size);
        // Up to 8 entrants the whole first round; past that only the pairs that play.
        var shown = entrants <= 8 ? pairs : pairs.Where(pair => pair.Seed1 != 0 && pair.Seed2 != 0);

        Assert.Equal(firstRound, string.Join(" ", shown.Select(pair => $"{Seed(pair.Seed1)}-{Seed(pair.Seed2)}")));
        var layout = SingleElimination.Layout(size);
        Assert.Equal(perRound, string.Join("+", layout.GroupBy(cell => cell.Round).Select(round => round.Count())));

        var bracket = EliminationBracket.Start(doubleElimination: false, [.. Enumerable.Range(1, entrants)]);
        // Each match that is really played knocks out one entrant, so the matches ready now and
        // those still waiting for a team add up to entrants minus one. For 5 entrants, 3 of the 7
        // matches close as byes and 4 are left.
        Assert.Equal(entrants - 1, bracket.Playable.Count() + bracket.Matches.Count(match => !match.IsClosed && match.Feeds < 2));
        if (entrants == 1)
        {
            Assert.Equal(1, bracket.FinalPlace(1));
            Assert.Empty(bracket.Matches);
        }
    }

    [Fact]
    public void Every_single_elimination_bracket_has_p_minus_one_matches_numbered_1_to_p_over_2_to_the_r_each_feeding_half_its_number()
    {
        for (var size = 2; size <= 256; size *= 2)
        {
            var layout = SingleElimination.Layout(size);
            Assert.Equal(size - 1, layout.Count);
            foreach (var round in layout.GroupBy(cell => cell.Round))
            {
                // Compares the sequence, so the order in the layout counts too: for size 8 round 1
                // holds matches 1 to 4, round 2 holds 1 and 2, round 3 holds 1.
                Assert.Equal(Enumerable.Range(1, size >> round.Key), round.Select(cell => cell.Number));
            }

            // The final is left out, as it has no next match to feed.
            foreach (var cell in layout.Where(cell => cell.Round < SingleElimination.Rounds(size)))
            {
                // Matches 3 and 4 both feed match 2 of the next round: (3 + 1) / 2 and (4 + 1) / 2
                // are 2 in integer division. The odd one takes slot 1, the even one slot 2.
                Assert.Equal(new BracketFeed(cell.Round + 1, (cell.Number + 1) / 2, cell.Number % 2 == 1 ? 1 : 2), SingleElimination.WinnerTo(size, cell.Round, cell.Number));
            }
        }
    }

    /// <summary>
    /// W, L and G are the winner side, the loser side and the last match; m marks a merging round.
    /// Loser matches are numbered after an offset equal to their own count in the round, even with
    /// no winner match beside them: size 8 has L3 and L4 in round 3. The last loser round carries
    /// no m, although it takes in the loser of the last winner match.
    /// </summary>
    [Theory]
    [InlineData(4, "1: W1 W2 | 2: W1 L2 | 3: L2 | 4: G1")]
    [InlineData(8, "1: W1 W2 W3 W4 | 2: W1 W2 L3 L4 | 3: L3m L4m | 4: W1 L2 | 5: L2 | 6: G1")]
    [InlineData(16, "1: W1 W2 W3 W4 W5 W6 W7 W8 | 2: W1 W2 W3 W4 L5 L6 L7 L8 | 3: L5m L6m L7m L8m | 4: W1 W2 L3 L4 | 5: L3m L4m | 6: W1 L2 | 7: L2 | 8: G1")]
    public void Double_elimination_lays_its_rounds_out_winner_matches_first_and_marks_the_merging_loser_rounds(int size, string layout)
    {
        var cells = DoubleElimination.Layout(size);
        var shown = string.Join(" | ", cells.GroupBy(cell => cell.Round).Select(round => round.Key + ": " + string.Join(" ", round.Select(cell =>
            (cell.Side switch { BracketSide.Winner => "W", BracketSide.Loser => "L", _ => "G" }) + cell.Number + (DoubleElimination.IsLoserBracketMerging(size, cell) ? "m" : "")))));
        Assert.Equal(layout, shown);
        // For size 8 that is 7 winner matches, 6 loser matches and the last one: 14.
        Assert.Equal(2 * size - 2, cells.Count);
        Assert.Equal(2 * SingleElimination.Rounds(size), DoubleElimination.Rounds(size));
        Assert.All(cells, cell => Assert.Equal(cell.Side == BracketSide.Winner, DoubleElimination.IsWinnerBracket(cell)));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(16)]
    [InlineData(32)]
    public void Double_elimination_sends_the_losers_of_winner_matches_to_the_loser_bracket_by_the_rule(int size)
    {
        foreach (var cell in DoubleElimination.Layout(size).Where(cell => cell.Side == BracketSide.Winner))
        {
            var to = DoubleElimination.LoserTo(size, cell);
            var target = DoubleElimination.Find(size, to.Round, to.Number)!.Value;
            Assert.Equal(BracketSide.Loser, target.Side);
            // The loser match number is brought back to start at 1 by taking off the count of
            // first-round loser matches. For size 8 the loser of winner match 2 goes to L3, so 3 -
            // 2 = 1, in slot 2.
            if (cell.SideRound == 1)
            {
                // The losers of winner matches 2k − 1 and 2k meet in the k-th loser match.
                Assert.Equal((1, (cell.Number + 1) / 2, cell.Number % 2 == 1 ? 1 : 2), (target.SideRound, target.Number - DoubleElimination.LoserMatches(size, 1), to.Slot));
            }
            else
            {
                // For winner round 2 this is loser round 2 in phase round 3; for winner round 3 it
                // is loser round 4 in phase round 5.
                Assert.Equal((2 * cell.SideRound - 2, 2 * cell.SideRound - 1), (target.SideRound, to.Round));
            }
        }

        // Every match but the first round's is fed exactly twice, once per slot.
        var feeds = DoubleElimination.Layout(size)
            .SelectMany(cell => new[] { DoubleElimination.WinnerTo(size, cell), DoubleElimination.LoserTo(size, cell) })
            .Where(feed => !feed.IsOut).ToList();
        Assert.Equal(feeds.Count, feeds.Distinct().Count());
        // For size 8, 14 matches less the 4 of the first round leave 10 with two slots each, so 20
        // feeds.
        Assert.Equal(2 * (2 * size - 2 - size / 2), feeds.Count);
    }

    /// <summary>
    /// Losers of the same round share a place: in a single bracket of 4 two teams went further than
    /// either semi-final loser, so both are third.
    /// </summary>
    [Theory]
    [InlineData(false, 4, "1 2 3 3")]
    [InlineData(false, 5, "1 2 3 3 5")]
    [InlineData(true, 2, "1 2")]
    [InlineData(true, 4, "1 2 3 4")]
    [InlineData(true, 5, "1 2 3 4 5")]
    [InlineData(true, 8, "1 2 3 4 5 5 7 7")]
    public void Played_through_with_the_better_seed_winning_the_places_are_one_plus_those_who_went_further(bool doubleElimination, int entrants, string places)
    {
        var bracket = EliminationBracket.Start(doubleElimination, [.. Enumerable.Range(1, entrants)]);
        var played = PlayOut(bracket, (team1, team2) => team1 < team2 ? 1 : 2);
        Assert.Equal(1, bracket.Champion);
        Assert.Equal(places, string.Join(" ", Enumerable.Range(1, entrants).Select(bracket.FinalPlace)));
        var losses = Enumerable.Range(1, entrants).ToDictionary(entry => entry, entry => played.Count(match => match.Loser == entry));
        // In double elimination the runner-up also has two losses: seed 2 loses to seed 1 on the
        // winner side and again in the last match.
        Assert.All(losses, pair => Assert.Equal(pair.Key == 1 ? 0 : doubleElimination ? 2 : 1, pair.Value));
    }

    [Fact]
    public void With_five_entrants_in_double_elimination_empty_and_one_team_matches_close_at_once()
    {
        var bracket = EliminationBracket.Start(doubleElimination: true, [1, 2, 3, 4, 5]);
        // Seeds 2 and 3 both have a bye, so their second-round match is ready along with 4-5
        // before anything is reported.
        Assert.Equal("4-5 2-3", string.Join(" ", bracket.Playable.Select(match => $"{match.Team1}-{match.Team2}")));
        Assert.Equal(3, bracket.Matches.Count(match => match.Cell.Round == 1 && match.IsWalkover && match.Winner != 0));
        // The three byes send nobody down: two of the first loser round's matches close empty at once.
        PlayOut(bracket, (team1, team2) => team1 < team2 ? 1 : 2, rounds: 1);
        // Seed 5, beaten by seed 4, meets the missing loser of seed 1's bye and goes on unopposed.
        // The other match would take the losers of the byes of seeds 2 and 3, so it closes with
        // winner 0.
        var firstLoserRound = bracket.Matches.Where(match => match.Cell.Side == BracketSide.Loser && match.Cell.SideRound == 1).ToList();
        Assert.Equal([true, true], firstLoserRound.Select(match => match.IsClosed));
        Assert.Equal(1, firstLoserRound.Count(match => match.Winner == 0));
        Assert.Equal(1, firstLoserRound.Count(match => match.Winner == 5));
    }

    /// <summary>Plays every playable match with the chooser until nothing is left (or for the given rounds); the matches played.</summary>
    internal static List<EliminationBracket.Match> PlayOut(EliminationBracket bracket, Func<int, int, int> winnerSlot, int rounds = int.MaxValue)
    {
        var played = new List<EliminationBracket.Match>();
        // Each pass works on a copy of the playable list, because reporting changes which matches
        // are playable. Matches that open during a pass wait for the next one, so the limit counts
        // passes and not bracket rounds.
        for (var pass = 0; pass < rounds && bracket.Playable.ToList() is { Count: > 0 } now; pass++)
        {
            foreach (var match in now)
            {
                // The chooser returns the winning slot, 1 or 2, not the number of the team.
                bracket.Report(match.Cell.Round, match.Cell.Number, winnerSlot(match.Team1, match.Team2));
                played.Add(match);
            }
        }

        return played;
    }

    private static string Seed(int seed) => seed == 0 ? "bye" : seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
