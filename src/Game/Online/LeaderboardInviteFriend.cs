using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.Backend.Leaderboards;

namespace Quillon.Game.Online;

/// <summary>
/// The friends screen's party invitation for the row whose options are open. Parties come with their own work;
/// until then the button stays hidden.
/// </summary>
public class LeaderboardInviteFriend : Component
{
    public LeaderboardEntry? lbEntry;
    public Button? inviteButton;
    public Label? inviteText;

    public void Initialize(LeaderboardEntry row) => lbEntry = row;

    public bool CanInvite() => false;

    protected override void OnEnable() => inviteButton?.SceneObject.SetActive(false);
}
