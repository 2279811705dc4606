/*
 * Turns match events into what the player sees and hears on the score display, and holds the
 * replay controls and the rejoin setup. Attaching a match zeroes the scores and subscribes the
 * handlers; warmup then works out which team index is the local side and opens the view. Each
 * score refresh reads the simulation through those indices, so ResolveTeams has to run before
 * UpdateScore for the sides to be right. A goal refreshes the labels and statics first, then
 * starts the timed effects and the records that depend on the new score. The per-tick clock code
 * compares the same statics to tell who leads.
 */
using System.Collections;
using System.Globalization;
using Quillon.Engine.Animation;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Match.Results;
using Quillon.Game.Online;
using Quillon.Lockstep.Entities;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Quillon.Engine;

namespace Zozaz.GUI;

/// <summary>
/// The heads-up display of the match: the two scores (the local side's first), the clock and the last seconds'
/// countdown, the centre messages and the goal effects. The scores it shows are also published in statics, which
/// the game over decides the result from.
/// </summary>
public sealed partial class GUIViewGameplay : GUIView, IReplayPlayback
{
    /// <summary>The HUD's object, which the arena scoreboard looks for.</summary>
    public const string ObjectName = "GUIViewGameplay";

    public Clock? _clock;
    public Clock? _clockSecondsCountdown;
    public Label? _clockSecondsCountdownLabel;
    public GameplayMessage? gameplayMessage;
    /// <summary>
    /// The _scoreA and _scoreB labels are the source text; the physical pair only receives copies
    /// of them through CopyScores, so they can lag behind and may be attached later through the two
    /// setters.
    /// </summary>
    public Label? _scoreA;
    public Label? _scoreB;
    public Label? _physicalScoreA;
    public Label? _physicalScoreB;
    public GameCamera? gameCamera;
    public SceneObject? tutorial;
    private bool _tutorialSwitchedOn;
    public SceneObject? exitButton;
    public MatchHistory? matchHistory;
    /// <summary>
    /// Separate from the inherited Game property, which Initialize sets without touching this
    /// field. OnTick reads this one to reach the input, while SetUpPlayAgain reads the property.
    /// </summary>
    public Game? game;
    public Animator? fadeInAnimation;
    /// <summary>
    /// Both values are indices into gameplay.Teams, not the teams' own ID values. ResolveTeams sets
    /// them; until then the local side is taken to be index 0 and the other side index 1.
    /// </summary>
    public int _playerTeamID;
    public int _othersTeamID = 1;
    /// <summary>
    /// The last whole second HandleRemainingTime acted on. It returns early while the second is
    /// unchanged, so the clock and the countdown beep run once a second and not once a tick.
    /// GoalEffects also passes it to the announcer.
    /// </summary>
    public int _remainingTime;
    public bool inOvertime;
    public bool inGameOver;
    public bool showedMatchOver;
    /// <summary>
    /// Holds back the centre messages and the big countdown, but not the scoreboard clock. OnStart
    /// turns it on from a stored setting.
    /// </summary>
    public bool dontShowGameplayMessages;
    /// <summary>
    /// These terms serve as translation keys until OnStart replaces them with the translated text,
    /// so a changed wording here is also a changed key.
    /// </summary>
    public string locMatchOver = "Match Over";
    public string locMatchOverIn = "Match Over In";
    public string locNextGoalWins = "Next Goal Wins";
    public string locYouScored = "You Scored!";
    public string locWinningGoal = "Winning Goal!";
    public bool LocalPlayerLateJoined;
    /// <summary>
    /// The speed to return to when a paused replay resumes. The pause itself is a
    /// ReplayPlaybackSpeed of 0 on the context, and this field keeps its value meanwhile.
    /// </summary>
    public float playbackSpeed = 1f;

    /// <summary>
    /// Returned by reference, so assigning to the property writes straight into the run's own
    /// value. The same holds for the two below.
    /// </summary>
    public static ref int LocalScore => ref LocalScoreRun.Value;
    private static readonly RunLocal<int> LocalScoreRun = new();
    public static ref int OpponentScore => ref OpponentScoreRun.Value;
    private static readonly RunLocal<int> OpponentScoreRun = new();
    public static ref int ScoringTeam => ref ScoringTeamRun.Value;
    private static readonly RunLocal<int> ScoringTeamRun = new();

