using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Backend;

/// <summary>The content of the modal that asks to befriend a player who sent a party invitation.</summary>
public class FriendRequestModal : Component
{
    public Label? text;

    public string partyId = string.Empty;
    public string senderId = string.Empty;
    public string senderName = string.Empty;

    public void Initialize(string teamId, string playFabId, string username)
    {
        partyId = teamId;
        senderId = playFabId;
        senderName = username;
        if (text is not null)
        {
            text.Text = GameHost.Localization.Translate("123 wants to be your friend.").Replace("123", username, StringComparison.Ordinal);
        }
    }
}
