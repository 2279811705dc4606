using System.Globalization;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Online.Parties;
using Quillon.Game.App.UI;

namespace Quillon.Game.Online.Friends;

/// <summary>One row of the online friends: the friend's name, what the button does for his party's size, and the button.</summary>
public class OnlineFriend : InviteFriend
{
    public static readonly Color InMatchColour = new(0.5f, 0.5f, 0.5f, 1f);

    public string id = string.Empty;
    public string username = string.Empty;
    public Label? usernameText;
    public SceneObject? button;
    public Label? status;
    public TeammateBox? firstBox;
    public TeammateBox? secondBox;
    public PlayerFoundIcons? foundIcons;
    public OnlineFriends.Friend? onlineFriend;
    public int friendTeam = 1;
    public OnlineFriends.Status onlineStatus;

    /// <summary>The label of the row's button for a friend's party size (his status not in a match).</summary>
    public static string LabelFor(int partySize) => partySize switch
    {
        0 or 1 => "Invite to team",
        2 => "Ask to join",
        3 or 6 => "In full team",
        _ => partySize.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The party size a presence message carries: a decimal number, else 1.</summary>
    public static int PartySizeOf(string? message) =>
        int.TryParse(message, NumberStyles.None, CultureInfo.InvariantCulture, out var size) ? size : 1;

    public void Initialize(OnlineFriends.Friend record, TeammateBox? first, TeammateBox? second, int friendStatus)
    {
        onlineFriend = record;
        friendTeam = PartySizeOf(record.message);
        id = record.userId;
        username = record.username;
        onlineStatus = (OnlineFriends.Status)friendStatus;
        firstBox = first;
        secondBox = second;
        if (usernameText is not null)
        {
            usernameText.Text = TeammateBox.ShownName(username);
        }

        foundIcons?.SetPlayerFound(friendTeam, InvitationPartySize);
        SetStatusText(friendTeam);
    }

    public void SetStatusText(int partySize)
    {
        button?.SetActive(true);
        if (status is null)
        {
            return;
        }

        string text;
        if (onlineStatus == OnlineFriends.Status.inMatch)
        {
            status.Color = InMatchColour;
            text = GameHost.Localization.Translate("In match");
        }
        else
        {
            status.Color = Color.White;
            text = LabelFor(partySize);
            text = text.Length > 0 && !char.IsDigit(text[0]) ? GameHost.Localization.Translate(text) : text;
            if (partySize == 3)
            {
                button?.SetActive(false);
            }
        }

        status.Text = text.ToUpperInvariant();
    }

    /// <summary>The row's button: invites the friend, shows the invitation in a free teammate box, and befriends a past teammate.</summary>
    public void InviteFriend(Button? pressed)
    {
        if (onlineStatus == OnlineFriends.Status.inMatch)
        {
            return;
        }

        InviteFriendToTeam(id);
        MainUiManager.Live?.ShowModal(MainUiModal.None);
        var box = firstBox is { UserID.Length: 0 } ? firstBox : secondBox;
        box?.ShowInvitingToTeam(username, id, friendTeam);
        if (onlineFriend?.pastTeammate == true)
        {
            AddFriend();
        }
    }

    /// <summary>Asks the backend to befriend the player; the friend requests come with the friends' screens, so nothing yet.</summary>
    public void AddFriend()
    {
    }
}
