using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;

namespace Quillon.Game.Online.QuickChat;

/// <summary>One phrase row of the quick-chat screen: tap to replace it, move it up or down, or delete it.</summary>
public class ChatConfigButton : Component
{
    public Label? buttonText;
    public Image? image;
    public ChatConfig? chatConfig;
    public int index;

    public void SetText(string text)
    {
        if (buttonText is not null)
        {
            buttonText.Text = text;
        }
    }

    public void OnClick() => chatConfig?.Replace(index);

    /// <summary>Swaps with the phrase above; the first stays where it is.</summary>
    public void ToggleUp()
    {
        if (index > 0)
        {
            chatConfig?.Swap(index, index - 1);
        }
    }

    /// <summary>Swaps with the phrase below; the last stays where it is.</summary>
    public void ToggleDown()
    {
        if (chatConfig is not null && index < chatConfig.configDetails.messages.Count - 1)
        {
            chatConfig.Swap(index, index + 1);
        }
    }

    public void DeleteMessage()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        chatConfig?.Delete(index);
    }

    /// <summary>Paints the row in the set's bubble colour and text colour.</summary>
    public void ApplyStyle(ChatOptions options, ChatConfigDetails set)
    {
        if (image is not null)
        {
            image.Color = options.ButtonColor(set.buttonColor);
        }

        if (buttonText is not null)
        {
            buttonText.Color = options.TextColor(set.textColor);
            buttonText.Bold = options.Font(set.font).Bold;
        }
    }
}
