using Quillon.Engine.Objects;
using Quillon.Game.Match.QuickChat;

namespace Quillon.Game.Online.QuickChat;

/// <summary>The phrase chooser: one button for each phrase a player may pick (codes 1 to 91).</summary>
public class MessageOptions : Component
{
    /// <summary>Makes one phrase button under the list.</summary>
    public Func<SceneObject, MessageOptionButton>? template;

    public SceneObject? contentRect;
    public ChatConfig? chatConfig;

    protected override void OnCreate()
    {
        if (template is null || contentRect is null)
        {
            return;
        }

        for (var code = 1; code <= ChatMessageButtons.LAST_SELECTABLE; code++)
        {
            var option = template(contentRect);
            option.chatConfig = chatConfig;
            option.messageId = code;
            if (option.buttonText is not null)
            {
                option.buttonText.Text = ChatMessageButtons.GetLocalizedChatMessage(code);
            }
        }
    }
}
