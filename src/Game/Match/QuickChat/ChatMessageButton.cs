using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Online.QuickChat;

namespace Quillon.Game.Match.QuickChat;

/// <summary>One phrase button of the quick-chat panel, coloured by the kind of phrase and as tall as the set's button size.</summary>
public class ChatMessageButton : Component
{
    public Label? buttonText;
    public ChatMessageButtons? chatMessageButtons;
    public int messageNum;
    public Image? image;
    public Color imageColor;

    public void InitializeTeamEmoteMessage(ChatMessageButtons panel, int code, ChatConfigDetails set) =>
        Initialize(panel, code, ChatMessageButtons.GetLocalizedChatMessage(code), set);

    public void Initialize(ChatMessageButtons panel, int code, string text, ChatConfigDetails set)
    {
        chatMessageButtons = panel;
        messageNum = code;
        var options = panel.chatOptions ?? ChatOptions.Shared;
        imageColor = options.PhraseColor(code);
        if (image is not null)
        {
            image.Color = imageColor;
        }

        if (buttonText is not null)
        {
            buttonText.Text = text;
            buttonText.Color = imageColor == options.neutralColor ? options.neutralColorText : Color.White;
        }

        if (SceneObject.RectTransform is { } rect)
        {
            rect.SetHeight(options.ButtonSize(set.buttonSize));
        }

        if (SceneObject.GetComponent<LayoutElement>() is { } item)
        {
            item.PreferredHeight = options.ButtonSize(set.buttonSize);
        }
    }

    /// <summary>A press: on the configuration screen's preview it shows the phrase in the bubble preview.</summary>
    public void OnClick()
    {
        if (chatMessageButtons is { isMock: true } panel)
        {
            panel.chatOptions?.chatConfig?.SetMessageDisplayText(buttonText?.Text ?? string.Empty);
        }

        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
    }
}
