using System.Collections;
using Darevev;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Online.Parties;

namespace Quillon.Game.Online.Friends;

/// <summary>
/// What every invite button does: invites the user into the player's party, making a party of 3 first when he has
/// none, and holds the button for 10 s after a tap.
/// </summary>
public class InviteFriend : Component
{
    /// <summary>How long a tapped invite button waits before it invites again, seconds; also the teammate boxes' notice.</summary>
    public static float holdTime = 10f;

    public const int InvitationPartySize = 3;

    public bool blockInvite;

    public virtual void InviteFriendToTeam(string userId)
    {
        StartRoutine(TemporaryInviteDisable());
        if (Darevev.Services.Team is { IsConnected: true, IsValid: true } team)
        {
            team.Invite(userId, VxUtils.RemoveColorsFromString(PlayerJSON.Instance.username), false);
            return;
        }

        StartRoutine(CreateTeamThenInvite(userId));
    }

    public IEnumerator TemporaryInviteDisable()
    {
        blockInvite = true;
        yield return new WaitRealSeconds(holdTime);
        blockInvite = false;
    }

    /// <summary>Makes a party of 3 under a fresh code (not kept as the latest code), waits for it without a limit, then invites.</summary>
    public IEnumerator CreateTeamThenInvite(string userId)
    {
        var team = Darevev.Services.Team;
        if (team is null)
        {
            yield break;
        }

        team.Create(VxUtils.GetRandomString(PartyManager.partyCodeLength), InvitationPartySize, false);
        while (!(team.IsConnected && team.IsValid))
        {
            yield return null;
        }

        team.Invite(userId, VxUtils.RemoveColorsFromString(PlayerJSON.Instance.username), false);
    }
}
