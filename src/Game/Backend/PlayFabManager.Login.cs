using System.Collections;
using System.Security.Cryptography;
using Darevev;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Progression;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Credentials;

namespace Quillon.Game.Backend;

// The session half: choosing and running a login, its answer and failures, the status text, the server clock, logout.
public partial class PlayFabManager
{
    public const string UserIdArgument = "-userID";
    public const string NeedToLogInAgainText = "You need to log in again";
    public const string LoginFailedFormat = "Login failed: Error: {0} Message: {1}";
    public const string NoBackendText = "No backend in this build";

    public const string NoConnectionText = "No internet connection. Attempting to log in again";
    public const string ServerFaultFormat = "The server could not log you in ({0}). Attempting to log in again";
    private const double FirstLoginRetrySeconds = 2;
    private const double LongestLoginRetrySeconds = 60;

    private string? _waitingLoginText;
    private int _loginRetries;
    private Routine? _loginTextRoutine;

    public void LoginWithMethod()
    {
        var player = PlayerJSON.Instance;
        player.loginStatus = PlayerJSON.LoginStatus.InProgress;
        switch (player.loginMethod)
        {
            case PlayerJSON.LoginMethod.Custom:
                LoginAsGuest(true);
                SetLoginText("Logging in with device id");
                break;
            case PlayerJSON.LoginMethod.Email:
                LoginWithEmail();
                SetLoginText("Logging in with email");
                break;
            case PlayerJSON.LoginMethod.Facebook:
                // No social sign-in fills a token in this build, so nothing is sent and the status stays InProgress.
                SetLoginText("Logging in with Facebook");
                break;
        }
    }

    public void LoginAsGuest(bool createAccount)
    {
        var player = PlayerJSON.Instance;
        AnalyticsManager.Instance.LogEvent("PLAYFAB_LOGIN_AS_GUEST");
        if (player.sessions == 1)
        {
            AnalyticsManager.Instance.LogEvent("PLAYFAB_LOGIN_AS_GUEST_FIRST");
        }

        var client = Client;
        client?.SetTitleId(TitleId);

        string id = GetPlayFabIdForLogin();
        if (player.activeDeviceAccount == 0)
        {
            player.playFabRootId = id;
        }

        player.playFabLoginId = id;
        player.SaveToPlayerPrefs(true, false, false);

        if (client is null)
        {
            FailWithoutBackend();
            return;
        }

        var request = new DeviceLoginRequest
        {
            TitleId = TitleId,
            Id = id,
            CreateAccount = createAccount,
            InfoRequestParameters = CombinedInfoRequest.Everything,
        };
        if (IsAndroid)
        {
            client.LoginWithAndroidDeviceId(request, LoginReqResult, LoginReqError);
        }
        else if (IsIphone)
        {
            client.LoginWithIosDeviceId(request, LoginReqResult, LoginReqError);
        }
        else
        {
            client.LoginWithCustomId(request, LoginReqResult, LoginReqError);
        }
    }

    public void LogIntoKelvora() => LoginAsGuest(true);

    /// <summary>
    /// The device-login id: the "-userID" argument, else the stored root id, else the device's id, else a new
    /// random id. The last two get "IO" on an iPhone.
    /// </summary>
    public string GetPlayFabIdForLogin()
    {
        string? argument = ApplicationUtility.GetCommandLineArgument(UserIdArgument);
        if (!string.IsNullOrEmpty(argument))
        {
            return argument;
        }

        string root = PlayerJSON.Instance.playFabRootId;
        if (!string.IsNullOrEmpty(root))
        {
            return root;
        }

        string device = GameHost.Device.DeviceId ?? string.Empty;
        string id = device != "n/a" && device.Length >= 7 ? device : NewRandomLoginId();
        return IsIphone ? id + "IO" : id;
    }

