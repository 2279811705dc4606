using Darevev;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Services.Chat;
using Quillon.Services.Values;
using Quillon.Engine;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The team chat's store for the whole run: the lines of the current party (kept across a rematch into a new party)
/// and how many of them count as read. A line is kept only when it came on the party's channel from a member (the
/// sender as the chat stamped it), so nobody outside the party, or by private message, can put words in the window,
/// and it is told apart by that sender, never by the name it carries.
/// </summary>
public static partial class ChatControl
{
    public const int ChatMessageId = 10;

    private static ref Chat? _chat => ref _chatRun.Value;
    private static readonly RunLocal<Chat?> _chatRun = new();
    private static ref Team? _team => ref _teamRun.Value;
    private static readonly RunLocal<Team?> _teamRun = new();

    /// <summary>The current room; none while the player has no party chat.</summary>
    public static ref ChatRoom? chatRoom => ref chatRoomRun.Value;
    private static readonly RunLocal<ChatRoom?> chatRoomRun = new();

    /// <summary>How many of the room's lines count as read.</summary>
    public static ref int NewMessageCount => ref NewMessageCountRun.Value;
    private static readonly RunLocal<int> NewMessageCountRun = new();

    public static ref bool initialized => ref initializedRun.Value;
    private static readonly RunLocal<bool> initializedRun = new();

    public static void ResetForNewRun()
    {
        UnInitialize();
        chatRoom = null;
        NewMessageCount = 0;
        TeamChat.MessageCount = 0;
        TeamChat.isTyping = false;
    }

    /// <summary>Listens to the chat's messages and the party's joins and leaves; the menus call it once per run.</summary>
    public static void Initialize()
    {
        UnInitialize();
        _chat = Darevev.Services.Chat;
        _team = Darevev.Services.Team;
        if (_chat is not null)
        {
            _chat.OnMessageReceived += OnChatMessageReceived;
        }

        if (_team is not null)
        {
            _team.OnJoined += JoinedTeam;
            _team.OnLeft += LeaveTeam;
        }

        initialized = true;
    }

    public static void UnInitialize()
    {
        if (_chat is not null)
        {
            _chat.OnMessageReceived -= OnChatMessageReceived;
        }

        if (_team is not null)
        {
            _team.OnJoined -= JoinedTeam;
            _team.OnLeft -= LeaveTeam;
        }

        _chat = null;
        _team = null;
        initialized = false;
    }

    /// <summary>Makes the current party's channel the room, with the lines its history holds.</summary>
    public static void SwitchChat()
    {
        var team = Darevev.Services.Team;
        if (team is null || !team.IsValid)
        {
            return;
        }

        if (chatRoom is not null && chatRoom.channelName == team.ID)
        {
            return;
        }

        chatRoom = new ChatRoom(team.ID!, RemoveEmptyMessages(team.GetChatChannel()));
        NewMessageCount = 0;
        TeamChat.MessageCount = 0;
    }

    /// <summary>A line for the room: a team-chat message from a member, on the party's channel, not seen before.</summary>
    public static void OnChatMessageReceived(ChatMessage message)
    {
        if (message is not TeamMessage.Chat line || !line.Message.HasValue() || !line.Username.HasValue() || chatRoom is not { } room || message.Data is not { } payload)
        {
            return;
        }

        var team = Darevev.Services.Team;
        var channel = ((ChatMessage)line).Channel;
        var onPartyChannel = channel.HasValue() && (channel == room.channelName || channel == team?.ID || (PlayAgain.FormerTeam.HasValue() && channel == PlayAgain.FormerTeam));
        if (!onPartyChannel || !IsMemberOrSubscriber(team, message.Sender) || CheckIfMessageExists(room, line.Message, line.Username, line.Time))
        {
            return;
        }

        room.messages.Add(new ChatLine(message.Sender!, payload));
    }

