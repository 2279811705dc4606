using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.UI;
using Quillon.Game.Online.Friends;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend.Friends;

/// <summary>
/// The modal a party invitation from a stranger opens: befriend him (then his invitation is shown) or keep the
/// request for later. The sender is the id the chat service stamped on the invitation, shown by his backend name.
/// </summary>
public class FriendRequestModal : Component
{
    public const float RetrySeconds = 1f;

    public Label? requestText;
    public Button? accept;
    public Button? cancel;

    public string id = string.Empty;
    public string username = string.Empty;
    public string teamId = string.Empty;

    public static string GetAddMessage(string name) =>
        Quillon.Game.App.Startup.GameHost.Localization.Translate("Velisse123 would like to be your friend.").Replace("Velisse123", name, StringComparison.Ordinal);

    public static string GetAcceptMessage(string name) =>
        Quillon.Game.App.Startup.GameHost.Localization.Translate("Adding Velisse123 as a friend...").Replace("Velisse123", name, StringComparison.Ordinal);

    /// <summary>
    /// Opens the request of the stamped sender. The name shown is the one the backend holds for him: the name in
    /// the invitation is his own text and could be anyone's. Until it is known the buttons wait.
    /// </summary>
    public void Initialize(string partyId, string senderId, string senderName)
    {
        _ = senderName;
        teamId = partyId ?? string.Empty;
        string sender = senderId ?? string.Empty;
        id = sender;
        username = string.Empty;
        SetButtons(false);
        ShowText(Engine.Localization.Translate("Loading"));
        if (PlayFabManager.instance?.GetDisplayName(sender, name => ShowSender(sender, name)) != true)
        {
            ShowSender(sender, null);
        }
    }

    // A later request replaces an earlier one whose name is still on its way; without a name the id stands in.
    private void ShowSender(string sender, string? name)
    {
        if (!IsAlive || sender != id)
        {
            return;
        }

        username = DisplayNames.Plain(string.IsNullOrWhiteSpace(name) ? sender : name, FriendRequests.MaxNameLength);
        SetButtons(true);
        ShowText(GetAddMessage(username));
    }

    public void Accept()
    {
        ClickSound.Play();
        SetButtons(false);
        ShowText(GetAcceptMessage(username));
        AddAFriend(id);
    }

    public void Reject()
    {
        ClickSound.Play();
        FriendRequests.AddFriendRequest(new FriendRequests.FriendRequest { username = username, playFabId = id, hidden = false });
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    public void AddAFriend(string playFabId)
    {
        var manager = PlayFabManager.instance;
        if (manager is null || !manager.AddFriend(playFabId, AddFriendResultHandler, AddFriendError))
        {
            // Without a session nothing can be sent: say so and offer the buttons again.
            AddFriendError(ServiceError.Of(ServiceErrorCode.NotAuthenticated, "FriendRequestModal.AddAFriend: not logged in"));
        }
    }

    public void AddFriendResultHandler(AddFriendResult result)
    {
        SetButtons(true);
        ShowText(GetAddMessage(username));
        ShowInviteToTeam();
    }

    public void AddFriendError(ServiceError error)
    {
        ShowText(Engine.Localization.Translate("Failed to add friend"));
        CallLater(() =>
        {
            SetButtons(true);
            ShowText(GetAddMessage(username));
        }, RetrySeconds);
        if (error.Code == ServiceErrorCode.UsersAlreadyFriends)
        {
            ShowInviteToTeam();
        }
    }

    /// <summary>The new friend's party invitation, now that he is a friend.</summary>
    public void ShowInviteToTeam()
    {
        var menus = MainUiManager.Live;
        menus?.GetModal(MainUiModal.InvitationToTeam)?.GetComponentInChildren<InvitationModal>(true)?.Initialize(teamId, id, username);
        PlayFabManager.instance?.GetFriends();
        menus?.ShowModal(MainUiModal.InvitationToTeam);
    }

    private void SetButtons(bool interactable)
    {
        if (accept is not null)
        {
            accept.Interactable = interactable;
        }

        if (cancel is not null)
        {
            cancel.Interactable = interactable;
        }
    }

    private void ShowText(string text)
    {
        if (requestText is not null)
        {
            requestText.Text = text;
        }
    }
}
