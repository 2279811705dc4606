/*
 * Carries one party invitation from display to answer. Initialize stores the ids and fills the
 * label; Join and Cancel both finish by switching the main UI to MainUiModal.None. Initialize has
 * to run before Join, which otherwise finds an empty teamId and only closes the modal.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;

namespace Quillon.Game.Online;

/// <summary>
/// The modal a friend's party invitation opens. Joining goes through the party service when there is one;
/// the rest of the party side comes with the parties.
/// </summary>
public class InvitationModal : Component
{
    public const int PartySize = 3;

    public Label? inviteText;
    public string teamId = string.Empty;
    public string id = string.Empty;

    public void Initialize(string partyId, string inviterId, string username)
    {
        try
        {
            teamId = partyId ?? string.Empty;
            id = inviterId ?? string.Empty;
            string name = "<color=#4CA9E5>" + VxUtils.MakeSpacesNonBreaking(DisplayNames.Plain(username)) + "</color>";
            if (inviteText is not null)
            {
                // The name goes in after translation, so the lookup key is the same for every
                // inviter; a translation that lacks the literal VELISSE shows no name.
                inviteText.Text = GameHost.Localization.Translate("You have been invited to a team by VELISSE").Replace("VELISSE", name, StringComparison.Ordinal);
            }
        }
        catch (Exception error)
        {
            Log.Error("InvitationModal.Initialize(): " + error.Message);
            SceneObject.Destroy(SceneObject);
        }
    }

    public void Join()
    {
        ClickSound.Play();
        // Without a team service or a party id, nothing is joined or stored, yet the modal still
        // closes.
        if (Darevev.Services.Team is { } team && teamId.Length > 0)
        {
            team.Join(teamId, PartySize, false);
            PartyManager.StorePartyCode(teamId);
        }

        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    public void Cancel()
    {
        ClickSound.Play();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }
}
