/*
 * Shows one stored friend request as a row and carries out its accept and hide buttons. CreateRows
 * builds the rows from FriendRequests.requests and gives each its position in that list and the
 * sender's id. Hiding uses the position and removal uses the id; both then have the friends screen
 * rebuild its rows, which gives them fresh positions.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.UI;
using Quillon.Game.Backend.Profiles;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend.Friends;

/// <summary>One waiting friend request in the requests tab: accept (befriend him) or hide it; the name opens his profile.</summary>
public class FriendRequestEntry : Component
{
    public Label? usernameText;
    public Label? idText;
    public Button? accept;
    public Button? reject;
    public string playFabId = string.Empty;
    public FriendDisplay? display;
    /// <summary>
    /// Position in the full request list, hidden ones included, not the row's place on screen.
    /// </summary>
    public int index;
    public ViewProfile? viewProfile;

    /// <summary>
    /// Initialize does the same lookup, so whichever runs first finds the component, even on an
    /// inactive child.
    /// </summary>
    protected override void OnEnable() => viewProfile ??= GetComponentInChildren<ViewProfile>(true);

    /// <summary>One row from the template under the parent for each waiting request that is not hidden, in order.</summary>
    public static void CreateRows(Template? template, Transform? parent, FriendDisplay? screen)
    {
        if (template is null || parent is null)
        {
            return;
        }

        var list = FriendRequests.requests;
        for (int i = 0; i < list.Count; i++)
        {
            // Hidden requests are skipped but still counted: with three requests and the second
            // hidden, the two rows get indexes 0 and 2, which is what Hide needs.
            if (!list[i].hidden)
            {
                parent.Owner.Engine.Resources.Instantiate(template, parent).GetComponent<FriendRequestEntry>()?
                    .Initialize(i, list[i].playFabId ?? string.Empty, list[i].username, screen);
            }
        }
    }

    public void Initialize(int at, string id, string? username, FriendDisplay? screen)
    {
        index = at;
        playFabId = id;
        display = screen;
        viewProfile ??= GetComponentInChildren<ViewProfile>(true);
        viewProfile?.Initialize(id);
        if (usernameText is not null)
        {
            // The stored name is the sender's text, so it is made plain and cut to the limit
            // before it is shown.
            usernameText.Text = DisplayNames.Plain(username, FriendRequests.MaxNameLength);
        }

        if (idText is not null)
        {
            idText.Text = id;
        }
    }

    public void Accept()
    {
        ClickSound.Play();
        AddAFriend(playFabId);
    }

    public void Hide()
    {
        ClickSound.Play();
        // Only marks the request by its index; the sender is neither befriended nor looked up.
        FriendRequests.Hide(index);
        display?.InitializeRequests();
    }

    public void AddAFriend(string id) => PlayFabManager.instance?.AddFriend(id, AddFriendResultHandler, AddFriendError);

    public void AddFriendResultHandler(AddFriendResult result)
    {
        SetButtons(true);
        // The request is dropped only after the backend has confirmed the friendship. The rebuild
        // runs only if something was removed, because a removal shifts the indexes of later rows.
        if (FriendRequests.RemoveFriendRequest(playFabId))
        {
            display?.InitializeRequests();
        }
    }

    public void AddFriendError(ServiceError error)
    {
        SetButtons(true);
        // Being friends already is what accepting wanted, so this error also settles the request;
        // after any other error the row stays and can be tried again.
        if (error.Code == ServiceErrorCode.UsersAlreadyFriends && FriendRequests.RemoveFriendRequest(playFabId))
        {
            display?.InitializeRequests();
        }
    }

    private void SetButtons(bool interactable)
    {
        if (accept is not null)
        {
            accept.Interactable = interactable;
        }

        if (reject is not null)
        {
            reject.Interactable = interactable;
        }
    }
}
