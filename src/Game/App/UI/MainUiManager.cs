using System.Collections;
using Darevev;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Match.Results;
using Quillon.Game.Online;
using Quillon.Game.Online.Friends;
using Quillon.Game.Online.Parties;
using Quillon.Game.Progression;
using Quillon.Engine;

namespace Quillon.Game.App.UI;

/// <summary>
/// The menus' controller, the scene component of "MainUI": exactly one screen active out of the list indexed by
/// <see cref="MainUiScreen"/>, at most one modal, a status line and a pending floating message. The navigation
/// state is static, so a caller can choose the screen "MainUI" opens with before loading it; without a live
/// controller <see cref="SetToScreen"/> only writes that choice.
/// </summary>
public class MainUiManager : Component
{
    public const string SceneName = "MainUI";
    public const float MessageDelaySeconds = 0.55f;
    public const int PresenceInMenus = 2;
    public const int PresenceAway = 1;

    public static ref PlayerJSON? currentPlayerJson => ref currentPlayerJsonRun.Value;
    private static readonly RunLocal<PlayerJSON?> currentPlayerJsonRun = new();
    public static ref MainUiScreen currentScreen => ref currentScreenRun.Value;
    private static readonly RunLocal<MainUiScreen> currentScreenRun = new(MainUiScreen.Home);
    public static ref MainUiScreen prevScreen => ref prevScreenRun.Value;
    private static readonly RunLocal<MainUiScreen> prevScreenRun = new(MainUiScreen.NotSet);
    public static ref MainUiModal currentModal => ref currentModalRun.Value;
    private static readonly RunLocal<MainUiModal> currentModalRun = new(MainUiModal.None);
    public static ref MainUiBackButtonDest currentBackButtonDest => ref currentBackButtonDestRun.Value;
    private static readonly RunLocal<MainUiBackButtonDest> currentBackButtonDestRun = new(MainUiBackButtonDest.None);
    public static ref string? currentMessage => ref currentMessageRun.Value;
    private static readonly RunLocal<string?> currentMessageRun = new();

    public Image? background;
    public List<SceneObject?> screens = new();
    public List<SceneObject?> modals = new();
    public TopNavBar? topNavBar;
    public FlagHolder? flagHolder;
    public MainUiPrefabs? MainUiPrefabs;
    public CharacterDetails? characterDetailsMain;
    public NotificationManager? notificationManager;
    public object? facebookManager;
    public SceneObject? status;
    public FriendDisplay? friends;

    /// <summary>The customisation catalogue; stays readable after the menu scene is left.</summary>
    public CusItems? cusItems;

    public Label? statusText;
    public Button? statusOkay;
    public bool newUser;
    public float playAgainTimer;

    /// <summary>The controller of the menus last enabled; kept after "MainUI" is left, as the catalogue is read through it.</summary>
    public static MainUiManager? Instance { get => InstanceRun.Value; set => InstanceRun.Value = value; }
    private static readonly RunLocal<MainUiManager?> InstanceRun = new();

    /// <summary>The controller when it still lives in a running "MainUI"; none otherwise.</summary>
    public static MainUiManager? Live => Instance is { SceneObject: not null } manager && manager.IsAlive ? manager : null;

    /// <summary>The record the menus' widgets show: another player's while the statistics modal shows it, else the player's own.</summary>
    public static PlayerJSON RecordOnDisplay => currentModal == MainUiModal.Stats && currentPlayerJson is { } shown ? shown : PlayerJSON.Instance;

    /// <summary>Switches the live menus to the screen; without them only the screen "MainUI" opens with is written.</summary>
    public static void SetToScreen(MainUiScreen screen)
    {
        if (Live is { } live)
        {
            live.ShowScreen(screen);
            return;
        }

        if (screen != currentScreen)
        {
            prevScreen = currentScreen;
        }

        currentScreen = screen;
    }

    /// <summary>Forgets the navigation of a run (a new run, or a test).</summary>
    public static void ResetForNewRun()
    {
        Instance = null;
        currentPlayerJson = null;
        currentScreen = MainUiScreen.Home;
        prevScreen = MainUiScreen.NotSet;
        currentModal = MainUiModal.None;
        currentBackButtonDest = MainUiBackButtonDest.None;
        currentMessage = null;
    }

