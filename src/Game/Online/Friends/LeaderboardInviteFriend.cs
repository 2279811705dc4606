/*
 * Keeps a friend's invite button and label in step with whether he can be invited. Once Initialize
 * has set the row, each OnUpdate copies the answer of Rule to both widgets. A tap asks Rule again
 * through CanInvite, then the inherited InviteFriendToTeam starts the hold that Rule reports as
 * waiting.
 */
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend.Leaderboards;

namespace Quillon.Game.Online.Friends;

/// <summary>The invite button of a friend's options on the friends screen: enabled only when the friend can be invited now.</summary>
public class LeaderboardInviteFriend : InviteFriend
{
    public LeaderboardEntry? lbEntry;
    public Button? inviteButton;
    public Label? inviteText;

    /// <summary>The button's label and whether it invites, first matching rule.</summary>
    public (string Term, bool CanInvite) Rule()
    {
        var team = Darevev.Services.Team;
        var inParty = team is { IsConnected: true, IsValid: true };
        if (lbEntry is not { isOnline: true })
        {
            return ("Not online", false);
        }

        // Tested before membership, so a friend who joins 4 s into the default 10 s hold still
        // reads as waiting for 6 s.
        if (blockInvite)
        {
            return ("Waiting for player", false);
        }

        if (inParty && team!.Players.Contains(lbEntry.playFabId))
        {
            return ("Already in team", false);
        }

        if (inParty && team!.IsFull)
        {
            return ("Team is full", false);
        }

        // Also reached without a connected party: InviteFriendToTeam then has the party service
        // create one before it invites.
        return ("Invite to team", true);
    }

    public void Initialize(LeaderboardEntry row) => lbEntry = row;

    public bool CanInvite() => Rule().CanInvite;

    public void InviteFriend(Button? pressed)
    {
        if (lbEntry is not null && CanInvite())
        {
            InviteFriendToTeam(lbEntry.playFabId);
        }
    }

    protected override void OnCreate() => inviteText ??= GetComponentInChildren<Label>(true);

    protected override void OnUpdate()
    {
        if (lbEntry is null)
        {
            return;
        }

        var (term, can) = Rule();
        if (inviteButton is not null)
        {
            inviteButton.Interactable = can;
        }

        if (inviteText is not null)
        {
            inviteText.Text = GameHost.Localization.Translate(term).ToUpperInvariant();
        }
    }
}
