using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Tournaments.UI.List;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>The hub's card of the tournament and its description, with "[PRIZES]" replaced by the prize line.</summary>
public class GUITournamentInfo : GUITournamentComponent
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