    /// <summary>Makes the screen the one active screen, with its top bar, and floats a pending message over it.</summary>
    public virtual void ShowScreen(MainUiScreen screen)
    {
        Time.TimeScale = 1f;
        var player = PlayerJSON.Instance;
        if (screen == MainUiScreen.Home && !player.IsUnlocked((int)player.currentChampion))
        {
            player.currentChampion = 0;
        }

        var old = currentScreen;
        prevScreen = old;
        currentScreen = screen;
        if (old == MainUiScreen.NotSet)
        {
            prevScreen = screen;
        }

        if (screen == MainUiScreen.Home)
        {
            currentBackButtonDest = MainUiBackButtonDest.None;
        }

        topNavBar?.UpdateDisplay(
            showSettingsButton: screen == MainUiScreen.Home,
            showBackButton: currentBackButtonDest != MainUiBackButtonDest.None,
            showCurrencyBar: screen is MainUiScreen.Home or MainUiScreen.Shop or MainUiScreen.CharacterDetails or MainUiScreen.Ad,
            showShopButton: screen is not (MainUiScreen.Shop or MainUiScreen.Ad));
        // Hide the old screen before showing the new one, so its leaving work runs first.
        for (int i = 0; i < screens.Count; i++)
        {
            if (i != (int)screen)
            {
                screens[i]?.SetActive(false);
            }
        }

        if ((int)screen >= 0 && (int)screen < screens.Count)
        {
            screens[(int)screen]?.SetActive(true);
        }

        BubbleMessageButton.DestroyExisting();
        if (!string.IsNullOrEmpty(currentMessage))
        {
            StartRoutine(ShowMessage(currentMessage));
            currentMessage = null;
        }
    }

    /// <summary>Goes back a screen; a second step back lands on <see cref="MainUiScreen.Home"/>.</summary>
    public virtual void SetToPrevScreen()
    {
        var live = Live ?? this;
        live.ShowScreen(prevScreen);
        prevScreen = MainUiScreen.Home;
    }

    /// <summary>Shows the modal and hides every other; <see cref="MainUiModal.None"/> hides them all.</summary>
    public virtual void ShowModal(MainUiModal modal)
    {
        currentModal = modal;
        for (int i = 0; i < modals.Count; i++)
        {
            modals[i]?.SetActive(i == (int)modal);
        }
    }

    /// <summary>Shows the modal and reloads the menus, whose new controller shows it again.</summary>
    public virtual void ShowModalThenReloadMain(MainUiModal modal)
    {
        ShowModal(modal);
        SceneLoader.LoadSceneLoader();
    }

    public SceneObject? GetModal(MainUiModal modal) => (int)modal >= 0 && (int)modal < modals.Count ? modals[(int)modal] : null;

    public SceneObject? GetScreen(MainUiScreen screen) => (int)screen >= 0 && (int)screen < screens.Count ? screens[(int)screen] : null;

    /// <summary>The blocking status line: its text (translated when the term has a translation) and whether its OK button can be pressed.</summary>
    public void ShowStatus(string text, bool okayInteractable)
    {
        status?.SetActive(true);
        if (statusOkay is not null)
        {
            statusOkay.Interactable = okayInteractable;
        }

        if (statusText is null)
        {
            return;
        }

        var localization = Engine.Localization;
        if (string.IsNullOrEmpty(text))
        {
            statusText.Text = localization.Translate("Loading");
        }
        else
        {
            statusText.Text = localization.TryTranslate(text, out string translated) && !string.IsNullOrEmpty(translated) ? translated : text;
        }
    }

    public void HideStatus(float delaySeconds) => CallLater(HideStatus, delaySeconds);

    public void HideStatus() => status?.SetActive(false);

    /// <summary>Floats the text over the centre of the menu after a short pause.</summary>
    public IEnumerator ShowMessage(string text)
    {
        yield return new WaitSeconds(MessageDelaySeconds);
        HoverMessage.Float(text);
    }

    public void SetPlayerJsonToSelf() => currentPlayerJson = PlayerJSON.Instance;

