/*
 * Shows the outcome of the finished match and pays its tokens. OnEnable does the work: it reads
 * the shared setup and result, turns them into a title, a trophy figure and a token request
 * through ForResult, and then branches on isPrizeScreen. The results half writes trophies and
 * plays sounds, while the prize half takes tokens from the pool and reveals its boxes in the
 * ShowPrizeScreen routine. The PrizesPaid flag lives on the shared result, not on this component,
 * so showing a screen again cannot pay twice. In a tournament, OnFixedUpdate decides when the way
 * back opens.
 */
using System.Collections;
using System.Globalization;
using Quillon.Engine.Animation;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Progression;

namespace Quillon.Game.Match.Results;

/// <summary>
/// The two screens after a match, one instance each: the results screen names the outcome and the trophies won or
/// lost; the prize screen moves the match's tokens from the pool into game-bag progress and leads home. A practice,
/// custom game or watched replay skips the prizes and returns home with a fresh quick-match setup.
/// </summary>
public sealed class GameResults : Component, IAdvertRewardTarget
{
    /// <summary>The blue plus in front of every gain.</summary>
    public const string Plus = "<color=#4CADE4>+</color>";

    /// <summary>
    /// Picks the half of OnEnable that runs: false plays the results sounds, true pays the tokens
    /// and reveals the prizes.
    /// </summary>
    public bool isPrizeScreen;
    public LocalizedText? wonText;
    public Color wonTextColor = Color.White;
    public Color lostTextColor = Color.White;
    public Label? trophiesWon;
    public SceneObject? trophiesLostBox;
    public Label? trophiesLostOwnGoal;
    public SceneObject? box_Character;
    public SceneObject? box_Rewards;

    /// <summary>The game-bag progress beside the prizes, where the moved tokens are counted in.</summary>
    public BagBox? gameBagProgress;
    public SceneObject? box_RewardedAd;
    public SceneObject? box_ContinueButton;
    public SceneObject? playAgainButton;
    public SceneObject? continueTournamentButton;
    public Label? submittingTournamentText;
    public Label? totalTokens;
    public SceneObject? tokenDepletedText;
    public LocalizedText? continueButtonText;
    public Animator? anim;
    public SceneObject? watchAdButton;
    public SceneObject? completedAdText;
    public Label? adTokensText;
    /// <summary>
    /// The 15 holds only until OnEnable, which overwrites it with the remote configuration's figure
    /// on each showing.
    /// </summary>
    public int rewardedAdTokens = 15;
    /// <summary>
    /// Set by GiveRewAdTokens when the bonus is paid; nothing in this class clears it, so one
    /// instance pays one bonus.
    /// </summary>
    public bool gaveRewardedAdTokens;
    /// <summary>
    /// Engine time at which OnEnable finished its setup; the tournament wait in OnFixedUpdate
    /// counts from here.
    /// </summary>
    public float screenTime;

    /// <summary>
    /// The title's colour before ShowTitle first changed it, kept for results that are neither a
    /// win nor a loss.
    /// </summary>
    private Color _authoredTitleColor = Color.White;
    private bool _tookAuthoredColor;

    /// <summary>By result: the title term, whether it takes the win or loss colour, the trophies shown and the tokens asked of the pool.</summary>
    public static (string Term, int Figure, int Tokens) ForResult(GameResultsSetup.GameResultType result, GamePlaySetup setup) => result switch
    {
        GameResultsSetup.GameResultType.Won => ("Victory", setup.TrophiesIfWin, 35),
        GameResultsSetup.GameResultType.Lost => ("Defeat", PlayerJSON.Instance.trophiesIfLoss, 20),
        GameResultsSetup.GameResultType.Tied => ("Tie", setup.TrophiesIfTie, 30),
        _ => (string.Empty, 0, 0),
    };