    private static bool IsRankedMatch
    {
        get
        {
            var setup = GamePlaySetup.Instance;
            return !setup.IsCustomGame && !setup.IsTournament && !setup.PracticeGame && !GameWatchReplaySetup.Instance.WatchReplay;
        }
    }

    /// <summary>
    /// SetContext assigns Context before calling this, so it is not null here, though it may still
    /// lack a runner. In that case UpdateScore returns at once and the zeros written above it stay
    /// on show.
    /// </summary>
    protected override void OnSetContext()
    {
        // A match starts level: the statics would otherwise keep the previous match's score until the first goal.
        LocalScore = 0;
        OpponentScore = 0;
        ScoringTeam = 0;
        SetText(_scoreA, "0");
        SetText(_scoreB, "0");
        SetText(_physicalScoreA, "0");
        SetText(_physicalScoreB, "0");
        UpdateScore();
        var events = Context!.Events;
        events.Subscribe(OnGameplayWarmup);
        events.Subscribe(OnGameplayStarted);
        events.Subscribe(OnGameplayLateJoin);
        events.Subscribe(OnGameplayFinished);
        events.Subscribe(OnGoal);
    }

    /// <summary>
    /// Mirrors the subscriptions of OnSetContext one for one; a handler added there must be removed
    /// here, or the old match's events would still reach this view. Callers clear Context only
    /// after this returns, so its events can still be reached.
    /// </summary>
    protected override void OnClearContext()
    {
        var events = Context!.Events;
        events.Unsubscribe(OnGameplayWarmup);
        events.Unsubscribe(OnGameplayStarted);
        events.Unsubscribe(OnGameplayLateJoin);
        events.Unsubscribe(OnGameplayFinished);
        events.Unsubscribe(OnGoal);
    }

    /// <summary>
    /// The sides are resolved before opening, so the view does not appear with another match's team
    /// indices. Open does nothing when the view is already open.
    /// </summary>
    public void OnGameplayWarmup(EventGameplayWarmup e)
    {
        ResolveTeams();
        Open();
    }

    public void OnGameplayStarted(EventGameplayStarted e)
    {
        UpdateScore();
        if (GamePlaySetup.Instance.GoToTutorial)
        {
            // The view has to be open before the routine starts, because its routines live only
            // while its object is active.
            Open();
            StartRoutine(StartTutorial());
        }
    }

    public void OnGameplayLateJoin(EventGameplayLateJoin e)
    {
        if (Context != null && e.player == Context.LocalPlayer) StartRoutine(ReinitializeNextFrame());
    }

    /// <summary>
    /// Nothing is shown from here: HandleRemainingTime notices the end itself by reading GameOver
    /// and the remaining time on each tick.
    /// </summary>
    public void OnGameplayFinished(EventGameplayFinished e)
    {
    }

    public void OnGoal(EventGoal e)
    {
        // The subscription lasts as long as the match is attached, even while the view is closed.
        // A goal arriving then is passed over whole, and the score catches up at the next
        // UpdateScore.
        if (!SceneObject.ActiveSelf) return;
        UpdateScore();
        gameCamera?.GoalScored(e);
        StartRoutine(GoalEffects(e));
        // The event names the side whose goal was hit, so the scorer is the other one: e.Team 1
        // gives ScoringTeam 0. LogGoal reads this value and the refreshed scores, so it has to
        // come after both.
        ScoringTeam = e.Team == 0 ? 1 : 0;
        LogGoal();
        if (IsRankedMatch)
        {
            bool losing = OpponentScore > LocalScore;
            MatchHistory.Current?.RecordQuitWhenLosing(losing);
            TrophyMatchHandler.SetQuitWhenLosingGame(losing);
        }

        var setup = GamePlaySetup.Instance;
        // In basketball practice the shoot button appears with the fourth point, since the test is
        // for more than 3.
        if (GameEdition.Of(Engine).IsBasketball && setup.PracticeGame && LocalScore > 3 && InputControls.Instance?.ShootButton is { } shoot)
        {
            shoot.SceneObject.SetActive(true);
        }

        if (setup.PracticeGame) AnalyticsManager.Instance.LogEvent("GOAL_SCORED_PRACTICE");
    }

