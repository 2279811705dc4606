using System.Globalization;
using Quillon.Game.App.Startup;
using Quillon.Services.Realtime;
using Quillon.Services.Values;
using Quillon.Simulation.Schema;

namespace Darevev;

/// <summary>
/// One matchmaking request and the state of the room that serves it. While the client sits in that room the room
/// operations service calls <see cref="Update"/> every frame: the request mirrors the room's properties, the master
/// counts the time-out down, invites the expected players who are missing and, once the room is full or the
/// time-out has run out, publishes the final start parameters ("RuntimeConfig", which the service takes once).
/// The request is ready when those parameters have arrived. Times are the engine's real-time clock.
/// </summary>
public class Match
{
    public const string KEY_TYPE = "Type";
    public const string KEY_SCENE = "Scene";
    public const string KEY_LEVEL = "Level";
    public const string KEY_GAMEPLAY = "Gameplay";
    public const string KEY_DIFFICULTY = "Difficulty";
    public const string KEY_TROPHY_TIER = "TrophyTier";
    public const string KEY_MAX_PLAYERS = "MaxPlayers";
    public const string KEY_MAX_SPECTATORS = "MaxSpectators";
    public const string KEY_TIMEOUT = "Timeout";
    public const string KEY_RUNTIME_DATA = "RuntimeData";
    public const string KEY_TEAM_CONFIG = "TeamConfig_";
    public const string KEY_CLOSE_WHEN_READY = "CloseWhenReady";
    public const string KEY_RUNTIME_CONFIG = "RuntimeConfig";
    public const string KEY_PLAYER_IGNORE = "PlayerIgnore_";
    public const string KEY_SKIP_CAS = "SkipCAS";

    /// <summary>How long the start waits for a party member's own entry, seconds.</summary>
    public const double PartyEntryWaitSeconds = 3.0;

    /// <summary>The condition of the count-down and publication writes: they apply while nobody has written "SkipCAS".</summary>
    private static readonly TypedValueMap SkipCas = TypedValueMap.Of((KEY_SKIP_CAS, TypedValue.Null));

    private byte[]? _runtimeData;
    private string[]? _expectedUserIDs;
    private double _nextInviteTime;
    private double _nextTimeoutTime;
    private double _nextRuntimeConfigTime;
    private bool _propertiesRead;
    private double? _partyEntryWaitSince;

    private Match()
    {
    }

    public EMatchType Type { get; set; }
    public EMatchmakingMode Mode { get; set; }
    public string Room { get; set; } = "";
    public string Scene { get; set; } = "";
    public string Level { get; set; } = "";
    public string Gameplay { get; set; } = "";
    public EDifficulty Difficulty { get; set; }
    public int TrophyTier { get; set; }
    public RuntimeConfig? RuntimeConfig { get; set; }
    public byte MaxPlayers { get; set; }
    public byte MaxSpectators { get; set; }
    public int Timeout { get; set; }
    public bool CloseWhenReady { get; set; }

    public bool IsReady => RuntimeConfig is not null;

    /// <summary>When set, its rows replace the room's party entries when the final configuration is built.</summary>
    public Func<UserConfig[]?>? GenerateUserConfigs;

    /// <summary>The room operations service this request belongs to; it gives the realtime client and sends the invitations.</summary>
    public Matchmaking? Service { get; set; }

    private IRealtimeClient? Client => (Service?.RealtimeService ?? Services.Realtime)?.Client;

    private RealtimeRoom? CurrentRoom => Client?.CurrentRoom;

    private static double Now => GameHost.Engine.Time.UnscaledElapsed;

    // ---- factories ----

