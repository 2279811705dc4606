using System.Collections;
using Quillon.Engine;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Match;
using Quillon.Game.Match.Results;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;

namespace Zozaz.GUI;

/// <summary>
/// The one place a finished match becomes a result: one frame after the simulation says the match is over it
/// decides the outcome from the HUD's score, collects every figure's statistics, keeps the stored replay, fills the
/// hand-over for the results screens, books the outcome and the history, and goes to the results. Each stage is
/// guarded on its own, so a failing one never keeps the player from the results screen.
/// </summary>
public sealed class GUIViewGameOver : GUIView
{
    public MatchHistory? matchHistory;
    public GUIViewGameplay? guiViewGameplay;

    /// <summary>Where finished ranked matches keep their replays; the run's data folder unless a test gives another.</summary>
    public GameReplayManager replays = new();

    private bool exiting;

    protected override void OnSetContext()
    {
        Context!.Events.Subscribe(OnGameplayFinished);
        Context.OnGameStarted += OnGameStarted;
    }

    protected override void OnClearContext()
    {
        Context!.Events.Unsubscribe(OnGameplayFinished);
        Context.OnGameStarted -= OnGameStarted;
    }

    public void OnGameplayFinished(EventGameplayFinished e)
    {
        GameLog.Info("GUIViewGameOver.OnGameplayFinished()");
        Exit();
    }

    // A program that comes back after the others finished rebuilds a frame that is already over: the end fell
    // inside the rebuild, which raises no events, and without this it would play on alone.
    private void OnGameStarted(GameContext context, bool fromSnapshot)
    {
        if (!fromSnapshot || !context.HasRunner) return;
        var frame = context.Runner!.Session.VerifiedFrame;
        if (frame.TryGetSingleton(out GameplayFields gameplay) && gameplay.State == EGameplayState.Finished)
        {
            GameLog.Info("GUIViewGameOver: the match was over before this program came back");
            Exit();
        }
    }

    private void Exit()
    {
        if (exiting) return;
        exiting = true;
        Game?.StartRoutine(ExitGameCoroutine());
    }

    public void ExitTheGame()
    {
        GameLog.Info("GUIViewGameOver.ExitTheGame()");
        try
        {
            guiViewGameplay?.UpdateScore();
        }
        catch (Exception error)
        {
            GameLog.Error("ERROR: GUIViewGameOver.ExitGame() e: " + error);
        }

        var result = DecideResult(GUIViewGameplay.LocalScore, GUIViewGameplay.OpponentScore);
        var game = Game;
        GameFinished(result);
        game?.StopGame();
    }

    public static GameResultsSetup.GameResultType DecideResult(int localScore, int opponentScore) =>
        localScore < opponentScore ? GameResultsSetup.GameResultType.Lost
        : localScore == opponentScore ? GameResultsSetup.GameResultType.Tied
        : GameResultsSetup.GameResultType.Won;

    public void GameFinished(GameResultsSetup.GameResultType result)
    {
        PlayerStats? local = null;
        try
        {
            local = HandleGameFinished(result);
        }
        catch (Exception error)
        {
            VxUtils.Log("ERROR calling GUIViewGameOver.HandleGameFinished " + error.Message);
            GameLog.Error("GUIViewGameOver.HandleGameFinished failed: " + error.Message);
        }

        if (GamePlaySetup.Instance.GoToTutorial)
        {
            Stats.Instance.RecordFinishedTutorial(GameResultsSetup.Instance);
            if (string.IsNullOrEmpty(PlayerJSON.Instance.username)) Engine.Scenes.LoadScene(SetUsernameScreen.SceneName);
            else SceneLoader.LoadSceneLoader();
            return;
        }

        if (Context is not { IsSpectating: true })
        {
            try
            {
                Stats.Instance.RecordStatsFromGamePlay(GamePlaySetup.Instance, GameResultsSetup.Instance, local);
            }
            catch (Exception error)
            {
                GameLog.Error("GUIViewGameOver: Error calling Stats.Instance.RecordStatsFromGamePlay(): " + error);
            }

            try
            {
                (matchHistory ?? MatchHistory.Current)?.FinalizeMatch();
            }
            catch (Exception error)
            {
                VxUtils.Log("ERROR calling matchHistory.FinalizeMatch() in GUIViewGameOver: " + error.Message);
                GameLog.Error("GUIViewGameOver: FinalizeMatch failed: " + error.Message);
            }
        }

        GoToGameResults();
    }

    /// <summary>The submission of the tournament game just finished, which the results screen waits on; none outside tournaments.</summary>
    public static Quillon.Game.Tournaments.TournamentResultOperation? TournamentSDK_asyncOperation
    {
        get => TournamentSubmissionRun.Value;
        set => TournamentSubmissionRun.Value = value;
    }

    private static readonly RunLocal<Quillon.Game.Tournaments.TournamentResultOperation?> TournamentSubmissionRun = new();

