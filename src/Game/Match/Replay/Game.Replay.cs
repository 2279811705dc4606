using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Util;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Zozaz.GUI;

namespace Zozaz;

// The instant goal replays of the match controller: when the simulation enters its replay state the goal is
// played again on a second runner, under the replay overlay, and the view returns to the live game afterwards.
public sealed partial class Game
{
    public const string InstantReplayTerm = "Instant Replay";
    public const string ScoredOnAssistTerm = "Corvan scored on assist from Velisse!";
    public const string ScoredTerm = "Corvan scored!";
    public static string LocalTeamColour => Quillon.Game.App.UI.SideColours.Hex(true);
    public static string OtherTeamColour => Quillon.Game.App.UI.SideColours.Hex(false);

    /// <summary>Seconds the large "Instant Replay" label shows as the replay begins.</summary>
    public const float InstantReplayLabelSeconds = 1.5f;

    // Six seconds since the ball was last collected, as the simulation counts (raw fixed point): an older pass is no assist.
    private const long AssistWindowRaw = 0x60000;

    private static readonly Regex NamePlaceholders = new("Corvan|Velisse", RegexOptions.CultureInvariant);

    private GUIViewReplay? _replayView;

    /// <summary>The instant-replay overlay of the scene.</summary>
    public GUIViewReplay? ReplayView => _replayView;

    /// <summary>The gameplay HUD as the replays see it; none while the scene has no HUD.</summary>
    public IGameplayHud? GameplayHud { get; set; }

    /// <summary>The replay sequence running now, if any.</summary>
    public Routine? ReplaySequence { get; private set; }

    /// <summary>The simulation entered its replay state: the sequence starts with the goal's window and timings.</summary>
    public void OnReplay(EventReplay e)
    {
        if (_gameContext is not { HasRunner: true } context) return;
        GameplayFields gameplay = context.GetGameplay();
        GameSettings? settings = context.PredictedFrame.FindAsset(gameplay.GameSettings);
        if (settings == null)
        {
            GameLog.Error("Game.OnReplay: the match names no known GameSettings; the goal is not shown again");
            return;
        }

        float roundTime = FixedPoint.ToFloat(gameplay.RoundTime);
        GameLog.Info(string.Format(CultureInfo.InvariantCulture, "RoundTime:{0} GameSettings Time Replay:{1}", roundTime, settings.Time.Replay));
        float replayTime = Math.Min(roundTime, settings.Time.Replay);
        ReplaySequence = StartRoutine(ReplayCoroutine(
            replayTime,
            settings.Time.Score,
            FixedPoint.ToFloat(settings.Replay.Fade),
            FixedPoint.ToFloat(settings.Replay.Extension),
            gameplay.GameOver,
            FixedPoint.RoundToWhole(gameplay.GameplayData.PeekDuel.RemainingTime)));
    }

    /// <summary>
    /// The replay sequence: darken, show the caption and start the replay, play it until the simulation leaves its
    /// replay state or the time runs out, darken again and return to the live game (after the last goal the overlay
    /// stays dark for the game over). A replay that cannot start brings the live view straight back.
    /// </summary>
    public IEnumerator ReplayCoroutine(float replayTime, float shift, float fade, float extension, bool gameOver, int secondsRemaining)
    {
        GameLog.Info(string.Format(CultureInfo.InvariantCulture, "Starting replay TIME:{0} FADE:{1} SHIFT:{2} EXTENSION: {3}", replayTime, fade, shift, extension));
        GameContext? live = _gameContext;
        ReplayManager? manager = live?.Replays;
        float replayShift = shift + fade - extension;
        if (live == null || manager == null || !manager.CanReplay(replayTime - fade, replayShift)) yield break;

        replayTime -= fade;
        GUIViewReplay? view = _replayView;
        view?.Open();
        view?.ReplayBox?.SetActive(false);
        view?.InstantReplayLabel?.SetActive(false);
        view?.SetFade(0f);
        view?.FadeIn(fade);
        yield return new WaitSeconds(fade);
        if (live.Game == null) yield break;

        try
        {
            GameplayHud?.Close();
            view?.ReplayBox?.SetActive(true);
            if (view?.InstantReplayLabel is { } label) StartRoutine(ShowInstantReplayLabel(label));
        }
        catch (Exception error)
        {
            GameLog.Error("Error calling Closing GUI and starting instant replay in Game: " + error);
        }

        try
        {
            string caption = GetReplayText();
            if (view?.ReplayText is { } text) text.Text = caption;
        }
        catch (Exception error)
        {
            GameLog.Error("Error calling Game.GetReplayText(): " + error);
        }

        GameVibrations.Instance?.Pause();
        view?.FadeOut(fade);
        view?.ToggleSkipReplay(true);
        live.SetActive(false, false);
        GameContext? replay = manager.StartReplay(ReplayManager.GoalReplayId, replayTime, replayShift, 1f);
        yield return null;

        if (replay?.Game == null)
        {
            GameVibrations.Instance?.Unpause();
            live.SetActive(true, true);
            if (live.Game != null) _camera?.SetContext(live);
            view?.FadeOut(fade);
            yield return new WaitSeconds(fade);
            view?.Close();
            GameAnnouncerManager.Instance?.ReplayEnded(secondsRemaining);
            GameplayHud?.Open();
            yield break;
        }

        _camera?.SetContext(replay);
        replayTime -= fade;
        while (!ShouldStopReplay() && replayTime > 0f)
        {
            replayTime -= Time.DeltaTime;
            yield return null;
        }

        view?.ToggleSkipReplay(false);
        view?.FadeIn(fade);
        yield return new WaitSeconds(fade);
        view?.ReplayBox?.SetActive(false);
        replay.SetActive(false, false);
        GameVibrations.Instance?.Unpause();
        if (gameOver || live.Game == null) yield break;

        live.SetActive(true, true);
        _camera?.SetContext(live);
        view?.FadeOut(fade);
        yield return new WaitSeconds(fade);
        view?.Close();
        manager.StopReplay(replay);
        GameAnnouncerManager.Instance?.ReplayEnded(secondsRemaining);
        GameplayHud?.Open();
    }

