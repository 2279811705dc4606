/*
 * Serves house adverts through a callback queue: each call checks its state at once and posts its
 * outcome, so events are raised when the queue is pumped. A unit goes through Initialize, Load and
 * Show in that order, with a pump between them, because initialisation and readiness take effect
 * inside posted callbacks. Show hands a HouseAdvertShow to the presenter or ends it by the script;
 * the show calls back into Ended, which gets a receipt for a watched rewarded video and then posts
 * Finish. The set of ready units and the single on-screen slot are the state that ties loads to
 * shows.
 */
using Quillon.Services.Calls;

namespace Quillon.Services.Adverts.InProcess;

/// <summary>
/// The in-process advert client: it serves our own house adverts, shown by the presenter the game registers, for
/// the unit ids of its options. A video watched to its end writes a receipt for <see cref="IAdvertMediationClient.UserId"/>
/// on the backend's side (as the service's server-to-server callback would) before its reward notice names it.
/// Each show ends in exactly one hidden notice. With a <see cref="Script"/> no presenter is needed: loads and
/// outcomes follow the script. House adverts earn nothing, so revenue is always 0.
/// </summary>
public sealed class HouseAdvertClient : IAdvertMediationClient
{
    /// <summary>The SDK key's form: 86 letters, digits, '-' and '_'.</summary>
    public const int SdkKeyLength = 86;

    private const string Source = "Adverts";

    private readonly CallbackQueue _queue;
    private readonly HouseAdvertOptions _options;
    private readonly IAdvertReceipts? _receipts;
    private readonly ILogSink _log;
    /// <summary>
    /// Kind is part of the key, so one unit id can be ready as an interstitial and as a rewarded
    /// advert separately. Being a set, it holds one advert per key: two loads of the same unit
    /// still allow one show.
    /// </summary>
    private readonly HashSet<(AdvertKind, string)> _ready = new();
    private string _sdkKey = "";
    private bool _hasUserConsent;
    /// <summary>
    /// Taken in Show before anything is pumped and freed in Finish, so a second Show is refused
    /// through the whole span, including the wait for a receipt.
    /// </summary>
    private HouseAdvertShow? _onScreen;

