/*
 * Follows one rewarded video from the advert client to the host and back as a claim. LoggedIn
 * opens a player on the shared host, HostAdvertReceipts asks for the receipt through that player's
 * backend, and the test then claims it as another player, as the viewer, and as the viewer again.
 * Callbacks arrive only when the queue is pumped, so each step of the advert client is followed by
 * a pump.
 */
using Quillon.Services.Adverts;
using Quillon.Services.Adverts.InProcess;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Server.Tests;

/// <summary>
/// A game on the standalone host: its house advert asks the host for a watched video's receipt over the player's own
/// connection, and the receipt pays once, for that player only.
/// </summary>
public sealed class AdvertReceiptHostTests : IAsyncLifetime
{
    private const string Unit = "aaaabbbbccccdddd";

    private HostFixture _host = null!;
    private readonly List<NetPlayer> _players = [];

    public async Task InitializeAsync() => _host = await HostFixture.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var player in _players)
        {
            player.Dispose();
        }

        await _host.DisposeAsync();
    }

    private NetPlayer LoggedIn(string name)
    {
        var player = _host.Player(name);
        // Listed before the login, so a player whose login throws is still disposed.
        _players.Add(player);
        player.LogIn("device-" + name);
        return player;
    }

    [Fact]
    public void A_video_watched_on_the_host_carries_a_receipt_that_pays_its_own_player_once()
    {
        var viewer = LoggedIn("viewer");
        var other = LoggedIn("other");
        var queue = new CallbackQueue();
        var adverts = new HouseAdvertClient(queue, new HouseAdvertOptions { Units = new HashSet<string> { Unit } }, new HostAdvertReceipts(viewer.Backend))
        {
            Script = new AdvertScript(),
            UserId = "someone-else-entirely",
        };
        var notices = new List<string>();
        AdvertReward? reward = null;
        adverts.OnRewardedAdReceivedReward += (_, earned) => reward = earned;
        adverts.OnRewardedAdReceivedReward += (_, _) => notices.Add("reward");
        adverts.OnRewardedAdHidden += _ => notices.Add("hidden");
        adverts.SetSdkKey(new string('k', 86));
        adverts.Initialize(null, null);
        queue.Pump();
        adverts.LoadRewardedAd(Unit);
        queue.Pump();

        adverts.ShowRewardedAd(Unit, "MYSTERY_BOX");
        // Pumping inside the condition runs the advert callbacks on every poll while the viewer's
        // connection is served; the comparison only makes the call part of the condition.
        viewer.PumpUntil(() => queue.Pump() >= 0 && notices.Contains("hidden"), "the end of the video");

        var claim = new ClaimRewardRequest { Kind = RewardClaimKind.AdvertReward, Key = reward!.ReceiptId };
        Assert.Equal(["reward", "hidden"], notices);
        // The other player tries first, so the viewer's success afterwards shows that a refused
        // claim does not use up the receipt.
        Assert.Equal(ServiceErrorCode.InvalidOrExpired, other.Run<ClaimRewardResult>((ok, fail) => other.Backend.ClaimReward(claim, ok, fail)).Error?.Code);
        Assert.Equal(RewardClaimKind.AdvertReward, viewer.Expect<ClaimRewardResult>((ok, fail) => viewer.Backend.ClaimReward(claim, ok, fail)).Kind);
        Assert.Equal(ServiceErrorCode.AlreadyClaimed, viewer.Run<ClaimRewardResult>((ok, fail) => viewer.Backend.ClaimReward(claim, ok, fail)).Error?.Code);
        Assert.Equal(ServiceErrorCode.OverLimit, viewer.Run<AdvertReceiptResult>((ok, fail) => viewer.Backend.RequestAdvertReceipt(ok, fail)).Error?.Code);
    }
}
