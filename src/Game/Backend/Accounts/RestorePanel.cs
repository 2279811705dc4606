using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Backend.Accounts;

/// <summary>
/// The restore modal's content: the team name and record stored on the account the e-mail login found, above the
/// choice between restoring it here and overwriting it with this machine's progress.
/// </summary>
public class RestorePanel : Component
{
    public AccountScreen? accountScreen;
    public Label? recoveryUsername;
    public Label? recoveryRecord;

    protected override void OnEnable()
    {
        var payload = EmailManager.Instance.LoginResult?.InfoResultPayload;
        if (PlayFabManager.instance?.GetPlayerJSONFromInfoResultPayload(payload) is not { } found)
        {
            return;
        }

        if (recoveryRecord is not null)
        {
            recoveryRecord.Text = string.Join("-", new[] { found.totalWins, found.totalLosses, found.totalTies }.Select(n => n.ToString(CultureInfo.InvariantCulture)));
        }

        if (recoveryUsername is not null)
        {
            recoveryUsername.Text = found.username;
        }
    }

    // Closed without a choice (its close button, or the menus going away): the session goes back to this machine's login.
    protected override void OnDisable() => EmailManager.Instance.RestoreModalClosed();
}
