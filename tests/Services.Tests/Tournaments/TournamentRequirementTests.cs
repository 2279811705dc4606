/*
 * Tests that sign-ups and tournament points rest on what the service holds. Points are written
 * straight into the backend's statistic and trophies or wins into the stored player record, then a
 * real sign-up is made and its answer compared. The later tests cover the opposite direction,
 * points paid by the tournament world into that statistic, and repeat the payment under the same
 * occasion or grant key to see that it counts once. The helpers at the end turn a short text into
 * requirements and read or add points.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>
/// Entry requirements tested by the service on what it holds, so a client that skips its own checks gains nothing:
/// points and rank from the backend's server-only statistic, trophies and tournament wins from the stored record;
/// tournament points reach that statistic once per occasion, a prize's once per grant key.
/// </summary>
public sealed class TournamentRequirementTests : IDisposable
{
    private readonly TournamentFixture _tournaments = new();

    public void Dispose() => _tournaments.Dispose();

    /// <summary>
    /// Trophies or wins lift the points floor if the tournament names a threshold for them: 1200
    /// trophies pass at 0 points, while 5000 do not help where min_trophy is missing. Limits are
    /// inclusive, so 100 passes max_tp=100 and 101 does not. A max_tp of 0 sets no ceiling,
    /// min_for_search_only keeps the floor out of the sign-up, and values that are not numbers are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("min_tp=50,min_trophy=1000", 0, 1200, 0, 0, null)]
    [InlineData("min_tp=50,min_trophy=1000", 0, 900, 0, 0, "not enough tournament points: the minimum is 50 and you have 0")]
    [InlineData("min_tp=50,min_tournament_wins=3", 10, 0, 3, 0, null)]
    [InlineData("min_tp=50", 10, 5000, 9, 0, "not enough tournament points: the minimum is 50 and you have 10")]
    [InlineData("min_tp=50,min_for_search_only=1", 10, 0, 0, 0, null)]
    [InlineData("max_tp=0", 500, 0, 0, 0, null)]
    [InlineData("max_tp=100", 100, 0, 0, 0, null)]
    [InlineData("max_tp=100", 101, 0, 0, 0, "too many tournament points: the maximum is 100 and you have 101")]
    [InlineData("min_tp_rank=1", 30, 0, 0, 0, null)]
    [InlineData("min_tp_rank=1", 30, 0, 0, 1, "you must be ranked in the top 1 in tournament points; you are ranked 2")]
    [InlineData("min_tp_rank=1", 0, 0, 0, -1, "you must be ranked in the top 1 in tournament points; you are ranked 0")]
    [InlineData("min_tp=x,max_tp=", 0, 0, 0, 0, null)]
    public void A_sign_up_is_refused_on_the_servers_own_values_whatever_the_client_tested(string requirements, int points, int trophies, int wins, int playersAbove, string? refusal)
    {
        var id = Create("req", requirements);
        var ann = _tournaments.SignedIn("ann");
        // Each extra player ends at least ten points ahead of ann, so with one of them she ranks
        // second.
        for (var above = 0; above < playersAbove; above++)
        {
            AddPoints(_tournaments.Backend.LoggedIn("top" + above).Login.PlayFabId, points + 10 + above);
        }

        // The value -1 means that ann gets no statistic entry at all. She then reads as ranked 0,
        // which must be refused and not taken as better than first.
        if (playersAbove >= 0)
        {
            AddPoints(ann.Login.PlayFabId, points);
        }

        if (trophies > 0 || wins > 0)
        {
            // The trophies are split over two fields, 900 into 450 and 450, so the service has to
            // add them up to reach the right total. Subtracting the half keeps the sum exact for
            // odd numbers too.
            var record = $$"""{"champ00_trophies": {{trophies / 2}}, "champ17_trophies": {{trophies - (trophies / 2)}}, "totalWins_Tournament": {{wins}}}""";
            Assert.True(_tournaments.Backend.Operator.SetUserData(ann.Login.PlayFabId, "PLAYER_JSON", record).IsSuccess);
        }

        // Run returns both the answer and the error, one of them null, so one path serves the
        // accepted and the refused rows.
        var (signedUp, error) = Support.Calls.Run<TournamentRecord>(ann.Client, (ok, fail) => ann.Client.SignUp(new SignUpRequest(id), ok, fail));
        Assert.Equal(refusal is null ? null : "SignUp: " + refusal, error?.Message);
        Assert.Equal(refusal is null ? null : ServiceErrorCode.SignUpRefused, error?.Code);
        // A refused sign-up returns no record, so the tournament is read again to show that no
        // team was added.
        Assert.Equal(refusal is null ? 1 : 0, (signedUp ?? ann.Tournament(id)).SignedUpTeams);
    }

    [Fact]
    public void An_unreadable_player_record_waives_nothing_and_the_sign_up_says_why()
    {
        // The trophy threshold is as low as 1, so that any trophies read from the broken record
        // would let ann in.
        var id = Create("req", "min_tp=50,min_trophy=1");
        var ann = _tournaments.SignedIn("ann");
        Assert.True(_tournaments.Backend.Operator.SetUserData(ann.Login.PlayFabId, "PLAYER_JSON", "{ not json").IsSuccess);
        Assert.Equal(ServiceErrorCode.SignUpRefused, ann.SignUpRefused(id).Code);
        Assert.Contains("is not readable; no trophies or tournament wins waive the points floor", _tournaments.Backend.Log.AllText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 2)]
    public void A_matchs_tournament_points_reach_the_statistic_once_for_the_occasion_from_the_tournaments_properties(bool won, int expected)
    {
        var id = _tournaments.Operator.CreateTournament(Definition("tp") with { Properties = new() { ["TP_FOR_WIN"] = "7", ["TP_FOR_LOSS"] = "2" } }).Value;
        var ann = _tournaments.SignedIn("ann");
        // The second call repeats the occasion and still reports success, but adds nothing: a win
        // leaves 7 points and not 14. A new occasion, match:42, pays again and brings the total to
        // 14.
        Assert.True(_tournaments.World.AddTournamentPoints(id, "match:41", ann.User.UserId, won));
        Assert.True(_tournaments.World.AddTournamentPoints(id, "match:41", ann.User.UserId, won));
        Assert.Equal(expected, Points(ann.Login.PlayFabId));
        Assert.True(_tournaments.World.AddTournamentPoints(id, "match:42", ann.User.UserId, won));
        Assert.Equal(2 * expected, Points(ann.Login.PlayFabId));
    }

    [Fact]
    public void A_tournament_points_prize_granted_before_a_crash_is_not_paid_again_when_the_end_is_settled_after_the_restart()
    {
        var id = _tournaments.Create("cup", PhaseFormat.SingleElimination);
        var ann = _tournaments.SignedIn("ann");
        ann.SignUp(id);
        // Must match the key the world builds when it settles the prize. With any other text the
        // settlement would count as a new grant, and the total below would be 100.
        var grantKey = $"tournament:{id}:prize:{ann.User.UserId}:{TournamentWorld.TournamentPointsPrize}";

        // The grant went out but the world stopped before it stored the end: the end is settled again at the next open.
        Assert.True(_tournaments.Backend.World.Trusted.AddToStatisticOnce(grantKey, ann.Login.PlayFabId, TournamentWorld.TournamentPointsPrize, 50).Value!.IsNew);
        // Moves the clock to the start without going through the operator; the restart then opens
        // the world at that time. Ann is the sole entrant, so the tournament ends with her in
        // first place.
        _tournaments.Backend.Clock.Advance(TimeSpan.FromHours(1));
        _tournaments.Restart();
        var again = _tournaments.SignedIn("ann");
        Assert.Equal((1, true), (again.Tournament(id).SignUp!.FinalPlace, again.Tournament(id).SignUp!.PrizeDelivered));
        // The prize is marked as delivered although the settlement added nothing: the 50 points
        // are those granted before the restart.
        Assert.Equal(50, Points(ann.Login.PlayFabId));
        // The same grant again succeeds and is reported as not new. Reusing its key for another
        // statistic and amount is an error, so a key stays tied to what it first paid.
        Assert.False(_tournaments.Backend.World.Trusted.AddToStatisticOnce(grantKey, ann.Login.PlayFabId, TournamentWorld.TournamentPointsPrize, 50).Value!.IsNew);
        Assert.Equal(ServiceErrorCode.InvalidParams, _tournaments.Backend.World.Trusted.AddToStatisticOnce(grantKey, ann.Login.PlayFabId, "CHEATERS", 1).Error!.Code);
    }

    /// <summary>
    /// Reads text such as min_tp=50,min_trophy=1000 into pairs. An entry that ends in the equals
    /// sign still splits in two and gives an empty value, which one row above needs.
    /// </summary>
    private long Create(string key, string requirements) => _tournaments.Operator.CreateTournament(Definition(key) with
    {
        Requirements = requirements.Split(',').Select(pair => pair.Split('=')).ToDictionary(pair => pair[0], pair => pair[1]),
    }).Value;

    private TournamentDefinition Definition(string key) => new()
    {
        Key = key,
        Name = key,
        StartUtc = _tournaments.Now.AddHours(1),
        SignUpOpensMinutesBefore = 120,
        Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = 30, MinGameMinutes = 5, GamesPerMatch = 1 }],
    };

    /// <summary>
    /// Adds to the present value instead of setting it. The statistic has the same name as the
    /// tournament points prize.
    /// </summary>
    private void AddPoints(string playerId, int points) =>
        Assert.True(_tournaments.Backend.World.Trusted.AddToStatistic(playerId, TournamentWorld.TournamentPointsPrize, points).IsSuccess);

    /// <summary>
    /// A player without an entry in the statistic counts as having 0 points.
    /// </summary>
    private int Points(string playerId) => _tournaments.Backend.World.Trusted.ReadRank(playerId, TournamentWorld.TournamentPointsPrize).Value?.Value ?? 0;
}
