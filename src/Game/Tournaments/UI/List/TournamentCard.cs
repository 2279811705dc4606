using System.Globalization;
using System.Text;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.List;

/// <summary>
/// A tournament's card on the list: its name, its state with a countdown to the start, its prizes and whether the
/// player is signed up. The name is shown as text (colour codes kept, any other tag written out).
/// </summary>
public sealed class TournamentCard : Component
{
    public Label? nameText;
    public Label? stateText;
    public Label? prizesText;
    public Label? signUpText;
    public GUITimer? timer;

    public void Initialize(TournamentRecord tournament) => BindData(tournament);

    public void BindData(TournamentRecord tournament)
    {
        var localization = Engine.Localization;
        Set(nameText, VxUtils.EncodeNameColors(FormattedName(tournament)));
        Set(prizesText, localization.Translate("Prizes").ToUpperInvariant() + ": " + PrizeLine(tournament, localization.Translate));
        Set(signUpText, localization.Translate(tournament.SignUp?.State == SignUpState.SignedUp ? "Signed up" : "Not signed up"));
        timer?.StopCountdown();
        switch (tournament.State)
        {
            case TournamentState.Upcoming:
                timer?.StartCountdown(localization.Translate("Not open yet") + " | {0}", tournament.StartUtc, stateText);
                break;
            case TournamentState.SignUpOpen:
                timer?.StartCountdown(localization.Translate("Open") + " | {0}", tournament.StartUtc, stateText);
                break;
            case TournamentState.SignUpClosed:
                Set(stateText, localization.Translate("Closed"));
                break;
            case TournamentState.InProgress:
                Set(stateText, localization.Translate("In progress"));
                break;
            case TournamentState.Ended:
                Set(stateText, localization.Translate("Winners") + ": " + string.Join(", ", tournament.Winners.Select(w => VxUtils.EncodeNameColors(w.Nick))));
                break;
            default:
                Set(stateText, localization.Translate("Cancelled"));
                break;
        }
    }

    /// <summary>The name with "[h]" as the start's hour in UTC plus 1, wrapped to 0 after 23 (a cup at 23:00 UTC reads 0).</summary>
    public static string FormattedName(TournamentRecord tournament) =>
        tournament.Name.Replace("[h]", ((tournament.StartUtc.Hour + 1) % 24).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The first place's prize, each item as its amount and name.</summary>
    public static string PrizeLine(TournamentRecord tournament, Func<string, string> translate)
    {
        var first = tournament.Prizes.OrderBy(p => p.FirstPlace).FirstOrDefault();
        if (first is null || first.Items.Count == 0)
        {
            return "-";
        }

        var line = new StringBuilder();
        foreach (var item in first.Items)
        {
            if (line.Length > 0)
            {
                line.Append(", ");
            }

            // A "gold500" item is a purse of 500 gold.
            int amount = item.ExternalId == "gold500" ? item.Amount * 500 : item.Amount;
            line.Append(amount.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(translate(PrizeName(item.ExternalId)));
        }

        return line.ToString();
    }

    private static string PrizeName(string id) => id switch
    {
        "TournamentPoints" => "Tournament Points",
        "gold" or "gold500" => "Gold",
        "cash" => "Cash",
        "upgradePoints" => "Strength Points",
        "gameBag" => "Game bag",
        "allStarBag" => "Large Bag",
        "mvpBag" => "Medium Bag",
        _ => id,
    };

    private static void Set(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