    public static Match Create(EMatchType type, string? room, string? scene, string? level, string? gameplay, EDifficulty difficulty, int trophyTier,
        RuntimeConfig? runtimeConfig, byte maxPlayers, byte maxSpectators, string[]? expectedUserIDs, int timeout, bool closeWhenReady)
    {
        Check(type != EMatchType.None, "type");
        Check(scene.HasValue(), "scene");
        Check(level.HasValue(), "level");
        Check(gameplay.HasValue(), "gameplay");
        Check(difficulty != EDifficulty.None, "difficulty");
        Check(runtimeConfig is not null, "runtimeConfig");
        Check(maxPlayers != 0, "maxPlayers");
        var match = new Match
        {
            Type = type,
            Mode = EMatchmakingMode.Create,
            Room = room ?? "",
            Scene = scene!,
            Level = level!,
            Gameplay = gameplay!,
            Difficulty = difficulty,
            TrophyTier = trophyTier,
            MaxPlayers = maxPlayers,
            MaxSpectators = maxSpectators,
            Timeout = timeout,
            CloseWhenReady = closeWhenReady,
            _runtimeData = RuntimeConfig.ToByteArray(runtimeConfig!),
            _expectedUserIDs = expectedUserIDs?.ToArray(),
        };
        Log.Warning(ELogGroup.Matchmaking, "Match.Create() Type: {0}, Room: {1}, Scene: {2}, Level: {3}, Gameplay: {4}, Difficulty: {5}, MaxPlayers: {6}, MaxSpectators: {7}, ExpectedUserIDs: {8}, Timeout: {9}",
            type, room.HasValue() ? room : "---", scene, level, gameplay, difficulty, maxPlayers, maxSpectators, Ids(expectedUserIDs), timeout);
        return match;
    }

    public static Match Join(EMatchType type, string? room, string[]? expectedUserIDs)
    {
        Check(type != EMatchType.None, "type");
        Check(room.HasValue(), "room");
        var match = new Match { Type = type, Mode = EMatchmakingMode.Join, Room = room!, _expectedUserIDs = expectedUserIDs?.ToArray() };
        Log.Warning(ELogGroup.Matchmaking, "Match.Join() Type: {0}, Room: {1}, ExpectedUserIDs: {2}", type, room, Ids(expectedUserIDs));
        return match;
    }

    /// <summary>
    /// Back into a room whose relay link was lost: the client leaves it as a member who comes back (his slot and his
    /// place in the match are kept for him) and joins it again by name, which hands him a new link.
    /// </summary>
    public static Match Rejoin(string room)
    {
        var match = Join(EMatchType.Quick, room, null);
        match.ComesBack = true;
        return match;
    }

    /// <summary>The request takes the client back into a room he is a member of (<see cref="Rejoin"/>).</summary>
    public bool ComesBack { get; private set; }

    public static Match JoinRandom(EMatchType type, string? scene, string? level, string? gameplay, EDifficulty difficulty, int trophyTier, string[]? expectedUserIDs, bool ftue)
    {
        Check(type != EMatchType.None, "type");
        var match = new Match
        {
            Type = type,
            Mode = EMatchmakingMode.JoinRandom,
            Scene = scene ?? "",
            Level = level ?? "",
            Gameplay = gameplay ?? "",
            Difficulty = difficulty,
            TrophyTier = trophyTier,
            MaxPlayers = ftue ? (byte)3 : (byte)0,
            _expectedUserIDs = expectedUserIDs?.ToArray(),
        };
        Log.Warning(ELogGroup.Matchmaking, "Match.JoinRandom() Type: {0}, Scene: {1}, Level: {2}, Gameplay: {3}, Difficulty: {4}, ExpectedUserIDs: {5}",
            type, scene, level, gameplay, difficulty, Ids(expectedUserIDs));
        return match;
    }

    // ---- operations on the client's room ----

    public void Close()
    {
        if (Client is { CurrentRoom: not null } client)
        {
            Log.Info(ELogGroup.Matchmaking, "Match.Close()");
            client.SetRoomOptions(new SetRoomOptionsRequest { IsOpen = false }, null, Refused);
        }
    }

