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
        Set(trophies, player.GetTotalTrophies(), ref _trophiesShown);
        Set(wins, player.totalWins, ref _winsShown);
        Set(cash, player.cash, ref _cashShown);
        Set(gold, player.gold, ref _goldShown);
        Set(tokens, player.availableTokens, ref _tokensShown);
    }

    // The number last written and its text, so a steady frame formats nothing; a label something else wrote is
    // written again.
    private Shown _trophiesShown, _winsShown, _cashShown, _goldShown, _tokensShown;

    private record struct Shown(int Value, string? Text);

    private static void Set(Label? label, int value, ref Shown shown)
    {
        if (label is null || (shown.Value == value && ReferenceEquals(shown.Text, label.Text))) return;
        shown = new Shown(value, value.ToString("N0", CultureInfo.InvariantCulture));
        Set(label, shown.Text!);
        shown.Text = label.Text;
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
