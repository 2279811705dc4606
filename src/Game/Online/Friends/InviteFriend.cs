using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Online.Parties;
using Quillon.Engine;

namespace Quillon.Game.Online.Friends;

/// <summary>
/// What every invite button does: invites the user into the player's party, making a party of 3 first when he has
/// none, and holds the button for 10 s after a tap.
/// </summary>
public class InviteFriend : Component
{
    /// <summary>How long a tapped invite button waits before it invites again, seconds; also the teammate boxes' notice.</summary>
    public static ref float holdTime => ref holdTimeRun.Value;
    private static readonly RunLocal<float> holdTimeRun = new(10f);

    public const int InvitationPartySize = 3;

    // Kept as a time, not a routine: a row is switched off with its modal and its routines end with it.
    private double _blockedUntil = double.MinValue;

    /// <summary>An invitation went out less than <see cref="holdTime"/> ago.</summary>
    public bool blockInvite => SceneObject is not null && Time.UnscaledElapsed < _blockedUntil;

    public virtual void InviteFriendToTeam(string userId)
    {
        TemporaryInviteDisable();
        if (Darevev.Services.Team is { IsConnected: true, IsValid: true } team)
        {
            team.Invite(userId, VxUtils.RemoveColorsFromString(PlayerJSON.Instance.username), false);
            return;
        }

        // The party service lives across the menus, so the wait outlasts the row and its modal.
        Darevev.Services.Team?.StartRoutine(CreateTeamThenInvite(userId));
    }

    public void TemporaryInviteDisable() => _blockedUntil = Time.UnscaledElapsed + holdTime;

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
