/*
 * Drives the house advert client through loading, showing and closing adverts, and compares the
 * notices it raises with an expected sequence. A helper builds an initialised client whose events
 * append short texts to one shared list, which tests join with a bar so that order and repeats
 * both count. Calls are followed by Pump, which delivers the queued callbacks, before anything is
 * asserted. Outcomes come either from an AdvertScript or from a recording presenter whose shows
 * the test ends by hand.
 */
using Quillon.Services.Adverts;
using Quillon.Services.Adverts.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Adverts;

public sealed class HouseAdvertClientTests
{
    private const string Unit = "0123456789abcdef";
    /// <summary>
    /// 80 repeated letters plus 6 more characters make 86, the accepted length, and the tail brings
    /// in a dash, an underscore, capitals and digits.
    /// </summary>
    private static readonly string Key = new string('k', 80) + "-_AZ09";

    /// <summary>
    /// Filled by the handlers set up in Client and cleared halfway through some tests, so that only
    /// the later notices are compared.
    /// </summary>
    private readonly List<string> _notices = new();
    private readonly Receipts _receipts = new();
    private readonly RecordingLogSink _log = new();

    /// <summary>
    /// Handlers are attached before Initialize and the first Pump, so no notice can be missed. Unit
    /// is the one unit this client knows. No handler is attached for an interstitial being
    /// displayed, so that step leaves no text in the list.
    /// </summary>
    private HouseAdvertClient Client(AdvertScript? script = null)
    {
        var client = new HouseAdvertClient(new CallbackQueue(), new HouseAdvertOptions { Units = new HashSet<string> { Unit } }, _receipts, _log) { Script = script, UserId = "PLAYER" };
        client.OnInterstitialLoaded += unit => _notices.Add("int loaded");
        client.OnInterstitialLoadFailed += (unit, error) => _notices.Add("int load failed " + error.Name);
        client.OnInterstitialDisplayFailed += (unit, error) => _notices.Add("int display failed " + error.Name);
        client.OnInterstitialHidden += unit => _notices.Add("int hidden");
        client.OnRewardedAdLoaded += unit => _notices.Add("rew loaded");
        client.OnRewardedAdLoadFailed += (unit, error) => _notices.Add("rew load failed " + error.Name);
        client.OnRewardedAdDisplayed += unit => _notices.Add("rew displayed");
        client.OnRewardedAdRevenuePaid += (unit, revenue) => _notices.Add("revenue " + revenue);
        client.OnRewardedAdDisplayFailed += (unit, error) => _notices.Add("rew display failed " + error.Name);
        client.OnRewardedAdReceivedReward += (unit, reward) => _notices.Add("reward " + reward.ReceiptId);
        client.OnRewardedAdHidden += unit => _notices.Add("rew hidden");
        client.SetSdkKey(Key);
        client.Initialize(null, null);
        client.Pump();
        return client;
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("short", false)]
    [InlineData("85", false)]
    [InlineData("bad char", false)]
    [InlineData("good", true)]
    public void Only_a_key_of_86_letters_digits_dashes_and_underscores_initialises(string which, bool initialises)
    {
        // The named cases are built from the good key: "85" is one character short, while "bad
        // char" has the right length, 85 + 1 = 86, but ends in a character that is not allowed.
        // Other values are used as they stand.
        string key = which switch
        {
            "85" => Key[..85],
            "bad char" => Key[..85] + "!",
            "good" => Key,
            _ => which,
        };
        var client = new HouseAdvertClient(new CallbackQueue(), new HouseAdvertOptions(), null, _log);
        client.SetSdkKey(key);
        ServiceError? error = null;
        AdvertSdkConfiguration? configuration = null;
        client.Initialize(c => configuration = c, e => error = e);
        client.Pump();

        Assert.Equal(initialises, client.IsInitialized);
        Assert.Equal(initialises, configuration is not null);
        // On success no error arrives, so error?.Code is null and matches the null expected here.
        Assert.Equal(initialises ? null : ServiceErrorCode.AdvertSdkKeyInvalid, error?.Code);
        // Neither the log nor the error text may repeat the key, whether it was accepted or
        // refused.
        Assert.DoesNotContain(Key, _log.AllText + error);
    }

    [Theory]
    [InlineData(AdvertOutcome.WatchedToEnd, "rew displayed|revenue 0|reward R1|rew hidden")]
    [InlineData(AdvertOutcome.ClosedEarly, "rew displayed|revenue 0|rew hidden")]
    [InlineData(AdvertOutcome.DisplayFails, "rew display failed AdvertNoFill")]
    public void A_scripted_video_ends_as_scripted_with_one_hidden_notice(AdvertOutcome outcome, string notices)
    {
        var client = Client(new AdvertScript { Outcome = outcome });
        client.LoadRewardedAd(Unit);
        client.Pump();
        Assert.True(client.IsRewardedAdReady(Unit));
        // Drops the "rew loaded" notice, so the comparison starts with the show.
        _notices.Clear();

        client.ShowRewardedAd(Unit, "POSTGAME_TOKENS");
        // The extra rounds leave room for follow-up callbacks, and a second hidden notice in any
        // of them would break the exact match below.
        for (int pump = 0; pump < 4; pump++) client.Pump();

        Assert.Equal(notices, string.Join("|", _notices));
        // One load serves one show: the unit is no longer ready afterwards, even when the display
        // failed.
        Assert.False(client.IsRewardedAdReady(Unit));
        // Only a video watched to its end writes a receipt, and it is written for the client's
        // UserId. The "R1" in the expected notices is the answer to that first receipt.
        Assert.Equal(outcome == AdvertOutcome.WatchedToEnd ? ["PLAYER"] : [], _receipts.Written);
    }

