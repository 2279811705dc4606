/*
 * Connects the advert policy to an advert client: calls go down to the client, and its notices
 * come back up to the mediator. Setup must run first, since it subscribes to the notices, passes
 * the key and user, and starts the client, whose answer sets the consent flags, picks the unit ids
 * and makes the first loads. From then on a hidden or undisplayable advert leads to the next load,
 * and a failed load to a delayed retry. The mediator calls StopListening when it is destroyed, and
 * most handlers check that it is alive before they touch it.
 */
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Adverts;
using Quillon.Services.Adverts.InProcess;
using Quillon.Services.Calls;

namespace Quillon.Game.Progression;

/// <summary>
/// The mediator's hold on the advert client: the unit ids of this platform and edition, the set-up with the
/// consent flags, loading with retries that double up to 64 s, and the client's notices, each handed to the
/// policy. Everything runs on the pump of the engine's main thread.
/// </summary>
public sealed class AppLovinManager
{
    public const string Placeholder = "YOUR_AD_UNIT_ID";
    public const int MaxRetryExponent = 6;

    private readonly AdMediation _mediation;
    /// <summary>
    /// The client that holds the subscriptions, or null. It is kept apart from Client so that
    /// unsubscribing reaches the object that was subscribed to, even if Client has been replaced
    /// since.
    /// </summary>
    private IAdvertMediationClient? _listeningTo;

    public string adUnitIdInt = Placeholder;
    public string adUnitIdRew = Placeholder;
    /// <summary>
    /// Failed loads in a row for each kind of advert; one successful load sets its counter back to
    /// 0.
    /// </summary>
    public int retryAttemptInt;
    public int retryAttemptRew;
    /// <summary>
    /// Stays true until the client's start-up reports any consent dialog state other than Applies;
    /// nothing here turns it back to true.
    /// </summary>
    public bool permissionApplies = true;

    public AppLovinManager(AdMediation mediation)
    {
        _mediation = mediation;
    }

    /// <summary>The client of this run's services, unless one was set (tests).</summary>
    public IAdvertMediationClient? Client { get; set; }

    /// <summary>
    /// The first client found is kept in Client; while there is none, every call looks again, so
    /// services that appear later are still picked up.
    /// </summary>
    private IAdvertMediationClient? Current => Client ??= BackendServices.Current?.Adverts;

    /// <summary>The key and unit ids, from this run's services unless set (tests).</summary>
    public Quillon.Services.Settings.ServiceSettings? Settings { get; set; }

    /// <summary>
    /// Looked up on every use and not kept, unlike the client, so unit ids and key follow the run's
    /// present settings.
    /// </summary>
    private Quillon.Services.Settings.ServiceSettings CurrentSettings =>
        Settings ?? BackendServices.Current?.Settings ?? Quillon.Services.Settings.ServiceSettings.Default;

    /// <summary>The wait before the next load after so many failed loads in a row: 2, 4, 8, 16, 32, then 64 s.</summary>
    public static float RetryDelaySeconds(int attempt) => MathF.Pow(2f, Math.Min(MaxRetryExponent, attempt));

    public void Setup(bool adsOffInt, bool adsOffRew, bool deviceTooSlowForAdsInterstitial)
    {
        if (Current is not { } client)
        {
            GameLog.Error("AppLovinManager.Setup: no advert client in this run");
            return;
        }

        // No key is set on a default install: adverts are simply off, which is no error to report at every start.
        if (CurrentSettings.AdvertSdkKey.Length == 0)
        {
            GameLog.Info("AppLovinManager.Setup: no advert SDK key is set; adverts are off");
            return;
        }

        // Subscribing comes before Initialize because the start-up callback already loads adverts,
        // and the outcome of those loads has to reach the retry handlers.
        Listen(client);
        // The in-process client gets the on-screen overlay only when it has neither a presenter
        // nor a script, so one that was configured beforehand keeps its own.
        if (client is HouseAdvertClient house && house.Presenter is null && house.Script is null)
        {
            house.Presenter = new HouseAdvertOverlay(_mediation.Engine);
        }

        client.UserId = PlayFabManager.Instance?.PlayFabID ?? string.Empty;
        client.SetSdkKey(CurrentSettings.AdvertSdkKey);
        // The consent flags are set before the first load in this callback. The two switches and
        // the device flag hold their values from the call to Setup, whereas UserGetsIntAds is
        // evaluated when the callback runs.
        client.Initialize(configuration =>
        {
            client.SetDoNotSell(false);
            client.SetIsAgeRestrictedUser(false);
            client.SetHasUserConsent(true);
            if (configuration.ConsentDialogState != ConsentDialogState.Applies) permissionApplies = false;
            GameLog.Info("AppLovinManager: consent dialog state " + configuration.ConsentDialogState);
            if (!adsOffRew) InitializeRewardedAds();
            if (!adsOffInt && _mediation.UserGetsIntAds() && !deviceTooSlowForAdsInterstitial) InitializeInterstitialAds();
        }, error => GameLog.Error("AppLovinManager.Setup: the advert client did not start: " + error.Message));
    }

