/*
 * Draws one champion's tile from the player record and handles a tap on it. SetChampion fills the
 * tile and takes the count from the record, while SetChampionOnline shows only a portrait and
 * turns the button off. A tap goes to the chooser if SetChampion was given one, otherwise to the
 * details screen. TallyUpgradePoints replays points the record already holds, stepping the shared
 * tally and redrawing through ShowPoints. Widget fields may be null, and the parts they stand for
 * are then skipped.
 */
using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Progression.Champions;

namespace Quillon.Game.Progression;

/// <summary>
/// A champion's tile: its portrait, name, trophy rank and strength points (a champion with neither shows its name
/// and a new mark instead), a tap that opens the champion's details or, on the strength-point reveal, gives the
/// chooser's pending points to the champion, and the count-up after points were given.
/// </summary>
public class CharacterTile : Component
{
    public const float SecondsBetweenTallySteps = 0.05f;
    /// <summary>
    /// Pause on the starting count before it begins to climb.
    /// </summary>
    public const float SecondsBeforeTally = 0.65f;

    public ChampionInfo.Character Champion;
    public OpenUpgradePoints? openUpgradePoints;
    public Label? champName;
    public Label? points;
    public Button? button;
    public CharacterDetails? characterDetails;
    public ChampionImages? championImages;
    public Image? characterIcon;
    public SceneObject? rankBar;
    public SceneObject? trophyRankProgressBar;
    public SceneObject? trophyCount;
    public SceneObject? upgradeAvailableIcon;
    public SceneObject? newIcon;
    public UpgradePointsBar? upgradePointsBar;
    /// <summary>
    /// Doubles as the sound switch: below SecondsBetweenTallySteps the ticks are silent, and at
    /// zero the count stops waiting between steps.
    /// </summary>
    public float secBetweenTally = SecondsBetweenTallySteps;

    /// <summary>The strength points the count shows; it reaches the champion's total when the count ends.</summary>
    public int tally;

    public bool Tallying { get; private set; }

    public void SetChampion(ChampionInfo.Character champ, OpenUpgradePoints? chooser = null)
    {
        Champion = champ;
        openUpgradePoints = chooser;
        var record = PlayerJSON.Instance;
        tally = record.GetUpgradePoints((int)champ);
        ShowPortrait();
        characterDetails?.SetChampion(champ);
        if (champName is not null)
        {
            champName.Text = ChampionInfo.GetChampName(champ);
        }

        // Relies on tally having just been read from the record above. One trophy or one point is
        // enough to end the new state.
        bool isNew = record.GetTrophies((int)champ) < 1 && tally < 1 && record.IsUnlocked((int)champ);
        if (isNew)
        {
            rankBar?.SetActive(false);
            upgradePointsBar?.SceneObject.SetActive(false);
            champName?.SceneObject.SetActive(true);
        }

        newIcon?.SetActive(isNew);
        ShowPoints();
    }

    /// <summary>Another player's champion: the portrait alone, and no tap; the counts given are not shown.</summary>
    public void SetChampionOnline(ChampionInfo.Character champ, int trophies, int level)
    {
        Champion = champ;
        ShowPortrait();
        HideNotNeededForOnlineUser();
        if (button is not null)
        {
            button.Interactable = false;
        }
    }

    public void HideNotNeededForOnlineUser()
    {
        trophyRankProgressBar?.SetActive(false);
        trophyCount?.SetActive(false);
        upgradeAvailableIcon?.SetActive(false);
        newIcon?.SetActive(false);
    }

    public void HideChampName()
    {
        champName?.SceneObject.SetActive(false);
        characterDetails?.HideChampName();
    }

    public void OnClick()
    {
        if (openUpgradePoints is not null)
        {
            openUpgradePoints.AwardToChamp(Champion);
        }
        else
        {
            characterDetails?.GoToDetailsScreen();
        }
    }

    private void ShowPortrait()
    {
        if (characterIcon is not null)
        {
            // The tile's own image set wins; the shared one is the fallback.
            characterIcon.Picture = (championImages ?? ChampionImages.Instance).GetSprite((int)Champion);
        }
    }

    /// <summary>
    /// Call this after the points are in the record, because the count runs from the total minus
    /// the added points up to the total. With a total of 12 and 5 added it starts at 7 and ends
    /// after about 0.65 + 5 × 0.05 = 0.9 s.
    /// </summary>
    public Routine TallyUpgradePoints(int upgradePointsAdded) => StartRoutine(Tally(upgradePointsAdded));

    /// <summary>Finishes the running count within the frame, without its tick sounds.</summary>
    public void FastForwardTally() => secBetweenTally = 0f;

    private IEnumerator Tally(int added)
    {
        Tallying = true;
        secBetweenTally = SecondsBetweenTallySteps;
        var player = PlayerJSON.Instance;
        int total = player.GetUpgradePoints((int)Champion);
        // Zero means there is no next price to reach, which keeps the trumpet below from playing.
        int nextReq = player.IsFullyUpgraded((int)Champion) ? 0 : player.NextPointPrice((int)Champion);
        tally = total - added;
        ShowPoints();
        // If the starting count already covers the price, the trumpet stays silent. With a price
        // of 10, a count from 7 to 12 plays it once, at 10.
        bool filled = nextReq > 0 && tally >= nextReq;
        yield return new WaitSeconds(SecondsBeforeTally);
        while (tally < total)
        {
            tally = Math.Min(total, tally + 1);
            if (secBetweenTally >= SecondsBetweenTallySteps)
            {
                RewardWidgets.Play(s => s.noAmmo_highPitch, 0.6f);
            }

            ShowPoints();
            if (!filled && nextReq > 0 && tally >= nextReq)
            {
                filled = true;
                RewardWidgets.Play(s => s.trumpet_chime_2, 0.6f);
            }

            // FastForwardTally is noticed here and at the tick sound: once the wait in progress
            // ends, the remaining steps run without yielding.
            if (secBetweenTally > 0f)
            {
                yield return new WaitSeconds(secBetweenTally);
            }
        }

        RewardWidgets.Play(s => s.Chime_complete, 0.4f);
        Tallying = false;
    }

    private void ShowPoints()
    {
        // The bar moves only during a count, so SetChampion's call normally refreshes just the
        // number.
        if (Tallying && upgradePointsBar is not null && !PlayerJSON.Instance.IsFullyUpgraded((int)Champion))
        {
            upgradePointsBar.SetFill(tally, PlayerJSON.Instance.NextPointPrice((int)Champion));
        }

        if (points is not null)
        {
            points.Text = tally.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Builds a bare tile with name, points, picture and button; the caller still has to set the
    /// champion.
    /// </summary>
    internal static CharacterTile Create(SceneObject parent, bool buttonEnabled)
    {
        var node = RewardWidgets.Node("CharacterTile", parent);
        var tile = node.AddComponent<CharacterTile>();
        tile.champName = RewardWidgets.Text("Name", node);
        tile.points = RewardWidgets.Text("Points", node);
        // A revealed tile takes no taps, so they reach the screen that paces the reveal.
        node.AddComponent<Image>().RaycastTarget = buttonEnabled;
        tile.button = node.AddComponent<Button>();
        tile.button.OnClick.AddListener(tile.OnClick);
        tile.button.Interactable = buttonEnabled;
        return tile;
    }
}
