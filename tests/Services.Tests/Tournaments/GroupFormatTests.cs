/*
 * Checks the pure bracket arithmetic behind group and arena phases, with no service, clock or
 * client involved. The round-robin tests feed entry numbers to RoundRobin and compare schedules,
 * groups and advancing places as plain values or joined strings. The scoring tests build Standing
 * objects that the record calls change in place, so the order of recorded matches matters to the
 * totals read afterwards.
 */
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>Round-robin groups and arena matches: schedules, points and places.</summary>
public sealed class GroupFormatTests
{
    /// <summary>
    /// An odd group needs as many rounds as teams, because one team sits out each round: five teams
    /// make 10 pairs, two a round, over 5 rounds. Six teams make 15 pairs, three a round, over 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    public void A_round_robin_group_meets_each_pair_once_in_its_rounds(int groupSize, int rounds)
    {
        var group = Enumerable.Range(1, groupSize).ToList();
        var schedule = RoundRobin.Schedule(group);
        Assert.Equal(rounds, schedule.Count);
        // The smaller number goes first, so a rematch with the sides swapped still counts as a
        // duplicate below.
        var pairs = schedule.SelectMany(round => round).Select(pair => (Math.Min(pair.Team1, pair.Team2), Math.Max(pair.Team1, pair.Team2))).ToList();
        Assert.Equal(groupSize * (groupSize - 1) / 2, pairs.Count);
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
        // A team drawn twice in one round would leave fewer distinct teams than two per pair.
        Assert.All(schedule, round => Assert.Equal(round.Count * 2, round.SelectMany(pair => new[] { pair.Team1, pair.Team2 }).Distinct().Count()));
    }

    /// <summary>
    /// The deal turns round at each end: with two groups, 1 goes to the first, 2 and 3 to the
    /// second, 4 and 5 to the first, 6 to the second.
    /// </summary>
    [Theory]
    [InlineData(16, 4, "1 8 9 16|2 7 10 15|3 6 11 14|4 5 12 13")]
    [InlineData(6, 2, "1 4 5|2 3 6")]
    public void Groups_are_dealt_in_a_snake(int entrants, int groups, string dealt)
    {
        var shown = RoundRobin.SnakeGroups([.. Enumerable.Range(1, entrants)], groups).Select(group => string.Join(" ", group));
        Assert.Equal(dealt, string.Join("|", shown));
    }

    [Theory]
    [InlineData(16, 4, "4 4 4 4")]
    [InlineData(6, 4, "2 2 1 1")]
    public void The_next_phase_takes_its_places_evenly_from_the_groups(int places, int groups, string each) =>
        Assert.Equal(each, string.Join(" ", RoundRobin.Advancing(places, groups)));

    [Theory]
    [InlineData(5, 2, "3 0", "1 0")]
    [InlineData(2, 2, "1 1", "0 0")]
    public void A_round_robin_win_gives_three_points_and_a_draw_one(int onePoints, int twoPoints, string points, string wins)
    {
        var (one, two) = (new Standing(1, 1), new Standing(2, 2));
        Standing.RecordRoundRobin(one, two, onePoints, twoPoints);
        Assert.Equal(points, $"{one.Points} {two.Points}");
        Assert.Equal(wins, $"{one.MatchWins} {two.MatchWins}");
    }

    [Theory]
    [InlineData("3 7 7 1", "3 1 2 4")]
    [InlineData("0 0 0 0", "1 2 3 4")]
    [InlineData("2 9 4 6", "4 1 3 2")]
    public void An_arena_match_of_four_places_by_team_points_and_the_better_seed_on_a_tie(string scored, string places)
    {
        var points = scored.Split(' ').Select(int.Parse).ToList();
        Assert.Equal(places, string.Join(" ", Arena.Places([.. points.Select((value, i) => (value, i + 1))])));
    }

    [Fact]
    public void An_arena_team_is_out_at_the_maximum_of_losses()
    {
        var teams = Enumerable.Range(1, 4).Select(entry => new Standing(entry, entry)).ToList();
        // Places here are 3 1 2 4, then 1 2 3 4 in the next match. Only first place escapes a
        // loss, and places earn 3, 2, 1 and 0 points, so team 1 totals 1 + 3 = 4.
        Arena.Record(teams, [3, 7, 7, 1]);
        Arena.Record(teams, [9, 0, 0, 0]);
        Assert.Equal("1 1 2 2", string.Join(" ", teams.Select(team => team.MatchLosses)));
        Assert.Equal([false, false, true, true], teams.Select(team => Arena.IsOut(team, maxLosses: 2)));
        Assert.Equal("4 5 3 0", string.Join(" ", teams.Select(team => team.Points)));
        Assert.Equal([2, 1, 3, 4], Standing.Ranked(teams).Select(team => team.Entry));
    }
}