    /// <summary>
    /// 128 bits from the cryptographic generator as hexadecimal text. The id is the device login's only
    /// credential, so it must be neither guessable nor likely to collide with another install's.
    /// </summary>
    public static string NewRandomLoginId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public void LoginWithEmail()
    {
        var client = Client;
        if (client is null)
        {
            FailWithoutBackend();
            return;
        }

        client.SetTitleId(TitleId);
        string email = GameHost.Storage.GetString("Email");

        // The stored entry is the device token issued to this installation; the password is never kept.
        var request = new EmailLoginRequest
        {
            TitleId = TitleId,
            Email = email,
            DeviceToken = StoredDeviceToken(),
            InfoRequestParameters = CombinedInfoRequest.Everything,
        };
        client.LoginWithEmailAddress(request, LoginReqResult, LoginReqError);
    }

    public void PlayfabLoginWithFacebook()
    {
        SetLoginText("Completing Facebook login");
        var client = Client;
        if (client is null)
        {
            FailWithoutBackend();
            return;
        }

        var request = new SocialLoginRequest
        {
            TitleId = TitleId,
            AccessToken = accessToken,
            CreateAccount = false,
            InfoRequestParameters = CombinedInfoRequest.Everything,
        };
        client.LoginWithSocialToken(request, LoginReqResult, LoginReqError);
    }

    // Both stay empty until a social sign-in exists: it would fill accessToken and call PlayfabLoginWithFacebook,
    // and nothing in this build starts one.
    public void LoginWithFacebook()
    {
    }

    public void OnInitComplete()
    {
    }

    public void OnHideUnity(bool shown) => Log.Info("Is game shown: " + (shown ? "True" : "False"));

    public void LoginReqResult(LoginResult result)
    {
        ArgumentNullException.ThrowIfNull(result);

        // Decided before anything is saved: an accepted answer lifts the hold so this very save may upload,
        // a refused one must not queue the phone's record for the account it reached.
        bool refused = PlayerJSON.Instance.loginMethod == PlayerJSON.LoginMethod.Custom && IsRecoveryAccount(result.InfoResultPayload);
        if (!refused)
        {
            _writesHeld = false;
        }

        PlayerJSON.Instance.playFabResultId = result.PlayFabId;
        PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);

        PlayFabID = result.PlayFabId;
        PlayFabSessionTicket = result.SessionTicket;
        PlayFabEntityToken = result.EntityToken;
        lastInfoResultPayload = result.InfoResultPayload;

        if (SwitchToFacebookOrEmail())
        {
            HoldWrites();
            PlayerJSON.Instance.loginStatus = PlayerJSON.LoginStatus.Failed;
            loginError = NeedToLogInAgainText;
            SetLoginText(NeedToLogInAgainText);
            LoadNextScene();
            return;
        }

        AnalyticsManager.Instance.LogEvent(result.NewlyCreated ? "PLAYFAB_CREATED_NEW_ACCOUNT" : "PLAYFAB_LOADED_ACCOUNT");
        SetPlayersLocalData(result.InfoResultPayload, PlayerJSON.Instance.loginMethod != PlayerJSON.LoginMethod.Custom);
        PlayerJSON.Instance.SubmitLeaderboardStatsToPlayFab();
        GetTime();
        PlayFabLeaderboard.GetCurrentUserLeaderBoardRank(null, TROPHY_LEADERBOARDSEASON_NAME, false);
        if (PlayerJSON.Instance.totalWins > 30 || !string.IsNullOrEmpty(PlayerJSON.Instance.clanId))
        {
            PlayFabLeaderboard.GetStatRankAndVal(null, TOURNAMENTPOINTS_LEADERBOARD_NAME, false, PlayFabID);
        }

        PlayerJSON.Instance.country = PlayFabHelper.GetCountryCode(result.InfoResultPayload?.PlayerProfile);
        SetLoginText("Successfully logged in");
        _loginRetries = 0;
        loginError = string.Empty;
        PlayerJSON.Instance.loginStatus = PlayerJSON.LoginStatus.Success;

        if (!string.IsNullOrEmpty(PlayerJSON.Instance.clanId))
        {
            try
            {
                Clan.Instance?.SignIn(PlayFabEntityToken);
            }
            catch (Exception error)
            {
                Log.Error("PlayFabManager: signing in to the clubs failed: " + error.Message + "\n" + error);
            }
        }

        if (GameHost.Storage.GetInt("NFT") == 1)
        {
            NftManager.Instance.RequestWalletContents(PlayFabID);
        }