    /// <summary>
    /// The save plausibility gate: a record that fails a check is flagged once with the reasons; after the grace
    /// count of further wins the menus open on the damaged-save screen, at every start from then on.
    /// </summary>
    public void CheckIfValid()
    {
        var player = PlayerJSON.Instance;
        bool trophies = player.ValidTrophyCount();
        bool cash = player.ValidCashCount();
        bool gold = player.ValidGoldCount();
        bool upgrades = player.ValidUpgrades();
        if (trophies && cash && gold && upgrades)
        {
            return;
        }

        string Reasons(string first) =>
            first + Word(trophies) + " ValidCashCount:" + Word(cash) + " ValidGoldCount:" + Word(gold) + " ValidUpgrades:" + Word(upgrades);
        // The win count may be 0 when first flagged, so the reasons (never empty once written) mark the flag.
        bool flagged = !string.IsNullOrEmpty(player.invalidatedReasons) || player.totalWinsWhenInvalidated > 0;
        if (!flagged)
        {
            player.totalWinsWhenInvalidated = player.totalWins;
            player.invalidatedReasons = Reasons("ValidTrophyCount:");
        }
        else if (player.totalWins < player.totalWinsWhenInvalidated + MenuSettings.Current.CorruptedGraceWins)
        {
            return;
        }
        else
        {
            currentScreen = MainUiScreen.Corrupted;
            currentBackButtonDest = MainUiBackButtonDest.None;
            player.invalidatedReasons = Reasons("ValidTrophyCount:::");
        }

        player.SaveToPlayerPrefs(true, true, false);
    }

    /// <summary>Picks the flag of the player's country and sends its number to the country leaderboard.</summary>
    public void SetCountryCode()
    {
        var player = PlayerJSON.Instance;
        var flag = (flagHolder ?? FlagHolder.Shared).CountryCodeToFlag(player.country);
        player.customCountryFlag = new FlagHolder.FlagDetails { index = flag.index, countryCode = flag.countryCode, icon = flag.icon };
        PlayFabManager.instance?.UpdateStat(PlayFabManager.GetLeaderboardName(PlayFabManager.LeaderboardStat.Country), flag.index);
    }

    /// <summary>After a rematch offer: back into the former party, or out of the current one.</summary>
    public void RevertTeams() => PlayAgain.RevertTeams();

    /// <summary>Listens to the chat's messages and the party's changes; a second call changes nothing.</summary>
    public void SubscribeToTeamEvents()
    {
        UnsubscribeToTeamEvents();
        if (Darevev.Services.Chat is { } chat)
        {
            chat.OnMessageReceived += OnPrivateMessageReceived;
        }

        if (Darevev.Services.Team is { } team)
        {
            team.OnPlayerJoined += OnTeamPlayerSlotChanged;
            team.OnPlayerLeft += OnTeamPlayerSlotChanged;
            team.OnPlayerDisconnected += OnTeamPlayerSlotChanged;
            team.OnPlayerReconnected += OnTeamPlayerSlotChanged;
            team.OnJoined += OnTeamPlayerSlotChanged;
            team.OnLeft += OnTeamPlayerSlotChanged;
        }
    }

    public void UnsubscribeToTeamEvents()
    {
        if (Darevev.Services.Chat is { } chat)
        {
            chat.OnMessageReceived -= OnPrivateMessageReceived;
        }

        if (Darevev.Services.Team is { } team)
        {
            team.OnPlayerJoined -= OnTeamPlayerSlotChanged;
            team.OnPlayerLeft -= OnTeamPlayerSlotChanged;
            team.OnPlayerDisconnected -= OnTeamPlayerSlotChanged;
            team.OnPlayerReconnected -= OnTeamPlayerSlotChanged;
            team.OnJoined -= OnTeamPlayerSlotChanged;
            team.OnLeft -= OnTeamPlayerSlotChanged;
        }
    }

    /// <summary>
    /// A party invitation: followed without asking only when it answers an invitation this player sent and that
    /// still stands; from a friend it asks; from anyone else it first asks to befriend them, unless they already
    /// sent a friend request.
    /// </summary>
    public void OnPrivateMessageReceived(Darevev.ChatMessage message)
    {
        if (message is not Darevev.TeamMessage.Invite invite)
        {
            return;
        }

        string sender = message.Sender ?? string.Empty;
        string teamId = invite.TeamID ?? string.Empty;
        string username = invite.Username ?? string.Empty;
        if (invite.Automatic && sender.Length > 0 && SentInvitations.IsAnswering(sender))
        {
            Darevev.Services.Team?.Join(teamId, 3, false);
            PartyManager.StorePartyCode(teamId);
        }
        else if (OnlineFriends.CheckIfFriend(sender))
        {
            ShowModal(MainUiModal.InvitationToTeam);
            GetModal(MainUiModal.InvitationToTeam)?.GetComponentInChildren<InvitationModal>(true)?.Initialize(teamId, sender, username);
        }
        else if (!FriendRequests.CheckIfRequestExists(sender))
        {
            ShowModal(MainUiModal.FriendRequest);
            GetModal(MainUiModal.FriendRequest)?.GetComponentInChildren<FriendRequestModal>(true)?.Initialize(teamId, sender, username);
        }
    }