    public void SetVisibility(bool visible)
    {
        if (Client is { CurrentRoom: not null } client)
        {
            Log.Info(ELogGroup.Matchmaking, "Match.SetVisibility()");
            client.SetRoomOptions(new SetRoomOptionsRequest { IsVisible = visible }, null, Refused);
        }
    }

    public void Leave()
    {
        if (Client is { CurrentRoom: not null } client)
        {
            Log.Info(ELogGroup.Matchmaking, "Match.Leave()");
            Ignore(client.UserId);
        }
    }

    /// <summary>Marks a user as ignored in the room: the master stops inviting him.</summary>
    public void Ignore(string? userId)
    {
        if (!userId.HasValue() || Client is not { IsConnectedAndReady: true, CurrentRoom: not null } client)
        {
            return;
        }

        Log.Info(ELogGroup.Matchmaking, "Match.Ignore() UserID: {0}", userId);
        client.SetRoomProperties(new SetRoomPropertiesRequest { Properties = TypedValueMap.Of((GetPlayerIgnoreKey(userId), TypedValue.True)) }, null, Refused);
    }

    /// <summary>On the master, publishes the start parameters at once.</summary>
    public void Start()
    {
        if (CurrentRoom is { IsMasterClient: true } room)
        {
            Log.Info(ELogGroup.Matchmaking, "Match.Start()");
            SetGameProperties(room);
        }
    }

    public void Update()
    {
        if (CurrentRoom is not { } room)
        {
            return;
        }

        SynchronizeProperties(room, force: false);
        InviteMissingPlayers(room);
        if (RuntimeConfig is not null)
        {
            return;
        }

        UpdateTimeout(room);
        UpdateRuntimeConfig(room);
        UpdateTeam(room);
    }

    // ---- queries ----

    public bool IsPlayerInRoom(string? userId) => CurrentRoom?.HasUser(userId) ?? false;

    public bool IsPlayerIgnored(string? userId) => CurrentRoom?.Properties.ContainsKey(GetPlayerIgnoreKey(userId)) ?? false;

    public static string GetPlayerIgnoreKey(string? userId) => KEY_PLAYER_IGNORE + userId;

    public string GetTeamConfigKey() => KEY_TEAM_CONFIG + Client?.UserId;

    /// <summary>The properties a created room starts with.</summary>
    public TypedValueMap GetCustomRoomProperties() => TypedValueMap.Of(
        (KEY_TYPE, TypedValue.UInt8((byte)Type)),
        (KEY_SCENE, TypedValue.Text(Scene)),
        (KEY_LEVEL, TypedValue.Text(Level)),
        (KEY_GAMEPLAY, TypedValue.Text(Gameplay)),
        (KEY_DIFFICULTY, TypedValue.UInt8((byte)Difficulty)),
        (KEY_TROPHY_TIER, TypedValue.Int32(TrophyTier)),
        (KEY_MAX_PLAYERS, TypedValue.UInt8(MaxPlayers)),
        (KEY_MAX_SPECTATORS, TypedValue.UInt8(MaxSpectators)),
        (KEY_TIMEOUT, TypedValue.Int32(Timeout)),
        (KEY_RUNTIME_DATA, _runtimeData is null ? TypedValue.Null : TypedValue.Bytes(_runtimeData)),
        (GetTeamConfigKey(), _expectedUserIDs is { Length: > 0 } ids ? TypedValue.TextArray(ids) : TypedValue.Null),
        (KEY_CLOSE_WHEN_READY, TypedValue.Bool(CloseWhenReady)));

    public static string[] GetCustomRoomPropertiesForLobby() =>
        [KEY_TYPE, KEY_SCENE, KEY_LEVEL, KEY_GAMEPLAY, KEY_DIFFICULTY, KEY_TROPHY_TIER, KEY_MAX_PLAYERS, KEY_MAX_SPECTATORS];

