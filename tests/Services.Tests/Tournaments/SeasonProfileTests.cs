/*
 * Plays a four-player cup to its end in an in-process service and reads season profiles from it
 * through the players' clients. The results are reported by the operator in bracket order, since
 * the final's match is looked up only after both semifinals are settled. The profiles are then
 * compared for the winner, for a beaten semifinalist and for a season without tournaments.
 */
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;
using static Quillon.Services.Tests.Support.Calls;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>A user's season profile: the tournaments that ended in the season, his matches and wins by format, the prizes he won.</summary>
public sealed class SeasonProfileTests : IDisposable
{
    private readonly TournamentFixture _tournaments = new();

    public void Dispose() => _tournaments.Dispose();

    [Fact]
    public void The_winner_and_a_semifinalist_read_their_season_and_another_season_is_empty()
    {
        var id = _tournaments.Create("cup", PhaseFormat.SingleElimination);
        var players = new[] { "ann", "bob", "cid", "dee" }.Select(_tournaments.SignedIn).ToList();
        players.ForEach(player => player.SignUp(id));
        _tournaments.Operator.Advance(TimeSpan.FromHours(1));
        var round1 = players[0].Matches(id, round: 1);
        // ann loses to dee 2-5, bob beats cid 4-3, and bob, on the second side of the final, beats
        // dee 0-1.
        _tournaments.Operator.ReportResult(round1[0].Id, 2, 5);
        _tournaments.Operator.ReportResult(round1[1].Id, 4, 3);
        _tournaments.Operator.ReportResult(players[0].Matches(id, round: 2)[0].Id, 0, 1);
        var (ann, bob, dee) = (players[0], players[1], players[3]);

        // No season and no user are named, so the answer is bob's own profile for the current
        // season.
        var won = Profile(bob, new GetSeasonProfileRequest());
        Assert.Equal((202503, bob.User.UserId, 1, 1), (won.Season, won.UserId, won.TournamentsPlayed, won.TournamentsWon));
        // Matches are counted, not the scores within them: 4-3 and 0-1 make two played and two
        // won.
        Assert.Equal([new SeasonGameCount((int)PhaseFormat.SingleElimination, 2, 2)], won.GameCounts);
        Assert.Equal([(PrizeItemKind.ExternalItem, "gameBag", 1), (PrizeItemKind.ExternalCurrency, "TournamentPoints", 50)], won.Prizes.Select(prize => (prize.Kind, prize.ExternalItemId, prize.Amount)));
        Assert.Same(won, bob.Client.SeasonProfile);

        // bob reads ann's profile by her user id; her one lost match counts as played and brings
        // no prize.
        var lost = Profile(bob, new GetSeasonProfileRequest(UserId: ann.User.UserId));
        Assert.Equal((1, 0, 1, 0, 0), (lost.TournamentsPlayed, lost.TournamentsWon, lost.GameCounts[0].Games, lost.GameCounts[0].Wins, lost.Prizes.Count));
        var earlier = Profile(dee, new GetSeasonProfileRequest(202502));
        Assert.Equal((0, 0, 0), (earlier.TournamentsPlayed, earlier.GameCounts.Count, earlier.Prizes.Count));
        // 202502 is accepted and answers empty, while 202513 is refused as invalid and not treated
        // as another empty season.
        Assert.Equal(ServiceErrorCode.InvalidParams, ExpectError<TournamentSeasonProfile>(dee.Client, (ok, fail) => dee.Client.GetSeasonProfile(new GetSeasonProfileRequest(202513), ok, fail)).Code);
    }

    private static TournamentSeasonProfile Profile(TournamentFixture.Player player, GetSeasonProfileRequest request) =>
        Expect<TournamentSeasonProfile>(player.Client, (ok, fail) => player.Client.GetSeasonProfile(request, ok, fail));
}
