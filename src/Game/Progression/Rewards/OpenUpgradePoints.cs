using System.Globalization;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>
/// The screen where pending strength points are given to one champion of the player's choice. The points stay
/// pending until a tile is tapped, so a chooser closed early comes back with the same amount.
/// </summary>
public class OpenUpgradePoints : Component
{
    public const string StrengthPointsTerm = "Strength Points";
    public const string SelectBattlerTerm = "Select Battler";

    public Label? screenTitle;
    public SceneObject? pointsBox;
    public SceneObject? pointsBoxChampPos;
    public Label? pointsBoxAmount;
    public Label? pointsBoxChampName;

    /// <summary>The player's champions, each tile giving the pending points to its champion.</summary>
    public CharactersDisplay? display;
    public int upgradePointsAmount;
    public float secondsActive;

    /// <summary>How long the confirmation stays before a tap closes it: 1 s and 0.05 s per point given.</summary>
    public float minSecondsActive;

    public const string LayoutName = "rewards/strength-points";

    /// <summary>The screen under the parent, hidden, with the champions grid; a tapped tile gives its champion the points.</summary>
    public static OpenUpgradePoints Create(SceneObject parent)
    {
        var node = RewardWidgets.Build(LayoutName, parent);
        var screen = node.AddComponent<OpenUpgradePoints>();
        screen.screenTitle = LayoutLibrary.Get<Label>(node, "Title");
        screen.display = Screens.ChampionScreens.AttachGrid(node, "Grid", LayoutName);
        screen.display.openUpgradePoints = screen;
        screen.pointsBox = LayoutLibrary.Node(node, "PointsBox");
        LayoutLibrary.Get<Button>(node, "PointsBox").OnClick.AddListener(screen.OnClick);
        screen.pointsBoxChampPos = LayoutLibrary.Node(node, "PointsBox/Panel/ChampPos");
        screen.pointsBoxAmount = LayoutLibrary.Get<Label>(node, "PointsBox/Panel/Amount");
        screen.pointsBoxChampName = LayoutLibrary.Get<Label>(node, "PointsBox/Panel/ChampName");
        screen.pointsBox.SetActive(false);
        node.SetActive(false);
        return screen;
    }

    protected override void OnFixedUpdate() => secondsActive += Time.DeltaTime;

    public void ShowUpgradePoints(int amount)
    {
        upgradePointsAmount = amount;
        var localization = GameHost.Localization;
        string count = amount.ToString(CultureInfo.InvariantCulture);
        string title = localization.CurrentLanguage == "English"
            ? "SELECT BATTLER TO GIVE <color=pink>" + count + " STRENGTH POINTS</color>"
            : localization.Translate(SelectBattlerTerm).ToUpperInvariant() + ": <color=pink>" + count + " " + localization.Translate(StrengthPointsTerm) + " </color>";
        if (screenTitle is not null)
        {
            screenTitle.Text = title;
        }

        pointsBox?.SetActive(false);
    }

    /// <summary>Gives the pending points to the champion: the points and the cleared pending field reach storage in one save.</summary>
    public void AwardToChamp(ChampionInfo.Character champ)
    {
        RewardWidgets.Play(s => s.noAmmo_lazer, 0.75f);
        var player = PlayerJSON.Instance;
        player.open_upgradePoints = 0;
        player.AddUpgradePoints((int)champ, upgradePointsAmount);
        player.SaveToPlayerPrefs(true, false, false);
        pointsBox?.SetActive(true);
        if (pointsBoxAmount is not null)
        {
            pointsBoxAmount.Text = "+" + upgradePointsAmount.ToString(CultureInfo.InvariantCulture);
        }

        if (pointsBoxChampName is not null)
        {
            pointsBoxChampName.Text = ChampionInfo.GetChampName(champ);
        }

        ShowChampionTile(champ, pointsBoxChampPos ?? SceneObject, upgradePointsAmount);
        secondsActive = 0f;
    }

    public CharacterTile ShowChampionTile(ChampionInfo.Character champ, SceneObject pos, int upgradePointsAdded)
    {
        RewardWidgets.DestroyChildren(pos);
        var tile = RewardWidgets.ChampionTile(pos, champ);
        tile.TallyUpgradePoints(upgradePointsAdded);
        minSecondsActive = 1f + 0.05f * upgradePointsAdded;
        return tile;
    }

    public void OnClick()
    {
        if (secondsActive <= minSecondsActive)
        {
            return;
        }

        RewardWidgets.Play(s => s.select, 0.3f);
        SceneObject.SetActive(false);
        RewardOpener.Instance?.OpenRewards();
    }
}