    /// <summary>The random-join filter: type and tier always, the rest only when given.</summary>
    public TypedValueMap GetExpectedRoomProperties()
    {
        var filter = new List<(string, TypedValue)> { (KEY_TYPE, TypedValue.UInt8((byte)Type)) };
        if (Scene.HasValue())
        {
            filter.Add((KEY_SCENE, TypedValue.Text(Scene)));
        }

        if (Level.HasValue())
        {
            filter.Add((KEY_LEVEL, TypedValue.Text(Level)));
        }

        if (Gameplay.HasValue())
        {
            filter.Add((KEY_GAMEPLAY, TypedValue.Text(Gameplay)));
        }

        if (Difficulty != EDifficulty.None)
        {
            filter.Add((KEY_DIFFICULTY, TypedValue.UInt8((byte)Difficulty)));
        }

        filter.Add((KEY_TROPHY_TIER, TypedValue.Int32(TrophyTier)));
        return TypedValueMap.Of(filter);
    }

    /// <summary>The local user first, then every other expected id once, in the given order.</summary>
    public string[] GetExpectedUsers()
    {
        var users = new List<string>();
        if (Client?.UserId is { Length: > 0 } local)
        {
            users.Add(local);
        }

        foreach (var id in _expectedUserIDs ?? [])
        {
            if (id.HasValue() && !users.Contains(id))
            {
                users.Add(id);
            }
        }

        return [.. users];
    }

    // ---- the per-frame steps ----

    private void SynchronizeProperties(RealtimeRoom room, bool force)
    {
        if (Room != room.Name)
        {
            Log.Info(ELogGroup.Matchmaking, "Updated room: {0} => {1}", Room.HasValue() ? Room : "---", room.Name);
            Room = room.Name;
        }

        // From now on a lost connection brings the client back into this room by name.
        if (Mode != EMatchmakingMode.Join && (room.PlayerCount >= 2 || room.EmptyRoomTimeToLive.TotalMilliseconds >= 1))
        {
            Log.Info(ELogGroup.Matchmaking, "Updated matchmaking mode: {0} => {1}", Mode, EMatchmakingMode.Join);
            Mode = EMatchmakingMode.Join;
        }

        if (_propertiesRead && !force)
        {
            return;
        }

        try
        {
            var properties = room.Properties;
            Type = (EMatchType)properties[KEY_TYPE].AsUInt8;
            Scene = properties[KEY_SCENE].AsText ?? "";
            Level = properties[KEY_LEVEL].AsText ?? "";
            Gameplay = properties[KEY_GAMEPLAY].AsText ?? "";
            Difficulty = (EDifficulty)properties[KEY_DIFFICULTY].AsUInt8;
            TrophyTier = properties[KEY_TROPHY_TIER].AsInt32;
            MaxPlayers = properties[KEY_MAX_PLAYERS].AsUInt8;
            MaxSpectators = properties[KEY_MAX_SPECTATORS].AsUInt8;
            Timeout = properties[KEY_TIMEOUT].AsInt32;
            _runtimeData = properties.TryGetValue(KEY_RUNTIME_DATA, out var data) ? data.ToByteArray() : null;
            CloseWhenReady = properties[KEY_CLOSE_WHEN_READY].AsBool;
            _propertiesRead = true;
            Log.Info(ELogGroup.Matchmaking, "Synchronized room properties");
        }
        catch (Exception error) when (error is KeyNotFoundException or InvalidOperationException)
        {
            Log.Exception(ELogGroup.Matchmaking, error);
        }
    }

    // The master calls every expected user; a party leader who is not the master calls his own members, since a
    // member follows a join message only from his own leader (or someone he invited or accepted).
    private void InviteMissingPlayers(RealtimeRoom room)
    {
        var team = (Service ?? Services.Matchmaking)?.TeamService;
        bool leader = team is { IsLeader: true };
        if (!(room.IsMasterClient || leader) || !room.IsOpen || Now < _nextInviteTime)
        {
            return;
        }

        _nextInviteTime = Now + 1.0;
        foreach (var userId in room.ExpectedUsers)
        {
            if (!userId.HasValue() || IsPlayerInRoom(userId) || IsPlayerIgnored(userId) || (!room.IsMasterClient && !team!.Players.Contains(userId)))
            {
                continue;
            }

            var region = Client?.Region;
            if (RuntimeConfig is not null)
            {
                SendMessage(MatchmakingMessage.Invite.Get(userId, Type, region, Room, room.PlayerCount));
            }
            else
            {
                SendMessage(MatchmakingMessage.Join.Get(userId, Type, region, Room, room.PlayerCount));
            }
        }
    }

