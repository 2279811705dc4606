/*
 * Wires a logged-in identity to one realtime and one chat client of the same service world and
 * records what their events report, so that a test can act as a player and then check the lists.
 * The constructor only builds and subscribes; ConnectRealtime or ConnectChat has to come before
 * the room or channel helpers. Those helpers turn the clients' success and failure callbacks into
 * return values: the Try methods hand back a result and an error through Calls.Run, the others a
 * result. Pump drives both clients, and WorldFixture.PumpAll calls it for its current players.
 */
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Chat.InProcess;
using Quillon.Services.Realtime;
using Quillon.Services.Realtime.InProcess;
using Quillon.Services.Values;
using Quillon.Services.World;

namespace Quillon.Services.Tests.Support;

/// <summary>One player of a world test: his backend identity, his two clients and what they heard.</summary>
public sealed class WorldPlayer
{
    /// <summary>
    /// Both clients are bound to the world passed in here. WorldFixture.Restart disposes that world
    /// and opens another, so a test needs a new player after a restart; the old one still holds
    /// clients of the disposed world.
    /// </summary>
    public WorldPlayer(string name, string playerId, string ticket, ServiceWorld world, ILogSink log)
    {
        Name = name;
        Id = playerId;
        Ticket = ticket;
        // Each client gets a callback queue of its own, so Pump has to run both clients.
        Realtime = new LocalRealtimeClient(world, new CallbackQueue(log), log);
        Chat = new LocalChatClient(world, new CallbackQueue(log), log);
        Realtime.RoomChanged += notice => RoomNotices.Add(notice);
        Realtime.Disconnected += cause => Disconnects.Add(cause);
        // An event carries a batch for one channel; it is flattened to one entry per message, each
        // paired with the channel name, in the batch's order.
        Chat.ChannelMessagesReceived += messages => ChannelMessages.AddRange(messages.Messages.Select(message => (messages.Channel, message)));
        Chat.PrivateMessageReceived += message => PrivateMessages.Add(message);
        Chat.ChannelPropertiesChanged += change => PropertyChanges.Add(change);
        Chat.StatusUpdated += update => StatusUpdates.Add(update);
        // Joins and leaves share one list, told apart by the last flag, so a test can check their
        // order against each other.
        Chat.UserSubscribed += (channel, user) => SubscriptionNotices.Add((channel, user, true));
        Chat.UserUnsubscribed += (channel, user) => SubscriptionNotices.Add((channel, user, false));
    }

    public string Name { get; }

    public string Id { get; }

    public string Ticket { get; }

    public LocalRealtimeClient Realtime { get; }

    public LocalChatClient Chat { get; }

    public List<RealtimeRoomNotice> RoomNotices { get; } = [];

    public List<DisconnectCause> Disconnects { get; } = [];

    public List<(string Channel, ChatChannelMessage Message)> ChannelMessages { get; } = [];

    public List<ChatPrivateMessage> PrivateMessages { get; } = [];

    public List<ChatPropertiesChange> PropertyChanges { get; } = [];

    public List<ChatStatusUpdate> StatusUpdates { get; } = [];

    public List<(string Channel, string User, bool Subscribed)> SubscriptionNotices { get; } = [];

    /// <summary>
    /// Throws with the player's name when there is no current room, so a test fails here and not on
    /// a later null.
    /// </summary>
    public RealtimeRoom Room => Realtime.CurrentRoom ?? throw new Xunit.Sdk.XunitException(Name + " is in no room");

    public void Pump()
    {
        Realtime.Pump();
        Chat.Pump();
    }

    /// <summary>
    /// Builds a new request on each call from the id and ticket of the backend login, with the
    /// fixture's app id and version.
    /// </summary>
    public RealtimeConnectRequest RealtimeRequest(string region = RealtimeRegions.None) => new()
    {
        AppId = WorldFixture.AppId,
        AppVersion = WorldFixture.AppVersion,
        PlayerId = Id,
        SessionTicket = Ticket,
        Region = region,
        NickName = Name,
    };

    public RealtimeConnectResult ConnectRealtime(string region = RealtimeRegions.None) =>
        Calls.Expect<RealtimeConnectResult>(Realtime, (ok, fail) => Realtime.Connect(RealtimeRequest(region), ok, fail));

    public ChatConnectRequest ChatRequest(int status = 2) => new()
    {
        AppId = WorldFixture.AppId,
        AppVersion = WorldFixture.AppVersion,
        PlayerId = Id,
        SessionTicket = Ticket,
        Status = status,
    };

    public ChatConnectResult ConnectChat(int status = 2) =>
        Calls.Expect<ChatConnectResult>(Chat, (ok, fail) => Chat.Connect(ChatRequest(status), ok, fail));

