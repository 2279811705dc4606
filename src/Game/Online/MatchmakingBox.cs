using System.Collections;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>
/// The box the match scene opens with, up until the match can begin: what is happening (loading the tutorial, a
/// practice or a replay; connecting; finding players), the players found, a countdown and a cancel button. It
/// hands over to the match once the simulation reports that it is ready, and sends the player back to the menus
/// on a cancel, on a stuck search and when the match cannot start at all.
/// </summary>
public sealed class MatchmakingBox : Component
{
    public const string LoadingTutorialTerm = "Loading tutorial";
    public const string LoadingPracticeTerm = "Loading practice game";
    public const string LoadingReplayText = "Loading replay";
    public const string FindingPlayersTerm = "Finding players";
    public const string ConnectingPlayersTerm = "Connecting players";
    public const string ConnectingTerm = "Connecting";
    public const string UnexpectedErrorTerm = "UNEXPECTED ERROR: Please try again";
    public const string ReplayUnreadableTerm = "This replay cannot be played";
    public const string NoMatchTerm = "This match cannot be played";

    public static ref int numDebugClicks => ref numDebugClicksRun.Value;
    private static readonly RunLocal<int> numDebugClicksRun = new();

    public Label? headingText;
    public Label? subHeadingText;
    public PlayerFoundIcons? playerFoundIcons;
    public Label? debugText;
    public SceneObject? gamePlayIntro;
    public SceneObject? exitButton;
    public SceneObject? blackScreen;
    public float maxSecondsBeforeEmergencyCancel = 100000000f;
    public int numDebugClicksReq = 4;

    private float secondsConnectedToPhoton;
    private bool calledEmergencyExit;
    private int numPlayers;
    private bool realPvp;
    private bool fakePvp;

    /// <summary>The box of the current scene; set each time a box is enabled.</summary>
    public static MatchmakingBox? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<MatchmakingBox?> InstanceRun = new();

    public Zozaz.Game? Game { get; set; }

    public int NumPlayers => numPlayers;

    public bool IsRealPvp => realPvp;

    public bool IsFakePvp => fakePvp;

    public bool CalledEmergencyExit => calledEmergencyExit;

    public void SetPlayersFound(int current, int required)
    {
        numPlayers = current;
        var setup = GamePlaySetup.Instance;
        if (current < 1 || setup.GoToTutorial || setup.PracticeGame)
        {
            if (subHeadingText != null) subHeadingText.Text = string.Empty;
            playerFoundIcons?.SetPlayerFound(0, 0);
            return;
        }

        playerFoundIcons?.SetPlayerFound(current, required);
    }

    public void MatchmakingSuccess(string gameId)
    {
        DebugOutput("MatchmakingSuccess() gameId = " + gameId);
        int n = RoomTotal(Darevev.Services.Realtime?.Client?.CurrentRoom);
        playerFoundIcons?.SetPlayerFound(n - 1, n);
        if (Darevev.Services.Team is { IsValid: true }) AnalyticsManager.Instance.LogEvent("MatchmakingSuccess_IN_PARTY");
    }

    public void MatchmakingFinished()
    {
        DebugOutput("MatchmakingFinished()");
        if (Darevev.Services.Team is { IsValid: true }) AnalyticsManager.Instance.LogEvent("MatchmakingFinished_IN_PARTY");
        if (Darevev.Services.Realtime?.Client?.CurrentRoom is not { } room)
        {
            // Without a room there is nothing to count; the icons stay as they are.
            DebugOutput("MatchmakingFinished(): the realtime client has no current room");
            return;
        }

        int n = RoomTotal(room);
        playerFoundIcons?.SetPlayerFound(n, n);
    }

    // A custom game counts its room's seats; every other match the edition's sides.
    private static int RoomTotal(Quillon.Services.Realtime.RealtimeRoom? room) =>
        GamePlaySetup.Instance.IsCustomGame && room != null ? room.MaxPlayers : GameEdition.Current.TotalPlayersDefault;