    public HouseAdvertClient(CallbackQueue queue, HouseAdvertOptions options, IAdvertReceipts? receipts, ILogSink? log = null)
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _receipts = receipts;
        _log = log ?? NullLogSink.Instance;
    }

    public event Action<string>? OnInterstitialLoaded;

    public event Action<string, ServiceError>? OnInterstitialLoadFailed;

    public event Action<string, ServiceError>? OnInterstitialDisplayFailed;

    public event Action<string>? OnInterstitialHidden;

    public event Action<string>? OnRewardedAdLoaded;

    public event Action<string, ServiceError>? OnRewardedAdLoadFailed;

    public event Action<string>? OnRewardedAdDisplayed;

    public event Action<string>? OnRewardedAdClicked;

    public event Action<string, double>? OnRewardedAdRevenuePaid;

    public event Action<string>? OnRewardedAdHidden;

    public event Action<string, ServiceError>? OnRewardedAdDisplayFailed;

    public event Action<string, AdvertReward>? OnRewardedAdReceivedReward;

    /// <summary>Raised on the pump when the debugger is asked for, with the client's state as lines of text.</summary>
    public event Action<string>? OnDebuggerRequested;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Read when a rewarded video has been watched to its end, not when it is loaded or shown, so
    /// it must be set by then.
    /// </summary>
    public string UserId { get; set; } = "";

    /// <summary>
    /// This flag and the two privacy settings after it are only stored and reported; no load or
    /// show in this class depends on them.
    /// </summary>
    public bool DoNotSell { get; private set; }

    public bool IsAgeRestrictedUser { get; private set; }

    public bool HasUserConsent => _hasUserConsent;

    /// <summary>The presenter the game registered; none leaves every unscripted show failing to display.</summary>
    public IHouseAdvertPresenter? Presenter { get; set; }

    /// <summary>When set, loads and shows follow it instead of the presenter.</summary>
    public AdvertScript? Script { get; set; }

    /// <summary>The advert on screen, if any.</summary>
    public HouseAdvertShow? OnScreen => _onScreen;

    public int Pump() => _queue.Pump();

    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    /// <summary>
    /// Null, a wrong length and letters outside ASCII all give false; the length is tested first,
    /// so the characters are looked at only for 86 of them.
    /// </summary>
    public static bool IsSdkKey(string? key) =>
        key is { Length: SdkKeyLength } && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    public void Initialize(Action<AdvertSdkConfiguration>? onInitialized, Action<ServiceError>? onError)
    {
        // A malformed key leaves IsInitialized as it was, and the caller hears of it on the pump
        // like any other outcome.
        if (!IsSdkKey(_sdkKey))
        {
            var error = ServiceError.Of(ServiceErrorCode.AdvertSdkKeyInvalid,
                $"Initialize: the SDK key ({_sdkKey.Length} characters) is not {SdkKeyLength} letters, digits, '-' and '_'");
            _log.Write(ServiceLogLevel.Error, Source, error.Message);
            _queue.PostError(onError, error);
            return;
        }

        // The consent state is read now, so a script set after this call does not change the
        // answer that is already queued.
        var configuration = new AdvertSdkConfiguration(Script?.ConsentDialogState ?? ConsentDialogState.DoesNotApply);
        _queue.Post(() =>
        {
            // Set before the callback runs, so that the callback can load adverts itself. Until
            // this is pumped, Load and Show answer AdvertNotInitialized.
            IsInitialized = true;
            onInitialized?.Invoke(configuration);
        });
    }

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void SetIsAgeRestrictedUser(bool ageRestricted) => IsAgeRestrictedUser = ageRestricted;

    public void SetHasUserConsent(bool consent) => _hasUserConsent = consent;

    public void LoadInterstitial(string adUnitId) => Load(AdvertKind.Interstitial, adUnitId);

    /// <summary>
    /// Turns true once the load's posted callback has run, and false again as soon as Show takes
    /// the advert. A null id is looked up as an empty one.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => _ready.Contains((AdvertKind.Interstitial, adUnitId ?? ""));

    public void ShowInterstitial(string adUnitId, string placement) => Show(AdvertKind.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(AdvertKind.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains((AdvertKind.Rewarded, adUnitId ?? ""));

    public void ShowRewardedAd(string adUnitId, string placement) => Show(AdvertKind.Rewarded, adUnitId, placement);

    public void ShowMediationDebugger()
    {
        // The text is a snapshot of the state at the call, although the event is raised later on
        // the pump.
        string text = $"House adverts: initialised {IsInitialized}, consent {_hasUserConsent}, {_options.Units.Count} units, ready: " +
                      (_ready.Count == 0 ? "none" : string.Join(", ", _ready.Select(entry => entry.Item1 + " " + entry.Item2)));
        _log.Write(ServiceLogLevel.Info, Source, text);
        _queue.Post(() => Raise(OnDebuggerRequested, text));
    }

    /// <summary>
    /// Tells only whether a key is set, so the key itself does not reach logs through this text.
    /// </summary>
    public override string ToString() => $"HouseAdvertClient {{ Initialized = {IsInitialized}, SdkKey = {(_sdkKey.Length == 0 ? "(none)" : "(set)")}, Units = {_options.Units.Count} }}";

    /// <summary>
    /// The outcome is decided here at the call, while readiness and the notice follow on the pump.
    /// The order of the checks picks the error: an unknown unit before initialisation reports
    /// AdvertNotInitialized.
    /// </summary>
    private void Load(AdvertKind kind, string adUnitId)
    {
        adUnitId ??= "";
        ServiceError? error = null;
        if (!IsInitialized)
        {
            error = ServiceError.Of(ServiceErrorCode.AdvertNotInitialized, $"Load: the client is not initialised (unit {adUnitId})");
        }
        else if (!_options.Units.Contains(adUnitId))
        {
            error = ServiceError.Of(ServiceErrorCode.AdvertUnitUnknown, $"Load: the unit id \"{Shorten(adUnitId)}\" is not known");
        }
        else if (Script is { } script && (script.LoadFailures > 0 || !script.ReadyOnLoad))
        {
            // Each failing load uses up one scripted failure. With LoadFailures at 2 and
            // ReadyOnLoad true, two loads fail and the third succeeds; with ReadyOnLoad false they
            // go on failing after the count reaches 0.
            if (script.LoadFailures > 0) script.LoadFailures--;
            error = ServiceError.Of(ServiceErrorCode.AdvertNoFill, $"Load: no advert to give for the unit {adUnitId}");
        }

        _queue.Post(() =>
        {
            if (error is not null)
            {
                Raise(kind == AdvertKind.Rewarded ? OnRewardedAdLoadFailed : OnInterstitialLoadFailed, adUnitId, error);
                return;
            }

            // Added before the notice is raised, so a handler of the loaded event can show the
            // advert straight away.
            _ready.Add((kind, adUnitId));
            Raise(kind == AdvertKind.Rewarded ? OnRewardedAdLoaded : OnInterstitialLoaded, adUnitId);
        });
    }

    /// <summary>
    /// Checks and reserves at the call, then displays on the pump. A refused show raises only its
    /// display-failed event, with no hidden notice.
    /// </summary>
    private void Show(AdvertKind kind, string adUnitId, string placement)
    {
        adUnitId ??= "";
        placement ??= "";
        ServiceError? error = null;
        if (!IsInitialized)
        {
            error = ServiceError.Of(ServiceErrorCode.AdvertNotInitialized, $"Show: the client is not initialised (unit {Shorten(adUnitId)})");
        }
        else if (!_options.Units.Contains(adUnitId))
        {
            // The id comes from the caller and may be of any length, so it is cut before it goes
            // into the message.
            error = ServiceError.Of(ServiceErrorCode.AdvertUnitUnknown, $"Show: the unit id \"{Shorten(adUnitId)}\" is not known");
        }
        else if (!_ready.Remove((kind, adUnitId)))
        {
            // The test above also removes the advert. The refusals after it therefore use the
            // advert up too, and the unit must be loaded again before the next try.
            error = ServiceError.Of(ServiceErrorCode.AdvertNoFill, $"Show: no advert is ready for the unit {adUnitId}");
        }
        else if (_onScreen is not null)
        {
            error = ServiceError.Of(ServiceErrorCode.NotAllowed, $"Show: another advert is on screen (unit {adUnitId})");
        }
        else if (Script is { Outcome: AdvertOutcome.DisplayFails })
        {
            error = ServiceError.Of(ServiceErrorCode.AdvertNoFill, $"Show: the advert for the unit {adUnitId} could not be displayed");
        }
        else if (Script is null && Presenter is null)
        {
            error = ServiceError.Of(ServiceErrorCode.AdvertNoFill, $"Show: nothing can display the advert for the unit {adUnitId}");
        }

        if (error is not null)
        {
            _queue.Post(() => Raise(kind == AdvertKind.Rewarded ? OnRewardedAdDisplayFailed : OnInterstitialDisplayFailed, adUnitId, error));
            return;
        }

        // With the default options a rewarded show gets 15 seconds and may be closed from 0, and
        // an interstitial gets 5 for both, so it becomes closable when its length is over.
        var show = new HouseAdvertShow(kind, adUnitId, placement,
            kind == AdvertKind.Rewarded ? _options.RewardedSeconds : _options.InterstitialClosableSeconds,
            kind == AdvertKind.Rewarded ? 0 : _options.InterstitialClosableSeconds, Ended, Clicked);
        _onScreen = show;
        // Captured so that the queued display follows the script this call was checked against,
        // even if Script changes before the pump.
        var script = Script;
        _queue.Post(() =>
        {
            if (kind == AdvertKind.Rewarded)
            {
                // Raised before the presenter or script gets the show, so the displayed notice
                // comes ahead of any click, reward or hidden notice.
                Raise(OnRewardedAdDisplayed, adUnitId);
                Raise(OnRewardedAdRevenuePaid, adUnitId, 0d);
            }

            if (script is not null)
            {
                if (script.Outcome == AdvertOutcome.WatchedToEnd) show.WatchedToEnd();
                else show.Close();
                return;
            }

            if (Presenter is { } presenter)
            {
                presenter.Present(show);
            }
            else
            {
                // The presenter was there at the check but has been unset since. Closing the show
                // frees the screen and still gives the hidden notice.
                show.Close();
            }
        });
    }

    /// <summary>
    /// The show calls this at most once, from inside WatchedToEnd or Close. Finish is posted rather
    /// than called, so its notices are not raised inside the presenter's own call.
    /// </summary>
    private void Ended(HouseAdvertShow show, bool watched)
    {
        if (show.Kind == AdvertKind.Rewarded && watched)
        {
            // The reward and the hidden notice wait for the receipt, so they keep their order whenever it answers.
            WriteReceipt(receipt => _queue.Post(() => Finish(show, new AdvertReward(show.AdUnitId, receipt))));
            return;
        }

        _queue.Post(() => Finish(show, null));
    }

    private void Finish(HouseAdvertShow show, AdvertReward? reward)
    {
        // Freed before the notices, so a handler of the reward or hidden event can show the next
        // advert.
        if (ReferenceEquals(_onScreen, show)) _onScreen = null;
        if (show.Kind == AdvertKind.Interstitial)
        {
            Raise(OnInterstitialHidden, show.AdUnitId);
            return;
        }

        // The reward comes before the hidden notice, so a game that resumes on hidden already
        // knows whether it was earned.
        if (reward is not null) Raise(OnRewardedAdReceivedReward, show.AdUnitId, reward);
        Raise(OnRewardedAdHidden, show.AdUnitId);
    }

    private void Clicked(HouseAdvertShow show)
    {
        // Interstitials have no click event, so their clicks are dropped here.
        if (show.Kind == AdvertKind.Rewarded) _queue.Post(() => Raise(OnRewardedAdClicked, show.AdUnitId));
    }

    /// <summary>
    /// Calls back with an empty receipt when there is no backend or it refuses, so the reward and
    /// hidden notices still follow and the failure shows only in the log.
    /// </summary>
    private void WriteReceipt(Action<string> written)
    {
        if (_receipts is null)
        {
            _log.Write(ServiceLogLevel.Warning, Source, "A video was watched to its end, but no backend takes receipts here; its reward carries none");
            written("");
            return;
        }

        _receipts.WriteAdvertReceipt(UserId, outcome =>
        {
            if (outcome.IsSuccess)
            {
                written(outcome.Value ?? "");
                return;
            }

            _log.Write(ServiceLogLevel.Warning, Source, "The receipt of a watched video was refused: " + outcome.Error);
            written("");
        });
    }

    private void Raise(Action<string>? handlers, string unit)
    {
        // Handlers are called one by one, because invoking the combined delegate would stop at the
        // first that throws. An event without subscribers gives an empty list.
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            Guard(() => ((Action<string>)handler)(unit));
        }
    }

    private void Raise<T>(Action<string, T>? handlers, string unit, T value)
    {
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            Guard(() => ((Action<string, T>)handler)(unit, value));
        }
    }

    private void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception exception)
        {
            _log.Write(ServiceLogLevel.Error, Source, "An advert notice handler threw and was skipped: " + exception);
        }
    }

    /// <summary>
    /// Keeps up to 40 characters as they are; a text of 50 becomes its first 40 and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
