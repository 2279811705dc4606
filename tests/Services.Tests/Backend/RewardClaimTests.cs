/*
 * Tests how prize codes are redeemed and rewards claimed, going through a logged-in client for
 * most calls and straight to the world for advert receipts and the season table. A test sets up
 * the backend through the operator, logs accounts in, and then checks the answer to each call and,
 * where items matter, the inventory it leaves behind. The private helpers at the end make the
 * calls and turn results into sorted strings, so expected item lists must be written in ordinal
 * order. xUnit builds a new instance for each test case, so accounts, claims and the clock start
 * afresh every time. Time moves only when a test advances the fixture's clock, which lets expiry
 * be checked to the second.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

/// <summary>Prize codes and the rewards the backend grants by its own rule, for two accounts on one world.</summary>
public sealed class RewardClaimTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// One code is redeemed for each coupon path, and the result must name the path that took it.
    /// The second account repeats the sequence to show that a claim by one account does not use up
    /// a code for another.
    /// </summary>
    [Fact]
    public void Each_code_path_grants_once_per_account_and_names_itself()
    {
        _backend.Operator.SetTitleData("CURRENT_PRIZE_CODE", "spring10gold");
        // A count of 2 is granted as two separate inventory entries, which is why the result below
        // reads "gameBag,gameBag".
        _backend.Operator.AddCoupon("Winter", [new PrizeItem("gameBag", 2)]);
        foreach (var name in new[] { "alice", "bob" })
        {
            var (client, _) = _backend.LoggedIn(name);

            Assert.Equal((CouponPath.FirstConfiguredCode, "PLOVERKIT", "mvpBag"), Redeemed(client, "ploverKit"));
            // Codes are trimmed and upper-cased before they are matched, so " MudLot " comes back
            // as "MUDLOT".
            Assert.Equal((CouponPath.SecondConfiguredCode, "MUDLOT", "mvpBag"), Redeemed(client, " MudLot "));
            Assert.Equal((CouponPath.PromotionalCode, "SPRING10GOLD", "gold10"), Redeemed(client, "Spring10Gold"));
            Assert.Equal((CouponPath.OperatorCoupon, "WINTER", "gameBag,gameBag"), Redeemed(client, "winter"));

            // A second attempt is answered differently by path: the configured codes and the
            // coupon report InvalidOrExpired, as an unknown code does, while only the promotional
            // code reports AlreadyClaimed.
            Assert.Equal(ServiceErrorCode.InvalidOrExpired, RedeemError(client, "PLOVERKIT"));
            Assert.Equal(ServiceErrorCode.InvalidOrExpired, RedeemError(client, "mudlot"));
            Assert.Equal(ServiceErrorCode.AlreadyClaimed, RedeemError(client, "SPRING10GOLD"));
            Assert.Equal(ServiceErrorCode.InvalidOrExpired, RedeemError(client, "WINTER"));
            Assert.Equal(ServiceErrorCode.InvalidOrExpired, RedeemError(client, "NOT-A-CODE"));
            // Five items are one bag from each configured code, one gold10 and two gameBags, so
            // the five refused attempts added nothing.
            Assert.Equal(["gameBag", "gameBag", "gold10", "mvpBag", "mvpBag"], Inventory(client));
        }
    }

    /// <summary>
    /// The claim on a promotional code blocks it only until the account redeems a different one.
    /// MARCH, APRIL and MARCH again therefore pay three times, and an immediate repeat of MARCH is
    /// refused.
    /// </summary>
    [Fact]
    public void A_newly_published_promotional_code_pays_and_then_the_old_one_again()
    {
        var (client, _) = _backend.LoggedIn("follower");

        _backend.Operator.SetTitleData("CURRENT_PRIZE_CODE", "MARCH");
        Redeemed(client, "march");
        _backend.Operator.SetTitleData("CURRENT_PRIZE_CODE", "APRIL");
        // Once APRIL is published, "march" matches no path at all, so the answer is
        // InvalidOrExpired although this account has redeemed it before.
        Assert.Equal(ServiceErrorCode.InvalidOrExpired, RedeemError(client, "march"));
        Redeemed(client, "april");
        _backend.Operator.SetTitleData("CURRENT_PRIZE_CODE", "MARCH");
        Redeemed(client, "march");

        Assert.Equal(ServiceErrorCode.AlreadyClaimed, RedeemError(client, "march"));
        Assert.Equal(["gold", "gold", "gold"], Inventory(client));
    }

    /// <summary>
    /// The prize is worked out from the text of the published code. "BAG" wins over an amount of
    /// gold, as SUMMERBAG50GOLD shows, and 50 gold is made up of gold20, gold20 and gold10. A code
    /// with no known word in it, such as "hello", still pays plain gold.
    /// </summary>
    [Theory]
    [InlineData("SUMMERBAG50GOLD", "mvpBag")]
    [InlineData("big50gold", "gold10,gold20,gold20")]
    [InlineData("x20GOLD", "gold20")]
    [InlineData("10gold", "gold10")]
    [InlineData("give500cash", "cash")]
    [InlineData("UPGRADE-NOW", "upgradePoints,upgradePoints,upgradePoints,upgradePoints")]
    [InlineData("hello", "gold")]
    public void The_promotional_prize_follows_what_the_code_contains(string published, string items)
    {
        _backend.Operator.SetTitleData("CURRENT_PRIZE_CODE", published);
        var (client, _) = _backend.LoggedIn("promoted");

        // The code is published in one case and typed in lower case, and the result carries the
        // upper-case form.
        Assert.Equal((CouponPath.PromotionalCode, published.ToUpperInvariant(), items), Redeemed(client, published.ToLowerInvariant()));
    }

    /// <summary>
    /// A promotional value of one character does not count as a code. The same "z" is refused while
    /// no coupon has that name and pays through the coupon path once one is added.
    /// </summary>
    [Fact]
    public void A_one_character_promotional_value_is_ignored_and_the_code_goes_on_to_the_coupons()
    {
        _backend.Operator.SetTitleData("CURRENT_PRIZE_CODE", "Z");
        var (client, _) = _backend.LoggedIn("typist");

        Assert.Equal(ServiceErrorCode.InvalidOrExpired, RedeemError(client, "z"));
        _backend.Operator.AddCoupon("Z", [new PrizeItem("cash", 1)]);
        Assert.Equal((CouponPath.OperatorCoupon, "Z", "cash"), Redeemed(client, "z"));
    }

    [Fact]
    public void The_published_value_is_also_read_from_the_variable_list()
    {
        // The list holds name=value pairs separated by semicolons. No title data entry named
        // CURRENT_PRIZE_CODE is set here, so the code can only come from the list.
        _backend.Operator.SetTitleData("VAR_LIST", "ADS_OFF_INT=0;CURRENT_PRIZE_CODE=listed;SALE_CUS_ID=");
        var (client, _) = _backend.LoggedIn("lister");

        Assert.Equal((CouponPath.PromotionalCode, "LISTED", "gold"), Redeemed(client, "Listed"));
    }

    [Fact]
    public void An_expired_coupon_and_a_wrong_catalogue_grant_nothing()
    {
        // The expiry is one minute ahead of the test clock, so the coupon is still valid when the
        // wrong catalogue is tried.
        _backend.Operator.AddCoupon("SHORT", [new PrizeItem("gold500", 1)], _backend.Clock.UtcNow.AddMinutes(1));
        var (client, _) = _backend.LoggedIn("late");
        // This runs before the clock moves, so the InvalidParams answer is due to catalogue "2"
        // and not to the coupon's age.
        var wrongCatalogue = Support.Calls.ExpectError<RedeemCouponResult>(client, (ok, fail) => client.RedeemCoupon(new RedeemCouponRequest { CatalogVersion = "2", CouponCode = "SHORT" }, ok, fail));
        // The clock now stands exactly at the expiry time, which pins that a coupon is already
        // expired at that instant and not only after it.
        _backend.Clock.Advance(TimeSpan.FromMinutes(1));

        Assert.Equal(ServiceErrorCode.InvalidParams, wrongCatalogue.Code);
        Assert.Equal(ServiceErrorCode.InvalidOrExpired, RedeemError(client, "short"));
        // An empty code is a malformed request and gets InvalidParams, unlike a code that is
        // merely unknown.
        Assert.Equal(ServiceErrorCode.InvalidParams, RedeemError(client, ""));
        Assert.Empty(Inventory(client));
    }

    [Fact]
    public void Channel_gold_is_paid_once_per_channel_and_account_and_survives_a_restart()
    {
        var (alice, _) = _backend.LoggedIn("alice");
        var (bob, _) = _backend.LoggedIn("bob");

        // The channel name is matched without regard to case and returned in its fixed spelling,
        // so "twitch" is claimed as "Twitch" and "TWITCH" later meets the same claim.
        Assert.Equal("Twitch:gold5", Claimed(alice, RewardClaimKind.ChannelGold, "twitch"));
        Assert.Equal("Discord:gold5", Claimed(alice, RewardClaimKind.ChannelGold, "Discord"));
        Assert.Equal("Twitch:gold5", Claimed(bob, RewardClaimKind.ChannelGold, "Twitch"));
        // Reopening the world drops what was held only in memory, so the refusal below shows that
        // the claim was read back from the store. A new client then logs in with the same custom
        // id to reach the same account.
        _backend.Reopen();
        alice = _backend.NewClient();
        BackendFixture.LogInAs(alice, "custom", "alice");

        Assert.Equal(ServiceErrorCode.AlreadyClaimed, ClaimError(alice, RewardClaimKind.ChannelGold, "TWITCH"));
        // An unknown channel is a bad parameter, not an ineligible player, and it grants nothing.
        Assert.Equal(ServiceErrorCode.InvalidParams, ClaimError(alice, RewardClaimKind.ChannelGold, "Myspace"));
        Assert.Equal(["gold5", "gold5"], Inventory(alice));
    }

    [Fact]
    public void Recovery_gold_is_paid_once_and_only_with_a_recovery_address()
    {
        var (plain, _) = _backend.LoggedIn("plain");
        var (recovered, _, _) = _backend.WithRecovery("recovered", "saved@example.com", "a long password");

        Assert.Equal(ServiceErrorCode.NotEligible, ClaimError(plain, RewardClaimKind.RecoveryGold));
        // The key plays no part for this kind: "anything" is accepted and the result's key comes
        // back empty, hence the leading colon. The repeat below sends no key and is still refused.
        Assert.Equal(":gold5", Claimed(recovered, RewardClaimKind.RecoveryGold, "anything"));
        Assert.Equal(ServiceErrorCode.AlreadyClaimed, ClaimError(recovered, RewardClaimKind.RecoveryGold));
        Assert.Empty(Inventory(plain));
        Assert.Equal(["gold5"], Inventory(recovered));
    }

    /// <summary>
    /// The reward is read from the final board of a closed season. The submitted scores put bob
    /// ahead 20 to 10, the server's own adds put alice ahead, and the prizes must follow the later
    /// order.
    /// </summary>
    [Fact]
    public void The_season_reward_follows_the_servers_rank_once_whatever_the_record_says()
    {
        var (alice, aliceLogin) = _backend.LoggedIn("alice");
        var (bob, bobLogin) = _backend.LoggedIn("bob");
        var (carol, _) = _backend.LoggedIn("carol");
        _backend.Submit(bob, "NUM_TROPHIES_SEASON", 20);
        _backend.Submit(alice, "NUM_TROPHIES_SEASON", 10);

        // The board is read before the server's own adds, which it must take up as it takes up the clients' writes.
        Support.Calls.Expect<GetLeaderboardResult>(carol, (ok, fail) => carol.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "NUM_TROPHIES_SEASON", MaxResultsCount = 10 }, ok, fail));
        _backend.Seed(aliceLogin.PlayFabId, "NUM_TROPHIES_SEASON", 900);
        _backend.Seed(bobLogin.PlayFabId, "NUM_TROPHIES_SEASON", 500);
        // Closes season 1, whose number is the key of the claims below, and opens season 2. A
        // claim on the open season is answered with NotEligible.
        _backend.Operator.StartNewStatisticVersion("NUM_TROPHIES_SEASON");

        // Bob's own record says he finished first; only the server's board counts.
        Support.Calls.Expect<UpdateUserDataResult>(bob, (ok, fail) => bob.UpdateUserData(new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { ["PLAYER_JSON"] = "{\"trophyLbCompletedPos\":0,\"trophyLbCompletedShowResults\":true}" },
            Permission = UserDataPermission.Public,
        }, ok, fail));

        Assert.Equal("1:mvpBag,mvpBag,mvpBag,mvpBag,mvpBag", Claimed(alice, RewardClaimKind.SeasonReward, "1"));
        // Four bags show that bob was ranked second: rank 2 pays four, while rank 1, which his own
        // record suggests, would pay five.
        Assert.Equal("1:mvpBag,mvpBag,mvpBag,mvpBag", Claimed(bob, RewardClaimKind.SeasonReward, "1"));
        Assert.Equal(ServiceErrorCode.AlreadyClaimed, ClaimError(bob, RewardClaimKind.SeasonReward, "1"));
        // Carol only read the board and never had a score on it, so she has no rank to be paid
        // for.
        Assert.Equal(ServiceErrorCode.NotEligible, ClaimError(carol, RewardClaimKind.SeasonReward, "1"));
        Assert.Equal(ServiceErrorCode.NotEligible, ClaimError(alice, RewardClaimKind.SeasonReward, "2"));
        Assert.Equal(ServiceErrorCode.NotEligible, ClaimError(alice, RewardClaimKind.SeasonReward, "-1"));
        // Only the four bags of the first claim are there; the refused repeat left nothing.
        Assert.Equal(4, Inventory(bob).Count);
    }

    /// <summary>
    /// The ranks sit on both sides of the steps in the table: 3 and 10, 10 and 11, 1000 and 1001,
    /// 10000 and 10001, 100000 and 100001. The upper end of a band belongs to the better prize, and
    /// rank 0 is paid like rank 1.
    /// </summary>
    [Theory]
    [InlineData(0, "mvpBag x5")]
    [InlineData(1, "mvpBag x5")]
    [InlineData(2, "mvpBag x4")]
    [InlineData(3, "mvpBag x4")]
    [InlineData(10, "mvpBag x3")]
    [InlineData(11, "mvpBag x2")]
    [InlineData(500, "mvpBag x2")]
    [InlineData(1000, "mvpBag x1")]
    [InlineData(1001, "allStarBag x2")]
    [InlineData(10000, "allStarBag x1")]
    [InlineData(10001, "gameBag x3")]
    [InlineData(100000, "gameBag x2")]
    [InlineData(100001, "gameBag x1")]
    public void The_season_table_gives_each_rank_its_bags(int rank, string prize) =>
        Assert.Equal(prize, string.Join(" ", _backend.World.Rewards.SeasonPrizeFor(rank).Select(part => part.ItemId + " x" + part.Count)));

    /// <summary>
    /// A receipt is bound to the account it was issued for, can be used once and lives for ten
    /// minutes. Two are issued at the same moment, so that one can be claimed just before the end
    /// and the other tried at the end.
    /// </summary>
    [Fact]
    public void An_advert_receipt_pays_once_and_a_forged_foreign_or_expired_one_is_refused()
    {
        var (alice, aliceLogin) = _backend.LoggedIn("alice");
        var (bob, _) = _backend.LoggedIn("bob");
        var receipt = _backend.World.Trusted.IssueAdvertReceipt(aliceLogin.PlayFabId).Value!;
        var late = _backend.World.Trusted.IssueAdvertReceipt(aliceLogin.PlayFabId).Value!;

        Assert.Equal(ServiceErrorCode.InvalidOrExpired, ClaimError(bob, RewardClaimKind.AdvertReward, receipt));
        Assert.Equal(ServiceErrorCode.InvalidOrExpired, ClaimError(alice, RewardClaimKind.AdvertReward, "00112233445566778899AABBCCDDEEFF"));
        // One second before the ten minutes are up, the receipt must still be good.
        _backend.Clock.Advance(TimeSpan.FromMinutes(10) - TimeSpan.FromSeconds(1));
        // Nothing follows the colon because this kind of claim grants no inventory items; the
        // result only confirms the receipt.
        Assert.Equal(receipt + ":", Claimed(alice, RewardClaimKind.AdvertReward, receipt));
        Assert.Equal(ServiceErrorCode.AlreadyClaimed, ClaimError(alice, RewardClaimKind.AdvertReward, receipt));
        // This completes ten minutes exactly. The second receipt was never used, so its refusal
        // can only come from its age.
        _backend.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ServiceErrorCode.InvalidOrExpired, ClaimError(alice, RewardClaimKind.AdvertReward, late));
        Assert.Equal(ServiceErrorCode.AccountNotFound, _backend.World.Trusted.IssueAdvertReceipt("FFFFFFFFFFFFFFFF").Error!.Code);
    }

    /// <summary>
    /// Here the receipt is requested with a session ticket, so the player is the ticket's owner and
    /// no account id is passed. A second request at the same moment is over the limit, and one made
    /// 15 seconds later succeeds.
    /// </summary>
    [Fact]
    public void A_players_own_advert_gets_its_receipt_by_session_at_most_once_per_video_length()
    {
        var (alice, aliceLogin) = _backend.LoggedIn("alice");
        var (bob, _) = _backend.LoggedIn("bob");
        var world = _backend.World;

        var receipt = world.RequestAdvertReceipt(aliceLogin.SessionTicket).Value!.ReceiptId;
        var tooSoon = world.RequestAdvertReceipt(aliceLogin.SessionTicket).Error?.Code;
        _backend.Clock.Advance(TimeSpan.FromSeconds(15));
        var next = world.RequestAdvertReceipt(aliceLogin.SessionTicket);

        Assert.Equal((ServiceErrorCode.OverLimit, true), (tooSoon, next.IsSuccess));
        // Bob's refused attempt must not use the receipt up, as alice's claim on the next line
        // depends on it.
        Assert.Equal(ServiceErrorCode.InvalidOrExpired, ClaimError(bob, RewardClaimKind.AdvertReward, receipt));
        Assert.Equal(receipt + ":", Claimed(alice, RewardClaimKind.AdvertReward, receipt));
        Assert.Equal(ServiceErrorCode.AlreadyClaimed, ClaimError(alice, RewardClaimKind.AdvertReward, receipt));
        Assert.False(world.RequestAdvertReceipt("not-a-session").IsSuccess);
        Assert.DoesNotContain(receipt, next.Value!.ToString());
    }

    [Fact]
    public void A_connection_problem_grants_nothing_and_the_claim_can_be_made_again()
    {
        var (client, _) = _backend.LoggedIn("unlucky");
        // One failure is queued for each call name, so the first redeem and the first claim fail
        // and the second of each goes through.
        _backend.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable, 1, "RedeemCoupon");
        _backend.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable, 1, "ClaimReward");

        Assert.Equal(ServiceErrorCode.ServiceUnavailable, RedeemError(client, "PLOVERKIT"));
        Assert.Equal(ServiceErrorCode.ServiceUnavailable, ClaimError(client, RewardClaimKind.ChannelGold, "Twitch"));
        Assert.Empty(Inventory(client));
        // The same code and channel succeed after the failure, which shows that the failed calls
        // recorded no claim.
        Assert.Equal((CouponPath.FirstConfiguredCode, "PLOVERKIT", "mvpBag"), Redeemed(client, "PLOVERKIT"));
        Assert.Equal("Twitch:gold5", Claimed(client, RewardClaimKind.ChannelGold, "Twitch"));
    }

    [Fact]
    public void Without_a_session_nothing_is_redeemed_or_claimed()
    {
        // This client never logs in, so the session check must answer before the code or the
        // channel is looked at; both would be valid with a session.
        var client = _backend.NewClient();

        Assert.Equal(ServiceErrorCode.NotAuthenticated, RedeemError(client, "PLOVERKIT"));
        Assert.Equal(ServiceErrorCode.NotAuthenticated, ClaimError(client, RewardClaimKind.ChannelGold, "Twitch"));
    }

    /// <summary>
    /// Expects success and reduces the result to path, normalised code and item ids. Sorting the
    /// ids keeps the tests independent of the order in which items are granted.
    /// </summary>
    private static (CouponPath Path, string Code, string Items) Redeemed(IBackendClient client, string code)
    {
        var result = Support.Calls.Expect<RedeemCouponResult>(client, (ok, fail) => client.RedeemCoupon(new RedeemCouponRequest { CatalogVersion = "1", CouponCode = code }, ok, fail));
        return (result.Path, result.Code, string.Join(",", result.GrantedItems.Select(item => item.ItemId).Order(StringComparer.Ordinal)));
    }

    private static int RedeemError(IBackendClient client, string code) =>
        Support.Calls.ExpectError<RedeemCouponResult>(client, (ok, fail) => client.RedeemCoupon(new RedeemCouponRequest { CatalogVersion = "1", CouponCode = code }, ok, fail)).Code;

    /// <summary>
    /// Expects success, checks that the result repeats the requested kind, and joins key and sorted
    /// item ids as "key:items", for example "Twitch:gold5".
    /// </summary>
    private static string Claimed(IBackendClient client, RewardClaimKind kind, string? key = null)
    {
        var result = Support.Calls.Expect<ClaimRewardResult>(client, (ok, fail) => client.ClaimReward(new ClaimRewardRequest { Kind = kind, Key = key }, ok, fail));
        Assert.Equal(kind, result.Kind);
        return result.Key + ":" + string.Join(",", result.GrantedItems.Select(item => item.ItemId).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Expects the claim to fail and returns only the error code, which callers compare with the
    /// ServiceErrorCode constants.
    /// </summary>
    private static int ClaimError(IBackendClient client, RewardClaimKind kind, string? key = null) =>
        Support.Calls.ExpectError<ClaimRewardResult>(client, (ok, fail) => client.ClaimReward(new ClaimRewardRequest { Kind = kind, Key = key }, ok, fail)).Code;

    /// <summary>
    /// Reads the inventory from the backend on each call, so it reflects what was stored and not
    /// what a claim result reported. An item held twice appears twice.
    /// </summary>
    private static List<string> Inventory(IBackendClient client) =>
        Support.Calls.Expect<GetUserInventoryResult>(client, (ok, fail) => client.GetUserInventory(GetUserInventoryRequest.Instance, ok, fail))
            .Inventory.Select(item => item.ItemId).Order(StringComparer.Ordinal).ToList();
}
