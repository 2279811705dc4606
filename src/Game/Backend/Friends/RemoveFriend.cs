/*
 * Removes one friend through the backend: Initialize sets whose id, Remove locks the button and
 * sends the request, and only the success callback touches chat, the friends list and the popup.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.UI;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend.Friends;

/// <summary>The options popup's remove button: takes the friend off the list and stops following his presence.</summary>
public class RemoveFriend : Component
{
    public FriendDisplay? friendDisplay;
    public string playFabId = string.Empty;
    public Button? button;

    /// <summary>
    /// A button assigned beforehand is kept; otherwise GetComponent supplies it, and SetButton does
    /// nothing while it is null.
    /// </summary>
    protected override void OnCreate() => button ??= GetComponent<Button>();

    public void Initialize(FriendDisplay? screen, string id)
    {
        friendDisplay = screen;
        playFabId = id ?? string.Empty;
    }

    public void Remove()
    {
        ClickSound.Play();
        SetButton(false);
        // With no manager, or when the call returns false, the button is unlocked here, because
        // this path does not wait for a callback to do it.
        if (PlayFabManager.instance is not { } manager || !manager.RemoveFriend(playFabId, RemoveFriendResult, RemoveFriendError))
        {
            SetButton(true);
        }
    }

    public void RemoveFriendResult(RemoveFriendResult result)
    {
        Darevev.Services.Chat?.RemoveFriends([playFabId]);
        PlayFabManager.instance?.GetFriends();
        friendDisplay?.profileOptions?.SetActive(false);
        friendDisplay?.Initialize();
        SetButton(true);
    }

    public void RemoveFriendError(ServiceError error) => SetButton(true);

    private void SetButton(bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }
}