    public void MatchmakingFailed()
    {
        DebugOutput("MatchmakingFailed()");
        if (Darevev.Services.Team is { IsValid: true }) AnalyticsManager.Instance.LogEvent("MatchmakingFailed_IN_PARTY");
    }

    /// <summary>The simulation reports the match ready: the intro takes over (in its rejoin form after a rejoin).</summary>
    public void GameStarted() => StartRoutine(ShowGamePlayIntro(TrophyMatchHandler.rejoin));

    public void GameReconnected() => StartRoutine(ShowGamePlayIntro(true));

    public IEnumerator ShowGamePlayIntro(bool isReconnected)
    {
        if (!isReconnected)
        {
            string type = GamePlaySetup.Instance.GetGameType();
            AnalyticsManager.Instance.LogEvent("Match_Intro_" + type, GetValsForAnalytics());
            if (Stats.Instance.GetTotalGames() == 0) AnalyticsManager.Instance.LogEvent("Match_Intro_FIRST_" + type, GetValsForAnalytics());
        }

        yield return new WaitSeconds(0.1f);
        if (!isReconnected) gamePlayIntro?.SetActive(true);
        SceneObject.SetActive(false);
    }

    public void DebugOutput(string text)
    {
        if (debugText == null) return;
        debugText.Text += "\n" + text;
        if (PlayerSettingsJSON.Instance.showMatchmakingDebug || numDebugClicks >= numDebugClicksReq) debugText.SceneObject.SetActive(true);
    }

    public void DebugClick()
    {
        numDebugClicks++;
        if (numDebugClicks >= numDebugClicksReq) debugText?.SceneObject.SetActive(true);
    }

    public void CancelButtonOnClick()
    {
        Zozaz.MatchSounds.Play(static s => s.select, 0.3f);
        if (Darevev.Services.Team is { IsValid: true }) AnalyticsManager.Instance.LogEvent("CancelButtonOnClick_IN_PARTY");
        if (GamePlaySetup.Instance.PracticeGame) Stats.Instance.RecordPractice(null);
        GameHost.Storage.SetString(TrophyMatchHandler.ROOM_KEY, string.Empty);
        CancelGame();
    }

    /// <summary>A search that has been connected for too long gives up by itself, once, and leaves a message for the menus.</summary>
    public void EmergencyExit()
    {
        calledEmergencyExit = true;
        Zozaz.MatchSounds.Play(static s => s.chime_2_beeps, 0.5f);
        try
        {
            LogEmergencyCancel();
        }
        catch (Exception error)
        {
            Log.Error("MatchmakingBox: Error logging emergency exit: " + error.Message);
        }

        CancelGame();
    }

    public void CancelGame() => CancelGame(calledEmergencyExit ? UnexpectedErrorTerm : null);

    /// <summary>
    /// No runtime setup fits the match setup, so no match can start: back to the menus through the cancel, with a
    /// message, instead of leaving the player in a box without a way out.
    /// </summary>
    public void CancelForMissingSetup()
    {
        Log.Error("MatchmakingBox: the match setup has no runtime setup; back to the menus");
        CancelGame(NoMatchTerm);
    }

    /// <summary>Back to the menus with a message the menus show once.</summary>
    public void CancelWithMessage(string term) => CancelGame(term);

    public void StopMatchmaking()
    {
        Game?.StopGame();
        Darevev.Services.Matchmaking?.Leave();
        if (PlayAgain.Initialized) PlayAgain.Cancel();
    }

    public void LogEmergencyCancel()
    {
        string type = GamePlaySetup.Instance.GetGameType();
        AnalyticsManager.Instance.LogEvent("Match_emergencyCancel_" + type, GetValsForAnalytics());
        if (Darevev.Services.Team is { IsValid: true }) AnalyticsManager.Instance.LogEvent("LogEmergencyCancel_IN_PARTY");
        if (Stats.Instance.GetTotalGames() == 0) AnalyticsManager.Instance.LogEvent("Match_emergencyCancel_FIRST_" + type, GetValsForAnalytics());
    }

