using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;

namespace Quillon.Game.Backend.Friends;

/// <summary>A second list of the waiting requests, its rows filled as the friends screen's requests tab fills them.</summary>
public class FriendRequestDisplay : Component
{
    public Template? friendRequestEntry;
    public Transform? scrollContent;
    public Color inactiveColor;
    public Color activeColor;
    public Image? friendButton;
    public Image? requestButton;

    /// <summary>The friends screen the rows reload after an accept or hide; none reloads this list instead.</summary>
    public FriendDisplay? display;

    public void InitializeRequests()
    {
        SetFriendButton(false);
        SetRequestButton(true);
        ClearRequests();
        if (friendRequestEntry is null || scrollContent is null)
        {
            return;
        }

        var list = FriendRequests.requests;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].hidden)
            {
                continue;
            }

            var row = Engine.Resources.Instantiate(friendRequestEntry, scrollContent).GetComponent<FriendRequestEntry>();
            row?.Initialize(i, list[i].playFabId ?? string.Empty, list[i].username, display);
        }
    }

    public void ClearRequests()
    {
        if (scrollContent is not null)
        {
            VxUtils.DestroyChildren(scrollContent);
        }
    }

    public void SetFriendButton(bool active)
    {
        if (friendButton is not null)
        {
            friendButton.Color = active ? activeColor : inactiveColor;
        }
    }

    public void SetRequestButton(bool active)
    {
        if (requestButton is not null)
        {
            requestButton.Color = active ? activeColor : inactiveColor;
        }
    }
}