    /// <summary>
    /// With no lobby list given, each custom property key becomes a lobby property: properties with
    /// keys a and b give a lobby list of a and b, and no properties give an empty one. Pass an
    /// empty list to keep the properties out of the lobby list.
    /// </summary>
    public RealtimeRoom Create(string name, int maxPlayers, TypedValueMap? properties = null, IReadOnlyList<string>? expected = null, bool visible = true,
        IReadOnlyList<string>? lobby = null, IReadOnlyList<string>? plugins = null) =>
        Calls.Expect<RealtimeRoom>(Realtime, (ok, fail) => Realtime.CreateRoom(new CreateRoomRequest
        {
            Name = name,
            ExpectedUsers = expected,
            Options = new RoomOptions
            {
                MaxPlayers = maxPlayers,
                IsVisible = visible,
                CustomProperties = properties ?? TypedValueMap.Empty,
                LobbyProperties = lobby ?? properties?.Keys.ToArray() ?? [],
                Plugins = plugins ?? [],
            },
        }, ok, fail));

    public (RealtimeRoom? Room, ServiceError? Error) TryJoin(string name, IReadOnlyList<string>? expected = null) =>
        Calls.Run<RealtimeRoom>(Realtime, (ok, fail) => Realtime.JoinRoom(new JoinRoomRequest { Name = name, ExpectedUsers = expected }, ok, fail));

    /// <summary>
    /// Turns a refused join into a test failure that carries the service's error; use TryJoin where
    /// the refusal is what the test checks.
    /// </summary>
    public RealtimeRoom Join(string name, IReadOnlyList<string>? expected = null)
    {
        var (room, error) = TryJoin(name, expected);
        return room ?? throw new Xunit.Sdk.XunitException(Name + " could not join " + name + ": " + error);
    }

    public (RealtimeRoom? Room, ServiceError? Error) TryJoinRandom(TypedValueMap filter, IReadOnlyList<string>? expected = null, int maxPlayers = 0) =>
        Calls.Run<RealtimeRoom>(Realtime, (ok, fail) => Realtime.JoinRandomRoom(new JoinRandomRoomRequest { ExpectedProperties = filter, ExpectedUsers = expected, MaxPlayers = maxPlayers }, ok, fail));

    public RoomOperationResult Leave(bool becomeInactive = false) =>
        Calls.Expect<RoomOperationResult>(Realtime, (ok, fail) => Realtime.LeaveRoom(new LeaveRoomRequest { BecomeInactive = becomeInactive }, ok, fail));

    /// <summary>
    /// A null expected map goes into the request as null, not as an empty map.
    /// </summary>
    public (RoomOperationResult? Result, ServiceError? Error) TryWrite(TypedValueMap properties, TypedValueMap? expected = null) =>
        Calls.Run<RoomOperationResult>(Realtime, (ok, fail) => Realtime.SetRoomProperties(new SetRoomPropertiesRequest { Properties = properties, ExpectedProperties = expected }, ok, fail));

    /// <summary>Joins the channel as the game does: a join first, and a plain subscription that makes it when there is none.</summary>
    public ChatSubscribeResult Subscribe(string channel, ChatChannelOptions? options = null, long lastMessageId = 0, int historyCount = -1)
    {
        // Only ChannelNotFound leads to the second, creating call. Another error, such as a
        // refused join, throws with its text, so it cannot be hidden by a retry.
        var joined = TrySubscribe(channel, options, lastMessageId, historyCount, joinOnly: true);
        return joined.Error?.Code == ServiceErrorCode.ChannelNotFound
            ? Calls.Expect<ChatSubscribeResult>(Chat, (ok, fail) => Chat.Subscribe(Request(channel, options, lastMessageId, historyCount, joinOnly: false), ok, fail))
            : joined.Result ?? throw new Xunit.Sdk.XunitException(Name + " could not join " + channel + ": " + joined.Error);
    }

    /// <summary>
    /// Makes a single attempt, and joinOnly is false by default, unlike the first attempt in
    /// Subscribe.
    /// </summary>
    public (ChatSubscribeResult? Result, ServiceError? Error) TrySubscribe(string channel, ChatChannelOptions? options = null, long lastMessageId = 0, int historyCount = -1, bool joinOnly = false) =>
        Calls.Run<ChatSubscribeResult>(Chat, (ok, fail) => Chat.Subscribe(Request(channel, options, lastMessageId, historyCount, joinOnly), ok, fail));

    /// <summary>
    /// Null options become a new default object on each call, so the two attempts of Subscribe
    /// don't share one.
    /// </summary>
    private static ChatSubscribeRequest Request(string channel, ChatChannelOptions? options, long lastMessageId, int historyCount, bool joinOnly) =>
        new() { Channel = channel, LastMessageId = lastMessageId, HistoryCount = historyCount, Options = options ?? new ChatChannelOptions(), JoinOnly = joinOnly };

    public ChatPublishResult Publish(string channel, TypedValue payload) =>
        Calls.Expect<ChatPublishResult>(Chat, (ok, fail) => Chat.Publish(new ChatPublishRequest { Channel = channel, Payload = payload }, ok, fail));

    public (ChatPropertiesResult? Result, ServiceError? Error) TryWriteChannel(string channel, TypedValueMap properties, TypedValueMap? expected = null) =>
        Calls.Run<ChatPropertiesResult>(Chat, (ok, fail) => Chat.SetChannelProperties(new ChatSetPropertiesRequest { Channel = channel, Properties = properties, ExpectedProperties = expected }, ok, fail));
}