    public void InitializeInterstitialAds()
    {
        // A null or empty id in the settings falls back to the constant, so the field is never
        // blank.
        adUnitIdInt = Units().Interstitial is { Length: > 0 } id ? id : Placeholder;
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        adUnitIdRew = Units().Rewarded is { Length: > 0 } id ? id : Placeholder;
        LoadRewardedAd();
    }

    // The desktop stands in for the phone: anything but iOS takes the Android units.
    private Quillon.Services.Settings.AdvertUnitPair Units() => CurrentSettings.AdvertUnits.For(GameHost.IsIos, LoadApp.IS_BBALL);

    public void LoadInterstitial() => Current?.LoadInterstitial(adUnitIdInt);

    /// <summary>
    /// With no PlayFabManager instance or a null id, the user id already on the client stays in
    /// place.
    /// </summary>
    public void LoadRewardedAd()
    {
        if (Current is { } client)
        {
            // The receipts of this video are for whoever is signed in now.
            client.UserId = PlayFabManager.Instance?.PlayFabID ?? client.UserId;
            client.LoadRewardedAd(adUnitIdRew);
        }
    }

    public void ReqInt() => LoadInterstitial();

    public void ReqRew() => LoadRewardedAd();

    /// <summary>
    /// Comparing with true turns a missing client into "not ready", so callers need no null check
    /// of their own.
    /// </summary>
    public bool IsIntAvailable() => Current?.IsInterstitialReady(adUnitIdInt) == true;

    public bool IsVidAvailable() => Current?.IsRewardedAdReady(adUnitIdRew) == true;

    /// <summary>
    /// OnShowInt does the mediator's counting and switches to the advert frame rate; without a
    /// client neither happens.
    /// </summary>
    public void ShowIntAd(string name)
    {
        if (Current is not { } client) return;
        client.ShowInterstitial(adUnitIdInt, name);
        _mediation.OnShowInt();
    }

    public void ShowRewardedAd(string name) => Current?.ShowRewardedAd(adUnitIdRew, name);

    public void SetPermission(bool allow) => Current?.SetHasUserConsent(allow);

    public bool HasPermission() => Current?.HasUserConsent == true;

    public bool PermissionApplies() => permissionApplies;

    public void ShowMediationDebugger() => Current?.ShowMediationDebugger();

    /// <summary>
    /// Must mirror Listen: a handler added there and not removed here would keep the client calling
    /// into this object. Calling it again does nothing, because the field is null by then.
    /// </summary>
    public void StopListening()
    {
        if (_listeningTo is not { } client) return;
        client.OnInterstitialLoaded -= InterstitialLoaded;
        client.OnInterstitialLoadFailed -= InterstitialLoadFailed;
        client.OnInterstitialDisplayFailed -= InterstitialDisplayFailed;
        client.OnInterstitialHidden -= InterstitialHidden;
        client.OnRewardedAdLoaded -= RewardedLoaded;
        client.OnRewardedAdLoadFailed -= RewardedLoadFailed;
        client.OnRewardedAdDisplayed -= RewardedDisplayed;
        client.OnRewardedAdRevenuePaid -= RewardedRevenuePaid;
        client.OnRewardedAdHidden -= RewardedHidden;
        client.OnRewardedAdDisplayFailed -= RewardedDisplayFailed;
        client.OnRewardedAdReceivedReward -= RewardedReceivedReward;
        _listeningTo = null;
    }

