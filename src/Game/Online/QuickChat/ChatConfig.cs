using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Match.QuickChat;
using Quillon.Game.Progression;

namespace Quillon.Game.Online.QuickChat;

/// <summary>
/// The quick-chat screen: the player edits a copy of the set in the current slot (its phrases in order, its
/// bubble's colours, shape, font and the buttons' height) with a live preview of the in-match panel and of the
/// bubble, and saves it. Only a holder of the VIP pass uses his set in matches; others may edit and save all the same.
/// </summary>
public partial class ChatConfig : Component
{
    public const int RandomizePasses = 5;
    public const float RandomizeInterval = 0.1f;

    public SceneObject? modalMessage;
    public ChatOptions? chatOptions;

    /// <summary>Makes one phrase row under the list.</summary>
    public Func<SceneObject, ChatConfigButton>? buttonTemplate;

    public ChatMessageButtons? cmb;
    public SceneObject? contentRect;
    public ScrollView? scrollRect;
    public SceneObject? messageDisplay;
    public Image? messageImage;
    public Label? messageText;
    public SceneObject? canvas_ChatConfig;

    public List<ChatConfigButton> buttons = [];
    public ChatConfigDetails configDetails = ChatConfigDetails.Default();
    public int index;
    public bool newButton;

    private ChatOptions Options => chatOptions ??= ChatOptions.Shared;

    /// <summary>Shows a phrase in the bubble preview, which comes in again.</summary>
    public void SetMessageDisplayText(string text)
    {
        if (messageText is not null)
        {
            messageText.Text = text;
        }

        if (messageDisplay is not null)
        {
            messageDisplay.SetActive(false);
            messageDisplay.SetActive(true);
        }
    }

    /// <summary>The preview panel and the bubble in the set's look; every index clamped into its option list.</summary>
    public void SetMessageDisplay()
    {
        cmb?.RefreshButtons(configDetails);
        var options = Options;
        if (messageImage is not null)
        {
            messageImage.Picture = options.BubbleSprite(configDetails.bubbleShape);
            messageImage.Color = options.ButtonColor(configDetails.buttonColor);
        }

        if (messageText is not null)
        {
            var font = options.Font(configDetails.font);
            messageText.Color = options.TextColor(configDetails.textColor);
            messageText.Bold = font.Bold;
            messageText.FontSize = BubbleFontSize * font.Scale;
        }
    }

    public void ToggleButtonColor() => Step(ref configDetails.buttonColor, Options.buttonColors.Count);

    public void ToggleTextColor() => Step(ref configDetails.textColor, Options.textColors.Count);

    public void ToggleBubbleShape() => Step(ref configDetails.bubbleShape, Options.bubbleSprites.Count);

    public void ToggleFont() => Step(ref configDetails.font, Options.fonts.Count);

    public void ToggleSize()
    {
        configDetails.buttonSize = Next(configDetails.buttonSize, Options.buttonSizes.Count);
        cmb?.RefreshButtons(configDetails);
    }

    public void AddMessage()
    {
        messageDisplay?.SetActive(false);
        modalMessage?.SetActive(true);
        newButton = true;
    }

    /// <summary>A phrase picked in the chooser: added at the end, or put in place of the one being replaced.</summary>
    public void ToggleMessage(int code)
    {
        modalMessage?.SetActive(false);
        messageDisplay?.SetActive(true);
        SetMessageDisplayText(ChatMessageButtons.GetLocalizedChatMessage(code));
        if (newButton)
        {
            AddMessageConfirm(code);
        }
        else if ((uint)index < (uint)configDetails.messages.Count)
        {
            configDetails.messages[index] = code;
            if (index < buttons.Count)
            {
                buttons[index].SetText(ChatMessageButtons.GetLocalizedChatMessage(code));
            }

            SetMessageDisplay();
        }

        newButton = false;
    }

    public void CloseMessageOptions()
    {
        modalMessage?.SetActive(false);
        messageDisplay?.SetActive(true);
        newButton = false;
    }

    /// <summary>Phrases 1 to 12, colours, shape and font 0 and the smallest buttons but one; nothing is stored until saved.</summary>
    public void ResetToDefault()
    {
        configDetails = ChatConfigDetails.Default(buttonSize: 1);
        StartRoutine(RebuildList());
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        Sounds.Instance.Play(Sounds.Instance.GS?.chime_2_beeps, 0.05f);
    }

