using System.Collections;
using Quillon.Game.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Realtime;

namespace Darevev;

/// <summary>
/// The one service that moves the realtime client between rooms. It holds at most one current request and one
/// pending one; every frame, while the client is connected and ready, it leaves a room that no longer belongs to the
/// current request, adopts the pending request once outside any room, starts at most one room operation every 2 s
/// until the client is in a room, and drives the current request. It also sends the requests' chat messages and
/// honours a decline.
/// </summary>
public class Matchmaking : CoreBehaviour, IService
{
    /// <summary>The lock-step relay, the room plug-in every match room runs.</summary>
    public const string SERVER_PLUGIN = Quillon.Services.Relay.LockstepRelayPlugin.PluginName;

    public const float ROOM_OPERATION_SPACING = 2f;

    /// <summary>How long <see cref="ReconnectServer"/> waits for the disconnection before it connects anyway.</summary>
    public const float RECONNECT_DISCONNECT_LIMIT = 10f;

    private Logger? _log;
    private Chat? _chat;
    private Match? _currentMatch;
    private Match? _pendingMatch;
    private double _nextRoomOperationTime;

    public bool IsActive => _currentMatch is not null || _pendingMatch is not null;

    public Match? CurrentMatch => _currentMatch;

    public Match? PendingMatch => _pendingMatch;

    /// <summary>The realtime service whose client this service moves; the registry's unless set.</summary>
    public Realtime? RealtimeService
    {
        get => _realtime ?? Services.Realtime;
        set => _realtime = value;
    }

    private Realtime? _realtime;

    /// <summary>The party service whose leader calls his members into the room; the registry's unless set.</summary>
    public Team? TeamService
    {
        get => _team ?? Services.Team;
        set => _team = value;
    }

    private Team? _team;

    private Logger Logger => _log ?? Darevev.Log.Instance;

    private IRealtimeClient? Client => RealtimeService?.Client;

    private double Now => Time.UnscaledElapsed;

