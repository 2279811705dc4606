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
        FriendRequestEntry.CreateRows(friendRequestEntry, scrollContent, display);
    }

    public void ClearRequests()
    {
        if (scrollContent is not null)
        {
            VxUtils.DestroyChildren(scrollContent);
        }
    }

    public void SetFriendButton(bool active) => FriendDisplay.ColourTab(friendButton, active, activeColor, inactiveColor);

    public void SetRequestButton(bool active) => FriendDisplay.ColourTab(requestButton, active, activeColor, inactiveColor);
}
