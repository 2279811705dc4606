using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz.GUI;

/// <summary>
/// The seconds before play: what to do to win (0 to 2 s), the teams (2 to 3.85 s), then the start message with a
/// whistle (from 4.85 s) until the intro removes itself at 6.4 s; the music turns to the match's and the crowd
/// cheers along, except in the tutorial, which skips the match-up. The match-start box switches it on.
/// </summary>
public sealed class GamePlayIntro : Component
{
    public const float MatchMusicVolume = 0.25f;
    public const string YouTerm = "You";

    public SceneObject? directionsBox;
    public SceneObject? teamMatchupBox;
    public SceneObject? startMsgBox;
    public Quillon.Engine.Widgets.Label? homeNames;
    public Quillon.Engine.Widgets.Label? awayNames;

    /// <summary>
    /// Fills the match-up with the names in each seat of the live match, the local player's side first. The
    /// figures may not be on the pitch yet when the match-up shows, so the names are read from the seats' records,
    /// not the figure views.
    /// </summary>
    public void FillMatchup()
    {
        if (Engine.FindObjectOfType<Game>()?.Context is not { HasRunner: true } context) return;
        FrameView frame = context.PredictedFrame;
        var gameplay = context.GetGameplay();
        var home = new List<string>();
        var away = new List<string>();
        // Every seat has its ghost, a bot's as well as a player's, in seat order.
        for (int i = 0; i < frame.Count<GhostFields>(); i++)
        {
            EntityRef ghost = frame.EntityOf<GhostFields>(i);
            ref readonly GhostFields seat = ref frame.Get<GhostFields>(ghost);
            string name = seat.IsAI ? Player.GetAiName(frame, ghost) : context.GetPlayerConfig(ghost)?.PlayerName ?? string.Empty;
            // A newcomer plays the first practice before choosing a name.
            if (name.Length == 0 && !seat.IsAI && seat.Player.IsValid && seat.Player == context.LocalPlayer) name = Engine.Localization.Translate(YouTerm);
            if (name.Length == 0) continue;
            (Game.TeamIsLocalPlayers(context, gameplay.FindTeamByPlayerGhost(ghost)) ? home : away).Add(name);
        }

        // Names are the players' own text, never markup.
        Show(homeNames, home);
        Show(awayNames, away);
    }

    public void PlayCheer(float volume)
    {
        if (!GamePlaySetup.Instance.GoToTutorial) MatchSounds.Play(MatchClips.QuickApplause, volume);
    }

    public void HideBoxes()
    {
        directionsBox?.SetActive(false);
        teamMatchupBox?.SetActive(false);
        startMsgBox?.SetActive(false);
    }

    public void LogGamePlayIntro()
    {
        var parameters = GetLoggingVars();
        AnalyticsManager.Instance.LogEvent("GAMEINTRO", parameters);
        if (Darevev.Services.Team is { IsValid: true }) AnalyticsManager.Instance.LogEvent("GAMEINTRO_IN_PARTY", parameters);
    }

    public static string[] GetLoggingVars()
    {
        var player = PlayerJSON.Instance;
        return
        [
            "connection:" + VxUtils.GetConnectionType(),
            "totalWinsMilestone:" + Stats.Instance.GetTotalWinsMilestone().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "totalWins:" + player.totalWins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "totalGameBagsOpened:" + player.totalGameBagsOpened.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "totalPartyGamesStarted:" + player.totalPartyGamesStarted_new.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "totalPartyGamesCompleted:" + player.totalPartyGamesCompleted.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "lockedMovementControl:" + (PlayerSettingsJSON.Instance.lockedMovementControl ? "True" : "False"),
            "totalTrophies:" + player.GetTotalTrophies().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "currentChampion:" + player.currentChampion,
        ];
    }

    protected override void OnEnable() => StartRoutine(ShowIntro());

    private static void Show(Quillon.Engine.Widgets.Label? label, List<string> names)
    {
        if (label == null) return;
        label.RichText = false;
        label.Text = string.Join("  ·  ", names);
    }

    private IEnumerator ShowIntro()
    {
        bool tutorial = GamePlaySetup.Instance.GoToTutorial;
        HideBoxes();
        directionsBox?.SetActive(true);
        MatchSounds.Play(MatchClips.AscendChimeBright2, 1f);
        PlayCheer(1f);
        yield return new WaitSeconds(2f);

        PlayCheer(0.7f);
        var sounds = Sounds.Instance;
        if (!PlayerSettingsJSON.Instance.musicOff)
        {
            sounds.StopMusic();
            sounds.PlayMusic(sounds.GM?.gameMusic, MatchMusicVolume);
        }

        if (tutorial)
        {
            yield return new WaitSeconds(2.85f);
            HideBoxes();
        }
        else
        {
            GameAnnouncerManager.Instance?.Tipoff();
            FillMatchup();
            // The match-up takes the directions' place at the top of the screen.
            directionsBox?.SetActive(false);
            teamMatchupBox?.SetActive(true);
            yield return new WaitSeconds(1.85f);
            HideBoxes();
            yield return new WaitSeconds(1f);
        }

        PlayCheer(0.3f);
        MatchSounds.Play(MatchClips.Whistle, 1f);
        startMsgBox?.SetActive(true);
        LogGamePlayIntro();
        yield return new WaitSeconds(1.55f);
        SceneObject.Destroy(SceneObject);
    }
}
