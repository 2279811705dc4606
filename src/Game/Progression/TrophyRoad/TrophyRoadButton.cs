/*
 * Plays the catch-up of recent trophy wins whenever the button is enabled. OnEnable reads the wins
 * and the player's total once and hands both to two routines that run side by side: AnimateIcons
 * sends out the icons and has the label counted up, while TallyBar raises the fill bar one trophy
 * at a time. Both begin at the total minus the wins, so the button first shows the state before
 * them. TrophyRoadDisplay works out the fill from the last claimed step.
 */
using System.Collections;
using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// The home screen's way to the trophy road: the progress towards the next step to claim, and the trophies of
/// the last match counted in, flying to the trophy icon.
/// </summary>
public class TrophyRoadButton : Component
{
    /// <summary>Trophies won since the road was last animated; the match recording adds, the game-bag box clears.</summary>
    public static ref int trophiesWon => ref trophiesWonRun.Value;
    private static readonly RunLocal<int> trophiesWonRun = new();

    public SceneObject? anim;
    public BarFillBox? barFillBox;
    public Label? totalTrophies;
    public SceneObject? reachedPointIcon;
    public Template? collectEffectGenerator;
    public Template? trophyIconTemplate;
    public float tallyDelay = 1.25f;
    public float tallySpeed = 0.18f;
    /// <summary>
    /// Set by any fill drawn below 1, not just the first. Until then a full bar makes no sound, so
    /// one that is already full when first drawn stays silent.
    /// </summary>
    public bool notFilledAtStart;
    /// <summary>
    /// Not reset in this class, so re-enabling the same button does not repeat the chime.
    /// </summary>
    public bool playedFillSound;

    protected override void OnEnable()
    {
        int won = trophiesWon;
        int total = PlayerJSON.Instance.GetTotalTrophies();
        if (won <= 0)
        {
            SetTotal(total);
        }

        StartRoutine(AnimateIcons(won, total));
        StartRoutine(TallyBar(won, total));
    }

    private IEnumerator AnimateIcons(int won, int total)
    {
        SetTotal(total - won);
        if (won <= 0)
        {
            yield break;
        }

        yield return new WaitSeconds(0.15f);
        MatchSounds.Play(static s => s.coin_glow_2, 0.7f);
        MatchSounds.Play(static s => s.chime_2_beeps_2, 1f);
        var anchors = MainUiIcons.instance;
        if (collectEffectGenerator is not null && trophyIconTemplate is not null && anchors?.PLAY_BUTTON is { } play && anchors.CENTER is { } centre)
        {
            var generator = Engine.Resources.Instantiate(collectEffectGenerator, play, centre.Position).GetComponent<CollectEffectGenerator>();
            var sounds = App.Audio.Sounds.Instance;
            generator?.Generate(trophyIconTemplate, won, anchors.TROPHY?.Position ?? centre.Position, sounds.GS?.coin_glow_2);
            if (totalTrophies is not null)
            {
                generator?.TallyUp(totalTrophies, total, won, tallyDelay, tallySpeed);
            }
        }
        else
        {
            // With a template or anchor missing nothing will count the label up, so the final
            // total is written at once.
            SetTotal(total);
        }

        ShowRewardMessage("+" + won.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator TallyBar(int won, int total)
    {
        // With 3 won and a total of 50 the bar is drawn at 47, then after 1.5 seconds at 48, 49
        // and 50, 0.12 seconds apart. With 0 won the loop is skipped and the first draw stands.
        int tally = total - won;
        UpdateFill(tally);
        yield return new WaitSeconds(1.5f);
        while (tally < total)
        {
            tally++;
            MatchSounds.Play(static s => s.noAmmo_lazer, 0.6f);
            UpdateFill(tally);
            yield return new WaitSeconds(0.12f);
        }
    }

    /// <summary>The bar towards the next step to claim; the step's reached look once it is full, with a chime the first time it fills.</summary>
    public void UpdateFill(int tally)
    {
        // For a next step running from 5 to 10 trophies, a tally of 7 gives 0.4 and 10 gives 1, so
        // meeting the requirement exactly counts as reached. With all steps claimed the fill is 0
        // and the reached look stays off.
        float fill = TrophyRoadDisplay.GetCurrentRewardFillPct(tally);
        reachedPointIcon?.SetActive(fill >= 1f);
        anim?.SetActive(fill >= 1f);
        barFillBox?.SetFillPercentage(fill);
        if (fill < 1f)
        {
            notFilledAtStart = true;
        }
        else if (notFilledAtStart && !playedFillSound)
        {
            MatchSounds.Play(static s => s.chime_shimmer, 0.6f);
            MatchSounds.Play(static s => s.coin_glow, 0.6f);
            playedFillSound = true;
        }
    }

    public void ShowRewardMessage(string text) => HoverMessage.Float(text);

    private void SetTotal(int total)
    {
        if (totalTrophies is not null)
        {
            totalTrophies.Text = total.ToString(CultureInfo.InvariantCulture);
        }
    }
}
