/*
 * Passes its phrase code to ChatConfig.ToggleMessage on a click; MessageOptions sets the code and
 * chatConfig, and without chatConfig only the sound plays.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;

namespace Quillon.Game.Online.QuickChat;

/// <summary>One phrase of the chooser.</summary>
public class MessageOptionButton : Component
{
    public ChatConfig? chatConfig;
    public int messageId;
    public Label? buttonText;

    public void OnClick()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        chatConfig?.ToggleMessage(messageId);
    }
}
