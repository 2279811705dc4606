using System.Globalization;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend.Clubs;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Credentials;
using Quillon.Engine;

namespace Quillon.Game.Backend.Accounts;

/// <summary>
/// The recovery accounts: an e-mail address and a password added to the account in use, logging in to one and
/// then restoring it onto this machine or overwriting it with this machine's progress, detaching this machine's
/// identities, logging out, and linking this machine again. One object for the whole run; its fields keep their
/// last values between operations, except the password, which lives only until the operation it serves has
/// answered. Every step reports through the menus' status line.
/// </summary>
public sealed class EmailManager
{
    public const string DebugFormat = "{0}, code: {1}";
    public const string EmailKey = "Email";
    public const float SuccessSeconds = 2f;

    public const string CreatingText = "Creating recovery account...";
    public const string InvalidEmailOrPasswordText = "Invalid email or password.";
    public const string TooManyTriesText = "Too many tries. Wait a few minutes, then try again.";
    public const string AccountExistsText = "An account with this email address already exists.";
    public const string CreateFailedText = "Failed to create recovery account, please contact email support.";
    public const string LoadingText = "Loading";
    public const string SuccessText = "Success";
    public const string UnlinkFailedText = "Failed to unlink";
    public const string LinkedText = "Successfuly logged into recovery account!";
    public const string LinkFailedText = "Failed to link this device.";

    // Set while the restore modal waits for the player: the session is already the found account's.
    private bool _awaitingChoice;

    /// <summary>The one object of the run.</summary>
    public static EmailManager Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<EmailManager> InstanceRun = new(() => new());

    /// <summary>The account screen shown now; each account screen registers itself when enabled.</summary>
    public AccountScreen? accountScreen;

    /// <summary>Copied from the login form before each e-mail login: restore the account found without asking.</summary>
    public bool automaticRestore;

    public string email = string.Empty;

    /// <summary>The password of the operation under way; cleared as soon as that operation has answered.</summary>
    public string password = string.Empty;

    /// <summary>How an e-mail login completes: false restores the account found here, true overwrites it with this machine's progress.</summary>
    public bool overwrite;

    private LoginResult? loginResult;

    /// <summary>The last accepted e-mail login.</summary>
    public LoginResult? LoginResult => loginResult;

    /// <summary>Whether the restore modal is waiting for the player's choice.</summary>
    public bool AwaitingChoice => _awaitingChoice;

    /// <summary>A new run of the program starts with a new object (tests start many runs in one process).</summary>
    public static void ResetForNewRun() => Instance = new EmailManager();

    /// <summary>"{message}, code: {name}" as the account screen's debug label shows a backend error; neither carries a secret.</summary>
    public static string DebugText(ServiceError error) =>
        string.Format(CultureInfo.InvariantCulture, DebugFormat, error.Message, error.Name);

    /// <summary>What the player reads when adding a recovery account fails.</summary>
    public static string CreateErrorText(int code) => code switch
    {
        ServiceErrorCode.InvalidEmailAddress or ServiceErrorCode.InvalidPassword => InvalidEmailOrPasswordText,
        ServiceErrorCode.EmailAddressNotAvailable or ServiceErrorCode.AccountAlreadyLinked => AccountExistsText,
        _ => CreateFailedText,
    };

    /// <summary>
    /// What the player reads when the e-mail login fails. An unknown address and a wrong password read alike (the
    /// backend answers them alike, so nobody learns which addresses have accounts); a lockout after many failures
    /// reads as its own text.
    /// </summary>
    public static string LoginErrorText(int code) =>
        code == ServiceErrorCode.RateLimited ? TooManyTriesText : InvalidEmailOrPasswordText;

    public void SetEmailAndPassword(string email, string password)
    {
        this.email = email ?? string.Empty;
        this.password = password ?? string.Empty;
    }