    [Theory]
    [InlineData(true, "reward R1|rew hidden")]
    [InlineData(false, "rew hidden")]
    public void A_presented_video_rewards_only_when_watched_to_its_end_and_hides_once(bool watched, string notices)
    {
        var client = Client();
        var presenter = new Presenter();
        // With no script set, the client hands the show to the presenter and waits for the test to
        // report how it went.
        client.Presenter = presenter;
        client.LoadRewardedAd(Unit);
        client.Pump();
        client.ShowRewardedAd(Unit, "MYSTERY_BOX");
        client.Pump();
        var show = Assert.Single(presenter.Shows);
        Assert.Equal((AdvertKind.Rewarded, 15d, "MYSTERY_BOX"), (show.Kind, show.Seconds, show.Placement));
        // Removes the load notice and those raised on display, leaving only what follows from the
        // viewer's actions.
        _notices.Clear();

        if (watched) show.WatchedToEnd();
        show.Close();
        // Reported after the close, this must change nothing: in the unwatched case it would
        // otherwise earn a reward, and in the watched case a second one.
        show.WatchedToEnd();
        client.Pump();

        Assert.Equal(notices, string.Join("|", _notices));
        Assert.Null(client.OnScreen);
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_five_seconds_and_then_hides()
    {
        var client = Client();
        var presenter = new Presenter();
        client.Presenter = presenter;
        client.LoadInterstitial(Unit);
        client.Pump();
        client.ShowInterstitial(Unit, "AdBox");
        client.Pump();
        var show = Assert.Single(presenter.Shows);
        Assert.Equal((AdvertKind.Interstitial, 5d), (show.Kind, show.ClosableAfterSeconds));

        // Closing needs no report of a full watch for an interstitial; the hidden notice follows
        // on the next pump.
        show.Close();
        client.Pump();

        Assert.Equal("int loaded|int hidden", string.Join("|", _notices));
    }

    [Theory]
    [InlineData("ffffffffffffffff", "rew load failed AdvertUnitUnknown|rew display failed AdvertUnitUnknown")]
    [InlineData(Unit, "rew display failed AdvertNoFill")]
    public void An_unknown_unit_fails_to_load_and_display_and_an_unloaded_one_to_display(string unit, string notices)
    {
        var client = Client();
        client.Presenter = new Presenter();
        // The unknown unit is both loaded and shown and so fails twice. The known unit is shown
        // without a load, which gives a single AdvertNoFill.
        if (unit != Unit) client.LoadRewardedAd(unit);
        client.ShowRewardedAd(unit, "POSTGAME_TOKENS");
        client.Pump();

        Assert.Equal(notices, string.Join("|", _notices));
    }

    [Fact]
    public void Scripted_load_failures_come_first_and_a_call_before_initialising_fails()
    {
        // With LoadFailures = 2 the first and second loads fail and the third succeeds, so the
        // failures are used up one per load.
        var client = Client(new AdvertScript { LoadFailures = 2 });
        for (int load = 0; load < 3; load++)
        {
            client.LoadInterstitial(Unit);
            client.Pump();
        }

        // This client knows the unit but is never initialised, so the error can only come from the
        // missing initialisation. Its handler writes to early and leaves the shared notices alone.
        var fresh = new HouseAdvertClient(new CallbackQueue(), new HouseAdvertOptions { Units = new HashSet<string> { Unit } }, null);
        ServiceError? early = null;
        fresh.OnRewardedAdLoadFailed += (_, error) => early = error;
        fresh.LoadRewardedAd(Unit);
        fresh.Pump();

        Assert.Equal("int load failed AdvertNoFill|int load failed AdvertNoFill|int loaded", string.Join("|", _notices));
        Assert.Equal(ServiceErrorCode.AdvertNotInitialized, early?.Code);
    }

    /// <summary>
    /// Keeps each show without acting on it, so a test decides when it is watched or closed.
    /// </summary>
    private sealed class Presenter : IHouseAdvertPresenter
    {
        public List<HouseAdvertShow> Shows { get; } = new();

        public void Present(HouseAdvertShow show) => Shows.Add(show);
    }

    /// <summary>
    /// Answers inside the call itself and numbers the receipts by how many were written: the first
    /// is "R1", the second would be "R2".
    /// </summary>
    private sealed class Receipts : IAdvertReceipts
    {
        public List<string> Written { get; } = new();

        public void WriteAdvertReceipt(string playerId, Action<ServiceOutcome<string>> answered)
        {
            Written.Add(playerId);
            answered(ServiceOutcome<string>.Success("R" + Written.Count));
        }
    }
}