    public IEnumerator ShowInstantReplayLabel(SceneObject label)
    {
        label.SetActive(true);
        yield return new WaitSeconds(InstantReplayLabelSeconds);
        label.SetActive(false);
    }

    /// <summary>
    /// The caption of the goal just scored, from the live ball's touches: "Corvan scored!" with the scorer, or with
    /// the assist when a teammate passed within six seconds, the names in the scoring side's colour. No scorer gives
    /// "Instant Replay" and tells the announcer nothing.
    /// </summary>
    public string GetReplayText() => GetReplayText(_gameContext ?? throw new InvalidOperationException("Game.GetReplayText: there is no match"));

    /// <summary>The caption as <see cref="GetReplayText()"/> builds it, read from the given live context.</summary>
    public string GetReplayText(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        FrameView frame = context.PredictedFrame;
        var localization = Engine.Localization;
        int team = ScoringTeam;
        EntityRef ball = frame.GetBall();
        if (!ball.IsValid) return localization.Translate(InstantReplayTerm);

        BallFields fields = frame.Get<BallFields>(ball);
        EntityRef scorer = team == 0 ? fields.CurrentTouchTeam0 : fields.CurrentTouchTeam1;
        EntityRef assister = team == 0 ? fields.PrevTouchTeam0 : fields.PrevTouchTeam1;
        if (IsFigure(frame, assister) && (frame.Get<FigureFields>(assister).TeamID != team || fields.SecondsSinceCollectingBall.RawValue > AssistWindowRaw))
        {
            assister = EntityRef.None;
        }

        string scorerName = FigureName(context, frame, scorer);
        if (scorerName.Length == 0) return localization.Translate(InstantReplayTerm);

        string colour = TeamIsLocalPlayers(context, team) ? LocalTeamColour : OtherTeamColour;
        string assisterName = FigureName(context, frame, assister);
        bool assist = assisterName.Length > 0 && assisterName != scorerName;
        string Wrap(string name) => "<color=" + colour + ">" + VxUtils.EncodeNameColors(name) + "</color>";
        string scorerText = Wrap(scorerName);
        string assisterText = assist ? Wrap(assisterName) : "Velisse";
        string caption = NamePlaceholders.Replace(localization.Translate(assist ? ScoredOnAssistTerm : ScoredTerm), m => m.Value == "Corvan" ? scorerText : assisterText);
        GameAnnouncerManager.Instance?.ReplayStarted(assist, FixedPoint.RoundToWhole(context.GetGameplay().GameplayData.PeekDuel.RemainingTime));
        return caption;
    }

    /// <summary>The replay ends early when every player skips it (or nobody is there to watch), or when the simulation left its replay state.</summary>
    public bool ShouldStopReplay()
    {
        if (_gameContext is not { HasRunner: true } context) return true;
        return context.PredictedFrame.ShouldSkipReplay() || !context.GetGameplay().IsReplayActive;
    }

    /// <summary>The team that scored last, as the HUD tells it; without a HUD, as the camera saw the goal.</summary>
    public int ScoringTeam => GameplayHud?.ScoringTeam ?? (_camera?.LastGoalTeam == 0 ? 1 : 0);

    private void InitializeReplayView()
    {
        GameplayHud ??= new ReplayHud(Engine);
        _replayView = Engine.FindObjectOfType<GUIViewReplay>(includeInactive: true);
        _replayView?.Initialize(this);
    }

    /// <summary>Who touched the ball last for the team that scored, as the caption names him; empty when nobody did.</summary>
    public static string ScorerName(GameContext context, int scoringTeam)
    {
        ArgumentNullException.ThrowIfNull(context);
        FrameView frame = context.PredictedFrame;
        EntityRef ball = frame.GetBall();
        if (!ball.IsValid) return string.Empty;
        BallFields fields = frame.Get<BallFields>(ball);
        return FigureName(context, frame, scoringTeam == 0 ? fields.CurrentTouchTeam0 : fields.CurrentTouchTeam1);
    }

    private static bool IsFigure(FrameView frame, EntityRef entity) => entity.IsValid && frame.Exists(entity) && frame.Has<FigureFields>(entity);

    // A figure's shown name: a bot's display name, else the seat's player name; none for anything else.
    private static string FigureName(GameContext context, FrameView frame, EntityRef figure)
    {
        if (!IsFigure(frame, figure)) return string.Empty;
        ref readonly FigureFields fields = ref frame.Get<FigureFields>(figure);
        if (fields.IsAIPlayer) return fields.Owner.IsValid && frame.Exists(fields.Owner) ? Player.GetAiName(frame, fields.Owner) : string.Empty;
        return context.GetPlayerConfig(fields.Owner)?.PlayerName ?? string.Empty;
    }
}