    public void Cancel()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        MainUiManager.SetToScreen(MainUiManager.prevScreen);
    }

    /// <summary>Saves the set; a holder of the VIP pass goes back, everyone else is offered the pass (his set is saved all the same).</summary>
    public void SaveConfig()
    {
        Save();
        if (PlayerJSON.Instance.IsVip())
        {
            MainUiManager.SetToScreen(MainUiManager.prevScreen);
            return;
        }

        VipPassOffer.Setup(VipPassOffer.Requirement.Customizations, canvas_ChatConfig);
    }

    public void Save() => Save(configDetails);

    /// <summary>Swaps two phrases of the set (codes and rows); the preview follows.</summary>
    public void Swap(int first, int second)
    {
        if ((uint)first >= (uint)configDetails.messages.Count || (uint)second >= (uint)configDetails.messages.Count)
        {
            return;
        }

        (configDetails.messages[first], configDetails.messages[second]) = (configDetails.messages[second], configDetails.messages[first]);
        if (first < buttons.Count && second < buttons.Count)
        {
            buttons[first].SetText(ChatMessageButtons.GetLocalizedChatMessage(configDetails.messages[first]));
            buttons[second].SetText(ChatMessageButtons.GetLocalizedChatMessage(configDetails.messages[second]));
        }

        cmb?.RefreshButtons(configDetails);
    }

    /// <summary>Removes a phrase and its row; the rows after it move up one place.</summary>
    public void Delete(int position)
    {
        if ((uint)position >= (uint)configDetails.messages.Count || position >= buttons.Count)
        {
            return;
        }

        configDetails.messages.RemoveAt(position);
        Destroy(buttons[position].SceneObject);
        buttons.RemoveAt(position);
        for (var i = position; i < buttons.Count; i++)
        {
            buttons[i].index = i;
        }

        cmb?.RemoveMessage(position);
    }

    /// <summary>A replace of the phrase at the position: the chooser opens for it.</summary>
    public void Replace(int position)
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        messageDisplay?.SetActive(false);
        modalMessage?.SetActive(true);
        index = position;
        newButton = false;
    }

    protected override void OnCreate() => Options.chatConfig = this;

    protected override void OnEnable()
    {
        configDetails = GetStoredConfig();
        StartRoutine(RebuildList());
    }

    protected override void OnDestroy()
    {
        if (chatOptions?.chatConfig == this)
        {
            chatOptions.chatConfig = null;
        }
    }

    // The bubble preview's text size at the 1920x1080 reference, before the font's scale.
    private const float BubbleFontSize = 34f;

    private static int Next(int value, int count) => count <= 0 || value + 1 >= count || value < 0 ? 0 : value + 1;

    private void Step(ref int value, int count)
    {
        value = Next(value, count);
        SetMessageDisplay();
    }

    private void AddMessageConfirm(int code)
    {
        configDetails.messages.Add(code);
        AddRow(configDetails.messages.Count - 1, code);
        cmb?.AddMessage(configDetails);
        index = configDetails.messages.Count - 1;
        StartRoutine(ScrollList(0f));
    }

    private IEnumerator RebuildList()
    {
        foreach (var button in buttons)
        {
            Destroy(button.SceneObject);
        }

        buttons.Clear();
        for (var i = 0; i < configDetails.messages.Count; i++)
        {
            AddRow(i, configDetails.messages[i]);
        }

        yield return null;
        if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
        }

        cmb?.ResetMessages(configDetails);
        SetMessageDisplay();
        if (messageText is { Text.Length: 0 } && configDetails.messages.Count > 0)
        {
            // The bubble shows the set's first phrase until another is picked.
            messageText.Text = ChatMessageButtons.GetLocalizedChatMessage(configDetails.messages[0]);
        }
    }

    private void AddRow(int position, int code)
    {
        if (contentRect is null || buttonTemplate is null)
        {
            return;
        }

        var row = buttonTemplate(contentRect);
        row.chatConfig = this;
        row.index = position;
        row.SetText(ChatMessageButtons.GetLocalizedChatMessage(code));
        buttons.Add(row);
    }

    private IEnumerator ScrollList(float position)
    {
        yield return null;
        if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = position;
        }
    }

    private static void Destroy(SceneObject target) => SceneObject.Destroy(target);
}
