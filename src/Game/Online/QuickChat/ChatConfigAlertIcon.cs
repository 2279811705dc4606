using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Quillon.Game.Online.QuickChat;

/// <summary>The dot on the quick-chat button until the player has opened the screen once.</summary>
public class ChatConfigAlertIcon : Component
{
    public SceneObject? icon;

    protected override void OnEnable() => icon?.SetActive(PlayerJSON.Instance.totalChatConfigScreenViews < 1);
}