    public List<string> GetValsForAnalytics() =>
    [
        "currentGameMode:" + GamePlaySetup.Instance.CurrentGameMode,
        "type:" + GamePlaySetup.Instance.GetGameType(),
        "SecondsConnectedToPhoton:" + secondsConnectedToPhoton.ToString(CultureInfo.InvariantCulture),
        "NumPlayers:" + numPlayers.ToString(CultureInfo.InvariantCulture),
        "connection:" + VxUtils.GetConnectionType(),
    ];

    protected override void OnEnable()
    {
        Instance = this;
        calledEmergencyExit = false;
        secondsConnectedToPhoton = 0f;
    }

    protected override void OnStart()
    {
        if (subHeadingText != null) subHeadingText.Text = string.Empty;
        var setup = GamePlaySetup.Instance;
        if (setup.GoToTutorial)
        {
            Log.Info("MatchmakingBox:GoToTutorial");
            Open(Translate(LoadingTutorialTerm), cancel: false);
        }
        else if (setup.PracticeGame)
        {
            Log.Info("MatchmakingBox:PracticeGame");
            Open(Translate(LoadingPracticeTerm), cancel: false);
        }
        else if (GameWatchReplaySetup.Instance.WatchReplay)
        {
            Log.Info("MatchmakingBox:WatchingGameReplay");
            Open(LoadingReplayText, cancel: true);
        }
        else if (GameMatchmaking.NotEnoughWinsForRealPvp())
        {
            Log.Info("MatchmakingBox:FakePvP");
            fakePvp = true;
            SetPlayersFound(0, GameEdition.Of(Engine).TotalPlayersDefault);
        }
        else
        {
            Log.Info("MatchmakingBox:RealPvp");
            realPvp = true;
            if (TrophyMatchHandler.rejoin) exitButton?.SetActive(false);
            RefreshHeading();
            SetPlayersFound(0, GameEdition.Of(Engine).TotalPlayersDefault);
        }
    }

    protected override void OnUpdate()
    {
        if (Darevev.Services.Realtime?.Client is not { } client) return;
        if (client.IsConnected) secondsConnectedToPhoton += Time.DeltaTime;
        if (secondsConnectedToPhoton > maxSecondsBeforeEmergencyCancel && !calledEmergencyExit) EmergencyExit();
        if (realPvp) RefreshHeading();
    }

    // Connected, the search finds players ("connecting" them for a party's own game); before that it connects.
    private void RefreshHeading()
    {
        var setup = GamePlaySetup.Instance;
        bool connected = Darevev.Services.Realtime?.Client is { IsConnected: true };
        string term = !connected ? ConnectingTerm : setup.IsCustomGame || setup.IsTournament ? ConnectingPlayersTerm : FindingPlayersTerm;
        if (headingText != null) headingText.Text = Translate(term).ToUpperInvariant();
        subHeadingText?.SceneObject.SetActive(connected);
    }

    private void Open(string heading, bool cancel)
    {
        if (headingText != null) headingText.Text = heading;
        exitButton?.SetActive(cancel);
        blackScreen?.SetActive(true);
    }

    private void CancelGame(string? message)
    {
        try
        {
            StopMatchmaking();
        }
        catch (Exception error)
        {
            Log.Error("MatchmakingBox: Error stopping Game Matchmaking: " + error.Message);
        }

        MainUiManager.currentScreen = MainUiScreen.Home;
        if (message != null) MainUiManager.currentMessage = Translate(message);
        if (GamePlaySetup.Instance.PracticeGame)
        {
            _ = GameEdition.Of(Engine).NewSetup(GamePlaySetup.BotMode.BotsOn, practice: false);
        }

        if (!PlayerSettingsJSON.Instance.musicOff)
        {
            var sounds = Sounds.Instance;
            sounds.StopMusic();
            sounds.PlayMusic(sounds.GM?.menuMusic, 0.15f);
        }

        SceneLoader.LoadSceneLoader();
    }

    private static string Translate(string term) => GameHost.Localization.Translate(term);
}
