using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;

namespace Quillon.Game.Progression;

/// <summary>
/// A champion tile as the reward screens use it: the champion's name and strength-point count, a tap that gives the
/// chooser's pending points to the champion, and the count-up after points were given. The champion details it opens
/// elsewhere come with the champion screens.
/// </summary>
public class CharacterTile : Component
{
    public const float SecondsBetweenTallySteps = 0.05f;
    public const float SecondsBeforeTally = 0.65f;

    public ChampionInfo.Character Champion;
    public OpenUpgradePoints? openUpgradePoints;
    public Label? champName;
    public Label? points;
    public Button? button;
    public float secBetweenTally = SecondsBetweenTallySteps;

    /// <summary>The strength points the count shows; it reaches the champion's total when the count ends.</summary>
    public int tally;

    public bool Tallying { get; private set; }

    public void SetChampion(ChampionInfo.Character champ, OpenUpgradePoints? chooser = null)
    {
        Champion = champ;
        openUpgradePoints = chooser;
        tally = PlayerJSON.Instance.GetUpgradePoints((int)champ);
        if (champName is not null)
        {
            champName.Text = ChampionInfo.GetChampName(champ);
        }

        ShowPoints();
    }

    public void HideChampName() => champName?.SceneObject.SetActive(false);

    public void OnClick() => openUpgradePoints?.AwardToChamp(Champion);

    public Routine TallyUpgradePoints(int upgradePointsAdded) => StartRoutine(Tally(upgradePointsAdded));

    /// <summary>Finishes the running count within the frame, without its tick sounds.</summary>
    public void FastForwardTally() => secBetweenTally = 0f;

    private IEnumerator Tally(int added)
    {
        Tallying = true;
        secBetweenTally = SecondsBetweenTallySteps;
        var player = PlayerJSON.Instance;
        int total = player.GetUpgradePoints((int)Champion);
        int nextReq = player.IsFullyUpgraded((int)Champion) ? 0 : player.NextPointPrice((int)Champion);
        tally = total - added;
        ShowPoints();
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
        if (points is not null)
        {
            points.Text = tally.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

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