    /// <summary>Puts the request into the pending slot, replacing any pending one.</summary>
    public void Run(Match request)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.Service = this;
        _pendingMatch = request;
    }

    public void Leave()
    {
        if (!IsActive)
        {
            return;
        }

        Logger.Warning(ELogGroup.Matchmaking, "Matchmaking.Leave()");
        _currentMatch?.Leave();
        _currentMatch = null;
        _pendingMatch = null;
    }

    public void SendMessage(PrivateMessage message) => _chat?.SendMessage(message);

    public void SendMessage(ChannelMessage message) => _chat?.SendMessage(message);

    public void SetServices(Logger? log, Chat? chat)
    {
        if (_chat is not null)
        {
            _chat.OnMessageReceived -= OnChatMessageReceived;
        }

        _log = log;
        _chat = chat;
        if (_chat is not null)
        {
            _chat.OnMessageReceived += OnChatMessageReceived;
        }
    }

    public void SetNextRoomOperationTime(float seconds) => _nextRoomOperationTime = Now + seconds;

    public void ReconnectServer(string region) => StartRoutine(Reconnect(region));

    /// <summary>The service handles none of the realtime client's notices, so there is nothing to register.</summary>
    public void Initialize()
    {
    }

    public void Deinitialize() => SetServices(null, null);

    protected override void OnUpdate()
    {
        if (Client is not { IsConnectedAndReady: true } client)
        {
            return;
        }

        if (_pendingMatch is not null)
        {
            _currentMatch = null;
            if (!client.InRoom)
            {
                _currentMatch = _pendingMatch;
                _pendingMatch = null;
                Logger.Info(ELogGroup.Matchmaking, "Switched Match");
            }
        }

        RoomStep(client);
        _currentMatch?.Update();
    }

    protected override void OnDestroy() => SetServices(null, null);

    private void RoomStep(IRealtimeClient client)
    {
        if (Now < _nextRoomOperationTime)
        {
            return;
        }

        if (_currentMatch is not { } match)
        {
            if (client.InRoom)
            {
                Logger.Info(ELogGroup.Matchmaking, "Matchmaking.LeaveRoom() Room: {0}", client.CurrentRoom?.Name);
                SetNextRoomOperationTime(ROOM_OPERATION_SPACING);
                // A request that comes back into this room keeps the member's slot for him.
                var comesBack = _pendingMatch is { ComesBack: true } back && back.Room == client.CurrentRoom?.Name;
                client.LeaveRoom(new LeaveRoomRequest { BecomeInactive = comesBack }, null, Failed);
            }

            return;
        }

        if (client.InRoom)
        {
            return;
        }

        switch (match.Mode)
        {
            case EMatchmakingMode.Create:
                Create(client, match);
                break;
            case EMatchmakingMode.Join:
                SetNextRoomOperationTime(ROOM_OPERATION_SPACING);
                Logger.Info(ELogGroup.Matchmaking, "Matchmaking.JoinRoom() Room: {0}", match.Room);
                client.JoinRoom(new JoinRoomRequest { Name = match.Room, ExpectedUsers = match.GetExpectedUsers() }, null, Failed);
                break;
            case EMatchmakingMode.JoinRandom:
                SetNextRoomOperationTime(ROOM_OPERATION_SPACING);
                Logger.Info(ELogGroup.Matchmaking, "Matchmaking.JoinRandomRoom() Scene: {0}, Level: {1}, Gameplay: {2}, Difficulty: {3}", match.Scene, match.Level, match.Gameplay, match.Difficulty);
                client.JoinRandomRoom(new JoinRandomRoomRequest { ExpectedProperties = match.GetExpectedRoomProperties(), ExpectedUsers = match.GetExpectedUsers() }, null, Failed);
                break;
            default:
                // The factories never make such a request; one that comes anyway is dropped rather than retried for ever.
                Logger.Error(ELogGroup.Matchmaking, "Matchmaking: a request of mode {0} cannot be carried out and is dropped", match.Mode);
                _currentMatch = null;
                break;
        }
    }

    private void Create(IRealtimeClient client, Match match)
    {
        SetNextRoomOperationTime(ROOM_OPERATION_SPACING);
        var name = match.Room.HasValue() ? match.Room : Guid.NewGuid().ToString("D");
        Logger.Info(ELogGroup.Matchmaking, "Matchmaking.CreateRoom() Room: {0}", match.Room);
        client.CreateRoom(new CreateRoomRequest
        {
            Name = name,
            ExpectedUsers = match.GetExpectedUsers(),
            Options = new RoomOptions
            {
                IsOpen = true,
                IsVisible = match.Type != EMatchType.Private,
                PublishUserId = true,
                MaxPlayers = match.MaxPlayers,
                Plugins = [SERVER_PLUGIN],
                CustomProperties = match.GetCustomRoomProperties(),
                LobbyProperties = Match.GetCustomRoomPropertiesForLobby(),
            },
        }, null, Failed);
    }

    /// <summary>A decline for the current request's room: its sender is not invited again.</summary>
    private void OnChatMessageReceived(ChatMessage message)
    {
        if (message is MatchmakingMessage.Decline decline && _currentMatch is { } match && decline.Room == match.Room)
        {
            match.Ignore(decline.Sender);
        }
    }

    private IEnumerator Reconnect(string region)
    {
        var client = Client;
        if (client is null)
        {
            yield break;
        }

        client.Disconnect();
        var giveUpAt = Now + RECONNECT_DISCONNECT_LIMIT;
        while (client.State is not (RealtimeClientState.Disconnected or RealtimeClientState.PeerCreated))
        {
            if (Now >= giveUpAt)
            {
                Logger.Error(ELogGroup.Matchmaking, "Matchmaking.ReconnectServer(): still {0} after {1} s; connecting anyway", client.State, RECONNECT_DISCONNECT_LIMIT);
                break;
            }

            yield return new Quillon.Engine.Routines.WaitRealSeconds(1f);
        }

        var backend = PlayFabManager.Instance;
        var playerId = backend?.PlayFabID ?? "";
        client.Connect(new RealtimeConnectRequest
        {
            AppId = Configuration.RealtimeAppID,
            AppVersion = Configuration.RealtimeVersion,
            PlayerId = playerId,
            SessionTicket = RealtimeService?.SessionTicket() ?? backend?.PlayFabSessionTicket ?? "",
            Region = region,
            NickName = playerId,
        }, null, Failed);
    }

    private void Failed(ServiceError error) => Logger.Info(ELogGroup.Matchmaking, "Matchmaking: the room operation failed, tried again later: {0}", error);
}