    private void UpdateTimeout(RealtimeRoom room)
    {
        if (room.Properties.TryGetValue(KEY_TIMEOUT, out var timeout) && timeout.Kind == TypedValueKind.Int32)
        {
            Timeout = timeout.AsInt32;
        }

        if (Timeout >= 1 && room.IsMasterClient && Now >= _nextTimeoutTime)
        {
            _nextTimeoutTime = Now + 1.0;
            Client?.SetRoomProperties(new SetRoomPropertiesRequest { Properties = TypedValueMap.Of((KEY_TIMEOUT, TypedValue.Int32(Timeout - 1))), ExpectedProperties = SkipCas }, null, Refused);
        }
    }

    private void UpdateRuntimeConfig(RealtimeRoom room)
    {
        if (room.Properties.TryGetValue(KEY_RUNTIME_CONFIG, out var published))
        {
            SynchronizeProperties(room, force: true);
            try
            {
                RuntimeConfig = RuntimeConfig.FromByteArray(published.ToByteArray());
                Log.Info(ELogGroup.Matchmaking, "RuntimeConfig loaded!");
            }
            catch (Exception error)
            {
                Log.Exception(ELogGroup.Matchmaking, error);
            }

            return;
        }

        if (Now < _nextRuntimeConfigTime || !room.IsMasterClient)
        {
            return;
        }

        if (Timeout != 0 && room.PlayerCount < room.MaxPlayers)
        {
            return;
        }

        if (PartyEntryPending(room))
        {
            _partyEntryWaitSince ??= Now;
            if (Now - _partyEntryWaitSince < PartyEntryWaitSeconds)
            {
                return;
            }
        }

        _nextRuntimeConfigTime = Now + 1.0;
        Log.Info(ELogGroup.Matchmaking, "Preparing RuntimeConfig, Players: {0}/{1}, Timeout: {2}", room.PlayerCount, room.MaxPlayers, Timeout);
        SetGameProperties(room);
    }

    private void SetGameProperties(RealtimeRoom room)
    {
        Log.Info(ELogGroup.Matchmaking, "Set room property {0} to 0", KEY_TIMEOUT);
        RuntimeConfig config;
        try
        {
            config = RuntimeConfig.FromByteArray(room.Properties[KEY_RUNTIME_DATA].ToByteArray());
        }
        catch (Exception error)
        {
            Log.Exception(ELogGroup.Matchmaking, error);
            return;
        }

        config.UserConfigs = PartyTable(room, config);
        Log.Info(ELogGroup.Matchmaking, "Set room property {0}", KEY_RUNTIME_CONFIG);
        if (config.UserConfigs.Count > 0)
        {
            Log.Info(ELogGroup.Matchmaking, "UserConfigs:");
            foreach (var row in config.UserConfigs)
            {
                Log.Info(ELogGroup.Matchmaking, "User: {0}   Leader: {1}", row.UserID, row.LeaderID);
            }
        }

        Client?.SetRoomProperties(new SetRoomPropertiesRequest
        {
            Properties = TypedValueMap.Of((KEY_TIMEOUT, TypedValue.Int32(0)), (KEY_RUNTIME_CONFIG, TypedValue.Bytes(RuntimeConfig.ToByteArray(config)))),
            ExpectedProperties = SkipCas,
        }, null, Refused);
    }

