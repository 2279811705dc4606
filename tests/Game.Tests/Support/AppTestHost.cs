using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Localization;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Engine.Randomness;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Home;
using Quillon.Game.App.Util;
using Quillon.Game.Online;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Backend.Profiles;
using Quillon.Game.Match;
using Quillon.Game.Progression;
using Quillon.Game.Online.Friends;
using Quillon.Game.Online.Parties;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// A fresh run for one test: a headless engine on a manual clock with in-memory storage and a captured
/// log, the chosen edition, and every static record of the shell forgotten.
/// </summary>
public sealed class AppTestHost
{
    public AppTestHost(bool basketball = true, string? launchUrl = null, params string[] arguments)
    {
        Engine = new GameEngine(Clock);
        Engine.Storage = Storage;
        Engine.Arguments = arguments;
        Engine.Log.AddSink(Log);
        Engine.SetService(new EngineRandom(20240506));
        Engine.SetService(new UrlOpener(uri => Opened.Add(uri.AbsoluteUri), message => Engine.Log.Warning(message)));
        Engine.SetService(new LaunchLink(launchUrl, Engine.Dispatcher.Post));
        ResetRun(basketball, WallClock);
    }

    /// <summary>Forgets every static record, switch and navigation of the shell and the match view, as a new run of the program starts with.</summary>
    public static void ResetRun(bool basketball, TimeProvider wallClock)
    {
        GameHost.Clock = wallClock;
        LoadApp.ChooseEdition(basketball ? "basketball" : "soccer");

        PlayerJSON.ResetForNewRun();
        PlayerSettingsJSON.ResetForNewRun();
        Sounds.ResetForNewRun();
        ChampStats.ResetForNewRun();
        GamePlaySetup.Clear();
        GameResultsSetup.Clear();
        GameWatchReplaySetup.Clear();
        Zozaz.TeamInfo.ResetForNewRun();
        AnalyticsManager.Instance = new AnalyticsManager();
        PlayFabManager.instance = null;
        EmailManager.ResetForNewRun();
        FacebookManager.ResetForNewRun();
        RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromAuthoredData();
        Darevev.Services.ResetForNewRun();
        OnlineFriends.ResetForNewRun();
        ChatControl.ResetForNewRun();
        DifficultOpponentBonus.BonusAmount = 0;
        TrophyRoadButton.trophiesWon = 0;
        CharacterDetails.trophiesWon = 0;
        PlayFabLeaderboard.ResetForNewRun();
        MainUiManager.ResetForNewRun();
        MainUiIcons.instance = null;
        ProcessDeepLinkMngr.ResetForNewRun();
        SceneLoader.ResetForNewRun();
        HomeScreen.ResetForNewRun();
        HintDisplayer.ResetShared();
        TrophyMatchHandler.ResetForNewRun();
        SentInvitations.Clear();
        PlayAgain.UnInitialize(false);
        FriendDisplay.ShowClub = false;
        FriendRequests.ResetForNewRun();
        LeaderboardEntry.selectedOption = null;
        StatRankAndVal.TournamentPoints = -1;
        OnlineFriends.ResetForNewRun();
        Clan.ResetForNewRun();
        SceneChanger.prevScene = string.Empty;
        Fps.lastFpsTotAverage = 0f;
        Fps.CurrentFps = 0;
        Fps.TotSecondsPlayed = 0f;
        GameMatchmaking.IsFakePvp = false;
        ClientSnapshot.ResetForNewRun();
        TrophyMatchHandler.rejoin = false;
        MatchmakingBox.numDebugClicks = 0;
        ModeSelector.changedMode = false;
        PlayerFoundIcon.lastSoundTime = double.NegativeInfinity;
        Zozaz.RuntimeSetup.ResetForNewRun();
        Zozaz.Player.ResetTrophyCountCache();
        Zozaz.Player.RegisteredPlayers = 0;
        Zozaz.Player.GameplaySettings = null;
        Zozaz.Player.LocalPlayerTransform = null;
        Zozaz.Orb.Instance = null;
        Zozaz.Orb.OrbTransform = null;
    }

    public ManualClock Clock { get; } = new();

    public FixedClock WallClock { get; } = new(new DateTimeOffset(2024, 5, 6, 12, 0, 0, TimeSpan.Zero));

    public GameEngine Engine { get; }

    public InMemoryKeyValueStore Storage { get; } = new();

    public CaptureLogSink Log { get; } = new();

    public List<string> Opened { get; } = new();

    public IReadOnlyList<AnalyticsEvent> Events => AnalyticsManager.Instance.Events;

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    /// <summary>A backend client with a session, installed as the instance.</summary>
    public RecordingPlayFab AddLoggedInBackend()
    {
        var holder = new SceneObject("PlayFabManager", Engine);
        return holder.AddComponent<RecordingPlayFab>();
    }

    /// <summary>The translation table of the authored data, plugged into the engine.</summary>
    public LocalizationTable UseTranslations(string language)
    {
        var table = LocalizationTable.LoadFolder(Path.Combine(GameHost.DataRoot(), "localization"));
        Engine.Localization = table;
        table.CurrentLanguage = language;
        return table;
    }

    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Engine.RunFrame();
    }
}
