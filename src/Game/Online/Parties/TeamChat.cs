using System.Collections;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Engine;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The team chat window of the menus: the room's lines as bubbles (the player's own on the right), who is in the
/// chat, the field to write in, and a marker of lines that came while the player had scrolled up. It updates only
/// after it was opened through its button; closing it marks every line read.
/// </summary>
public class TeamChat : Component
{
    public const float BottomZone = 0.1f;
    public const string NewMessagesTerm = "New messages";
    public const string NoOneOnlineTerm = "No one is online";

    /// <summary>How many of the room's lines the window has made elements for; survives scene changes.</summary>
    public static ref int MessageCount => ref MessageCountRun.Value;
    private static readonly RunLocal<int> MessageCountRun = new();

    /// <summary>The player is writing in the window's field.</summary>
    public static ref bool isTyping => ref isTypingRun.Value;
    private static readonly RunLocal<bool> isTypingRun = new();

    /// <summary>Makes one line element under the content.</summary>
    public Func<SceneObject, Message>? messageTemplate;

    /// <summary>Makes one notice element under the content.</summary>
    public Func<SceneObject, Label>? noticeTemplate;

    public ScrollView? scrollRect;
    public SceneObject? contentHolder;
    public InputField? messageBox;
    public SceneObject? newMessagesObject;
    public Label? newMessagesText;
    public Label? onlineText;
    public SceneObject? onlineBottom;
    public Button? send;
    public Color senderBg = new(1f, 0.77f, 0.18f);
    public Color senderText = new(0.11f, 0.08f, 0.02f);
    public Color receiverBg = new(0.14f, 0.19f, 0.35f);
    public Color receiverText = new(0.96f, 0.96f, 1f);
    public bool ready;
    public bool newMessages;

    private bool _shownOnce;

    private float ScrollPosition => scrollRect?.VerticalNormalizedPosition ?? 0f;

    // Lines that fit the view leave nothing to scroll to, whatever the view's position reads.
    private bool ScrolledUp => ScrollPosition >= BottomZone && scrollRect?.Content is { } content
        && scrollRect.SceneObject.RectTransform is { } view && content.Rect.Height > view.Rect.Height;

    /// <summary>Who else is in the chat, in slot order, or that nobody is.</summary>
    public static string OnlineLine()
    {
        var team = Darevev.Services.Team;
        if (team is null || team.Players.Count < 2)
        {
            return "<color=red>" + GameHost.Localization.Translate(NoOneOnlineTerm) + "</color>";
        }

        var names = team.Players.All.Where(member => !team.IsLocal(member.UserID)).OrderBy(member => member.Slot)
            .Select(member => TeammateBox.ShownName(member.Data.UserName));
        return string.Join(", ", names) + " in chat";
    }

    /// <summary>0 for the player's own line (by its stamped sender), 1 for everyone else's.</summary>
    public static int GetOwner(ChatControl.ChatLine line) => ChatControl.IsOwn(line) ? 0 : 1;

    public void SendTeamMessage()
    {
        if (messageBox is null || messageBox.Text.Length == 0)
        {
            return;
        }

        var text = VxUtils.CleanStringBasic(messageBox.Text);
        var player = PlayerJSON.Instance;
        Darevev.Services.Team?.Chat(player.playFabResultId, player.username, text);
        messageBox.Text = string.Empty;
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        if (ChatControl.chatRoom is { } room)
        {
            ChatControl.NewMessageCount = room.messages.Count;
        }
    }

    public void ClearChat()
    {
        foreach (var child in contentHolder?.Transform.Children.ToList() ?? [])
        {
            SceneObject.Destroy(child.Owner);
        }

        MessageCount = 0;
        ready = false;
        SceneObject.SetActive(false);
    }

    public void ShowMessage(ChatControl.ChatLine line)
    {
        if (ScrollPosition <= BottomZone)
        {
            StartRoutine(ScrollToBottomNextFrame());
        }

        if (contentHolder is null || messageTemplate is null)
        {
            return;
        }

        var element = messageTemplate(contentHolder);
        element.SetText(this, ChatControl.DisplayText(line), ChatControl.DisplayName(line), GetOwner(line));
    }

    public void ShowNotice(string text)
    {
        if (contentHolder is not null && noticeTemplate is not null)
        {
            noticeTemplate(contentHolder).Text = text;
        }
    }

    public void RefreshOnlinePlayersDisplay()
    {
        if (onlineText is not null)
        {
            onlineText.Text = OnlineLine();
        }
    }

    protected override void OnEnable()
    {
        RefreshOnlinePlayersDisplay();
        StartRoutine(ScrollToBottomNextFrame());
        if (_shownOnce)
        {
            return;
        }

        // A window made again with the menus shows what the last one had shown.
        _shownOnce = true;
        if (MessageCount >= 1 && ChatControl.chatRoom is { } room && room.messages.Count >= MessageCount)
        {
            foreach (var line in room.messages.Take(MessageCount))
            {
                ShowMessage(line);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!ready || Darevev.Services.Team is not { IsConnected: true } team || ChatControl.chatRoom is not { } room)
        {
            return;
        }

        if (MessageCount < room.messages.Count)
        {
            foreach (var line in room.messages.Skip(MessageCount))
            {
                ShowMessage(line);
            }

            StartRoutine(CheckNewMessages());
            if (!newMessages)
            {
                ChatControl.NewMessageCount = MessageCount;
            }

            MessageCount = room.messages.Count;
        }

        isTyping = messageBox?.IsFocused == true;
        if (newMessages && !ScrolledUp)
        {
            newMessages = false;
        }

        if (newMessagesText is not null)
        {
            newMessagesText.Text = (room.messages.Count - ChatControl.NewMessageCount).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + GameHost.Localization.Translate(NewMessagesTerm);
        }

        newMessagesObject?.SetActive(newMessages);
        var members = team.Players.Count;
        if (send is not null)
        {
            send.Interactable = members > 1;
        }

        onlineBottom?.SetActive(members < 2);
        messageBox?.SceneObject.SetActive(members > 1);
        RefreshOnlinePlayersDisplay();
    }

    protected override void OnDisable() => isTyping = false;

    private IEnumerator CheckNewMessages()
    {
        yield return null;
        if (ScrolledUp)
        {
            newMessages = true;
        }
    }

    private IEnumerator ScrollToBottomNextFrame()
    {
        yield return null;
        if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = 0f;
        }
    }
}