    /// <summary>
    /// Every member of a party writes an entry listing the same party, so all of them end with one leader: the owner
    /// of the entry visited last, in the room's own order. Solo players write none and get no row. An entry counts
    /// for a listed user only when his own entry lists the writer too: each entry is written by its owner alone, so
    /// nobody can put a player who is not in his party under his leadership.
    /// </summary>
    private List<UserConfig> PartyTable(RealtimeRoom room, RuntimeConfig config)
    {
        if (GenerateUserConfigs is { } generate)
        {
            return [.. generate() ?? []];
        }

        var rows = config.UserConfigs is { } existing ? [.. existing] : new List<UserConfig>();
        foreach (var (key, value) in room.Properties)
        {
            if (!key.StartsWith(KEY_TEAM_CONFIG, StringComparison.Ordinal) || value.Kind != TypedValueKind.TextArray)
            {
                continue;
            }

            var leader = key[KEY_TEAM_CONFIG.Length..];
            if (leader.Length == 0 || value.AsTextArray.Count == 0)
            {
                continue;
            }

            foreach (var userId in value.AsTextArray)
            {
                if (!userId.HasValue() || !ListsEachOther(room, leader, userId!))
                {
                    if (userId.HasValue()) Log.Warning(ELogGroup.Matchmaking, "The party entry of {0} names {1}, whose own entry does not name {0}; it does not count for {1}", leader, userId);
                    continue;
                }

                if (rows.Find(row => row.UserID == userId) is { } row)
                {
                    row.LeaderID = leader;
                }
                else
                {
                    rows.Add(new UserConfig { UserID = userId, LeaderID = leader });
                }
            }
        }

        return rows;
    }

    private static bool ListsEachOther(RealtimeRoom room, string writer, string userId) =>
        userId == writer || (Entry(room, userId) is { } own && own.Contains(writer, StringComparer.Ordinal));

    private static IReadOnlyList<string?>? Entry(RealtimeRoom room, string userId) =>
        room.Properties.TryGetValue(KEY_TEAM_CONFIG + userId, out var entry) && entry.Kind == TypedValueKind.TextArray ? entry.AsTextArray : null;

    /// <summary>
    /// A member named by another's entry who is in the room but has not written his own yet: the start waits a
    /// little for it (his write follows his join), so an honest party is not split by the order of two writes.
    /// </summary>
    private bool PartyEntryPending(RealtimeRoom room)
    {
        foreach (var (key, value) in room.Properties)
        {
            if (!key.StartsWith(KEY_TEAM_CONFIG, StringComparison.Ordinal) || value.Kind != TypedValueKind.TextArray)
            {
                continue;
            }

            foreach (var userId in value.AsTextArray)
            {
                if (userId.HasValue() && room.HasUser(userId) && Entry(room, userId!) is null && userId != key[KEY_TEAM_CONFIG.Length..])
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void UpdateTeam(RealtimeRoom room)
    {
        var key = GetTeamConfigKey();
        if (_expectedUserIDs is { Length: > 0 } ids && !room.Properties.ContainsKey(key))
        {
            Log.Info(ELogGroup.Matchmaking, "Set room property {0}, ExpectedUserIDs: {1}", key, Ids(ids));
            Client?.SetRoomProperties(new SetRoomPropertiesRequest { Properties = TypedValueMap.Of((key, TypedValue.TextArray(ids))) }, null, Refused);
        }
    }

    private void SendMessage(PrivateMessage message) => (Service ?? Services.Matchmaking)?.SendMessage(message);

    private static void Refused(Quillon.Services.Calls.ServiceError error) => Log.Warning(ELogGroup.Matchmaking, "The room refused a request: {0}", error);

    private static void Check(bool valid, string argument)
    {
        if (!valid)
        {
            throw new ArgumentException(argument);
        }
    }

    private static string Ids(string[]? ids) => ids is null ? "-" : string.Join(" | ", ids);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Match {{ Type = {Type}, Mode = {Mode}, Room = {Room}, Ready = {IsReady} }}");
}