    // One line a goal, so a run's log tells who scored for which side.
    private void LogGoal()
    {
        if (Context is not { HasRunner: true } context) return;
        string scorer = Game.ScorerName(context, ScoringTeam);
        string side = ScoringTeam == _playerTeamID ? "the player's side" : "the other side";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{(GameEdition.Of(Engine).IsBasketball ? "Basket" : "Goal")}: {(scorer.Length == 0 ? "nobody" : scorer)} scored for {side} (team {ScoringTeam}), {LocalScore}:{OpponentScore}"));
    }

    /// <summary>The local side's points are those scored into the other side's goal, and the other way round.</summary>
    public void UpdateScore()
    {
        if (Context is not { HasRunner: true } context) return;
        GameplayFields gameplay = context.GetGameplay();
        if (context.PredictedFrame.FindAsset(gameplay.Settings) is not { Logic: EGameplay.Duel }) return;
        // A team's Goals count what went into its own goal, hence the crossed indices. With the
        // player at index 0, Teams[1].Goals = 2 and Teams[0].Goals = 1 read as 2:1 for the local
        // side.
        int local = gameplay.Teams[Math.Clamp(_othersTeamID, 0, 1)].Statistics.Goals;
        int opponent = gameplay.Teams[Math.Clamp(_playerTeamID, 0, 1)].Statistics.Goals;
        SetText(_scoreA, local.ToString(CultureInfo.InvariantCulture));
        SetText(_scoreB, opponent.ToString(CultureInfo.InvariantCulture));
        // A routine needs an active object, so while the view is hidden only the labels and
        // statics are refreshed.
        if (SceneObject.ActiveInHierarchy) StartRoutine(UpdatePhysicalScore());
        LocalScore = local;
        OpponentScore = opponent;
    }

    /// <summary>
    /// Copies the labels at once, after 4.5 seconds and after 10.5 seconds. Each copy takes the
    /// text as it stands at that moment, so overlapping runs from quick goals agree on the newest
    /// score. With either physical label missing it ends at once.
    /// </summary>
    public IEnumerator UpdatePhysicalScore()
    {
        if (_physicalScoreA == null || _physicalScoreB == null) yield break;
        CopyScores();
        yield return new WaitSeconds(4.5f);
        CopyScores();
        yield return new WaitSeconds(6f);
        CopyScores();
    }

    /// <summary>
    /// The sides come first because UpdateScore reads through their indices; the figures are then
    /// set up again one by one.
    /// </summary>
    public void ReinitializeView()
    {
        GameLog.Info("<color=blue>GUIViewGameplay.ReinitializeView()</color>");
        LocalPlayerLateJoined = true;
        ResolveTeams();
        UpdateScore();
        if (Context?.Register is { } register)
        {
            foreach (var player in register.ActivePlayers) player.ReInitialize();
        }
    }

    public void SetPhysicalScoresReferenceA(Label? text) => _physicalScoreA = text;

    public void SetPhysicalScoresReferenceB(Label? text) => _physicalScoreB = text;

    /// <summary>Whether every seat of the match has its live figure view (their trophy counts are cached then).</summary>
    public bool AllSeatsShown() =>
        Context is { HasRunner: true, Register: { } register } context
        && register.ActivePlayers.Count >= (Player.GameplaySettings?.Players ?? context.PredictedFrame.PlayerCount);

    public void SkipSeconds(int seconds)
    {
        SkipTicks(seconds);
        fadeInAnimation?.SceneObject.SetActive(false);
    }

    // A skip runs every tick at once: the session's per-update catch-up limit would turn it into a few ticks.
    private void SkipTicks(int seconds)
    {
        // Seconds become ticks through the session's own rate: at an UpdateFPS of 60, 9 seconds
        // are 540 ticks. Without a running session nothing happens.
        if (Context?.Runner?.Session is { } session) session.RunTicks(seconds * session.Config.UpdateFPS);
    }

    public void TogglePause()
    {
        if (Context == null) return;
        // Pausing writes 0 and resuming writes playbackSpeed, so a replay at speed 2 goes 2, 0, 2.
        // The engine's time scale follows, so that scaled time stops and resumes with the replay.
        Context.ReplayPlaybackSpeed = Context.ReplayPlaybackSpeed == 0f ? playbackSpeed : 0f;
        Time.TimeScale = Context.ReplayPlaybackSpeed;
    }

