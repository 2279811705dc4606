using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;
using Quillon.Game.Online.QuickChat;
using Zozaz;
using Quillon.Engine;

namespace Quillon.Game.Match.QuickChat;

/// <summary>
/// One message button of the quick-chat panel, coloured by the kind of phrase and as tall as the set's button size.
/// In the match a press selects it and the finger may slide to another button before letting go: the button under
/// the finger when it lifts is the one sent, and resting on a phrase or taunt shows it over the player's head first.
/// </summary>
public class ChatMessageButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>A teammate's name cut to this many characters when it is this long or longer...</summary>
    public const int TruncateFrom = 13;

    /// <summary>...keeping this many.</summary>
    public const int TruncatedLength = 11;

    /// <summary>The button under the finger during a press, shared by every button of the panel.</summary>
    public static ref ChatMessageButton? selected => ref selectedRun.Value;
    private static readonly RunLocal<ChatMessageButton?> selectedRun = new();

    public static ref bool selecting => ref selectingRun.Value;
    private static readonly RunLocal<bool> selectingRun = new();
    public static ref float selectedTime => ref selectedTimeRun.Value;
    private static readonly RunLocal<float> selectedTimeRun = new();

    public Label? buttonText;
    public ChatMessageButtons? chatMessageButtons;
    public int messageNum;
    public Image? image;
    public Color imageColor;
    public RectTransform? rect;
    public bool showedPreview;
    public float secBeforeShowingPreview = 0.25f;
    public SceneObject? canBeUsedIndicator;
    public EmoteTabsBox.EmoteType emoteType;

    public void InitializeTeamEmoteMessage(ChatMessageButtons panel, int code, ChatConfigDetails set)
    {
        string text = ChatMessageButtons.GetLocalizedChatMessage(code);
        if (text.Contains("teammate", StringComparison.Ordinal) && !panel.isMock) text = GetTruncatedTeammateName(text, PlayerJSON.Instance.username);
        Initialize(panel, code, text, set, EmoteTabsBox.EmoteType.teamEmotes);
    }

    public void Initialize(ChatMessageButtons panel, int code, string text, ChatConfigDetails set,
        EmoteTabsBox.EmoteType type = EmoteTabsBox.EmoteType.teamEmotes)
    {
        chatMessageButtons = panel;
        messageNum = code;
        emoteType = type;
        var options = panel.chatOptions ?? ChatOptions.Shared;
        imageColor = GetButtonColor();
        if (image is not null)
        {
            image.Color = imageColor;
        }

        if (buttonText is not null)
        {
            buttonText.Text = VxUtils.EscapeRichText(text);
            buttonText.Color = imageColor == options.neutralColor ? options.neutralColorText : Color.White;
        }

        if (SceneObject.RectTransform is { } box)
        {
            box.SetHeight(options.ButtonSize(set.buttonSize));
        }

        if (SceneObject.GetComponent<LayoutElement>() is { } item)
        {
            item.PreferredHeight = options.ButtonSize(set.buttonSize);
        }
    }

    /// <summary>The colour of the code: teammate names, then positive, then negative phrases, else neutral.</summary>
    public Color GetButtonColor() => (chatMessageButtons?.chatOptions ?? ChatOptions.Shared).PhraseColor(messageNum);

    /// <summary>
    /// The teammate a "{teammate1}" or "{teammate2)" phrase names: the first or second of the team's names other than
    /// the speaker's own, empty when there is no such teammate, without colour codes and cut when long.
    /// </summary>
    public static string GetTruncatedTeammateName(string phrase, string ownName)
    {
        var names = new List<string>(3);
        if (Zozaz.TeamInfo.Instance is { } teams)
        {
            foreach (var entry in teams.TeammateNames)
            {
                if (entry.Key != ownName) names.Add(entry.Key);
            }
        }

        while (names.Count < 3) names.Add(string.Empty);
        string name = VxUtils.RemoveColorsFromString(phrase.Contains('1', StringComparison.Ordinal) ? names[0] : names[1]);
        return name.Length >= TruncateFrom ? name[..TruncatedLength] : name;
    }

    /// <summary>A press: in the match the code is queued (a taunt only with the VIP pass); on the menus' preview the phrase shows in its bubble.</summary>
    public void OnClick()
    {
        PlayerOverlay.localPlayer?.HideChatMessagePreview();
        if (ChatMessageButtons.ChatMessageIsTauntMessage(messageNum) && !PlayerJSON.Instance.IsVip())
        {
            ShowMessage(ChatMessageButtons.GetLocalizedChatMessage("VIP Pass is required to use Taunts."));
        }
        else
        {
            chatMessageButtons?.SendChatMessage(messageNum);
        }

        if (selected is { } chosen && chosen.image != null) chosen.image.Color = chosen.imageColor;
        if (chatMessageButtons is { isMock: true } panel)
        {
            panel.chatOptions?.chatConfig?.SetMessageDisplayText(buttonText?.Text ?? string.Empty);
        }

        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
    }

    /// <summary>A floating message in the middle of the screen, in place of any still floating.</summary>
    public void ShowMessage(string text)
    {
        HoverMessage.DestroyHoverMessages();
        var centre = MainUiIcons.instance?.CENTER ?? chatMessageButtons?.canvasCenter;
        if (centre == null) return;
        if (Engine.Resources.LoadTemplate(MainUiIcons.HoverMessageTemplate) is not { } template) return;
        var made = Engine.Resources.Instantiate(template, centre, centre.Position);
        if (made.GetComponent<HoverMessage>() is not { } hover) return;
        hover.SetText(text);
        // The template's speeds are in canvas units already; it only floats higher, clear of the controls.
        hover.SetPosYAdjust(200f);
    }

    /// <summary>Marks the button as not usable just now (a logo cannot be sprayed yet).</summary>
    public void SetCanBeUsed(bool show)
    {
        if (canBeUsedIndicator != null && canBeUsedIndicator.ActiveSelf != show) canBeUsedIndicator.SetActive(show);
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (IsPreview) return;
        if (selecting) return;
        selecting = true;
        selectedTime = (float)Time.Elapsed;
        Select();
    }

    public void OnPointerEnter(PointerEvent pointer)
    {
        if (selecting && !IsPreview) Select();
    }

    public void OnPointerExit(PointerEvent pointer)
    {
        if (!IsPreview) Unselect();
    }

    // The menus' preview clicks through its button; the hold-and-slide selection is the match's.
    private bool IsPreview => chatMessageButtons is { isMock: true };

    public void OnPointerUp(PointerEvent pointer)
    {
        if (IsPreview) return;
        var chosen = selected;
        selecting = false;
        showedPreview = false;
        if (chosen is { IsAlive: true }) chosen.OnClick();
        selected = null;
    }

    public void Unselect()
    {
        PlayerOverlay.localPlayer?.HideChatMessagePreview();
        if (ReferenceEquals(selected, this)) selected = null;
        if (image != null) image.Color = imageColor;
    }

    protected override void OnCreate() => rect = SceneObject.RectTransform;

    protected override void OnDisable()
    {
        if (ReferenceEquals(selected, this)) Unselect();
    }

    // While the finger rests on a phrase or a taunt, the player's own head shows what would be said.
    protected override void OnUpdate()
    {
        if (!selecting || showedPreview || messageNum >= ChatMessageButtons.LOGOS_OFFSET) return;
        if (selected is not { } chosen || (float)Time.Elapsed - selectedTime < chosen.secBeforeShowingPreview) return;
        if (chosen.messageNum >= ChatMessageButtons.LOGOS_OFFSET || chosen.showedPreview) return;
        PlayerOverlay.localPlayer?.ShowChatMessagePreview(chosen.messageNum);
        chosen.showedPreview = true;
    }

    private void Select()
    {
        if (selected is { } previous && !ReferenceEquals(previous, this) && previous.image != null) previous.image.Color = previous.imageColor;
        selected = this;
        showedPreview = false;
        if (image != null) image.Color = new Color(MathF.Max(0f, imageColor.R - 0.2f), MathF.Max(0f, imageColor.G - 0.2f), MathF.Max(0f, imageColor.B - 0.2f), 1f);
    }
}
