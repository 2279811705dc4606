using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;

namespace Quillon.Game.App.UI.Components;

/// <summary>
/// Shows the player's name, trophies, wins and currencies on the menus, polling the record each frame as the
/// menus' widgets do (a value changed anywhere shows at once). Any label left unset is skipped.
/// </summary>
public class PlayerSummary : Component
{
    public Label? username;
    public Label? trophies;
    public Label? wins;
    public Label? cash;
    public Label? gold;
    public Label? tokens;

    protected override void OnLateUpdate()
    {
        var player = PlayerJSON.Instance;
        Set(username, player.username);
        Set(trophies, player.GetTotalTrophies());
        Set(wins, player.totalWins);
        Set(cash, player.cash);
        Set(gold, player.gold);
        Set(tokens, player.availableTokens);
    }

    private static void Set(Label? label, int value) => Set(label, value.ToString("N0", CultureInfo.InvariantCulture));

    private static void Set(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
