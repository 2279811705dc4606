using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// The advert policy: whether adverts are set up at all (device memory, wins, the two remote switches), whether
/// this player gets interstitials, how often rewarded videos are asked for, the cover over the screen while a
/// video plays, sound and frame rate around it, and the end of a video, delivered once to the screens that wait for
/// it. A watched video pays only once the backend has accepted its receipt; until that answer the cover stays. One
/// object per client, kept across scene loads; a second copy destroys itself.
/// </summary>
public sealed class AdMediation : Component
{
    public const string ObjectName = "AdMediation";
    public const int TooSlowForAdsMegabytes = 1500;
    public const int TooSlowForInterstitialsMegabytes = 3000;
    public const int InterstitialBuildFrom = 1250200;
    public const int NumIntAdsMirrorEvery = 100;
    public static readonly int[] CountMilestones = [5, 10, 25, 50];

    private static ref AdMediation? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<AdMediation?> _instanceRun = new();

    public AppLovinManager? appLovinManager;
    public bool setup;
    public bool deviceTooSlowForAds;
    public bool deviceTooSlowForAdsInterstitial;
    public bool destroyed;
    public float minSecondsBetweenRewardedAdRequests = 5f;
    public float secondsSinceLastRewardedAdRequest = 999f;
    public CollectingVidRewButton? collectingVidRewButton;
    public float currentAudioVolume = 1f;

    private bool _audioPaused;
    private bool _claiming;

    /// <summary>The run's mediator, made (and kept across scene loads) the first time it is asked for.</summary>
    public static AdMediation Instance
    {
        get
        {
            if (_instance is { IsAlive: true } live) return live;
            new SceneObject(ObjectName, GameEngine.Current).AddComponent<AdMediation>();
            return _instance!;
        }
    }

    /// <summary>Forgets the run's mediator (a new run, or a test).</summary>
    public static void ResetForNewRun() => _instance = null;

    public float SecondsSinceIntAd { get; set; } = 999f;

    public float SecondsSinceRewAd { get; set; } = 999f;

    public bool VidRewardEarned { get; set; }

    /// <summary>The receipt of the video on screen, once the client has reported its reward.</summary>
    public string VidRewardReceipt { get; set; } = string.Empty;

