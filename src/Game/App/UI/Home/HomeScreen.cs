/*
 * Drives what happens when the player reaches the home screen. OnStart brings up the services,
 * carries out a pending trophy reset and then reports club scores. OnEnable runs on each showing:
 * it picks a modal, tidies the player's name, and starts delayed routines for a popup and for the
 * launch link. The link routine waits longest, 0.35 s against 0.05 s, so it acts after the popup
 * has been created. What must not repeat is remembered outside the component: the handled link in
 * run-wide state, the reset flag and the shown videos in storage.
 */
using System.Collections;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Engine;

namespace Quillon.Game.App.UI.Home;

/// <summary>
/// The home screen: the menus' once-per-scene start work (online services, an ordered season reset, club scores)
/// and, each time it is shown, the one popup it offers (season results or update, then the news with new videos
/// or a follow-for-gold channel on a schedule of games played), and the launch link's action.
/// </summary>
public class HomeScreen : Component
{
    /// <summary>
    /// The value 1 in storage orders a reset; any other value, or 0 once it is done, means there is
    /// nothing to do.
    /// </summary>
    public const string ForceResetKey = "FORCE_TROPHY_RESET_FOR_NEW_SEASON";
    public const int GamesBeforeNews = 24;

    public Template? newsPopupPrefab;
    public Template? earnGoldPopup;

    // A launch link is acted on once; the screens it opens still read its parameters.
    private static ref int _handledLink => ref _handledLinkRun.Value;
    private static readonly RunLocal<int> _handledLinkRun = new();

    /// <summary>The follow-for-gold schedule: the game counts at which each channel is offered, unclaimed and claimed.</summary>
    private static readonly (EarnGoldPopup.EarnGoldPopupType Channel, Func<PlayerJSON, bool> IsClaimed, int[] WhileUnclaimed, int[] OnceClaimed)[] Schedule =
    [
        (EarnGoldPopup.EarnGoldPopupType.Twitch, p => p.claimedGold_Twitch, [90, 150, 500, 2000], [2000]),
        (EarnGoldPopup.EarnGoldPopupType.Twitter, p => p.claimedGold_Twitter, [170, 400, 1000], [1000]),
        (EarnGoldPopup.EarnGoldPopupType.Instagram, p => p.claimedGold_Insta, [70, 350, 1800], [1800]),
        (EarnGoldPopup.EarnGoldPopupType.Discord, p => p.claimedGold_Discord, [45, 150, 350, 600, 5000], [5000]),
    ];

    /// <summary>Forgets which launch link was handled (a new run, or a test).</summary>
    public static void ResetForNewRun() => _handledLink = 0;

    /// <summary>The follow-for-gold channel offered at this many games, if any.</summary>
    public static EarnGoldPopup.EarnGoldPopupType? ChannelFor(PlayerJSON player, int games)
    {
        // The count must match exactly, so 90 games offers Twitch and 91 offers nothing. The first
        // matching row wins: at 150 games, with both unclaimed, Twitch hides Discord. No offer is
        // recorded here, so the same count gives the same answer again.
        foreach (var (channel, isClaimed, whileUnclaimed, onceClaimed) in Schedule)
        {
            if ((isClaimed(player) ? onceClaimed : whileUnclaimed).Contains(games))
            {
                return channel;
            }
        }

        return null;
    }

    public void InitializeServices()
    {
        // An error is logged and goes no further, so OnStart still reaches the season reset and
        // the club report.
        try
        {
            Darevev.Services.Initialize();

            // The first menus of a run were enabled before the services existed: they listen from now.
            MainUiManager.Live?.SubscribeToTeamEvents();
        }
        catch (Exception error)
        {
            AnalyticsManager.Instance.LogEvent("LOADAPP_SERVICE_ERROR", ["error:" + error.Message]);
        }

        AnalyticsManager.Instance.LogEvent("LOADAPP_INITIALIZED_CHAT");
    }

    public void ForceTrophyResetForNewSeason()
    {
        var storage = GameHost.Storage;
        if (storage.GetInt(ForceResetKey) != 1)
        {
            return;
        }

        // The reset runs before the flag is cleared; if it throws, the flag stays 1 and the next
        // start tries again.
        string log = SeasonCompletePanel.SetTrophyCountsForNewSeason();
        storage.SetInt(ForceResetKey, 0);
        // The backend's copy of the flag is cleared too, and the reset's log is stored beside it.
        // With no backend instance only the local flag changes, which is the one tested above.
        var backend = PlayFabManager.instance;
        backend?.SetUserDataForKey(ForceResetKey, "0", PlayFabManager.UserDataPermission.Public);
        backend?.SetUserDataForKey("FORCE_LOG", log, PlayFabManager.UserDataPermission.Public);
    }

    /// <summary>Keeps the coloured name for VIP players only, and never keeps rich-text tags in a name.</summary>
    public void VerifyVipUsername()
    {
        var player = PlayerJSON.Instance;
        var backend = PlayFabManager.instance;
        if (player.IsVip())
        {
            // The coloured name saved when VIP ended comes back only if its plain form is still
            // the current name; a player who has since been renamed keeps the new name.
            if (!string.IsNullOrEmpty(player.usernameVip) && VxUtils.RemoveColorsFromString(player.usernameVip) == player.username)
            {
                player.username = player.usernameVip;
                player.usernameVip = string.Empty;
                backend?.UpdateDisplayName(player.username);
            }
        }
        else if (VxUtils.RemoveColorsFromString(player.username) != player.username)
        {
            // The coloured form is saved before it is stripped, so that a later VIP period can
            // restore it. A name without colours never gets here and so cannot overwrite the saved
            // one.
            player.usernameVip = player.username;
            player.username = VxUtils.RemoveColorsFromString(player.username);
            backend?.UpdateDisplayName(player.username);
        }

        // This runs for VIP and other players alike, after the colour step, so a coloured name
        // just restored is checked for tags as well.
        string plain = VxUtils.RemoveRichTextFromString(player.username);
        if (plain != player.username)
        {
            player.username = plain;
            backend?.UpdateDisplayName(plain);
        }
    }