    /// <summary>The party was joined: its room, or, when it is the party of a rematch, the former room carried on.</summary>
    public static void JoinedTeam(TeamPlayer player)
    {
        if (!PlayAgain.FormerTeam.HasValue())
        {
            SwitchChat();
            return;
        }

        PopulatePreviousChat();
    }

    /// <summary>The party was left: the room goes, unless the player is leaving for a rematch.</summary>
    public static void LeaveTeam(TeamPlayer player)
    {
        if (PlayAgain.FormerTeam.HasValue())
        {
            return;
        }

        chatRoom = null;
        NewMessageCount = 0;
        TeamChat.MessageCount = 0;
    }

    /// <summary>The text of a line; none when the payload is not a readable team-chat line.</summary>
    public static string? GetMessage(ChatLine line) => Element(line.Payload, 2);

    public static string? GetUsername(ChatLine line) => Element(line.Payload, 1);

    public static string? GetTime(ChatLine line) => Element(line.Payload, 4);

    public static bool CheckIfMessageExists(ChatRoom room, string? text, string? userName, string? time) =>
        room.messages.Exists(line => GetMessage(line) == text && GetUsername(line) == userName && GetTime(line) == time);

    /// <summary>The readable team-chat lines of a channel's stored messages, in order.</summary>
    public static List<ChatLine> RemoveEmptyMessages(ChatChannel? channel)
    {
        var lines = new List<ChatLine>();
        foreach (var stored in channel?.Messages ?? [])
        {
            var line = new ChatLine(stored.Sender, stored.Payload);
            if (GetMessage(line).HasValue() && GetUsername(line).HasValue())
            {
                lines.Add(line);
            }
        }

        return lines;
    }

    /// <summary>Whether the line is the local player's own, by its stamped sender.</summary>
    public static bool IsOwn(ChatLine line) => Darevev.Services.Team is { } team && team.IsLocal(line.Sender);

    /// <summary>
    /// The name a line is shown under: "You" for the player's own lines; else the member's published name, the
    /// line's own name only when the member has none; escaped, then with the game's colour codes. Nothing without
    /// the party service.
    /// </summary>
    public static string DisplayName(ChatLine line)
    {
        if (Darevev.Services.Team is not { } team)
        {
            return string.Empty;
        }

        if (team.IsLocal(line.Sender))
        {
            return GameHost.Localization.Translate("You");
        }

        var published = team.Players.Get(line.Sender)?.Data is { IsValid: true } data && data.UserName.HasValue() ? data.UserName : null;
        return VxUtils.EncodeColorsFromString(VxUtils.EscapeRichText(published ?? GetUsername(line)));
    }

    /// <summary>The line's text as it is shown: every tag of it written out.</summary>
    public static string DisplayText(ChatLine line) => VxUtils.EscapeRichText(GetMessage(line));

    /// <summary>Into the rematch's party: its lines take the room over only when its channel holds more of them.</summary>
    private static void PopulatePreviousChat()
    {
        var team = Darevev.Services.Team;
        if (chatRoom is not { } room || room.channelName != PlayAgain.FormerTeam || team?.GetChatChannel() is not { } channel)
        {
            return;
        }

        var lines = RemoveEmptyMessages(channel);
        if (lines.Count > room.messages.Count)
        {
            chatRoom = new ChatRoom(team.ID!, lines);
        }
    }

    private static bool IsMemberOrSubscriber(Team? team, string? sender) =>
        team is not null && sender.HasValue() && (team.Players.Contains(sender) || team.GetChatChannel()?.Subscribers.Contains(sender) == true);

    private static string? Element(TypedValue payload, int index)
    {
        if (payload.Kind != TypedValueKind.Array || payload.AsArray.Count < 2 || payload.AsArray[0].Kind != TypedValueKind.UInt8
            || payload.AsArray[0].AsUInt8 != ChatMessageId || payload.AsArray[1].Kind != TypedValueKind.Array)
        {
            return null;
        }

        var body = payload.AsArray[1].AsArray;
        return index < body.Count && body[index].Kind == TypedValueKind.Text ? body[index].AsText : null;
    }
}
