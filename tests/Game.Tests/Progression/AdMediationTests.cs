/*
 * Drives AdMediation against an in-process advert client to check when adverts are set up, loaded,
 * shown and rewarded. The constructor plugs that client into the AppLovinManager and prepares a
 * player who qualifies for both kinds of advert. A test then changes memory, wins, switches or the
 * script, and calls SetUp only afterwards. Settle moves engine and client forward together, so the
 * waits are simulated time. Load events are written to _loads with their second, which lets tests
 * compare what loaded and when.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Quillon.Services.Adverts.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Settings;

namespace Quillon.Game.Tests.Progression;

public sealed class AdMediationTests
{
    private const string IntUnit = "1111222233334444";
    private const string RewUnit = "aaaabbbbccccdddd";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so host, script and load list start
    /// fresh. The field initialisers run before the constructor body, which already needs the host.
    /// </summary>
    private readonly AppTestHost _host = new();
    private readonly AdvertScript _script = new();
    private readonly HouseAdvertClient _client;
    /// <summary>
    /// Entries read kind@second, with the engine's fixed time rounded to a whole second: a rewarded
    /// load at 5.6 s becomes "rew@6".
    /// </summary>
    private readonly List<string> _loads = new();

    public AdMediationTests()
    {
        // Both Android entries below get this same pair and the client is given the same two ids,
        // so the results do not depend on which entry is picked.
        var units = new AdvertUnitPair(IntUnit, RewUnit);
        _client = new HouseAdvertClient(new CallbackQueue(), new HouseAdvertOptions { Units = new HashSet<string> { IntUnit, RewUnit } }, null) { Script = _script };
        _client.OnInterstitialLoaded += _ => _loads.Add("int@" + Math.Round(_host.Engine.Time.FixedElapsed));
        _client.OnRewardedAdLoaded += _ => _loads.Add("rew@" + Math.Round(_host.Engine.Time.FixedElapsed));
        _client.OnInterstitialLoadFailed += (_, _) => _loads.Add("int failed@" + Math.Round(_host.Engine.Time.FixedElapsed));
        var mediation = Mediation;
        mediation.appLovinManager!.Client = _client;
        mediation.appLovinManager.Settings = ServiceSettings.Default with
        {
            AdvertSdkKey = new string('k', 86),
            AdvertUnits = new AdvertUnitSettings { AndroidMain = units, AndroidBasketball = units },
        };
        // The starting player must qualify for both kinds, because the cases take conditions away
        // from here: with three wins adverts load, with two nothing does.
        PlayerJSON.Instance.totalWins = 3;
        PlayerJSON.Instance.buildNumAtFirstLaunch = AdMediation.InterstitialBuildFrom + 1;
    }

    private AdMediation Mediation => AdMediation.Instance;

    private void Memory(int megabytes) => _host.Engine.Device = new FixedDeviceInfo { MemoryMegabytes = megabytes };

    /// <summary>Frames until the client has answered everything asked of it.</summary>
    private void Settle(double seconds = 0.1)
    {
        // Runs a fixed span in steps of a sixtieth of a second, so the default 0.1 s is about six
        // frames. It does not look at whether answers are still outstanding.
        for (double t = 0; t < seconds; t += 1.0 / 60)
        {
            // The frame comes first, so a request made during it can be answered by the pump of
            // the same step.
            _host.Frame();
            _client.Pump();
        }
    }

    /// <summary>
    /// Memory, wins, switches and script outcomes have to be in place before this call. The short
    /// settle gives the first loads time to arrive.
    /// </summary>
    private void SetUp()
    {
        Mediation.SetupAds();
        Settle();
    }

    /// <summary>
    /// At 1400 MB nothing is set up, at 2500 MB only rewarded videos are, and at 3000 MB both kinds
    /// are. A reading of 0 does not count as a slow device and gets both.
    /// </summary>
    [Theory]
    [InlineData(1400, false, false, false, "DEVICE_TOO_SLOW_FOR_ADS_UNDER_1500_MEGS")]
    [InlineData(2500, true, true, false, "DEVICE_TOO_SLOW_FOR_ADS_FALSE")]
    [InlineData(3000, true, true, true, "DEVICE_TOO_SLOW_FOR_ADS_FALSE")]
    [InlineData(0, true, true, true, "DEVICE_TOO_SLOW_FOR_ADS_FALSE")]
    public void Device_memory_decides_which_adverts_are_set_up(int megabytes, bool setUp, bool rewarded, bool interstitials, string analytics)
    {
        Memory(megabytes);

        SetUp();

        Assert.Equal((setUp, rewarded, interstitials), (Mediation.setup, Mediation.IsVidAvail, Mediation.IsIntAvail()));
        Assert.Contains(analytics, _host.EventNames);
    }

    /// <summary>
    /// The switches work separately, so one set to 1 removes just its own kind, and setup stays
    /// false only when both are set or wins are below three. First build 1250200 loses
    /// interstitials while 1250201 gets them, and INT_FOR_ANY_BUILD lifts that limit.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, 0, 1250201, "")]
    [InlineData(3, 0, 0, 0, 1250201, "rew|int")]
    [InlineData(3, 1, 1, 0, 1250201, "")]
    [InlineData(3, 0, 1, 0, 1250201, "int")]
    [InlineData(3, 1, 0, 0, 1250201, "rew")]
    [InlineData(3, 0, 0, 0, 1250200, "rew")]
    [InlineData(3, 0, 0, 1, 1250200, "rew|int")]
    public void Wins_switches_and_the_first_build_decide_what_loads(int wins, int offInt, int offRew, int anyBuild, int firstBuild, string loaded)
    {
        PlayerJSON.Instance.totalWins = wins;
        PlayerJSON.Instance.buildNumAtFirstLaunch = firstBuild;
        _host.Storage.SetInt("ADS_OFF_INT", offInt);
        _host.Storage.SetInt("ADS_OFF_REW", offRew);
        _host.Storage.SetInt("INT_FOR_ANY_BUILD", anyBuild);

        SetUp();

        // Dropping the time after the @ leaves the kinds in order of arrival, rewarded before
        // interstitial.
        Assert.Equal(loaded, string.Join("|", _loads.Select(load => load.Split('@')[0])));
        Assert.Equal(wins >= 3 && (offInt == 0 || offRew == 0), Mediation.setup);
    }

    [Fact]
    public void Rewarded_requests_closer_than_five_seconds_load_once()
    {
        SetUp();
        _loads.Clear();

        // The load made by SetUp does not block this request at about 0.1 s, recorded as rew@0.
        // The next, at 3.1 s, comes only 3 s later and is dropped; the last, at 5.6 s, is 5.5 s
        // after the first and loads as rew@6.
        Mediation.ReqVid();
        Settle(3);
        Mediation.ReqVid();
        Settle(2.5);
        Mediation.ReqVid();
        Settle();

        Assert.Equal(["rew@0", "rew@6"], _loads);
    }

    [Fact]
    public void Only_every_hundredth_interstitial_is_mirrored_to_the_backend()
    {
        var backend = _host.AddLoggedInBackend();
        _script.Outcome = AdvertOutcome.ClosedEarly;
        // Starting at 98, the three adverts count 99, 100 and 101, so exactly one of them lands on
        // a multiple of a hundred.
        _host.Storage.SetInt("NUM_INT_ADS", 98);
        SetUp();

        for (int shown = 0; shown < 3; shown++)
        {
            // Also proves that a new interstitial was loaded within the settle after the previous
            // one closed.
            Assert.True(Mediation.IsIntAvail());
            Mediation.ShowInt("AdBox");
            Settle();
        }

        Assert.Equal(101, _host.Storage.GetInt("NUM_INT_ADS"));
        Assert.Equal([("NUM_INT_ADS", "100", Quillon.Game.Backend.PlayFabManager.UserDataPermission.Public)], backend.UserData.Where(entry => entry.Key == "NUM_INT_ADS"));
    }

    [Fact]
    public void Failed_loads_wait_longer_each_time_up_to_64_seconds()
    {
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f], Enumerable.Range(1, 8).Select(AppLovinManager.RetryDelaySeconds));

        // With rewarded adverts off, _loads holds interstitial entries alone. Three failures at 0,
        // 2 and 6 s are followed by waits of 2, 4 and 8 s, so the load succeeds at 14 s, inside
        // the 15 s settle, and resets the attempt count.
        _host.Storage.SetInt("ADS_OFF_REW", 1);
        _script.LoadFailures = 3;
        SetUp();
        Settle(15);

        Assert.Equal(["int failed@0", "int failed@2", "int failed@6", "int@14"], _loads);
        Assert.Equal(0, Mediation.appLovinManager!.retryAttemptInt);
    }

    /// <summary>
    /// Even a video watched to the end reports false here, so watching alone does not earn the
    /// reward.
    /// </summary>
    [Theory]
    [InlineData(AdvertOutcome.ClosedEarly)]
    [InlineData(AdvertOutcome.WatchedToEnd)]
    public void A_video_that_earns_no_checked_reward_ends_as_not_completed_and_is_delivered_once(AdvertOutcome outcome)
    {
        var target = new SceneObject("Waiting", _host.Engine).AddComponent<RewardTarget>();
        _script.Outcome = outcome;
        SetUp();

        Mediation.PlayVid("POSTGAME_TOKENS");
        Settle();
        // A late confirmation after the result was delivered must change nothing: the target keeps
        // its single false and the log notes the repeat.
        Mediation.RtcCompletedVid(true);

        Assert.Equal([false], target.Outcomes);
        Assert.Null(Mediation.collectingVidRewButton);
        Assert.Equal(1, PlayerJSON.Instance.totalRewAds);
        Assert.Contains(_host.Log.Messages, line => line.Contains("already collected reward", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_video_the_cover_takes_a_tap_after_5_s_and_says_so_after_20_s()
    {
        var target = new SceneObject("Waiting", _host.Engine).AddComponent<RewardTarget>();
        _script.ReadyOnLoad = false;
        SetUp();

        Mediation.PlayVid("MYSTERY_BOX");
        var cover = Mediation.collectingVidRewButton!;
        // The tap at 4.9 s comes too early and is ignored. At 5.1 s the hint is still hidden; at
        // 20.1 s it shows, and the tap then ends the wait as not completed.
        Settle(4.9);
        cover.OnClick();
        Assert.Empty(target.Outcomes);
        Settle(0.2);
        bool hintBefore = cover.tapToContinueText!.ActiveSelf;
        Settle(15);
        bool hintAt20 = cover.tapToContinueText.ActiveSelf;
        cover.OnClick();

        Assert.Equal((false, true), (hintBefore, hintAt20));
        Assert.Equal([false], target.Outcomes);
        Assert.Contains("CLICKED_CollectingVidRewButton", _host.EventNames);
    }

    // Seed 3 draws 8 (below 25: the screen shows), seed 1 draws 57 (home).
    [Theory]
    [InlineData(1, false, 3, MainUiScreen.Home)]
    [InlineData(5, true, 3, MainUiScreen.Home)]
    [InlineData(5, false, 3, MainUiScreen.Ad)]
    [InlineData(5, false, 1, MainUiScreen.Home)]
    public void The_advert_screen_goes_home_for_a_new_player_in_a_party_and_three_times_in_four(int wins, bool inParty, int seed, MainUiScreen shown)
    {
        // Wins, team, random seed and current screen must all be set before the AdBox is added,
        // since the screen is checked straight afterwards without a frame in between.
        PlayerJSON.Instance.totalWins = wins;
        if (inParty) Darevev.Services.Team = new ConnectedTeam();
        _host.Engine.SetService(new Quillon.Engine.Randomness.EngineRandom(seed));
        MainUiManager.currentScreen = MainUiScreen.Ad;

        new SceneObject("Ad", _host.Engine).AddComponent<AdBox>();

        Assert.Equal(shown, MainUiManager.currentScreen);
    }

    private sealed class ConnectedTeam : Darevev.Team
    {
        public override bool IsConnected => true;
    }

    /// <summary>
    /// PlayVid receives only a placement name, so this component is reached through the engine it
    /// lives in. It keeps each call, which exposes a double delivery.
    /// </summary>
    public sealed class RewardTarget : Component, IAdvertRewardTarget
    {
        public List<bool> Outcomes { get; } = new();

        public void AdCompleted(bool isCompleted) => Outcomes.Add(isCompleted);
    }
}