    /// <summary>Adds the address and password to the account in use; this machine then logs in by e-mail.</summary>
    public void AddUsernamePassword(string username, string email, string password)
    {
        Status(CreatingText, false);
        SetEmailAndPassword(email, password);
        if (Client is not { } client)
        {
            NoBackend(nameof(AddUsernamePassword));
            return;
        }

        var request = new AddUsernamePasswordRequest { Username = username ?? string.Empty, Email = this.email, Password = this.password, IssueDeviceToken = true };
        client.AddUsernamePassword(request, OnRecoveryAccountAdded, error =>
        {
            ForgetPassword();
            Status(CreateErrorText(error.Code), true);
            SetDebug(DebugText(error));
        });
    }

    /// <summary>Logs in to the recovery account with the kept address and password.</summary>
    public void LoginWithEmailPassword()
    {
        Status(LoadingText, false);
        if (Client is not { } client || Manager is not { } manager)
        {
            NoBackend(nameof(LoginWithEmailPassword));
            return;
        }

        var request = new EmailLoginRequest
        {
            TitleId = manager.TitleId,
            Email = email,
            Password = password,
            IssueDeviceToken = true,
            InfoRequestParameters = CombinedInfoRequest.Everything with { GetPlayerProfile = false, ProfileConstraints = null },
        };
        client.LoginWithEmailAddress(request, OnEmailLogin, OnEmailLoginError);
    }

    public void RestoreAccount()
    {
        ClickSound.Play();
        Choose(overwrite: false);
    }

    public void OverwriteAccount()
    {
        ClickSound.Play();
        Choose(overwrite: true);
    }

    /// <summary>
    /// The restore modal went away without a choice: the session still belongs to the account found, so the
    /// stored login runs again, and its answer ends the hold on writes. The device token issued to the login that
    /// was not taken is revoked.
    /// </summary>
    public void RestoreModalClosed()
    {
        if (!_awaitingChoice)
        {
            return;
        }

        _awaitingChoice = false;
        if (loginResult?.DeviceToken is { Length: > 0 } unused && Client is { } client)
        {
            client.RevokeDeviceToken(new RevokeDeviceTokenRequest { TitleId = Manager?.TitleId ?? string.Empty, Email = email, DeviceToken = unused }, null, null);
        }

        Manager?.LoginWithMethod();
    }

    /// <summary>Completes the e-mail login: restores the account found onto this machine, or overwrites it with this machine's progress.</summary>
    public void CompleteLogin()
    {
        Status(LoadingText, false);
        var manager = Manager;
        var result = loginResult;
        if (manager is null || result is null)
        {
            GameLog.Error("EmailManager.CompleteLogin(): no accepted e-mail login to complete");
            return;
        }

        manager.ResumeWrites();
        KeepDeviceToken(result.DeviceToken);
        if (!overwrite)
        {
            TakeSession(manager, result);
            AnalyticsManager.Instance.LogEvent(result.NewlyCreated ? "PLAYFAB_CREATED_NEW_ACCOUNT_EMAIL" : "PLAYFAB_LOADED_ACCOUNT_EMAIL");
            manager.SetPlayersLocalData(result.InfoResultPayload, true);
            manager.lastInfoResultPayload = result.InfoResultPayload;
            var restored = PlayerJSON.Instance;
            restored.playFabResultId = result.PlayFabId;
            restored.loginMethod = PlayerJSON.LoginMethod.Email;
            restored.loginStatus = PlayerJSON.LoginStatus.Success;
            restored.SaveToPlayerPrefs(true, false, false);
            manager.GetTime();
            PlayFabLeaderboard.GetCurrentUserLeaderBoardRank(null, PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME, false);
            UnlinkAllDeviceInfo();
            if (!string.IsNullOrEmpty(restored.clanId))
            {
                try
                {
                    Clan.Instance?.SignIn(manager.PlayFabEntityToken);
                }
                catch (Exception error)
                {
                    GameLog.Error("EmailManager.CompleteLogin(): signing in to the clubs failed: " + error.Message);
                }
            }

            return;
        }

        // The session is the e-mail account's, so the ids must be too, or chat and rooms would find the id and
        // the ticket of two different accounts. The account information stays this machine's: its identities
        // are the ones to detach.
        ChangeAccountInfo(manager, info => info with { Username = email });
        TakeSession(manager, result);
        var player = PlayerJSON.Instance;
        player.playFabResultId = result.PlayFabId;
        player.SaveToPlayerPrefs(true, true, true);
        UnlinkAllDeviceInfo();
    }

