using System.Collections;
using System.Globalization;
using Quillon.Engine.Routines;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Values;

namespace Darevev;

/// <summary>
/// The party service. A party is a chat channel named by the party id: its subscribers are the members the chat
/// sees, its properties hold what every member must agree on (leader, slots, flags, one record per member). Every
/// frame the service reconciles its local view with the channel, takes over an absent leader, counts members who
/// dropped out and raises events for the menus. The channel is made with a write policy, so the world lets only
/// the leader write the leader's keys and each member only its own record, whatever a client tries.
/// Members, slots, invitations and the reconciliation itself are in Team.Members.cs.
/// </summary>
public partial class Team : CoreBehaviour, IService
{
    public const string PROPERTY_LEADER = "TeamLeader";
    public const string PROPERTY_PLAYERS = "TeamPlayers";
    public const string PROPERTY_IS_CUSTOM_GAME = "IsCustomGame";
    public const string PROPERTY_BOTS_ON = "BotsOn";
    public const string PROPERTY_ENDLESS_ON = "EndlessOn";
    public const string PROPERTY_SERVER_PLAYER_COUNT = "ServerPlayerCount";

    public const float TIMEOUT_JOIN = 5.0f;
    public const float SWITCH_LEADER_PAUSE = 1.0f;
    public const float SET_CUSTOM_GAME_INTERVAL = 0.5f;
    public const float UPDATE_PLAYERS_INTERVAL = 1.0f;

    /// <summary>
    /// Who writes what on a party channel: "TeamLeader" by its holder (or anyone while he is away, and the first
    /// such write holds); the slots and the shared flags by the leader alone; "IsCustomGame" once; every other key
    /// only by the member whose user id it is.
    /// </summary>
    public static readonly ChannelWritePolicy WritePolicy = new()
    {
        OwnerKey = PROPERTY_LEADER,
        OwnerKeys = [PROPERTY_PLAYERS, PROPERTY_BOTS_ON, PROPERTY_ENDLESS_ON, PROPERTY_SERVER_PLAYER_COUNT],
        WriteOnceKeys = [PROPERTY_IS_CUSTOM_GAME],
    };

    private float _playerInviteTimeout = 15f;
    private float _playerKickTimeout = 30f;
    private Logger? _log;
    private Chat? _chat;
    private string? _teamID = string.Empty;
    private int _maxPlayers;
    private bool _isCustomGame;

    // How the next subscription asks for the channel; see JoinMode.
    private JoinMode _joinMode;
    private Routine? _join;
    private float _switchLeaderTimeout;
    private float _setCustomGameTimeout;
    private float _updatePlayersTimeout;
    private readonly TeamPlayers _players = new();
    private readonly TeamInvites _invites;

    // Channels this service unsubscribed from itself: their answer must not end a party of the same id joined since.
    private readonly HashSet<string> _leftChannels = new(StringComparer.Ordinal);

    public Team()
    {
        _invites = new TeamInvites(() => Now);
    }

    public event Action<TeamPlayer>? OnJoined;

    public event Action<TeamPlayer>? OnLeft;

    public event Action<TeamPlayer>? OnPlayerJoined;

    public event Action<TeamPlayer>? OnPlayerLeft;

    public event Action<TeamPlayer>? OnPlayerReconnected;

    public event Action<TeamPlayer>? OnPlayerDisconnected;

    public event Action<TeamPlayer>? OnPlayerSlotChanged;

    public event Action<TeamPlayer>? OnPlayerDataChanged;

    public event Action<TeamPlayer>? OnLeaderChanged;

    public virtual string? ID => _teamID;

    public string? UserID => _chat?.UserID;

    /// <summary>The player has a party; nothing is said about the connection.</summary>
    public virtual bool IsValid => _teamID.HasValue();

    /// <summary>The chat is connected and the party channel subscribed.</summary>
    public virtual bool IsConnected => _chat is { IsConnected: true } && IsValid && _chat.CanChatInChannel(_teamID!);

