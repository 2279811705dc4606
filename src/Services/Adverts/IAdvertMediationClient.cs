using Quillon.Services.Calls;

namespace Quillon.Services.Adverts;

/// <summary>
/// The advert mediation client: one SDK key, an initialisation that reports the consent dialog's state, the three
/// consent flags, interstitials and rewarded videos by unit id (load, ready, show) with their notices, and the
/// client's own debugger. Every notice and answer waits for <see cref="IPumpedService.Pump"/>; nothing throws
/// into the caller, a bad call comes back as a failure notice or an error.
/// </summary>
public interface IAdvertMediationClient : IPumpedService
{
    event Action<string>? OnInterstitialLoaded;

    event Action<string, ServiceError>? OnInterstitialLoadFailed;

    event Action<string, ServiceError>? OnInterstitialDisplayFailed;

    event Action<string>? OnInterstitialHidden;

    event Action<string>? OnRewardedAdLoaded;

    event Action<string, ServiceError>? OnRewardedAdLoadFailed;

    event Action<string>? OnRewardedAdDisplayed;

    event Action<string>? OnRewardedAdClicked;

    /// <summary>The revenue one shown rewarded video earned, in the account's currency.</summary>
    event Action<string, double>? OnRewardedAdRevenuePaid;

    event Action<string>? OnRewardedAdHidden;

    event Action<string, ServiceError>? OnRewardedAdDisplayFailed;

    /// <summary>The video was watched to the end; raised before its hidden notice.</summary>
    event Action<string, AdvertReward>? OnRewardedAdReceivedReward;

    bool IsInitialized { get; }

    /// <summary>Whom the rewards of this client are for (the backend player id), so the service can receipt them.</summary>
    string UserId { get; set; }

    void SetSdkKey(string key);

    void Initialize(Action<AdvertSdkConfiguration>? onInitialized, Action<ServiceError>? onError);

    void SetDoNotSell(bool doNotSell);

    void SetIsAgeRestrictedUser(bool ageRestricted);

    void SetHasUserConsent(bool consent);

    bool HasUserConsent { get; }

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string placement);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string placement);

    void ShowMediationDebugger();
}