    /// <summary>
    /// Detaches this machine's identities from the account in use, then switches to the e-mail login. The unlinks
    /// run side by side; the switch runs once, after every one has answered, whatever each answered.
    /// </summary>
    public void UnlinkAllDeviceInfo() => UnlinkEach((_, _) => UnlinkSuccess());

    /// <summary>The switch to the e-mail login: the method, the private "Email" on the backend, the statistics, and the account screen's e-mail view.</summary>
    public void UnlinkSuccess()
    {
        var player = PlayerJSON.Instance;
        player.loginMethod = PlayerJSON.LoginMethod.Email;
        player.loginStatus = PlayerJSON.LoginStatus.Success;
        player.SaveToPlayerPrefs(true, false, false);
        Status(SuccessText, false);
        MainUiManager.Live?.HideStatus(SuccessSeconds);
        Manager?.SetUserDataForKey(EmailKey, email, PlayFabManager.UserDataPermission.Private);
        player.SaveToPlayerPrefs(true, false, false);
        player.SubmitLeaderboardStatsToPlayFab();
        MainUiManager.SetToScreen(MainUiScreen.Account);
        accountScreen?.SwitchToEmailUnlink();
        GameLog.Info("EmailManager.UnlinkSuccess(): this machine now logs in with its recovery account");
    }

    public void Unlink()
    {
        ClickSound.Play();
        MainUiManager.Live?.ShowModal(MainUiModal.Logout);
    }