        // The stored test answer of the collectibles service applies after every login.
        NftManager.Instance.GetFakeNfts();
        LoadNextScene();
    }

    public void LoginReqError(ServiceError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!IsActiveAndEnabled)
        {
            HandleLoginError(error, retry: false);
            return;
        }

        StartRoutine(LoginFailure(error));
    }

    /// <summary>True when a device login reached an account that has a social link or a user name: a recovery account.</summary>
    public bool SwitchToFacebookOrEmail() =>
        PlayerJSON.Instance.loginMethod == PlayerJSON.LoginMethod.Custom && IsRecoveryAccount(lastInfoResultPayload);

    public void LoadNextScene()
    {
        if (PlayerJSON.Instance.loginMethod == PlayerJSON.LoginMethod.Email)
        {
            SceneLoader.LoadSceneLoader();
        }
    }

    /// <summary>
    /// Shows the text on the login status label, at once when one is registered, else as soon as one registers.
    /// Only the newest waiting text is kept: offline, the retry would otherwise pile up a waiting routine every 3 s.
    /// </summary>
    public void SetLoginText(string text)
    {
        if (loginStatus is { IsAlive: true } label)
        {
            _waitingLoginText = null;
            label.SetText(text);
            return;
        }

        _waitingLoginText = text;
        if ((_loginTextRoutine is null || _loginTextRoutine.IsFinished) && IsActiveAndEnabled)
        {
            _loginTextRoutine = StartRoutine(WriteLoginTextWhenLabelRegisters());
        }
    }

    public string LoginErrorText => loginError ?? string.Empty;

    /// <summary>The text still waiting for a label, if any.</summary>
    public string? WaitingLoginText => _waitingLoginText;

    public void GetTime()
    {
        if (!IsClientLoggedIn)
        {
            return;
        }

        shouldCheckConnectivity = false;
        Client!.GetTime(GetTimeRequest.Instance, GetTimeResultHandler, GetTimeErrorHandler);
    }

    public void GetTimeResultHandler(GetTimeResult result)
    {
        checkLoggedInTimer = 0f;
        shouldCheckConnectivity = true;
        SetServerTime(result.TimeUtc);
    }

    public void SetServerTime(DateTime serverTime)
    {
        timeFromServer = serverTime;
        secondsSinceGettingTimeFromServer = 0;
    }

    public void GetTimeErrorHandler(ServiceError error)
    {
        checkLoggedInTimer = 0f;
        shouldCheckConnectivity = true;
        if (ServiceErrorCode.IsConnectionProblem(error.Code) && GameHost.ActiveSceneName == "MainUI")
        {
            LoginWithMethod();
            LoginScreen.Open();
        }
    }

    /// <summary>The backend's time: the last server time plus the fixed-step seconds counted since; year 1 before any answer.</summary>
    public static DateTime GetCurrentTime()
    {
        var manager = instance;
        return manager is null ? DateTime.MinValue : manager.timeFromServer.AddSeconds(manager.secondsSinceGettingTimeFromServer);
    }

    /// <summary>
    /// Clears everything kept on this phone and starts over with fresh records; the recovery account's device token
    /// is revoked on the backend first. The session stays readable, but nothing more is written under it: it
    /// belongs to the account being left.
    /// </summary>
    public void Logout()
    {
        RevokeStoredDeviceToken();
        GameHost.Storage.DeleteAll();
        Credentials?.Remove(CredentialEntries.Password);
        HoldWrites();
        PlayerJSON.Instance = new PlayerJSON();
        PlayerSettingsJSON.Instance = new PlayerSettingsJSON();
        PlayerJSON.Instance.loginStatus = PlayerJSON.LoginStatus.LoggedOut;
        PlayerJSON.Instance.acceptedTosAndPp = true;
        PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);
    }

    public void NewAccount()
    {
        PlayerJSON.Instance.activeDeviceAccount = 0;
        LoginAsGuest(true);
    }

    public void OnSharedError(ServiceError error) => Log.Error("PlayFabManager: " + error);

    private static bool IsRecoveryAccount(CombinedInfoPayload? payload)
    {
        var account = payload?.AccountInfo;
        return account is not null && (account.SocialLink is not null || !string.IsNullOrEmpty(account.Username));
    }

    internal static bool IsAndroid => GameHost.Device.Platform == "Android";

    internal static bool IsIphone => GameHost.Device.Platform is "IPhone" or "iOS";

    // A run without a backend answers like a backend would: on a later frame, never inside the call.
    private void FailWithoutBackend() => Engine.Dispatcher.Post(() =>
    {
        loginError = NoBackendText;
        SetLoginText(NoBackendText);
        PlayerJSON.Instance.loginStatus = PlayerJSON.LoginStatus.Failed;
        LoadNextScene();
    });

    private string StoredDeviceToken() =>
        Credentials is { } store && store.TryRead(CredentialEntries.Password, out var token) ? token : string.Empty;

    // Sent before the entry goes, answered or not: a copy of the file taken earlier must stop working too.
    private void RevokeStoredDeviceToken()
    {
        string token = StoredDeviceToken();
        if (token.Length > 0 && Client is { } client)
        {
            client.RevokeDeviceToken(new RevokeDeviceTokenRequest { TitleId = TitleId, Email = GameHost.Storage.GetString("Email"), DeviceToken = token }, null, null);
        }
    }

    /// <summary>
    /// Nothing more is written under the session held, and a record waiting for upload is dropped: the session
    /// belongs to an account this phone's record must not overwrite (a refused login, a logout, an e-mail login
    /// whose player has not yet chosen between restoring and overwriting).
    /// </summary>
    internal void HoldWrites()
    {
        _writesHeld = true;
        setUserPlayerJSON = null;
    }

    /// <summary>The player chose the account the session holds, so its writes go out again.</summary>
    internal void ResumeWrites() => _writesHeld = false;

    private IEnumerator LoginFailure(ServiceError error)
    {
        if (!HandleLoginError(error, retry: true))
        {
            yield break;
        }

        yield return new WaitSeconds((float)LoginRetryDelay(_loginRetries).TotalSeconds);
        _loginRetries++;
        LoginWithMethod();
    }

    /// <summary>
    /// The wait before the next login after <paramref name="failedRetries"/> retries that failed: 2 s, doubling
    /// to a minute, so a backend that stays down is asked once a minute rather than filling the log.
    /// </summary>
    public static TimeSpan LoginRetryDelay(int failedRetries) =>
        TimeSpan.FromSeconds(Math.Min(LongestLoginRetrySeconds, FirstLoginRetrySeconds * Math.Pow(2, Math.Clamp(failedRetries, 0, 16))));

    // Answers whether the caller should wait and log in again.
    private bool HandleLoginError(ServiceError error, bool retry)
    {
        string[] parameters = ["error:" + error.Name, "ErrorMessage:" + error.Message];
        if (ServiceErrorCode.IsConnectionProblem(error.Code))
        {
            SetLoginText(NoConnectionText);
            AnalyticsManager.Instance.LogEvent("PLAYFAB_LOGIN_ERROR_NO_INTERNET", parameters);
            return retry;
        }

        if (ServiceErrorCode.IsServerFault(error.Code))
        {
            // Reached but failing (a store it cannot write, too busy): said as such, and asked again later.
            SetLoginText(string.Format(System.Globalization.CultureInfo.InvariantCulture, ServerFaultFormat, error.Name));
            AnalyticsManager.Instance.LogEvent("PLAYFAB_LOGIN_ERROR_SERVER", parameters);
            Log.Warning($"PlayFabManager: the login failed inside the server ({error.Name}: {error.Message}); trying again in {LoginRetryDelay(_loginRetries).TotalSeconds:0} s");
            return retry;
        }

        loginError = string.Format(System.Globalization.CultureInfo.InvariantCulture, LoginFailedFormat, error.Name, error.Message);
        SetLoginText(loginError);
        AnalyticsManager.Instance.LogEvent("PLAYFAB_LOGIN_ERROR", parameters);
        PlayerJSON.Instance.loginStatus = PlayerJSON.LoginStatus.Failed;
        LoadNextScene();
        return false;
    }

    private IEnumerator WriteLoginTextWhenLabelRegisters()
    {
        yield return new WaitUntil(() => loginStatus is { IsAlive: true });
        if (_waitingLoginText is { } text)
        {
            _waitingLoginText = null;
            loginStatus!.SetText(text);
        }
    }
}