    /// <summary>
    /// The plus is added from 1 upwards: 12 gives the blue plus and "12", 0 gives a bare "0", and
    /// -4 keeps just its own minus sign.
    /// </summary>
    public static string Gain(int amount) => (amount >= 1 ? Plus : string.Empty) + amount.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        rewardedAdTokens = RemoteConfigSoccer.Instance.GetRewAdTokens();
        var setup = GamePlaySetup.Instance;
        var results = GameResultsSetup.Instance;
        var (term, figure, tokens) = ForResult(results.Result, setup);
        bool unranked = setup.PracticeGame || setup.IsCustomGame || GameWatchReplaySetup.Instance.WatchReplay;
        // A practice books no trophies, whatever stake its setup carried.
        if (setup.PracticeGame) figure = 0;
        // The title is set ahead of the early return below, so it is written on that path too.
        ShowTitle(term, results.Result);

        // Leaving here comes before any token is consumed, so PrizesPaid stays as it was. A custom
        // game carries its own player total into the new setup; a practice or a replay takes the
        // default one.
        if (isPrizeScreen && unranked)
        {
            var edition = GameEdition.Of(Engine);
            edition.NewSetup(GamePlaySetup.BotMode.BotsOn, practice: false, setup.IsCustomGame ? edition.TotalPlayersCustomGame : edition.TotalPlayersDefault);
            MainUiManager.SetToScreen(MainUiScreen.Home);
            return;
        }

        // This label gates more than its own text: without it the own-goal box is not updated and
        // the rating prompt is not considered.
        if (trophiesWon != null)
        {
            // With a figure of 30 and a bonus of 5 the label reads "+30" and, on a second line,
            // "+5"; a bonus of 0 adds no line.
            string text = Gain(figure);
            int bonus = DifficultOpponentBonus.BonusFor(results.Result);
            if (bonus > 0) text += "\n" + Plus + bonus.ToString(CultureInfo.InvariantCulture);
            trophiesWon.Text = text;
            if (trophiesLostBox != null)
            {
                // A record without the local player's line (the screen opened without a finished match) has no own goals.
                int ownGoals = results.GetLocalPlayerStats()?.NumOwnGoals ?? 0;
                // Both conditions must hold: at least one own goal, and enough total wins for own
                // goals to cost trophies.
                trophiesLostBox.SetActive(ownGoals >= 1 && PlayerJSON.Instance.totalWins >= Stats.OWN_GOAL_TROPHY_LOSS_MIN_WINS);
                if (trophiesLostOwnGoal != null)
                {
                    trophiesLostOwnGoal.Text = "OWN GOALS: " + (ownGoals * Stats.OWN_GOAL_TROPHY_LOSS).ToString(CultureInfo.InvariantCulture);
                }
            }

            ShowRatePrompt();
        }

        if (!isPrizeScreen)
        {
            if (unranked && continueButtonText != null) continueButtonText.Term = "Continue";
            StartRoutine(PlayResultsSounds());
        }
        else if (!setup.GoToTutorial)
        {
            // The tokens move once per finished match, however often the screen shows.
            int moved = 0;
            if (!results.PrizesPaid)
            {
                // The returned count, not the 35, 30 or 20 asked for, is what the screen shows and
                // adds to the bag progress. On a later showing moved stays 0, so nothing is added
                // again.
                moved = TokenManager.Instance.ConsumeTokens(tokens);
                results.PrizesPaid = true;
            }

            StartRoutine(ShowPrizeScreen(moved));
        }

        if (setup.IsTournament)
        {
            box_ContinueButton?.SetActive(false);
            submittingTournamentText?.SceneObject.SetActive(true);
        }