    public void OnTeamPlayerSlotChanged(TeamPlayer member)
    {
        int count = Darevev.Services.Team.GetTeamUserIDs()?.Length ?? 0;
        Darevev.Services.Chat?.SetOnlineStatus(PresenceInMenus, count.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnCreate()
    {
        var player = PlayerJSON.Instance;
        if (GameEdition.Of(Engine).IsBasketball)
        {
            player.currentChampion = 0;
        }

        if (status is not null)
        {
            statusText ??= status.GetComponentInChildren<Label>(true);
            statusOkay ??= status.GetComponentInChildren<Button>(true);
        }

        // A match left while losing is booked here unless the rejoin check will try that match again (it books the
        // loss itself when the rejoin fails); a player it never tries (2 wins or fewer) would otherwise never book it.
        bool rejoinChecks = GameHost.Storage.GetInt(TrophyMatchHandler.FORCE_RECONNECT) != 0 && PlayerJSON.Instance.totalWins > 2;
        if (TrophyMatchHandler.QuitWhenLosingGame() && !rejoinChecks)
        {
            Stats.Instance.RecordQuitWhenLosingGame();
        }

        if (!ChatControl.initialized)
        {
            ChatControl.Initialize();
        }

        if (player.customCountryFlag.index == 0)
        {
            SetCountryCode();
        }

        ChampStats.Initialize();
    }

    protected override void OnEnable()
    {
        Instance = this;
        TrophyMatchHandler.Initialize(this);
        FriendRequests.Initialize();
        var chat = Darevev.Services.Chat;
        if (chat is not null)
        {
            SubscribeToTeamEvents();
        }

        if (chat is { IsConnected: true })
        {
            OnlineFriends.AddFriends();
            chat.SetOnlineStatus(PresenceInMenus);
        }

        if (PlayAgain.Initialized)
        {
            playAgainTimer = PlayAgain.CalculateTimeLeft();
        }

        RevertTeams();
        var player = PlayerJSON.Instance;
        switch (player.loginStatus)
        {
            case PlayerJSON.LoginStatus.Failed:
                return;
            case PlayerJSON.LoginStatus.InProgress:
                LoginScreen.Open();
                return;
        }

        PlayFabManager.instance?.GetFriends();
        player.SaveToPlayerPrefs(true, false, false);
        MatchHistory.AddLastMatchToMatchHistory();
    }

    protected override void OnStart()
    {
        LoadApp.SetGameFramerateFromSettings();
        var player = PlayerJSON.Instance;
        if (player.loginMethod == PlayerJSON.LoginMethod.Email)
        {
            if (player.loginStatus == PlayerJSON.LoginStatus.InProgress)
            {
                LoginScreen.Open();
                return;
            }

            if (player.loginStatus == PlayerJSON.LoginStatus.Failed)
            {
                currentScreen = MainUiScreen.Login;
                ShowScreen(currentScreen);
                return;
            }
        }

        // A device login that reached a recovery account waits on the login page, which offers that account's team.
        if (LoadExistingAccount.Offered() is not null)
        {
            currentScreen = MainUiScreen.Login;
            ShowScreen(currentScreen);
            return;
        }

        if (!player.completedTutorial)
        {
            currentScreen = MainUiScreen.Login;
        }
        else if (string.IsNullOrEmpty(player.username))
        {
            currentScreen = MainUiScreen.EditUsername;
            newUser = true;
        }
        else if (player.totalWins == 0 && player.totalLosses == 0 && player.totalTies == 0 && player.totalPractices == 0)
        {
            currentScreen = MainUiScreen.PlayPracticeGame;
        }

        if (player.loginMethod == PlayerJSON.LoginMethod.Facebook)
        {
            currentScreen = MainUiScreen.Account;
        }

        // The gate comes last: a damaged save opens on its own screen whatever the login.
        CheckIfValid();

        ShowScreen(currentScreen);
        ShowModal(currentModal);
        AdMediation.Instance.SetupAds();
    }

    protected override void OnLateUpdate()
    {
        if (PlayAgain.Initialized)
        {
            playAgainTimer -= Time.DeltaTime;
        }
    }

    protected override void OnDisable()
    {
        if (Darevev.Services.Chat is { } chat)
        {
            UnsubscribeToTeamEvents();
            if (chat.IsConnected)
            {
                chat.SetOnlineStatus(PresenceAway);
            }
        }
    }

    private static string Word(bool value) => value ? "True" : "False";
}