    /// <summary>Collects the match into the hand-over record; answers the local player's statistics.</summary>
    public PlayerStats? HandleGameFinished(GameResultsSetup.GameResultType result)
    {
        PlayerPrefsHelper.SetString(TrophyMatchHandler.ROOM_KEY, string.Empty, false, PlayFabManager.UserDataPermission.Public);
        var figures = Game?.GetPlayers() ?? new List<Player>();
        var stats = new List<PlayerStats>(figures.Count);
        PlayerStats? local = null;
        foreach (var figure in figures)
        {
            stats.Add(figure.PlayerStats);
            if (figure.IsLocal) local = figure.PlayerStats;
        }

        OrbStats? orb = Context?.Register?.Orb?.OrbStats;
        SaveGameReplay();
        int seconds = (int)MathF.Floor(Fps.TotSecondsPlayed);
        string matchId = Darevev.Services.Realtime?.Client is { InRoom: true, CurrentRoom: { } room } ? room.Name ?? string.Empty : string.Empty;
        GameResultsSetup.Instance = new GameResultsSetup(result, seconds, stats, orb, matchId);
        switch (result)
        {
            case GameResultsSetup.GameResultType.Lost:
                MatchSounds.Play(static s => s.ended_chime, 0.5f);
                break;
            case GameResultsSetup.GameResultType.Won:
                MatchSounds.Play(static s => s.trumpet_chime_3, 0.5f);
                if (PlayerJSON.Instance.totalWins >= 10) UpdatePastTeammates(figures);
                break;
        }

        if (!PlayerSettingsJSON.Instance.musicOff)
        {
            var sounds = Sounds.Instance;
            sounds.StopMusic();
            sounds.PlayMusic(sounds.GM?.menuMusic, 0.15f);
        }

        LogAnalytics(result);
        return local;
    }

    /// <summary>The replay of a ranked match of a player with some trophies, kept for the history screen; answers its folder.</summary>
    public string? SaveGameReplay()
    {
        if (PlayerJSON.Instance.GetTotalTrophies() < 10 || Context is { IsSpectating: true } || !MatchHistory.IsActualMatch()) return null;
        string? directory = replays.CreateReplayDirectory();
        if (string.IsNullOrEmpty(directory) || Context?.Info?.ReplayFile != null) return directory;
        try
        {
            replays.SaveGameReplay(Context?.Runner?.Session, directory);
            if ((matchHistory ?? MatchHistory.Current) is { } history) history.currentMatch.replayDir = directory;
        }
        catch (Exception error)
        {
            GameLog.Error("<color=red>ERROR CALLING GUIViewGameOver.SaveGameReplay():</color> " + error);
        }

        return directory;
    }

    public void LogAnalytics(GameResultsSetup.GameResultType result)
    {
        var analytics = AnalyticsManager.Instance;
        string type = GamePlaySetup.Instance.GetGameType();
        var player = PlayerJSON.Instance;
        string champion = ChampionInfo.GetChampName(player.currentChampion);
        int trophies = player.GetTrophies((int)player.currentChampion);
        var values = GetValsForAnalytics(result);
        analytics.LogEvent("Completed_" + type, values);
        if (trophies >= 2000) analytics.LogEvent("Completed_HIGHLEVEL_" + type + "_" + champion, values);
        if (trophies >= 500) analytics.LogEvent("Completed_" + type + "_" + champion, values);
        if (Darevev.Services.Team is { IsValid: true })
        {
            analytics.LogEvent("Completed_" + type + "_IN_PARTY", values);
            player.totalPartyGamesCompleted++;
            player.SaveToPlayerPrefs(true, false, false);
            if (player.totalPartyGamesStarted_new == 1) analytics.LogEvent("Completed_" + type + "_IN_PARTY_FIRST", values);
        }

        if (Stats.Instance.GetTotalGames() == 0) analytics.LogEvent("Completed_FIRST_" + type, values);
    }

    /// <summary>The six parameters of the completion events, in the form of the other match events ("name:value").</summary>
    public static List<string> GetValsForAnalytics(GameResultsSetup.GameResultType result) =>
    [
        "currentGameMode:" + GamePlaySetup.Instance.CurrentGameMode,
        "type:" + GamePlaySetup.Instance.GetGameType(),
        "connection:" + VxUtils.GetConnectionType(),
        "result:" + Stats.AnalyticsResult(result),
        "matchId:" + GameResultsSetup.Instance.MatchId,
        "vote:" + MapSelectingBox.GetVotedPref().ToString(System.Globalization.CultureInfo.InvariantCulture),
    ];

    public static void UpdatePastTeammates(IReadOnlyList<Player> figures)
    {
        try
        {
            MatchHistory.UpdatePastTeammates(figures);
        }
        catch (Exception error)
        {
            VxUtils.Log("ERROR calling matchHistory.UpdatePastTeammates() in UpdatePastTeammates: " + error.Message);
        }
    }

    /// <summary>The menus open on the results; the rematch countdown starts now.</summary>
    public void GoToGameResults()
    {
        MainUiManager.currentScreen = MainUiScreen.GameResults;
        PlayAgain.StartTime = Engine.Time.UnscaledElapsed;
        SceneLoader.LoadSceneLoader();
    }

    private IEnumerator ExitGameCoroutine()
    {
        yield return null;
        ExitTheGame();
    }
}