    public void ToggleSpeed(float speed)
    {
        playbackSpeed = speed;
        // While paused the new speed is only remembered, and TogglePause applies it on resuming;
        // writing it now would end the pause.
        if (Context == null || Context.ReplayPlaybackSpeed == 0f) return;
        Context.ReplayPlaybackSpeed = speed;
        Time.TimeScale = speed;
    }

    /// <summary>Once the match has its figures: the rematch offer for the local player and his side (bots have no backend id).</summary>
    public IEnumerator SetUpPlayAgain()
    {
        // Looks again each frame until the match has players, because the list built below would
        // otherwise be empty.
        while (Game == null || Game.GetPlayers().Count == 0)
        {
            yield return null;
        }

        // Bots shown as online have no one to play again with.
        if (GameMatchmaking.IsFakePvp) yield break;

        var side = Game.GetPlayers().Where(p => p.IsLocal || p.IsTeammate)
            .Select(p => new PlayAgain.Teammate(p.PlayerName, p.BackendId, (int)p.ChampionCharacter)).ToList();
        PlayAgain.Initialize(side);
    }

    /// <summary>Stores the rejoin record of an online match, for a player who may rejoin an interrupted one.</summary>
    public void SetUpExpectedPlayers(bool isCustom)
    {
        // Needs the stored reconnect flag to be set and at least three wins; otherwise no record
        // is written and the quit flag below is left alone.
        if (GameHost.Storage.GetInt(TrophyMatchHandler.FORCE_RECONNECT) == 0 || PlayerJSON.Instance.totalWins <= 2) return;
        TrophyMatchHandler.SetQuitWhenLosingGame(false);
        // The party to be put back in on a rejoin: a custom game's own party, else the one the player came from.
        string? former = isCustom
            ? Darevev.Services.Team is { IsValid: true, ID: { Length: > 0 } party } ? party : null
            : string.IsNullOrEmpty(PlayAgain.FormerTeam) ? null : PlayAgain.FormerTeam;
        string stored = string.Empty;
        try
        {
            var client = Darevev.Services.Realtime?.Client;
            stored = new TrophyMatchHandler.Room
            {
                name = client?.CurrentRoom?.Name ?? string.Empty,
                date = GameHost.Clock.GetLocalNow(),
                region = client?.Region ?? string.Empty,
                isCustom = isCustom,
                isEndless = Darevev.Services.Team?.IsEndless ?? false,
                formerRoomCode = former,
            }.ToJson();
            PlayerPrefsHelper.SetString(TrophyMatchHandler.ROOM_KEY, stored, false, PlayFabManager.UserDataPermission.Private);
            // A new room starts with a fresh count of rejoin attempts, so tries spent on an
            // earlier match do not count against it.
            GameHost.Storage.SetInt(TrophyMatchHandler.ROOM_RECONNECT_TRIES_KEY, 0);
        }
        catch (Exception error)
        {
            GameLog.Error("ERROR FORCE_RECONNECTING: error: " + error.Message);
        }

        GameLog.Info("Room saved " + stored);
    }

    // Once, before the HUD's first frame: what the kind of match asks of it, and its terms in the player's language.
    protected override void OnStart()
    {
        var setup = GamePlaySetup.Instance;
        if (setup.IsCustomGame)
        {
            SetUpExpectedPlayers(true);
        }
        else if (!setup.IsTournament && !setup.PracticeGame && !GameWatchReplaySetup.Instance.WatchReplay)
        {
            // Hidden for an ordinary online match; CheckConnection brings the button back when the
            // connection is lost and no automatic return to the menus applies.
            exitButton?.SetActive(false);
            if (!setup.GoToTutorial)
            {
                StartRoutine(SetUpPlayAgain());
                SetUpExpectedPlayers(false);
            }
        }

        TrophyMatchHandler.rejoin = false;
        if (GameHost.Storage.GetInt("DONT_SHOW_GAMEPLAY_MESSAGES") == 1) dontShowGameplayMessages = true;
        try
        {
            var localization = Engine.Localization;
            // Each field is both the key and the result, so this must run only once: a second pass
            // would look up text already translated. If a lookup throws, that term and those after
            // it keep their built-in wording.
            locMatchOver = localization.Translate(locMatchOver);
            locMatchOverIn = localization.Translate(locMatchOverIn).ToUpperInvariant();
            locNextGoalWins = localization.Translate(locNextGoalWins);
            locWinningGoal = localization.Translate(locWinningGoal);
            locYouScored = localization.Translate(locYouScored);
        }
        catch (Exception error)
        {
            GameLog.Error("GUIViewGameplay: Error localizing gameplay messages " + error.Message);
        }
    }