    public IEnumerator ShowNewsPopup()
    {
        yield return new WaitSeconds(0.05f);
        if (newsPopupPrefab is not null && MainUiIcons.instance?.POPUPS is { } popups)
        {
            Engine.Resources.Instantiate(newsPopupPrefab, popups).GetComponent<NewsPopup>()?.SetupVideo();
        }

        // Marks the current videos as shown, so the next showing of the home screen can move on to
        // the channel schedule.
        VideosDisplay.ShowedNewVid();
    }

    public IEnumerator ShowEarnGoldPopup(EarnGoldPopup.EarnGoldPopupType channel)
    {
        yield return new WaitSeconds(0.05f);
        if (earnGoldPopup is not null && MainUiIcons.instance?.POPUPS is { } popups)
        {
            Engine.Resources.Instantiate(earnGoldPopup, popups).GetComponent<EarnGoldPopup>()?.Setup(channel);
        }
    }

    public IEnumerator HandleDeepLinks()
    {
        yield return new WaitSeconds(0.35f);
        Log.Info("HomeScreen.HandleDeepLinks()");
        var links = ProcessDeepLinkMngr.Instance;
        string id = links?.GetUrlParameter(ProcessDeepLinkMngr.PARAM_ID) ?? string.Empty;
        // A link without an id is left unhandled, so a later showing can still act on it. The link
        // number, not the parameters, tells a new link from an old one, since the parameters stay
        // readable after use.
        if (links is null || string.IsNullOrEmpty(id) || links.LinkNumber == _handledLink)
        {
            yield break;
        }

        // Marked before the type is looked at, so a link of an unknown type is used up as well.
        _handledLink = links.LinkNumber;
        var menus = MainUiManager.Live;
        switch (links.GetUrlParameter(ProcessDeepLinkMngr.PARAM_TYPE))
        {
            case "p":
                menus?.ShowModal(MainUiModal.InviteToParty);
                break;
            case "t":
                MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
                MainUiManager.SetToScreen(MainUiScreen.Tournaments);
                break;
            // prevScreen is written after SetToScreen, so Home is the value that remains whatever
            // the switch itself stored there. The settings case below relies on the same order.
            case "f":
                MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
                MainUiManager.SetToScreen(MainUiScreen.Friends);
                MainUiManager.prevScreen = MainUiScreen.Home;
                break;
            case "w":
                MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
                MainUiManager.SetToScreen(MainUiScreen.Settings);
                MainUiManager.prevScreen = MainUiScreen.Home;
                break;
        }
    }

    protected override void OnStart()
    {
        InitializeServices();
        ForceTrophyResetForNewSeason();
        if (!string.IsNullOrEmpty(PlayerJSON.Instance.clanId))
        {
            Clan.Instance?.ReportScoresToClub();
        }
    }

    protected override void OnEnable()
    {
        GameWatchReplaySetup.Clear();
        var player = PlayerJSON.Instance;
        var menus = MainUiManager.Live;
        // Season results take precedence: while they are pending, the update prompt is not even
        // checked for. This choice is separate from the popup choice further down, so one showing
        // can open both a modal and a popup.
        if (player.trophyLbCompletedShowResults)
        {
            menus?.ShowModal(MainUiModal.SeasonComplete);
        }
        else if (UpdateAvailable.IsUpdateAvailable())
        {
            menus?.ShowModal(MainUiModal.UpdateAvailable);
        }

        if (PlayAgain.Initialized)
        {
            PlayAgain.UnInitialize(false);
        }

        VerifyVipUsername();
        // Ties count as games too: 60 wins, 25 losses and 5 ties make 90, a Twitch count.
        int games = player.totalWins + player.totalLosses + player.totalTies;
        // News needs at least 25 games and goes before a channel offer. If both fall on the same
        // count, the channel gets its turn only if the screen is shown again before another game
        // is counted.
        if (games > GamesBeforeNews && VideosDisplay.IsNewVidAvailable())
        {
            StartRoutine(ShowNewsPopup());
        }
        else if (ChannelFor(player, games) is { } channel)
        {
            StartRoutine(ShowEarnGoldPopup(channel));
        }

        try
        {
            StartRoutine(HandleDeepLinks());
        }
        catch (Exception error)
        {
            Log.Error("ERROR HomeScreen HandleDeepLinks(): " + error.Message);
        }
    }

    /// <summary>
    /// A popup that is found but no longer alive counts as none, so the key then goes on to the
    /// quit modal.
    /// </summary>
    protected override void OnFixedUpdate()
    {
        if (Engine.Input.WasKeyReleased(Key.Escape))
        {
            // Escape first closes the news over the home screen; only then does it ask to quit.
            if (Engine.FindObjectOfType<NewsPopup>() is { IsAlive: true } news) news.CloseOnClick();
            else MainUiManager.Live?.ShowModal(MainUiModal.QuitGame);
        }
    }
}
