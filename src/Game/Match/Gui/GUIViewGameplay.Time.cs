using System.Collections;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Online;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz.GUI;

// The HUD's frame: the clock, the countdown of the last fifteen seconds, the time warnings, overtime and the end
// of the match, and what a lost connection asks for.
public sealed partial class GUIViewGameplay
{
    /// <summary>The basketball edition's overtime message, the same in every language.</summary>
    public const string NextBasketWins = "Next Basket Wins!";
    public const string WinningBasket = "Winning Basket!";

    protected override void OnTick()
    {
        if (Context is not { HasRunner: true } context) return;
        GameplayFields gameplay = context.GetGameplay();
        CheckConnection();
        if (context.PredictedFrame.FindAsset(gameplay.Settings) is { Logic: EGameplay.Duel }) HandleRemainingTime(gameplay);
        if (TournamentMatchRunningLowOnTime(gameplay) && game?.Input is { } input) input.SkipReplay = true;
        if (gameplay.GameplayData.Duel.RemainingPostgameTime.RawValue <= 65535 && fadeInAnimation is { } fade && !fade.SceneObject.ActiveSelf)
        {
            fade.SceneObject.SetActive(true);
        }
    }

    public void HandleRemainingTime(GameplayFields gameplay)
    {
        ref GameplayDataDuel duel = ref gameplay.GameplayData.Duel;
        int t = WholeSeconds(inOvertime ? duel.RemainingOvertime : duel.RemainingTime);
        if (t <= 0)
        {
            t = WholeSeconds(duel.RemainingOvertime);
            if (t >= 2 && !inOvertime)
            {
                inOvertime = true;
                if (!MessageShowing && !dontShowGameplayMessages)
                {
                    ShowGamePlayMessage(GameEdition.Of(Engine).IsBasketball ? Engine.Localization.Translate(NextBasketWins) : locNextGoalWins);
                    MatchSounds.Play(static s => s.ascend_chime_bright, 1f);
                    GameAnnouncerManager.Instance?.NextGoalWins();
                }
            }
        }

        if (!inGameOver && gameplay.GameOver)
        {
            inGameOver = true;
            HideCountdown();
            // Basketball has baskets, not goals.
            MatchOver(GamePlaySetup.Instance.GoToTutorial ? locYouScored
                : GameEdition.Of(Engine).IsBasketball ? Engine.Localization.Translate(WinningBasket) : locWinningGoal);
        }

        if (t == _remainingTime) return;
        _remainingTime = t;
        bool winning = LocalScore > OpponentScore;
        bool losing = OpponentScore > LocalScore;
        // The clock stands still only for an endless party; offline matches have no party at all.
        if (Darevev.Services.Team is not { IsEndless: true }) _clock?.UpdateTime(t, winning, losing, inOvertime);
        if (t <= 0)
        {
            HideCountdown();
            if (!MessageShowing && !dontShowGameplayMessages)
            {
                MatchOver(locMatchOver);
                GameAnnouncerManager.Instance?.OutOfTime();
            }

            return;
        }

        if (t <= 15)
        {
            _clockSecondsCountdown?.UpdateTime(t, winning, losing, inOvertime);
            if (_clockSecondsCountdown is { } countdown && !countdown.SceneObject.ActiveSelf && !dontShowGameplayMessages && !_replayShowing)
            {
                countdown.SceneObject.SetActive(true);
                if (inOvertime && _clockSecondsCountdownLabel != null)
                {
                    _clockSecondsCountdownLabel.Text = locMatchOverIn;
                    _clockSecondsCountdownLabel.SceneObject.SetActive(true);
                }
            }

            return;
        }

        if (!inOvertime && t == 20) GameAnnouncerManager.Instance?.TwentySecondsToPlay();
        if (!inOvertime && t == 30) GameAnnouncerManager.Instance?.ThirtySecondsToPlay();
        HideCountdown();
    }

    public void ShowGamePlayMessage(string msg)
    {
        if (dontShowGameplayMessages || gameplayMessage == null) return;
        gameplayMessage.SceneObject.SetActive(true);
        gameplayMessage.SetText(msg);
        // Each message gets its own three seconds: an earlier message's timer must not hide this one.
        StopRoutine(_hideMessage);
        _hideMessage = StartRoutine(HideMessageLater());
    }

    private Routine? _hideMessage;

    /// <summary>The first call of a match shows the message with the whistle; later ones do nothing.</summary>
    public void MatchOver(string msg)
    {
        if (showedMatchOver) return;
        showedMatchOver = true;
        ShowGamePlayMessage(msg);
        MatchSounds.Play(static s => s.whistle_02, 1f);
    }

    /// <summary>Tournament deadlines come with the tournaments; no match here is one.</summary>
    public bool TournamentMatchRunningLowOnTime(GameplayFields gameplay) => false;

    private bool MessageShowing => gameplayMessage != null && gameplayMessage.SceneObject.ActiveSelf;

    // A lost room connection in an online match: back to the menus to rejoin, or the way out.
    private void CheckConnection()
    {
        var setup = GamePlaySetup.Instance;
        // A stored replay plays on this device alone, whatever the room connection does.
        if (setup.GoToTutorial || setup.PracticeGame || GameWatchReplaySetup.Instance.WatchReplay) return;
        if (Darevev.Services.Realtime?.Client is not { } client || client.IsConnectedAndReady) return;
        if (GameHost.Storage.GetInt("FORCE_RECONNECT_ON_FREEZE") == 1 && PlayerJSON.Instance.totalWins > 2)
        {
            MainUiManager.currentScreen = MainUiScreen.Home;
            TrophyMatchHandler.ResetForNewRun();
            SceneLoader.LoadSceneLoader();
        }
        else if (exitButton is { ActiveSelf: false } exit)
        {
            exit.SetActive(true);
        }
    }

    private bool _replayShowing;

    /// <summary>
    /// While an instant replay plays the big last-seconds countdown stays away (the scoreboard's clock still runs);
    /// it comes back with the next second of the live game.
    /// </summary>
    public void ShowingReplay(bool showing)
    {
        _replayShowing = showing;
        if (showing) HideCountdown();
    }

    private void HideCountdown()
    {
        if (_clockSecondsCountdown is { } countdown && countdown.SceneObject.ActiveSelf) countdown.SceneObject.SetActive(false);
    }

    private IEnumerator HideMessageLater()
    {
        yield return new WaitSeconds(3f);
        gameplayMessage?.SceneObject.SetActive(false);
    }

    private static int WholeSeconds(FP value) => (int)(value.RawValue / 65536f);
}