    public string? LeaderID => Subscribed(out var channel) && channel.Properties.TryGetValue(PROPERTY_LEADER, out var leader) && leader.Kind == TypedValueKind.Text ? leader.AsText : null;

    public bool IsLeader => _chat is { IsConnected: true } && UserID.HasValue() && UserID == LeaderID;

    public virtual bool IsCustomGame => Flag(PROPERTY_IS_CUSTOM_GAME, subscribed: false);

    public virtual bool IsEndless => Flag(PROPERTY_ENDLESS_ON, subscribed: false);

    public virtual bool BotsOn => Flag(PROPERTY_BOTS_ON, subscribed: true);

    /// <summary>The shared count of online players; -1 when unset or unknown.</summary>
    public virtual int ServerPlayerCount =>
        Recorded(out var channel) && channel.Properties.TryGetValue(PROPERTY_SERVER_PLAYER_COUNT, out var count) && count.Kind == TypedValueKind.Int32 ? count.AsInt32 : -1;

    public int MaxPlayers => _maxPlayers;

    public bool IsFull => _players.Count >= _maxPlayers;

    public TeamPlayers Players => _players;

    public TeamInvites Invites => _invites;

    /// <summary>
    /// This player's own subscription made the party channel: nobody had a party of that id. A code typed in to join
    /// somebody answers so when it matches no party.
    /// </summary>
    public bool IsNewChannel => IsConnected && _chat!.CreatedChannel(_teamID);

    public Logger? Logger => _log;

    public Chat? ChatService => _chat;

    /// <summary>How long an invitation holds its slot, seconds.</summary>
    public float PlayerInviteTimeout
    {
        get => _playerInviteTimeout;
        set => _playerInviteTimeout = value;
    }

    /// <summary>How long a member may stay offline before the leader drops it, seconds.</summary>
    public float PlayerKickTimeout
    {
        get => _playerKickTimeout;
        set => _playerKickTimeout = value;
    }

    private Logger TeamLog => _log ?? Darevev.Log.Instance;

    // Unscaled seconds since the start; a team made outside an engine (a stand-in) has no clock and reads 0.
    private double Now => SceneObject is null ? 0 : Time.UnscaledElapsed;

    private bool JoinRuns => _join is { IsFinished: false };

