using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Online;

/// <summary>The content of the modal that shows a friend's party invitation.</summary>
public class InvitationModal : Component
{
    public Label? text;

    public string partyId = string.Empty;
    public string inviterId = string.Empty;
    public string inviterName = string.Empty;

    public void Initialize(string teamId, string senderId, string username)
    {
        try
        {
            partyId = teamId;
            inviterId = senderId;
            inviterName = username;
            bool inParty = Darevev.Services.Team is { IsValid: true };
            if (text is not null)
            {
                var localization = GameHost.Localization;
                text.Text = inParty
                    ? localization.Translate("123 wants you to join their party.").Replace("123", username, StringComparison.Ordinal)
                    : localization.Translate("123 invited you to their party.").Replace("123", username, StringComparison.Ordinal);
            }
        }
        catch (Exception)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
