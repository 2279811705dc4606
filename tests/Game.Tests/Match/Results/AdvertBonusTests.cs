/*
 * Drives a whole in-process game to the prize screen and checks what a rewarded video adds to the
 * player's tokens. The constructor scripts the advert client, logs in, waits until a video is
 * available and takes a token baseline, which Bonus later subtracts. One test clicks the real
 * button and then presents the receipt it earned a second time; the other presents a blank or
 * unknown receipt. Both go through Replay, which calls the mediation's reward and dismissal
 * callbacks directly and waits for the collection to end.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Match;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Quillon.Services.Adverts.InProcess;
using Result = Quillon.Game.App.Records.GameResultsSetup.GameResultType;

namespace Quillon.Game.Tests.Match.Results;

/// <summary>The prize screen's bonus tokens for a rewarded video: paid only once the backend accepted the video's receipt, and once.</summary>
public sealed class AdvertBonusTests : IDisposable
{
    private const string PrizesPanel = "Canvas/Screens/GameResultsPrizes/Panel/";

    private readonly GameRun _run = new();
    private readonly HouseAdvertClient _client;
    private readonly List<string> _receipts = new();
    private int _tokensBefore;

    public AdvertBonusTests()
    {
        _client = (HouseAdvertClient)_run.Services.Adverts!;
        _client.Script = new AdvertScript();
        // Keeps the receipts as the client hands them out, so that the first test can present the
        // same one again.
        _client.OnRewardedAdReceivedReward += (_, reward) => _receipts.Add(reward.ReceiptId);
        _run.Player("Quinn", wins: 8).availableTokens = 100;
        _run.LogIn();
        _run.RunUntilScene(MainUiManager.SceneName);
        var mediation = AdMediation.Instance;
        mediation.appLovinManager!.Settings = _run.Services.Settings with { AdvertSdkKey = new string('Q', 86) };
        mediation.SetupAds();
        _run.RunWhile(() => !mediation.IsVidAvail);
        GameResultsSetup.Instance = new GameResultsSetup(Result.Won, 60, [new PlayerStats { IsLocal = true }], null, string.Empty);
        MainUiManager.SetToScreen(MainUiScreen.GameResultsPrizes);
        _run.Driver.StepSeconds(3);
        // Taken last, so that tokens credited while logging in or opening the screen stay out of
        // Bonus.
        _tokensBefore = PlayerJSON.Instance.tokens;
    }

    public void Dispose() => _run.Dispose();

    private int Bonus => PlayerJSON.Instance.tokens - _tokensBefore;

    [Fact]
    public void A_video_watched_to_its_end_pays_its_bonus_once_and_its_receipt_pays_nothing_again()
    {
        Assert.True(_run.Driver.IsShown(PrizesPanel + "RewardedAd/Watch"));

        _run.Driver.Click(PrizesPanel + "RewardedAd/Watch");
        _run.RunWhile(() => AdMediation.Instance.collectingVidRewButton != null);
        // Read before the replay, so the pair (15, 15) means a first payment of 15 and nothing for
        // the second.
        int paid = Bonus;
        Replay(_receipts.Single());
        _run.Driver.StepSeconds(1);

        Assert.Equal((15, 15), (paid, Bonus));
        Assert.True(_run.Driver.IsShown(PrizesPanel + "RewardedAd/Done"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("forged-receipt-of-nobody")]
    public void A_video_without_a_receipt_the_backend_accepts_pays_nothing(string receipt)
    {
        Replay(receipt);

        Assert.Equal(0, Bonus);
        Assert.Null(AdMediation.Instance.collectingVidRewButton);
    }

    // The client's notices of a watched video as they would arrive, with the receipt given.
    private void Replay(string receipt)
    {
        _client.Script!.ReadyOnLoad = false;
        var mediation = AdMediation.Instance;
        mediation.PlayVid("POSTGAME_TOKENS");
        Assert.NotNull(mediation.collectingVidRewButton);
        mediation.RewardedAdEarnedRewarded(mediation.appLovinManager!.adUnitIdRew, receipt);
        mediation.RewardedAdDismissed(mediation.appLovinManager.adUnitIdRew);
        // The collection ends for refused receipts too, so a caller can read Bonus right after
        // this wait.
        _run.RunWhile(() => mediation.collectingVidRewButton != null);
    }
}