    private void Listen(IAdvertMediationClient client)
    {
        // The mediator runs the set-up at every start of the main menu; with the same client it
        // stops here, and each notice still has one subscription.
        if (ReferenceEquals(_listeningTo, client)) return;
        StopListening();
        client.OnInterstitialLoaded += InterstitialLoaded;
        client.OnInterstitialLoadFailed += InterstitialLoadFailed;
        client.OnInterstitialDisplayFailed += InterstitialDisplayFailed;
        client.OnInterstitialHidden += InterstitialHidden;
        client.OnRewardedAdLoaded += RewardedLoaded;
        client.OnRewardedAdLoadFailed += RewardedLoadFailed;
        client.OnRewardedAdDisplayed += RewardedDisplayed;
        client.OnRewardedAdRevenuePaid += RewardedRevenuePaid;
        client.OnRewardedAdHidden += RewardedHidden;
        client.OnRewardedAdDisplayFailed += RewardedDisplayFailed;
        client.OnRewardedAdReceivedReward += RewardedReceivedReward;
        _listeningTo = client;
    }

    private void InterstitialLoaded(string unit) => retryAttemptInt = 0;

    /// <summary>
    /// The counter goes up before the delay is computed, so the first failure waits 2 s and not 1
    /// s; from the sixth on, the exponent stays at 6 and the wait at 64 s.
    /// </summary>
    private void InterstitialLoadFailed(string unit, ServiceError error)
    {
        retryAttemptInt++;
        Retry(retryAttemptInt, LoadInterstitial, "interstitial", error);
    }

    /// <summary>
    /// A display failure loads again at once and leaves the retry counter alone, as only failed
    /// loads count towards the delay.
    /// </summary>
    private void InterstitialDisplayFailed(string unit, ServiceError error) => LoadInterstitial();

    /// <summary>
    /// The mediator first lets the results screen continue, or restores time scale and frame rate,
    /// then sound returns, and only then is the next interstitial loaded.
    /// </summary>
    private void InterstitialHidden(string unit)
    {
        if (!_mediation.IsAlive) return;
        _mediation.OnClosedIntAd();
        _mediation.MakeAudioOn();
        LoadInterstitial();
    }

    private void RewardedLoaded(string unit) => retryAttemptRew = 0;

    private void RewardedLoadFailed(string unit, ServiceError error)
    {
        retryAttemptRew++;
        Retry(retryAttemptRew, LoadRewardedAd, "rewarded video", error);
    }

    private void RewardedDisplayFailed(string unit, ServiceError error) => LoadRewardedAd();

    private void RewardedDisplayed(string unit)
    {
        if (_mediation.IsAlive) _mediation.RewardedAdOpened(unit);
    }

    /// <summary>
    /// Only stores the receipt and marks the reward as earned; nothing is paid until the video is
    /// hidden. RewardedHidden then reads that mark, so a video hidden without this notice ends as
    /// not completed.
    /// </summary>
    private void RewardedReceivedReward(string unit, AdvertReward reward)
    {
        if (_mediation.IsAlive) _mediation.RewardedAdEarnedRewarded(unit, reward.ReceiptId);
    }

    private void RewardedHidden(string unit)
    {
        if (!_mediation.IsAlive) return;
        _mediation.RewardedAdDismissed(unit);
        LoadRewardedAd();
    }

    /// <summary>
    /// Needs no living mediator, since the revenue goes straight to the player's record.
    /// </summary>
    private void RewardedRevenuePaid(string unit, double revenue) => PlayerJSON.Instance.AddAdvertRevenue(revenue);

    /// <summary>
    /// The wait runs as a routine of the mediator, so none is started once that is gone; the chosen
    /// delay is recorded either way.
    /// </summary>
    private void Retry(int attempt, Action load, string kind, ServiceError error)
    {
        float delay = RetryDelaySeconds(attempt);
        GameLog.Info("AppLovinManager: loading a " + kind + " failed (" + error.Name + "); trying again in " + delay + " s");
        LastRetryDelaySeconds = delay;
        if (_mediation.IsAlive) _mediation.StartRoutine(LoadAfter(delay, load));
    }

    /// <summary>The wait chosen after the last failed load.</summary>
    public float LastRetryDelaySeconds { get; private set; }

    /// <summary>
    /// The load method reads the client and unit id when the wait is over, so a change made in the
    /// meantime takes effect.
    /// </summary>
    private static System.Collections.IEnumerator LoadAfter(float seconds, Action load)
    {
        yield return new Quillon.Engine.Routines.WaitSeconds(seconds);
        load();
    }
}