    public void SetServices(Logger? log, Chat? chat)
    {
        if (_chat is { } previous)
        {
            previous.OnConnected -= OnChatConnected;
            previous.OnDisconnected -= OnChatDisconnected;
            previous.OnMessageReceived -= OnChatMessageReceived;
            previous.OnSubscribed -= OnChatSubscribed;
            previous.OnUnsubscribed -= OnChatUnsubscribed;
            previous.OnPropertiesChanged -= OnChatPropertiesChanged;
        }

        _log = log;
        _chat = chat;
        if (chat is not null)
        {
            chat.OnConnected += OnChatConnected;
            chat.OnDisconnected += OnChatDisconnected;
            chat.OnMessageReceived += OnChatMessageReceived;
            chat.OnSubscribed += OnChatSubscribed;
            chat.OnUnsubscribed += OnChatUnsubscribed;
            chat.OnPropertiesChanged += OnChatPropertiesChanged;
        }
    }

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
        Stop(true);
        SetServices(null, null);
        OnJoined = null;
        OnLeft = null;
        OnPlayerJoined = null;
        OnPlayerLeft = null;
        OnPlayerReconnected = null;
        OnPlayerDisconnected = null;
        OnPlayerSlotChanged = null;
        OnPlayerDataChanged = null;
        OnLeaderChanged = null;
    }

    /// <summary>Makes a party (joins it when it exists); without an id the party is named after the local user.</summary>
    public void Create(string? teamID, int maxPlayers, bool isCustomGame) =>
        JoinOrCreateTeam(teamID.HasValue() ? teamID : UserID, maxPlayers, isCustomGame, JoinMode.CreateFirst);

    /// <summary>Joins a party; one that does not exist yet is made.</summary>
    public virtual void Join(string? teamID, int maxPlayers, bool isCustomGame) => JoinOrCreateTeam(teamID, maxPlayers, isCustomGame);

    /// <summary>
    /// Joins the party of a typed code and never makes one: a code that names no party, or one more try after too
    /// many such codes, ends the attempt with the service's answer in <see cref="JoinRefusal"/>.
    /// </summary>
    public virtual void JoinByCode(string? code, int maxPlayers)
    {
        JoinRefusal = null;
        if (code == _teamID && maxPlayers == _maxPlayers)
        {
            return;
        }

        JoinOrCreateTeam(code, maxPlayers, false, JoinMode.CodeOnly);
    }

    /// <summary>Why the last join by code was refused (no party of that code, or too many wrong codes); null otherwise.</summary>
    public ServiceError? JoinRefusal { get; private set; }

    /// <summary>The code whose join <see cref="JoinRefusal"/> answers.</summary>
    public string? RefusedCode { get; private set; }

    public void JoinOrCreateTeam(string? teamID, int maxPlayers, bool isCustomGame) => JoinOrCreateTeam(teamID, maxPlayers, isCustomGame, JoinMode.JoinFirst);

    private void JoinOrCreateTeam(string? teamID, int maxPlayers, bool isCustomGame, JoinMode mode)
    {
        if (!teamID.HasValue())
        {
            TeamLog.Error(ELogGroup.Team, "[JoinOrCreateTeam] Missing team ID");
            return;
        }

        if (teamID == _teamID && maxPlayers == _maxPlayers)
        {
            return;
        }

        LeaveTeam();
        _isCustomGame = isCustomGame;
        _teamID = teamID;
        _maxPlayers = maxPlayers;
        _joinMode = mode;
        _join = StartRoutine(JoinRoutine());
    }

    public void Leave()
    {
        if (!IsValid)
        {
            TeamLog.Error(ELogGroup.Team, "[Leave] You have no team!");
            return;
        }

        LeaveTeam();
    }

    /// <summary>Hands the leadership on, says goodbye on the channel, unsubscribes and forgets the party, without waiting for the answer.</summary>
    public void LeaveTeam()
    {
        if (!IsValid)
        {
            return;
        }

        if (_chat is { IsConnected: true } chat)
        {
            if (IsLeader)
            {
                foreach (var player in _players.All)
                {
                    if (!IsLocal(player.UserID))
                    {
                        TeamLog.Warning(ELogGroup.Team, "Passing leadership to {0}", player.UserID);
                        SwitchLeader(player.UserID);
                        break;
                    }
                }
            }

            chat.SendMessage(TeamMessage.Leave.Get(_teamID));
            _leftChannels.Add(_teamID!);
            chat.Unsubscribe(_teamID!);
            chat.Flush();
        }

        Stop(true);
    }

    /// <summary>A rematch answer to one user; needs neither a party nor a connection.</summary>
    public void PlayAgain(string? userID, int status, string? team)
    {
        if (!userID.HasValue())
        {
            TeamLog.Error(ELogGroup.Team, "[PlayAgain] Invalid user ID!");
            return;
        }

        _chat?.SendMessage(TeamMessage.PlayAgain.Get(userID, team, (Quillon.Game.Online.PlayAgain.PlayAgainStatus)status));
    }

    /// <summary>Asks a member to leave; the member goes by itself and only a kick from the leader counts there.</summary>
    public void Kick(string? userID, string? reason)
    {
        if (!userID.HasValue())
        {
            TeamLog.Error(ELogGroup.Team, "[Kick] Invalid user ID!");
        }
        else if (IsLocal(userID))
        {
            TeamLog.Error(ELogGroup.Team, "[Kick] Cannot kick self!");
        }
        else if (!IsValid)
        {
            TeamLog.Error(ELogGroup.Team, "[Kick] You have no team!");
        }
        else if (!IsConnected)
        {
            TeamLog.Error(ELogGroup.Team, "[Kick] Not connected!");
        }
        else
        {
            TeamLog.Info(ELogGroup.Team, "Kicked player {0}, reason {1}", userID, reason ?? "NULL");
            _chat!.SendMessage(TeamMessage.Kick.Get(_teamID, userID, reason));
        }
    }

    /// <summary>One line of the team chat, stamped with the device's local time.</summary>
    public void Chat(string? userID, string? userName, string? message)
    {
        if (!IsValid)
        {
            TeamLog.Error(ELogGroup.Team, "[Chat] You have no team!");
        }
        else if (!IsConnected)
        {
            TeamLog.Error(ELogGroup.Team, "[Chat] Not connected!");
        }
        else
        {
            var time = GameHost.Clock.GetLocalNow().DateTime.ToString("G", CultureInfo.CurrentCulture);
            _chat!.SendMessage(TeamMessage.Chat.Get(_teamID, userID, userName, message, time));
        }
    }

    /// <summary>The leader hands the leadership to another member (never to someone outside the party).</summary>
    public void SetLeader(string? userID)
    {
        if (!userID.HasValue())
        {
            TeamLog.Error(ELogGroup.Team, "[Promote] Invalid user ID!");
        }
        else if (IsLocal(userID))
        {
            TeamLog.Error(ELogGroup.Team, "[Promote] Cannot promote self!");
        }
        else if (!IsValid)
        {
            TeamLog.Error(ELogGroup.Team, "[Promote] You have no team!");
        }
        else if (!IsConnected)
        {
            TeamLog.Error(ELogGroup.Team, "[Promote] Not connected!");
        }
        else if (!IsLeader)
        {
            TeamLog.Error(ELogGroup.Team, "[Promote] Not a leader!");
        }
        else if (!_players.Contains(userID))
        {
            TeamLog.Error(ELogGroup.Team, "[Promote] Player {0} is not in your team!", userID);
        }
        else
        {
            SwitchLeader(userID);
        }
    }

    /// <summary>Writes the leader and pauses the reconciliation for a second, until the change has come back.</summary>
    public void SwitchLeader(string? userID)
    {
        WriteProperty(PROPERTY_LEADER, TypedValue.Text(userID));
        _switchLeaderTimeout = SWITCH_LEADER_PAUSE;
    }

    public void SetIsBotsOn(bool on) => WriteProperty(PROPERTY_BOTS_ON, TypedValue.Bool(on));

    public void SetIsEndlessOn(bool on) => WriteProperty(PROPERTY_ENDLESS_ON, TypedValue.Bool(on));

    public void SetServerPlayerCount(int count) => WriteProperty(PROPERTY_SERVER_PLAYER_COUNT, TypedValue.Int32(count));

    /// <summary>Publishes a member's record under its user id: the local member's commit.</summary>
    public void SendPlayerData(TeamPlayer player)
    {
        if (!IsValid)
        {
            TeamLog.Error(ELogGroup.Team, "[SendPlayerData] You have no team!");
        }
        else if (!IsConnected)
        {
            TeamLog.Error(ELogGroup.Team, "[SendPlayerData] Not connected!");
        }
        else
        {
            WriteProperty(player.UserID, player.Data.GetDataObject());
        }
    }

    /// <summary>The chat's record of the party channel with its stored messages, or none.</summary>
    public ChatChannel? GetChatChannel() => IsValid && _chat is not null && _chat.TryGetChannel(_teamID!, out var channel) ? channel : null;

    public bool IsLocal(string? userID) => userID.HasValue() && userID == UserID;

    public void SendMessage(PrivateMessage message) => _chat?.SendMessage(message);

    public void SendMessage(ChannelMessage message) => _chat?.SendMessage(message);

    /// <summary>Forgets the members and invitations; with clearing also the party itself.</summary>
    public void Stop(bool clear)
    {
        StopRoutine(_join);
        _join = null;
        TeamPlayer? local = null;
        foreach (var player in _players.All)
        {
            player.SendPlayerData = null;
            local ??= player.IsLocal ? player : null;
        }

        _players.Clear();
        _invites.Clear();
        var left = _teamID;
        if (clear)
        {
            _teamID = null;
            _maxPlayers = 0;
            _joinMode = JoinMode.JoinFirst;
        }

        if (local is not null)
        {
            TeamLog.Warning(ELogGroup.Team, "Local Player {0} left team {1}", local.UserID, left);
            SafeInvoke(OnLeft, local);
        }
    }

    protected override void OnUpdate()
    {
        var delta = Time.UnscaledDeltaTime;
        _switchLeaderTimeout = Math.Max(_switchLeaderTimeout - delta, 0f);
        _setCustomGameTimeout = Math.Max(_setCustomGameTimeout - delta, 0f);
        _updatePlayersTimeout = Math.Max(_updatePlayersTimeout - delta, 0f);
        if (_switchLeaderTimeout > 0f || !IsValid)
        {
            return;
        }

        if (IsConnected)
        {
            if (_chat!.TryGetChannel(_teamID!, out var channel))
            {
                SynchronizeProperties(channel);
                SynchronizePlayers(channel, false);
                SynchronizeStatus(channel, delta);
            }
        }
        else if (!JoinRuns && _chat is { IsConnected: true })
        {
            _join = StartRoutine(JoinRoutine());
        }
    }

    protected override void OnDestroy() => SetServices(null, null);

    /// <summary>Waits for the chat, subscribes and waits for the subscription; a failed attempt ends and the update starts another.</summary>
    private IEnumerator JoinRoutine()
    {
        var deadline = Now + TIMEOUT_JOIN;
        while (_chat is not { IsConnected: true } && Now < deadline)
        {
            yield return null;
        }

        if (_chat is not { IsConnected: true } chat)
        {
            TeamLog.Warning(ELogGroup.Team, "Failed to join or create team {0}, not connected to chat!", _teamID);
            _join = null;
            yield break;
        }

        TeamLog.Warning(ELogGroup.Team, "Join or create team {0} ...", _teamID);
        var asked = _teamID!;

        // An existing party takes newcomers only by a join; a missing one is made by a plain subscription. So a
        // join that finds nothing makes the party next, and a making that finds it there joins next.
        var refused = false;
        for (var attempt = 0; attempt < 2 && (attempt == 0 || (refused && asked == _teamID)); attempt++)
        {
            var mode = _joinMode;
            refused = false;
            chat.Subscribe(asked, 0, -1, new ChatChannelOptions { MaxSubscribers = _maxPlayers, PublishSubscribers = true, WritePolicy = WritePolicy }, mode != JoinMode.CreateFirst, error =>
            {
                refused = true;
                if (asked == _teamID)
                {
                    SubscriptionRefused(asked, mode, error);
                }
            });
            deadline = Now + TIMEOUT_JOIN;
            while (!IsConnected && !refused && Now < deadline)
            {
                yield return null;
            }
        }

        if (asked != _teamID)
        {
            _join = null;
            yield break;
        }

        if (!IsConnected)
        {
            // The request stands: a late subscription still comes through OnChatSubscribed.
            TeamLog.Warning(ELogGroup.Team, "Failed to join or create team {0}", _teamID);
        }

        _join = null;
    }

    private void SubscriptionRefused(string asked, JoinMode mode, ServiceError error)
    {
        if (mode == JoinMode.CodeOnly && error.Code is ServiceErrorCode.ChannelNotFound or ServiceErrorCode.RateLimited)
        {
            TeamLog.Warning(ELogGroup.Team, "No team {0} joined: {1}", asked, error.Message);
            (JoinRefusal, RefusedCode) = (error, asked);
            Stop(true);
        }
        else if (mode == JoinMode.JoinFirst && error.Code == ServiceErrorCode.ChannelNotFound)
        {
            _joinMode = JoinMode.CreateFirst;
        }
        else if (mode == JoinMode.CreateFirst && error.Code == ServiceErrorCode.NotAllowed)
        {
            _joinMode = JoinMode.JoinFirst;
        }
    }

    /// <summary>Party size, expired invitations, an absent leader and the custom-game flag, on every member.</summary>
    private void SynchronizeProperties(ChatChannel channel)
    {
        _maxPlayers = channel.MaxSubscribers;
        var now = Now;
        for (var i = _invites.Count - 1; i >= 0; i--)
        {
            var invite = _invites.All[i];
            if (invite.Timeout <= now)
            {
                TeamLog.Info(ELogGroup.Team, "Player {0} invitation expired, removing...", invite.UserID);
                _invites.RemoveAt(i);
            }
        }

        if (channel.Properties.TryGetValue(PROPERTY_LEADER, out var leader))
        {
            if (leader.Kind != TypedValueKind.Text || !leader.AsText.HasValue() || !IsSubscriber(channel, leader.AsText))
            {
                TeamLog.Info(ELogGroup.Team, "Leader {0} not present, taking over => {1}", leader.IsText ? leader.AsText : leader.ToString(), UserID);
                SwitchLeader(UserID);
            }
        }
        else
        {
            TeamLog.Info(ELogGroup.Team, "Leader is not set, taking over => {0}", UserID);
            SwitchLeader(UserID);
        }

        if (_setCustomGameTimeout <= 0f && !channel.Properties.ContainsKey(PROPERTY_IS_CUSTOM_GAME))
        {
            WriteProperty(PROPERTY_IS_CUSTOM_GAME, TypedValue.Bool(_isCustomGame));
            _setCustomGameTimeout = SET_CUSTOM_GAME_INTERVAL;
        }
    }

    /// <summary>Who is online: a member missing from the subscribers counts up offline (at most 1 s a frame) and the leader reminds it every second.</summary>
    private void SynchronizeStatus(ChatChannel channel, float delta)
    {
        for (var i = 0; i < _players.Count; i++)
        {
            var player = _players.All[i];
            var old = player.Timeout;
            if (IsSubscriber(channel, player.UserID))
            {
                player.Status = ETeamStatus.Online;
                player.Timeout = 0f;
                if (old != 0f)
                {
                    TeamLog.Warning(ELogGroup.Team, "Player {0} reconnected", player.UserID);
                    SafeInvoke(OnPlayerReconnected, player);
                }

                continue;
            }

            player.Status = ETeamStatus.Offline;
            player.Timeout += Math.Min(delta, 1f);
            if (old == 0f)
            {
                TeamLog.Warning(ELogGroup.Team, "Player {0} disconnected", player.UserID);
                SafeInvoke(OnPlayerDisconnected, player);
            }

            if ((int)player.Timeout != (int)old && _chat is { IsConnected: true } && IsLeader)
            {
                _chat.SendMessage(TeamMessage.Join.Get(player.UserID, _teamID));
            }
        }
    }

    private void OnChatConnected()
    {
        if (IsValid && !JoinRuns)
        {
            _join = StartRoutine(JoinRoutine());
        }
    }

    // The party stays set, so it is joined again when the chat is back.
    private void OnChatDisconnected()
    {
        _leftChannels.Clear();
        Stop(false);
    }

    private void OnChatSubscribed(string channelName, bool success)
    {
        if (success && channelName == _teamID)
        {
            _joinMode = JoinMode.JoinFirst;
        }

        if (success && IsValid && channelName == _teamID && _chat!.TryGetChannel(channelName, out var channel))
        {
            SynchronizeProperties(channel);
            SynchronizePlayers(channel, false);
        }
    }

    private void OnChatUnsubscribed(string channelName)
    {
        if (_leftChannels.Remove(channelName))
        {
            return;
        }

        if (IsValid && channelName == _teamID)
        {
            Stop(true);
        }
    }

    /// <summary>
    /// Kicks and leaves of the party channel, live only: the channel's history replays them on every subscription,
    /// and an old kick must not throw a member out again when it comes back.
    /// </summary>
    private void OnChatMessageReceived(ChatMessage message)
    {
        if (!IsValid || message.Channel != _teamID || message.FromHistory)
        {
            return;
        }

        switch (message)
        {
            case TeamMessage.Kick kick when IsLocal(kick.UserID) && message.Sender.HasValue() && message.Sender == LeaderID:
                TeamLog.Warning(ELogGroup.Team, "Kicked from team {0}, reason {1}", _teamID, kick.Reason);
                LeaveTeam();
                break;
            case TeamMessage.Leave when _players.Get(message.Sender) is { } player:
                player.Status = ETeamStatus.Offline;
                player.Timeout = _playerKickTimeout;
                break;
        }
    }

    private void OnChatPropertiesChanged(string channelName, TypedValueMap changed)
    {
        if (!IsValid || channelName != _teamID || _chat is null || !_chat.TryGetChannel(channelName, out var channel))
        {
            return;
        }

        if (changed.ContainsKey(PROPERTY_PLAYERS) || changed.ContainsKey(PROPERTY_LEADER))
        {
            SynchronizePlayers(channel, false);
        }

        for (var i = 0; i < _players.Count; i++)
        {
            var player = _players.All[i];
            if (changed.TryGetValue(player.UserID, out var record))
            {
                TakeRecord(player, record);
                TeamLog.Info(ELogGroup.Team, "Player data changed ({0})", player.UserID);
                SafeInvoke(OnPlayerDataChanged, player);
            }
        }

        if (changed.TryGetValue(PROPERTY_LEADER, out var leader) && leader.Kind == TypedValueKind.Text && _players.Get(leader.AsText) is { } newLeader)
        {
            TeamLog.Warning(ELogGroup.Team, "Player {0} is now leader!", newLeader.UserID);
            SafeInvoke(OnLeaderChanged, newLeader);
        }

        if (changed.TryGetValue(PROPERTY_BOTS_ON, out var bots))
        {
            GameLog.Info("Changed PROPERTY_BOTS_ON to " + FlagText(bots));
        }

        if (changed.TryGetValue(PROPERTY_ENDLESS_ON, out var endless))
        {
            GameLog.Info("Changed PROPERTY_ENDLESS_ON to " + FlagText(endless));
        }
    }

    /// <summary>A member's record from the channel: one of another form is refused with one warning for that member.</summary>
    private void TakeRecord(TeamPlayer player, TypedValue? record)
    {
        if (!player.Data.SetDataObject(record) && !player.WarnedOfBadRecord)
        {
            player.WarnedOfBadRecord = true;
            TeamLog.Warning(ELogGroup.Team, "Player {0} published a team record that is not 11 values of the known kinds; it is not shown until a readable one comes", player.UserID);
        }
    }

    private static string FlagText(TypedValue value) => value.Kind == TypedValueKind.Bool ? (value.AsBool ? "True" : "False") : value.ToString();

    private bool Recorded(out ChatChannel channel)
    {
        channel = null!;
        return _chat is { IsConnected: true } && IsValid && _chat.TryGetChannel(_teamID!, out channel!);
    }

    private bool Subscribed(out ChatChannel channel) => Recorded(out channel) && _chat!.CanChatInChannel(_teamID!);

    private bool Flag(string key, bool subscribed) =>
        (subscribed ? Subscribed(out var channel) : Recorded(out channel)) && channel.Properties.TryGetValue(key, out var value) && value.Kind == TypedValueKind.Bool && value.AsBool;

    private void WriteProperty(string key, TypedValue value)
    {
        if (IsValid)
        {
            _chat?.SetProperties(_teamID!, TypedValueMap.Of((key, value)));
        }
    }

    private static bool IsSubscriber(ChatChannel channel, string? userID)
    {
        var subscribers = channel.Subscribers;
        for (var i = 0; i < subscribers.Count; i++)
        {
            if (subscribers[i] == userID)
            {
                return true;
            }
        }

        return false;
    }

    private void SafeInvoke(Action<TeamPlayer>? handlers, TeamPlayer player)
    {
        if (handlers is null)
        {
            return;
        }

        try
        {
            handlers(player);
        }
        catch (Exception error)
        {
            TeamLog.Exception(ELogGroup.Team, error);
        }
    }

    /// <summary>
    /// How a subscription asks for the party's channel: join it (and make it when missing), make it (and join it when
    /// it is there already), or only join it, as for a typed code, which never makes a party.
    /// </summary>
    private enum JoinMode
    {
        JoinFirst,
        CreateFirst,
        CodeOnly,
    }
}