        screenTime = (float)Time.Elapsed;
        PlayFabManager.Instance?.DownloadTitleData();
    }

    /// <summary>
    /// The win count must be exactly 5 or 30 when the results show. As it can stay there over
    /// several showings, a stored flag for each prompt keeps it from coming back.
    /// </summary>
    public void ShowRatePrompt()
    {
        var storage = GameHost.Storage;
        int wins = PlayerJSON.Instance.totalWins;
        if (wins == 5 && storage.GetInt("SHOWED_RATEPROMPT_A") == 0)
        {
            MainUiManager.Live?.ShowModal(MainUiModal.RatePrompt);
            storage.SetInt("SHOWED_RATEPROMPT_A", 1);
        }

        if (wins == 30 && storage.GetInt("SHOWED_RATEPROMPT_B") == 0)
        {
            MainUiManager.Live?.ShowModal(MainUiModal.RatePrompt);
            storage.SetInt("SHOWED_RATEPROMPT_B", 1);
        }
    }

    /// <summary>
    /// Counted from the start of the routine, the sounds fall at about 0.25, 0.4, 1.0 and 1.6
    /// seconds.
    /// </summary>
    public IEnumerator PlayResultsSounds()
    {
        yield return new WaitSeconds(0.25f);
        Zozaz.MatchSounds.Play(static s => s.Whoosh_veryLow, 1f);
        yield return new WaitSeconds(0.15f);
        Zozaz.MatchSounds.Play(static s => s.Whoosh_veryLow, 1f);
        yield return new WaitSeconds(0.6f);
        Zozaz.MatchSounds.Play(static s => s.whoose_tennis_hit_2, 1f);
        yield return new WaitSeconds(0.6f);
        Zozaz.MatchSounds.Play(static s => s.whoose_tennis_hit_2, 1f);
    }

    /// <summary>
    /// Hides the boxes, then brings them back in steps: the character at once, the rewards after
    /// 0.25 seconds, and the continue button last, at about 1.25 seconds, or 1.75 when a video is
    /// offered. The bag totals are raised before the first wait, so they do not depend on the
    /// routine reaching its end.
    /// </summary>
    public IEnumerator ShowPrizeScreen(int tokensConsumed)
    {
        Log.Info("ShowPrizeScreen()");
        box_Character?.SetActive(false);
        box_Rewards?.SetActive(false);
        box_RewardedAd?.SetActive(false);
        box_ContinueButton?.SetActive(false);
        if (totalTokens != null) totalTokens.Text = Plus + tokensConsumed.ToString(CultureInfo.InvariantCulture);
        tokenDepletedText?.SetActive(tokensConsumed < 1);
        BagBox.earnedTokens += tokensConsumed;
        gameBagProgress?.ShowMoved(tokensConsumed);
        Zozaz.MatchSounds.Play(static s => s.pop, 0.5f);
        Zozaz.MatchSounds.Play(static s => s.chime_shimmer, 0.1f);
        box_Character?.SetActive(true);
        Zozaz.MatchSounds.Play(static s => s.Whoosh_veryLow, 1f);
        Zozaz.MatchSounds.Play(static s => s.whoose_tennis_hit, 1f);
        Zozaz.MatchSounds.Play(static s => s.coin_glow, 0.2f);
        yield return new WaitSeconds(0.25f);
        Zozaz.MatchSounds.Play(static s => s.whoose_tennis_hit, 1f);
        Zozaz.MatchSounds.Play(static s => s.coin_glow, 0.2f);
        box_Rewards?.SetActive(true);
        // Asked once, at this moment: a video that becomes available later does not open the box
        // during this showing.
        if (AdMediation.Instance.IsVidAvail)
        {
            Zozaz.MatchSounds.Play(static s => s.coin_glow, 0.2f);
            if (adTokensText != null) adTokensText.Text = Plus + rewardedAdTokens.ToString(CultureInfo.InvariantCulture);
            completedAdText?.SetActive(false);
            box_RewardedAd?.SetActive(true);
            yield return new WaitSeconds(0.5f);
        }

        yield return new WaitSeconds(1f);
        Zozaz.MatchSounds.Play(static s => s.light_click, 0.05f);
        box_ContinueButton?.SetActive(true);
    }

    /// <summary>
    /// Starts the closing animation and leaves the real navigation to the routine, which waits 0.75
    /// seconds before it acts.
    /// </summary>
    public void GameResultsContinueButtonOnClick()
    {
        Zozaz.MatchSounds.Play(static s => s.select, 0.3f);
        anim?.SetTrigger("Continue");
        StartRoutine(GameResultsContinueButtonScreenButtonOnClick());
    }

    public IEnumerator GameResultsContinueButtonScreenButtonOnClick()
    {
        Zozaz.MatchSounds.Play(static s => s.Whoosh_veryLow, 1f);
        yield return new WaitSeconds(0.75f);
        // The ScreenButton on the continue box does the actual screen change; without the box or
        // that component, nothing follows.
        box_ContinueButton?.GetComponent<ScreenButton>()?.OnClick();
    }

    /// <summary>
    /// Only starts the video. No tokens are given here; that waits for AdCompleted to report a
    /// finished one.
    /// </summary>
    public void WatchAd()
    {
        Zozaz.MatchSounds.Play(static s => s.select, 0.3f);
        AdMediation.Instance.PlayVid("POSTGAME_TOKENS");
    }

    /// <summary>The end of the bonus video; completed only once the backend accepted its receipt.</summary>
    public void AdCompleted(bool isCompleted)
    {
        // An abandoned video changes nothing, so the watch button stays and the bonus can still be
        // earned.
        if (!isCompleted) return;
        StartRoutine(GiveRewAdTokens());
        AnalyticsManager.Instance.LogEvent("COMPLETED_REW_VID_BONUS_TOKENS");
    }

    /// <summary>
    /// Adds the bonus straight to the player's tokens and saves, then updates the bag display.
    /// </summary>
    public IEnumerator GiveRewAdTokens()
    {
        if (gaveRewardedAdTokens) yield break;
        var player = PlayerJSON.Instance;
        player.tokens += rewardedAdTokens;
        player.SaveToPlayerPrefs(true, false, false);
        BagBox.earnedTokens += rewardedAdTokens;
        gameBagProgress?.ShowMoved(rewardedAdTokens);
        watchAdButton?.SetActive(false);
        // Raised before the first wait, so a second completion arriving during the 0.75 seconds
        // already stops at the check above.
        gaveRewardedAdTokens = true;
        yield return new WaitSeconds(0.75f);
        completedAdText?.SetActive(true);
        Zozaz.MatchSounds.Play(static s => s.chime_shimmer, 0.1f);
        Zozaz.MatchSounds.Play(static s => s.coin_glow_2, 0.2f);
    }

    public void ContinueTournamentButtonOnClick()
    {
        Zozaz.MatchSounds.Play(static s => s.select, 0.3f);
        MainUiManager.SetToScreen(MainUiScreen.Home);
        // Read before the load is requested, while the active scene is still the one being left.
        SceneChanger.prevScene = Engine.Scenes.ActiveSceneName;
        Engine.Scenes.LoadScene("Tournaments");
    }

    /// <summary>The longest the results of a tournament game wait for their submission before the way back opens anyway.</summary>
    public const float TournamentSubmissionWaitSeconds = 10f;

    // The way back to the tournament opens once the game was handed to the service, so the hub the player returns to
    // already counts it; a service that never answers keeps him here no longer than the wait.
    protected override void OnFixedUpdate()
    {
        // Other matches leave here, so their tournament nodes are not touched.
        if (!GamePlaySetup.Instance.IsTournament) return;
        // Only an operation that exists and is unfinished holds the player back; no operation at
        // all counts as open. With screenTime at 100, a pending submission stops blocking at 110.
        bool open = Zozaz.GUI.GUIViewGameOver.TournamentSDK_asyncOperation is not { IsDone: false }
            || Time.Elapsed - screenTime >= TournamentSubmissionWaitSeconds;
        continueTournamentButton?.SetActive(open);
        submittingTournamentText?.SceneObject.SetActive(!open);
    }

    private void ShowTitle(string term, GameResultsSetup.GameResultType result)
    {
        if (wonText == null) return;
        var label = wonText.Target ?? wonText.GetComponent<Label>();
        // Taken a single time, before the first recolouring; reading it on a later showing would
        // pick up a win or loss colour instead.
        if (label != null && !_tookAuthoredColor)
        {
            _authoredTitleColor = label.Color;
            _tookAuthoredColor = true;
        }

        wonText.Term = term;
        if (label == null) return;
        // A tie, like any result without a case of its own, returns to the authored colour, which
        // also undoes the colour of an earlier showing.
        label.Color = result switch
        {
            GameResultsSetup.GameResultType.Won => wonTextColor,
            GameResultsSetup.GameResultType.Lost => lostTextColor,
            _ => _authoredTitleColor,
        };
    }
}