    protected override void OnCreate()
    {
        if (_instance is { IsAlive: true } live && live != this && live.Engine == Engine)
        {
            destroyed = true;
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        SceneObject.SurviveSceneLoads();
        appLovinManager = new AppLovinManager(this);
        minSecondsBetweenRewardedAdRequests = AdvertSettings.Current.MinSecondsBetweenRewardedRequests;
        currentAudioVolume = Engine.Audio.ListenerVolume;
    }

    protected override void OnStart()
    {
        currentAudioVolume = Engine.Audio.ListenerVolume;
        SecondsSinceIntAd = 999f;
        SecondsSinceRewAd = 999f;
    }

    protected override void OnFixedUpdate()
    {
        float step = Time.FixedDeltaTime;
        secondsSinceLastRewardedAdRequest += step;
        SecondsSinceIntAd += step;
        SecondsSinceRewAd += step;
    }

    protected override void OnDestroy()
    {
        appLovinManager?.StopListening();
        if (_instance == this) _instance = null;
    }

    // ----- Set-up -----

    public void SetupDeviceTooSlowForAds()
    {
        int memory = Quillon.Game.App.Util.VxUtils.GetMemorySize();
        var analytics = AnalyticsManager.Instance;
        if (memory >= 1 && memory < TooSlowForAdsMegabytes)
        {
            analytics.LogEvent("DEVICE_TOO_SLOW_FOR_ADS_UNDER_" + TooSlowForAdsMegabytes.ToString(CultureInfo.InvariantCulture) + "_MEGS",
                ["deviceMegs:" + memory.ToString(CultureInfo.InvariantCulture)]);
            deviceTooSlowForAds = true;
            return;
        }

        deviceTooSlowForAdsInterstitial = memory >= TooSlowForAdsMegabytes && memory < TooSlowForInterstitialsMegabytes;
        int rounded = (int)Math.Round(memory / 100.0, MidpointRounding.ToEven) * 100;
        analytics.LogEvent("DEVICE_TOO_SLOW_FOR_ADS_FALSE",
            ["androidVersion:" + Quillon.Game.App.Util.VxUtils.GetAndroidVersion().ToString(CultureInfo.InvariantCulture), "deviceMegRounded:" + rounded.ToString(CultureInfo.InvariantCulture)]);
        deviceTooSlowForAds = false;
    }

    /// <summary>At every start of the main menu: the device test, then the client's set-up when this player may see adverts.</summary>
    public void SetupAds()
    {
        Log.Info("AdMediation.SetupAds() start");
        SetupDeviceTooSlowForAds();
        if (!deviceTooSlowForAds && (!AdsOffInt() || !AdsOffRew()) && PlayerJSON.Instance.totalWins >= 3)
        {
            appLovinManager!.Setup(AdsOffInt(), AdsOffRew(), deviceTooSlowForAdsInterstitial);
            setup = true;
        }

        Log.Info("AdMediation.SetupAds() finished");
    }

    public bool UserGetsIntAds() => PlayerJSON.Instance.buildNumAtFirstLaunch > InterstitialBuildFrom || GameHost.Storage.GetInt("INT_FOR_ANY_BUILD") != 0;

    public bool AdsOffInt() => GameHost.Storage.GetInt("ADS_OFF_INT") == 1;

    public bool AdsOffRew() => GameHost.Storage.GetInt("ADS_OFF_REW") == 1;

    public void SetPermission(bool allow)
    {
        if (setup && !deviceTooSlowForAds) appLovinManager!.SetPermission(allow);
    }

    public bool HasPermission() => setup && !deviceTooSlowForAds && appLovinManager!.HasPermission();

    public bool PermissionApplies() => setup && !deviceTooSlowForAds && appLovinManager!.PermissionApplies();

    // ----- Interstitials -----

    private bool InterstitialsAllowed => setup && !deviceTooSlowForAds && !deviceTooSlowForAdsInterstitial && !AdsOffInt() && UserGetsIntAds();

    public void ReqInt()
    {
        if (InterstitialsAllowed) appLovinManager!.ReqInt();
    }

    public bool IsIntAvail() => InterstitialsAllowed && appLovinManager!.IsIntAvailable();

    public void ShowInt(string name)
    {
        if (!InterstitialsAllowed) return;
        if (!appLovinManager!.IsIntAvailable())
        {
            Log.Info("this.appLovinManager.IsIntAvailable() = false");
            return;
        }

        appLovinManager.ShowIntAd(name);
        SecondsSinceIntAd = 0f;
        int count = GameHost.Storage.GetInt("NUM_INT_ADS") + 1;
        PlayerPrefsHelper.SetInt("NUM_INT_ADS", count, count % NumIntAdsMirrorEvery == 0, PlayFabManager.UserDataPermission.Public);
    }

    /// <summary>An interstitial closed: the results screen continues, elsewhere time and frame rate come back.</summary>
    public void OnClosedIntAd()
    {
        var results = Engine.FindObjectsOfType<Quillon.Game.Match.Results.GameResults>().FirstOrDefault(r => r.IsActiveAndEnabled);
        if (results != null)
        {
            results.SceneObject.SendMessage("ContinueButton");
            return;
        }

        Time.TimeScale = 1f;
        LoadApp.SetGameFramerateFromSettings();
    }

    public void IntAdDismissed(string adUnitId)
    {
        OnClosedIntAd();
        MakeAudioOn();
    }

    public void OnShowInt()
    {
        var analytics = AnalyticsManager.Instance;
        analytics.LogEvent("SHOWED_INT_AD", ["type:int", "total_wins_milestone:" + Stats.Instance.GetTotalWinsMilestone().ToString(CultureInfo.InvariantCulture)]);
        int total = GameHost.Storage.GetInt("TOT_INT_ADS") + 1;
        GameHost.Storage.SetInt("TOT_INT_ADS", total);
        if (CountMilestones.Contains(total)) analytics.LogEvent("SHOWED_INT_AD_" + total.ToString(CultureInfo.InvariantCulture));
        Time.TargetFrameRate = LoadApp.FPS_AD;
    }

    // ----- Rewarded videos -----

    private bool RewardedAllowed => setup && !deviceTooSlowForAds && !AdsOffRew();

    public void ReqVid()
    {
        if (!RewardedAllowed || secondsSinceLastRewardedAdRequest < minSecondsBetweenRewardedAdRequests) return;
        secondsSinceLastRewardedAdRequest = 0f;
        appLovinManager!.ReqRew();
    }

    public bool IsVidAvail => RewardedAllowed && appLovinManager != null && appLovinManager.IsVidAvailable();

    /// <summary>Covers the screen and shows a video when one is ready; without one the cover waits for the player's tap.</summary>
    public void PlayVid(string name)
    {
        Log.Info("AdMediation.PlayVid()");
        if (!RewardedAllowed) return;
        if (collectingVidRewButton is not { IsAlive: true })
        {
            collectingVidRewButton = CollectingVidRewButton.Show(Engine);
        }

        Time.TargetFrameRate = LoadApp.FPS_AD;
        VidRewardEarned = false;
        VidRewardReceipt = string.Empty;
        if (appLovinManager!.IsVidAvailable()) appLovinManager.ShowRewardedAd(name);
        GameHost.Storage.SetInt("GAMES_SINCE_WATCHING_AD", 0);
    }

    public void RewardedAdOpened(string adUnitId)
    {
        if (GameHost.Storage.GetInt("SOUND_OFF") != 0) return;
        _audioPaused = true;
        Engine.Audio.ListenerVolume = 0f;
    }

    public void RewardedAdEarnedRewarded(string adUnitId, string receipt)
    {
        VidRewardEarned = true;
        VidRewardReceipt = receipt ?? string.Empty;
    }

    /// <summary>The client hid the video: it ends completed only when its reward was reported.</summary>
    public void RewardedAdDismissed(string adUnitId)
    {
        if (VidRewardEarned)
        {
            OnCompletedVid();
        }
        else
        {
            OnInCompletedVid();
            AnalyticsManager.Instance.LogEvent("REWVID_INCENTIVIZED_RESULT_INCOMPLETE");
        }

        VidRewardEarned = false;
        MakeAudioOn();
        ReqVid();
    }

    public void CompletedVid() => OnCompletedVid();

    public void InCompleteVid()
    {
        OnInCompletedVid();
        AnalyticsManager.Instance.LogEvent("REWVID_INCENTIVIZED_RESULT_INCOMPLETE");
        VidRewardEarned = false;
    }

    private void OnCompletedVid()
    {
        SetCollectingVidDebugText("AD HIDDEN");
        string receipt = VidRewardReceipt;
        VidRewardReceipt = string.Empty;
        SecondsSinceRewAd = 0f;
        MakeAudioOn();
        LoadApp.SetGameFramerateFromSettings();
        ClaimThenDeliver(receipt);
    }

    private void OnInCompletedVid()
    {
        SetCollectingVidDebugText("AD HIDDEN");
        VidRewardReceipt = string.Empty;
        RtcCompletedVid(false);
        MakeAudioOn();
        LoadApp.SetGameFramerateFromSettings();
    }

    /// <summary>
    /// A video watched to its end pays only when the backend accepts its receipt; the cover stays until the answer,
    /// and a video without a receipt, or with one refused, ends as not completed.
    /// </summary>
    private void ClaimThenDeliver(string receipt)
    {
        if (collectingVidRewButton is not { IsAlive: true })
        {
            RtcCompletedVid(true);
            return;
        }

        if (receipt.Length == 0)
        {
            Log.Warning("AdMediation: the watched video carries no receipt, so it pays nothing");
            RtcCompletedVid(false);
            return;
        }

        if (_claiming) return;
        _claiming = true;
        SetCollectingVidDebugText("CHECKING");
        AdvertClaims.Claim(receipt, accepted =>
        {
            _claiming = false;
            if (!IsAlive) return;
            RtcCompletedVid(accepted);
        });
    }

    /// <summary>The end of a video, delivered once: only while the cover is on screen, and delivering removes it.</summary>
    public void RtcCompletedVid(bool completed)
    {
        LoadApp.SetGameFramerateFromSettings();
        if (collectingVidRewButton is not { IsAlive: true } cover)
        {
            Log.Info("already collected reward");
            return;
        }

        SceneObject.Destroy(cover.SceneObject);
        collectingVidRewButton = null;
        foreach (var target in Engine.FindObjectsOfType<IAdvertRewardTarget>())
        {
            if (target is Component { IsAlive: true, IsActiveAndEnabled: true }) target.AdCompleted(completed);
        }

        AnalyticsManager.Instance.LogEvent("ADMEDIATION_CompletedVid");
        int count = PlayerJSON.Instance.CountRewardedAdvert();
        if (CountMilestones.Contains(count)) AnalyticsManager.Instance.LogEvent("ADMEDIATION_CompletedVid_" + count.ToString(CultureInfo.InvariantCulture));
    }

    public void SetCollectingVidDebugText(string text)
    {
        if (collectingVidRewButton is { IsAlive: true } cover) cover.SetDebugText(text);
    }

    /// <summary>Sound back on after a video, unless the player switched it off.</summary>
    public void MakeAudioOn()
    {
        try
        {
            if (GameHost.Storage.GetInt("SOUND_OFF") != 0) return;
            if (_audioPaused)
            {
                _audioPaused = false;
                Engine.Audio.ListenerVolume = currentAudioVolume;
            }

            if (Engine.Audio.ListenerVolume <= 0f) Engine.Audio.ListenerVolume = currentAudioVolume;
        }
        catch (Exception error)
        {
            Log.Error("ERROR Happened when we called MakeAudioOn(): " + error.Message);
        }
    }
}