    public void ConfirmUnlink()
    {
        ClickSound.Play();
        UnlinkAllDeviceInfoForEmail();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    public void CancelUnlink()
    {
        ClickSound.Play();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    /// <summary>
    /// Detaches this machine from the recovery account and starts over here with a device login. The device login
    /// starts once, after every unlink has answered and at least one succeeded, so two logins never race.
    /// </summary>
    public void UnlinkAllDeviceInfoForEmail()
    {
        Status(LoadingText, false);
        UnlinkEach((linked, succeeded) =>
        {
            if (linked == 0 || succeeded > 0)
            {
                StartOverWithDeviceLogin();
                return;
            }

            Status(UnlinkFailedText, false);
            MainUiManager.Live?.HideStatus(SuccessSeconds);
        });
    }

    /// <summary>Logs out: everything stored here goes, and the menus open on the screen Login.</summary>
    public void Logout()
    {
        ClickSound.Play();
        LogOutHere();
    }

    /// <summary>From the not-found modal to the create form, with the address the player typed already in it.</summary>
    public void AutoLinkEmail()
    {
        ClickSound.Play();
        var menus = MainUiManager.Live;
        menus?.ShowModal(MainUiModal.None);
        if (MainUiManager.currentScreen != MainUiScreen.Account)
        {
            MainUiManager.SetToScreen(MainUiScreen.Account);
        }

        accountScreen?.SwitchToCreate();
        if (accountScreen?.CreateForm?.emailInput is { } field)
        {
            field.Text = email;
        }
    }

    /// <summary>Links this machine's device-login id to the account in use, taking it from any other account.</summary>
    public void LinkToDevice()
    {
        ClickSound.Play();
        var manager = Manager;
        if (manager?.Client is not { } client)
        {
            NoBackend(nameof(LinkToDevice));
            return;
        }

        string id = manager.GetPlayFabIdForLogin();
        var player = PlayerJSON.Instance;
        player.playFabLoginId = id;
        player.SaveToPlayerPrefs(true, false, false);
        var request = new LinkIdentityRequest { Id = id, ForceLink = true };
        var identity = PlayFabManager.IsAndroid ? Identity.Android : PlayFabManager.IsIphone ? Identity.Ios : Identity.Custom;
        void Linked(LinkIdentityResult result)
        {
            // The cached list says what a later detach must unlink, so it learns the new link too.
            ChangeAccountInfo(manager, info => identity switch
            {
                Identity.Android => info with { AndroidDeviceId = id },
                Identity.Ios => info with { IosDeviceId = id },
                _ => info with { CustomId = id },
            });
            PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);
            Status(LinkedText, false);
            MainUiManager.Live?.HideStatus(SuccessSeconds);
            MainUiManager.SetToScreen(MainUiScreen.Account);
            accountScreen?.SwitchToEmailUnlink();
        }

        void Failed(ServiceError error)
        {
            Status(LinkFailedText, true);
            SetDebug(DebugText(error));
        }

        switch (identity)
        {
            case Identity.Android:
                client.LinkAndroidDeviceId(request, Linked, Failed);
                break;
            case Identity.Ios:
                client.LinkIosDeviceId(request, Linked, Failed);
                break;
            default:
                client.LinkCustomId(request, Linked, Failed);
                break;
        }
    }

    /// <summary>
    /// The gift for adding a recovery account is the backend's to grant, once per account that has one; the granted
    /// item becomes the pending gold when the inventory is consumed.
    /// </summary>
    public void GiveReward() => Manager?.ClaimReward(RewardClaimKind.RecoveryGold, string.Empty, (_, _) => { });

    /// <summary>The logout both account managers share: close the modal, clear everything here, open the screen Login.</summary>
    internal static void LogOutHere()
    {
        MainUiManager.Live?.ShowModal(MainUiModal.None);
        PlayFabManager.instance?.Logout();
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.None;
        MainUiManager.SetToScreen(MainUiScreen.Login);
    }

    private static PlayFabManager? Manager => PlayFabManager.instance;

    private static IBackendClient? Client => Manager?.Client;

    private void OnRecoveryAccountAdded(AddUsernamePasswordResult result)
    {
        ForgetPassword();
        KeepDeviceToken(result.DeviceToken);
        UnlinkAllDeviceInfo();
        if (Manager is { } manager)
        {
            ChangeAccountInfo(manager, info => info with { Username = result.Username });
        }

        GiveReward();
    }

    private void OnEmailLogin(LoginResult result)
    {
        ForgetPassword();
        MainUiManager.Live?.HideStatus();
        loginResult = result;

        // From this answer on the backend client acts as the account found, while this machine's record is
        // still its own: nothing may be written until the player has chosen.
        Manager?.HoldWrites();
        if (automaticRestore)
        {
            overwrite = false;
            CompleteLogin();
            return;
        }

        _awaitingChoice = true;
        MainUiManager.Live?.ShowModal(MainUiModal.RestoreAccountByEmail);
    }

    private void OnEmailLoginError(ServiceError error)
    {
        ForgetPassword();
        Status(LoginErrorText(error.Code), true);
        SetDebug(DebugText(error));
    }

    private void Choose(bool overwrite)
    {
        // A second click of the same modal finds the choice made.
        if (!_awaitingChoice)
        {
            return;
        }

        _awaitingChoice = false;
        this.overwrite = overwrite;
        CompleteLogin();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    // The address and the device token are kept as a pair, once the account they open is this machine's: a
    // token never sits beside another account's address, and the password is never stored at all.
    private void KeepDeviceToken(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            GameLog.Warning("EmailManager: the backend issued no device token; the next start will ask for the password");
            return;
        }

        GameHost.Storage.SetString(EmailKey, email);
        if (Manager?.Credentials is not { } store || !store.Write(CredentialEntries.Password, token))
        {
            GameLog.Error("EmailManager: the device token could not be stored; the next start will ask for the password");
        }
    }

    private static void TakeSession(PlayFabManager manager, LoginResult result)
    {
        manager.PlayFabID = result.PlayFabId;
        manager.PlayFabSessionTicket = result.SessionTicket;
        manager.PlayFabEntityToken = result.EntityToken;
    }

    private void ForgetPassword() => password = string.Empty;

    private List<Identity> LinkedIdentities()
    {
        var info = Manager?.lastInfoResultPayload?.AccountInfo;
        var linked = new List<Identity>();
        if (!string.IsNullOrEmpty(info?.IosDeviceId))
        {
            linked.Add(Identity.Ios);
        }

        if (!string.IsNullOrEmpty(info?.AndroidDeviceId))
        {
            linked.Add(Identity.Android);
        }

        if (!string.IsNullOrEmpty(info?.CustomId))
        {
            linked.Add(Identity.Custom);
        }

        return linked;
    }

    // One unlink per identity linked, side by side, and one call back once every one has answered (at once when
    // none is linked), with how many were linked and how many went; the debug label then lists each failure.
    private void UnlinkEach(Action<int, int> allAnswered)
    {
        var identities = LinkedIdentities();
        if (identities.Count == 0 || Client is not { } client)
        {
            allAnswered(0, 0);
            return;
        }

        var failures = new List<ServiceError>();
        int waiting = identities.Count;
        int succeeded = 0;
        void Answered()
        {
            if (--waiting > 0)
            {
                return;
            }

            allAnswered(identities.Count, succeeded);
            if (failures.Count > 0)
            {
                SetDebug(string.Join("\n", failures.Select(DebugText)));
            }
        }

        foreach (var identity in identities)
        {
            SendUnlink(client, identity, () =>
            {
                ForgetIdentity(identity);
                succeeded++;
                Answered();
            }, error =>
            {
                failures.Add(error);
                Answered();
            });
        }
    }

    private static void SendUnlink(IBackendClient client, Identity identity, Action done, Action<ServiceError> failed)
    {
        var request = UnlinkIdentityRequest.Instance;
        switch (identity)
        {
            case Identity.Ios:
                client.UnlinkIosDeviceId(request, _ => done(), failed);
                break;
            case Identity.Android:
                client.UnlinkAndroidDeviceId(request, _ => done(), failed);
                break;
            default:
                client.UnlinkCustomId(request, _ => done(), failed);
                break;
        }
    }

    private static void ForgetIdentity(Identity identity)
    {
        if (Manager is { } manager)
        {
            ChangeAccountInfo(manager, info => identity switch
            {
                Identity.Ios => info with { IosDeviceId = null },
                Identity.Android => info with { AndroidDeviceId = null },
                _ => info with { CustomId = null },
            });
        }
    }

    private static void ChangeAccountInfo(PlayFabManager manager, Func<UserAccountInfo, UserAccountInfo> change)
    {
        var payload = manager.lastInfoResultPayload ?? new CombinedInfoPayload();
        var info = payload.AccountInfo ?? new UserAccountInfo { PlayFabId = manager.PlayFabID };
        manager.lastInfoResultPayload = payload with { AccountInfo = change(info) };
    }

    private void StartOverWithDeviceLogin()
    {
        Status(SuccessText, false);
        MainUiManager.Live?.HideStatus(SuccessSeconds);
        accountScreen?.SwitchToCreate();
        Manager?.LoginAsGuest(true);
    }

    private void SetDebug(string text) => accountScreen?.SetAccountDebug(text);

    private static void Status(string text, bool okayInteractable) => MainUiManager.Live?.ShowStatus(text, okayInteractable);

    private void NoBackend(string operation)
    {
        ForgetPassword();
        GameLog.Error("EmailManager." + operation + "(): no backend client in this run");
        Status(PlayFabManager.NoBackendText, true);
    }

    private enum Identity
    {
        Ios,
        Android,
        Custom,
    }
}
