using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Online.Parties;
using Quillon.Game.App.UI;

namespace Quillon.Game.Online.Friends;

/// <summary>
/// A friend's party invitation: "join" goes into his party, or, when the player already has a party of two or more,
/// invites the friend back into it instead (an automatic invitation, which the friend's game follows because it
/// answers his own).
/// </summary>
public class InvitationModal : Component
{
    public const string InvitedTerm = "You have been invited to a team by VELISSE";
    public const string InvitedPlaceholder = "VELISSE";
    public const string WantsToJoinTerm = "Velisse123 wants to join your team.";
    public const string WantsToJoinPlaceholder = "Velisse123";

    /// <summary>How long the inviter's call into his room is followed after the player said yes, seconds.</summary>
    public const float AcceptedSeconds = 300f;

    public Label? inviteText;
    public string teamId = string.Empty;
    public string id = string.Empty;

    public static bool InTeam() => Darevev.Services.Team is { IsConnected: true, IsValid: true } team && team.Players.Count > 1;

    /// <summary>The modal's text; a broken one destroys the modal rather than show half a sentence.</summary>
    public void Initialize(string? partyId, string? inviterId, string? userName)
    {
        try
        {
            teamId = partyId ?? string.Empty;
            id = inviterId ?? string.Empty;
            if (inviteText is not null)
            {
                inviteText.Text = GetJoinMessage(userName ?? string.Empty);
            }
        }
        catch (Exception error)
        {
            GameLog.Error("InvitationModal.Initialize: " + error.Message);
            SceneObject.Destroy(SceneObject);
        }
    }

    public string GetJoinMessage(string userName)
    {
        var name = "<color=" + TeammateBox.NameColour + ">" + VxUtils.MakeSpacesNonBreaking(DisplayNames.Plain(userName)) + "</color>";
        return InTeam()
            ? GameHost.Localization.Translate(WantsToJoinTerm).Replace(WantsToJoinPlaceholder, name, StringComparison.Ordinal)
            : GameHost.Localization.Translate(InvitedTerm).Replace(InvitedPlaceholder, name, StringComparison.Ordinal);
    }

    public void Join()
    {
        if (Darevev.Services.Team is { } team)
        {
            if (InTeam())
            {
                team.Invite(id, PlayerJSON.Instance.username, true);
            }
            else
            {
                if (id.Length > 0) SentInvitations.RecordAccepted(id, AcceptedSeconds);
                team.Join(teamId, InviteFriend.InvitationPartySize, false);
                PartyManager.StorePartyCode(teamId);
            }
        }

        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    public void Cancel() => MainUiManager.Live?.ShowModal(MainUiModal.None);
}
