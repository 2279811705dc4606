using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;

namespace Quillon.Game.Online.QuickChat;

/// <summary>Shows the quick-chat screen's canvas while the screen is open and counts the visits.</summary>
public class ChatConfigScreen : Component
{
    public SceneObject? canvas_ChatConfig;

    protected override void OnEnable()
    {
        canvas_ChatConfig?.SetActive(true);
        PlayerJSON.Instance.totalChatConfigScreenViews++;
        AnalyticsManager.Instance.LogEvent("VIEWED_CHATCONFIG");
    }

    protected override void OnDisable() => canvas_ChatConfig?.SetActive(false);
}
