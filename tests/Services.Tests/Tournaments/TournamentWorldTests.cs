/*
 * Plays whole tournaments against the in-process world, from sign-up to prizes. A test creates a
 * tournament through the fixture and signs players up in a chosen order, which becomes the
 * seeding. It then uses the Operator to move time or report results, and reads matches, scores and
 * sign-ups back through the players' clients. With the fixture's default times the tournament
 * starts one hour after it is created, so advancing one hour closes sign-up and builds the
 * matches. Match objects read earlier are snapshots for these tests, so state is read again after
 * each step.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>The world's time rules and phases: sign-up, seeding at the start, feeding, closing out, the end and its prizes, a restart mid-round.</summary>
public sealed class TournamentWorldTests : IDisposable
{
    private readonly TournamentFixture _tournaments = new();

    public void Dispose() => _tournaments.Dispose();

    [Theory]
    [InlineData("open", null)]
    [InlineData("not open yet", ServiceErrorCode.SignUpRefused)]
    [InlineData("closed", ServiceErrorCode.SignUpRefused)]
    [InlineData("invitation only", ServiceErrorCode.SignUpRefused)]
    [InlineData("full", ServiceErrorCode.SignUpRefused)]
    [InlineData("twice", ServiceErrorCode.SignUpRefused)]
    [InlineData("unknown", ServiceErrorCode.TournamentNotFound)]
    public void A_sign_up_is_taken_while_open_in_a_tournament_that_is_neither_invitation_only_nor_full(string when, int? refused)
    {
        // Two places are enough for the "full" case, where bob and cid take both before ann asks.
        var id = _tournaments.Create("cup", PhaseFormat.SingleElimination, maxTeams: 2, invitationOnly: when == "invitation only");
        var ann = _tournaments.SignedIn("ann");
        switch (when)
        {
            case "not open yet":
                // Moving the clock back two hours puts the opening of sign-up in the future; the
                // tournament itself was created as open.
                _tournaments.Backend.Clock.Advance(TimeSpan.FromHours(-2));
                break;
            case "closed":
                _tournaments.Operator.Advance(TimeSpan.FromHours(1));
                break;
            case "full":
                _tournaments.SignedIn("bob").SignUp(id);
                _tournaments.SignedIn("cid").SignUp(id);
                break;
            case "twice":
                ann.SignUp(id);
                break;
        }

        // Only one tournament exists in this world, so an id 1000 higher matches none.
        var target = when == "unknown" ? id + 1000 : id;
        var (record, error) = Support.Calls.Run<TournamentRecord>(ann.Client, (ok, fail) => ann.Client.SignUp(new SignUpRequest(target), ok, fail));
        Assert.Equal(refused, error?.Code);
        if (refused is null)
        {
            Assert.Equal((SignUpState.SignedUp, 1, TournamentState.SignUpOpen), (record!.SignUp!.State, record.SignedUpTeams, record.State));
            // The client must hand out the very record it received in the answer, not another with
            // equal content.
            Assert.Same(record, ann.Client.FindTournament(id));
        }
    }

    [Fact]
    public void Four_entrants_are_seeded_by_sign_up_order_into_a_bracket_of_four_and_finish_first_second_third_third_with_their_prizes()
    {
        var id = _tournaments.Create("cup", PhaseFormat.SingleElimination);
        // The order of names is the seeding: ann 1, bob 2, cid 3, dee 4. Seed 1 meets seed 4 and
        // seed 2 meets seed 3.
        var players = new[] { "ann", "bob", "cid", "dee" }.Select(_tournaments.SignedIn).ToList();
        players.ForEach(player => player.SignUp(id));
        Assert.Empty(players[0].Matches(id));

        _tournaments.Operator.Advance(TimeSpan.FromHours(1));
        var round1 = players[0].Matches(id, round: 1);
        Assert.Equal(["ann-dee", "bob-cid"], round1.Select(Pair));
        Assert.True(round1[0].Id < round1[1].Id);
        // The final exists from the start with no users in it, and is filled as semifinals end.
        var final = Assert.Single(players[0].Matches(id, round: 2));
        Assert.Equal((MatchState.New, 0), (final.State, final.Users.Count));
        Assert.Equal(round1[0].Id, players[0].Tournament(id).ActiveMatchId);

        // Bob and dee win their semifinals; the final is fed bob as team 2 of match 1, dee from match 1 as team 1.
        _tournaments.Operator.ReportResult(round1[0].Id, 2, 5);
        // The restart falls between the two semifinals, so the finished match, the open one and
        // the half-filled final must all be restored from storage.
        _tournaments.Restart();
        // Bob signs in again because his earlier client belongs to the world before the restart.
        var bob = _tournaments.SignedIn("bob");
        Assert.Equal([MatchState.MatchOver, MatchState.New], bob.Matches(id, round: 1).Select(match => match.State));
        Assert.Equal(MatchState.AwaitingOpponent, bob.Matches(id, round: 2)[0].State);
        // In "bob-cid" 3 to 4 lets cid, team 2, win, which makes the final "dee-cid".
        Assert.True(_tournaments.Operator.ReportResult(round1[1].Id, 3, 4).IsSuccess);
        final = bob.Matches(id, round: 2)[0];
        Assert.Equal("dee-cid", Pair(final));
        // Dee is team 1 of the final, so 1 to 0 makes dee the winner and ends the tournament.
        _tournaments.Operator.ReportResult(final.Id, 1, 0);

        var ended = bob.Tournament(id);
        Assert.Equal(TournamentState.Ended, ended.State);
        Assert.Equal("dee", Assert.Single(ended.Winners).Nick);
        var places = players.Select(player => _tournaments.SignedIn(player.Name).Tournament(id).SignUp!).ToList();
        // Places follow the order ann, bob, cid, dee. Both beaten semifinalists share place 3, as
        // no match decides between them.
        Assert.Equal([3, 3, 2, 1], places.Select(signUp => signUp.FinalPlace));
        Assert.Equal([false, false, true, true], places.Select(signUp => signUp.PrizeDelivered));
        // The prizes are looked up in the backend's own inventory and ranks, so a tournament that
        // merely marked them as delivered would fail here.
        var dee = _tournaments.Backend.World.GetUserInventory(players[3].Login.SessionTicket, new GetUserInventoryRequest()).Value!;
        Assert.Contains(dee.Inventory, item => item.ItemId == "gameBag");
        Assert.Equal(50, _tournaments.Backend.World.Trusted.ReadRank(players[3].Login.PlayFabId, TournamentWorld.TournamentPointsPrize).Value!.Value);
    }

    [Fact]
    public void At_a_round_deadline_an_unplayed_match_is_closed_out_for_the_better_seed_and_the_next_round_is_fed()
    {
        var id = _tournaments.Create("cup", PhaseFormat.SingleElimination);
        var players = new[] { "ann", "bob", "cid" }.Select(_tournaments.SignedIn).ToList();
        players.ForEach(player => player.SignUp(id));
        _tournaments.Operator.Advance(TimeSpan.FromHours(1));
        var round1 = players[0].Matches(id, round: 1);
        // Three entrants in a bracket of four leave seed 1 without an opponent: ann's match is
        // over at once with her as its one user, while bob against cid stays open.
        Assert.Equal([MatchState.MatchOver, MatchState.New], round1.Select(match => match.State));
        Assert.Equal("ann", Assert.Single(round1[0].Users).Nick);

        // Stops one tick short of the 30-minute deadline to pin the boundary: the match is still
        // open here and closed out exactly on the deadline.
        _tournaments.Operator.Advance(TimeSpan.FromMinutes(30) - TimeSpan.FromTicks(1));
        Assert.Equal(MatchState.New, players[0].Matches(id, round: 1)[1].State);
        _tournaments.Operator.Advance(TimeSpan.FromTicks(1));
        Assert.Equal(MatchState.ClosedOut, players[0].Matches(id, round: 1)[1].State);
        // Nobody reported a result, so bob, seed 2, goes through over cid, seed 3.
        Assert.Equal("ann-bob", Pair(players[0].Matches(id, round: 2)[0]));

        // The final runs out in the same way, so seed 1 wins it and the places equal the seeds.
        _tournaments.Operator.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal([1, 2, 3], players.Select(player => _tournaments.SignedIn(player.Name).Tournament(id).SignUp!.FinalPlace));
    }

    [Fact]
    public void Double_elimination_of_five_pads_to_eight_closes_its_empty_and_one_team_matches_and_tells_the_bracket_tests()
    {
        var id = _tournaments.Create("double", PhaseFormat.DoubleElimination);
        var players = Enumerable.Range(1, 5).Select(i => _tournaments.SignedIn("p" + i)).ToList();
        players.ForEach(player => player.SignUp(id));
        _tournaments.Operator.Advance(TimeSpan.FromHours(1));
        var record = players[0].Tournament(id);
        // Five entrants are padded to eight places, three of them empty.
        Assert.Equal((8, 6), (record.Phases[0].BracketSize, record.Phases[0].Rounds.Count));
        var matches = players[0].Matches(id);
        // Fourteen is 4 + 2 + 1 matches in the winner bracket, 2 + 2 + 1 + 1 in the loser bracket
        // and one grand final.
        Assert.Equal(14, matches.Count);
        // Only p4 and p5 meet in round 1. The first three seeds have empty opponents and move up,
        // so p2 against p3 is already playable in round 2.
        Assert.Equal(["p4-p5", "p2-p3"], matches.Where(match => match.State == MatchState.New && match.Users.Count == 2).Select(Pair));
        // Each entry reads round, bracket letter and match number, with m where
        // IsLoserBracketMerging holds. Loser matches are numbered after the winner bracket's
        // places: round 3 has no winner match, yet its loser matches are still 3 and 4.
        Assert.Equal(
            "1:W1 1:W2 1:W3 1:W4 2:W1 2:W2 2:L3 2:L4 3:L3m 3:L4m 4:W1 4:L2 5:L2 6:G1",
            string.Join(" ", matches.Select(match => $"{match.RoundId}:{(TournamentRules.IsWinnerBracket(record, match) ? "W" : match.BracketSide == 2 ? "G" : "L")}{match.Number}{(TournamentRules.IsLoserBracketMerging(record, match) ? "m" : "")}")));
        // Ids must rise in the order the matches are listed.
        Assert.Equal(matches.Select(match => match.Id).Order(), matches.Select(match => match.Id));
    }

    [Fact]
    public void Round_robin_groups_play_each_pair_and_send_the_best_of_each_group_on_to_the_next_phase()
    {
        // Two groups of three give three pairings each, hence six matches, spread over three
        // rounds because only one pair of a group can play at a time.
        var id = _tournaments.Create("league", PhaseFormat.RoundRobin, groups: 2, more: new PhaseDefinition { Format = PhaseFormat.SingleElimination, MaxTeams = 4, StartMinutes = 120, RoundMinutes = 30 });
        var players = Enumerable.Range(1, 6).Select(i => _tournaments.SignedIn("p" + i)).ToList();
        players.ForEach(player => player.SignUp(id));
        _tournaments.Operator.Advance(TimeSpan.FromHours(1));
        var matches = players[0].Matches(id);
        Assert.Equal(6, matches.Count);
        Assert.Equal(3, matches.Select(match => match.RoundId).Distinct().Count());

        // The lower-numbered player wins every game by 3 to 1.
        foreach (var match in matches)
        {
            var first = match.Users.First(user => user.TeamId == 1).Nick;
            var second = match.Users.First(user => user.TeamId == 2).Nick;
            // Ordinal comparison orders the nicks by number only because p1 to p6 have a single
            // digit.
            Assert.True(_tournaments.Operator.ReportResult(match.Id, string.CompareOrdinal(first, second) < 0 ? [3, 1] : [1, 3]).IsSuccess);
        }

        var scores = players[0].Scores(id);
        // Entries read group, position, nick and points. A win brings 3 and a loss 0: p1 beats p4
        // and p5 for 6, p4 beats p5 for 3.
        Assert.Equal(["1:1:p1:6", "1:2:p4:3", "1:3:p5:0", "2:1:p2:6", "2:2:p3:3", "2:3:p6:0"], scores.Select(score => $"{score.GroupId}:{score.Position}:{score.Users[0].Nick}:{score.TotalPoints}"));
        // All group matches are played, yet the phase changes only when time reaches the next
        // phase's start.
        Assert.Equal(1, players[0].Tournament(id).CurrentPhaseId);
        _tournaments.Operator.Advance(TimeSpan.FromHours(2));
        var record = players[0].Tournament(id);
        Assert.Equal(2, record.CurrentPhaseId);
        // The first two of each group go on and cross over: each group winner meets the other
        // group's runner-up.
        Assert.Equal(["p1-p3", "p2-p4"], players[0].Matches(id, phase: 2, round: 1).Select(Pair));
        // Distinct collapses six equal states into one, so p5 and p6, who did not advance, still
        // count as signed up.
        Assert.Equal([SignUpState.SignedUp], players.Select(player => _tournaments.SignedIn(player.Name).Tournament(id).SignUp!.State).Distinct());
    }

    [Fact]
    public void Nothing_answers_inside_the_call_and_an_injected_error_answers_the_next_call_only()
    {
        var ann = _tournaments.SignedIn("ann");
        _tournaments.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable);
        Assert.Equal(ServiceErrorCode.ServiceUnavailable, Support.Calls.ExpectError<TournamentServerTime>(ann.Client, ann.Client.GetServerTime).Code);
        // The same call succeeds the second time, which shows the injected error was used up by
        // the first.
        Assert.Equal(_tournaments.Now, Support.Calls.Expect<TournamentServerTime>(ann.Client, ann.Client.GetServerTime).UtcNow);
    }

    /// <summary>
    /// Sorting by TeamId makes the text independent of the order of Users, so "dee-cid" always
    /// means that dee is team 1.
    /// </summary>
    private static string Pair(TournamentMatch match) =>
        string.Join("-", match.Users.OrderBy(user => user.TeamId).Select(user => user.Nick));
}
