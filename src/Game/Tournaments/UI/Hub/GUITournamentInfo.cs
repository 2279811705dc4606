using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Tournaments.UI.List;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>The hub's card of the tournament and its description, with "[PRIZES]" replaced by the prize line.</summary>
public partial class GUITournamentInfo : GUITournamentComponent
{
    public TournamentCard? card;
    public Label? descriptionText;

    public override void Initialize(TournamentRecord tournament) => BindData(tournament);

    public override void BindData(TournamentRecord tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        card?.BindData(tournament);
        if (descriptionText is not null)
        {
            descriptionText.Text = Description(tournament, Engine.Localization.Translate);
        }
    }

    /// <summary>The best-of count shown for a match or round of so many games: ten fewer above 10, else less the tied games allowed.</summary>
    public static int GetMaxGameCountToDisplayToUser(int gameCount, TournamentRecord tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        if (gameCount > 10)
        {
            return gameCount - 10;
        }

        int ties = GetMaxTies(tournament);
        return ties < gameCount ? gameCount - ties : gameCount;
    }

    /// <summary>The tied games a match may have ("max_ties"); 0 when absent or not a number.</summary>
    public static int GetMaxTies(TournamentRecord tournament) =>
        tournament.CustomProperties.TryGetValue("max_ties", out var text) && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int ties) ? ties : 0;

    /// <summary>The description as shown: backslash-n breaks lines, the prizes go where it names them (else below), tags written out.</summary>
    public static string Description(TournamentRecord tournament, Func<string, string> translate)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        ArgumentNullException.ThrowIfNull(translate);
        string prizes = translate("Prizes").ToUpperInvariant() + ": " + TournamentCard.PrizeLine(tournament, translate);
        string text = tournament.Description.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\r", string.Empty, StringComparison.Ordinal);
        return VxUtils.EncodeNameColors(text.Contains("[PRIZES]", StringComparison.Ordinal) ? text.Replace("[PRIZES]", prizes, StringComparison.Ordinal) : text + "\n" + prizes);
    }
}
