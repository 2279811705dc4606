using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>
/// The odds panel of a bag. Its percentages are the only source of the draw's odds, so what the panel says is what
/// the bag does.
/// </summary>
public class BagOdds : Component
{
    /// <summary>Luck chips per game bag (scaled by the bag's odds factor).</summary>
    public const float CHAMP = 1f;

    /// <summary>Percent chance of a gold prize in a game bag.</summary>
    public const float GOLD = 4f;

    /// <summary>Percent chance of a logo in a game bag.</summary>
    public const float LOGO = 5f;

    /// <summary>Percent of logo draws that look for a rare logo.</summary>
    public const float LOGO_RARE = 20f;

    /// <summary>Percent of logo draws that look for a super-rare logo.</summary>
    public const float LOGO_SUPER_RARE = 10f;

    /// <summary>Percent chance of a celebration in a game bag.</summary>
    public const float JUB = 5f;

    public const float JUB_RARE = 20f;
    public const float JUB_SUPER_RARE = 10f;

    public RewardOpener.RewardType rewardType;
    public Label? bagOddsLabel;
    public Label? bagOddsDesc;
    public string colorStrength = "FFFFFF";
    public string colorGold = "FFFFFF";
    public string colorChamp = "FFFFFF";
    public string colorLogo = "FFFFFF";
    public string colorJub = "FFFFFF";

    protected override void OnEnable() => Setup();

    /// <summary>Writes the bag's label and the odds of each prize kind, as the draw uses them.</summary>
    public void Setup()
    {
        var (label, description) = Compose(GameHost.Localization.Translate, LoadApp.IS_BBALL, bagOddsLabel?.Text ?? string.Empty, bagOddsDesc?.Text ?? string.Empty);
        if (bagOddsLabel is not null)
        {
            bagOddsLabel.Text = label;
        }

        if (bagOddsDesc is not null)
        {
            bagOddsDesc.Text = description;
        }
    }

    /// <summary>The label and description for this panel's bag; any other kind keeps the texts it had.</summary>
    public (string Label, string Description) Compose(Func<string, string> term, bool basketball, string label, string description)
    {
        float factor = 1f;
        string value = string.Empty;
        switch (rewardType)
        {
            case RewardOpener.RewardType.GameBag:
                label = term("Game bag").ToUpperInvariant();
                break;
            case RewardOpener.RewardType.AllStarBag:
                label = term("Medium Bag").ToUpperInvariant();
                value = "\n(" + term("3x Value") + ")";
                factor = 3f;
                break;
            case RewardOpener.RewardType.MvpBag:
                label = term("Large Bag").ToUpperInvariant();
                value = "\n(" + term("10x Value") + ")";
                factor = 10f;
                break;
        }

        if (rewardType is RewardOpener.RewardType.GameBag or RewardOpener.RewardType.AllStarBag or RewardOpener.RewardType.MvpBag)
        {
            description = "<color=#" + colorStrength + ">" + term("Cash") + " + " + term("Strength Points") + ": 100%" + value + "</color>";
        }

        description += Line(colorChamp, term("Battler") + ": ", CHAMP * 0.5f * factor, "%");
        description += Line(colorGold, term("Gold") + ": ", GOLD * factor, "%");
        description += Rarities(term, colorLogo, term("Graffiti"), LOGO * factor, LOGO_RARE, LOGO_SUPER_RARE);
        if (!basketball)
        {
            description += Rarities(term, colorJub, term("Celebrations"), JUB * factor, JUB_RARE, JUB_SUPER_RARE);
        }

        return (label, description);
    }

    private static string Rarities(Func<string, string> term, string colour, string kind, float chance, float rare, float superRare) =>
        Line(colour, kind + " (" + term("Common") + "): ", chance / 100f * (100f - rare - superRare), " %")
        + Line(colour, kind + " (" + term("Rare") + "): ", chance / 100f * rare, "%")
        + Line(colour, kind + " (" + term("Super Rare") + "): ", chance / 100f * superRare, "%");

    private static string Line(string colour, string text, float percent, string sign) =>
        "\n<color=#" + colour + ">" + text + percent.ToString(CultureInfo.InvariantCulture) + sign + "</color>";
}
