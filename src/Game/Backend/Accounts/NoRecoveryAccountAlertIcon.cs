using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Quillon.Game.Backend.Accounts;

/// <summary>A warning dot for a player with real progress and no recovery account: a device login past 24 wins.</summary>
public class NoRecoveryAccountAlertIcon : Component
{
    public const int WinsWithoutWarning = 24;

    public SceneObject? icon;

    protected override void OnEnable()
    {
        var player = PlayerJSON.Instance;
        icon?.SetActive(player.loginMethod == PlayerJSON.LoginMethod.Custom && player.totalWins > WinsWithoutWarning);
    }
}