    // Every opening: the countdown and the tutorial's object wait until they are wanted. Once the tutorial is on it
    // stays on: an instant replay reopens the view, and hiding the coach then would end the lesson half-way.
    protected override void OnEnable()
    {
        _clockSecondsCountdown?.SceneObject.SetActive(false);
        if (!_tutorialSwitchedOn) tutorial?.SetActive(false);
    }

    private void ResolveTeams()
    {
        if (Context is not { HasRunner: true } context) return;
        GameplayFields gameplay = context.GetGameplay();
        // Index 0 is the fallback point of view, kept when the local player has no seat or the
        // seat belongs to no team.
        _playerTeamID = 0;
        int localTeam = gameplay.Teams[0].ID;
        EntityRef seat = context.PredictedFrame.GetGhost(context.LocalPlayer);
        if (seat.IsValid)
        {
            int team = gameplay.FindTeamByPlayerGhost(seat);
            if (team >= 0)
            {
                localTeam = gameplay.Teams[team].ID;
                _playerTeamID = team;
            }
        }

        // Takes the first of at most two teams whose ID differs from the local one. A player at
        // index 1 gets 0 on the first pass; a player at index 0 skips himself and gets 1. With a
        // single team nothing matches and the previous index stays.
        int teams = context.PredictedFrame.FindAsset(gameplay.Settings)?.Teams ?? 2;
        for (int i = 0; i < Math.Min(teams, 2); i++)
        {
            if (gameplay.Teams[i].ID == localTeam) continue;
            _othersTeamID = i;
            break;
        }
    }

    private IEnumerator StartTutorial()
    {
        yield return null;
        // The flag is set before the object is shown, so a later reopening finds it and OnEnable
        // leaves the tutorial alone.
        _tutorialSwitchedOn = tutorial != null;
        tutorial?.SetActive(true);
    }

    private IEnumerator ReinitializeNextFrame()
    {
        yield return null;
        ReinitializeView();
    }

    private IEnumerator GoalEffects(EventGoal e)
    {
        if (!GamePlaySetup.Instance.GoToTutorial)
        {
            MatchSounds.Play(static s => s.quick_applause, 1f);
            MatchSounds.Play(static s => s.coin_glow, 1f);
            // The announcer's flag is true when the goal went against the local side, the reverse
            // of localSideScored below; the two must not be swapped.
            GameAnnouncerManager.Instance?.Scored(e.Team != _othersTeamID, _remainingTime, inOvertime);
        }

        ArenaGoalEffects.Instance?.Play(e.Team, localSideScored: e.Team == _othersTeamID);
        yield return new WaitSeconds(2.5f);
        if (e.Team == _othersTeamID) MatchSounds.Play(static s => s.trumpetRiff, 0.1f);
        // Only a watched replay goes on from here: the screen fades, the dull stretch of 9 seconds
        // is skipped behind it, and it fades back.
        if (!GameWatchReplaySetup.Instance.WatchReplay || fadeInAnimation == null) yield break;
        fadeInAnimation.SceneObject.SetActive(true);
        yield return new WaitSeconds(0.45f);
        // SkipSeconds would not do here, because it also switches off the fade object, which still
        // has to play its FadeOut.
        SkipTicks(9);
        yield return new WaitSeconds(0.75f);
        fadeInAnimation.SetTrigger("FadeOut");
        yield return new WaitSeconds(1f);
        fadeInAnimation.SceneObject.SetActive(false);
    }

    private void CopyScores()
    {
        if (_scoreA != null && _physicalScoreA != null) _physicalScoreA.Text = _scoreA.Text;
        if (_scoreB != null && _physicalScoreB != null) _physicalScoreB.Text = _scoreB.Text;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
