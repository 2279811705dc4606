using System.Collections;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Match.Results;
using Quillon.Game.Online.QuickChat;
using Quillon.Game.Progression;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.Time;
using Quillon.Simulation.Schema;
using Zozaz;
using Darevev;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>
/// Decides how the match of the scene starts, in a fixed order: a stored replay, a party, a practice game, a bot
/// match shown as online for players with too few wins, and solo matchmaking. Local paths start the match at once;
/// online paths hand a room request to the room operations service, count their own wait down while outside the
/// request's room, fall back to a room of their own when a random join finds none, and once the room has published
/// its start parameters start the match over the room's relay.
/// </summary>
public sealed class GameMatchmaking : Component
{
    /// <summary>The size of a fallback room for a player in the first-time trophy tier.</summary>
    public const int FTUE_ROOM_SIZE = 2;

    /// <summary>The remote value of the wins a player needs before real online matches; 2 when nobody publishes it.</summary>
    public const int DefaultMinWinsForPvp = 2;

    public Zozaz.Game? game;
    public RuntimeSetups? runtimeSetups;
    public MatchmakingTimeRemaining? matchmakingTimeRemaining;

    /// <summary>Development: every basketball match plays on the connection check's 20-second clock.</summary>
    public const string ShortMatchesArgument = "--short-matches";

    public static (string Switch, string Meaning) ShortMatchesUsage =>
        (ShortMatchesArgument, "development: basketball matches play on a 20-second clock (rooms match only programs with the same clock)");

    /// <summary>The wait of a fallback room of one's own, in seconds.</summary>
    public const float FallbackTimeout = 30f;

    /// <summary>The room time-out of a room made here, in seconds, counted down by its master.</summary>
    public const int OwnRoomTimeout = 10;

    private float timeout;
    private bool isRunning;
    private bool onlinePath;
    private bool subscribed;
    private GameInfo? startingInfo;
    private RelayInputSource? startingRelay;
    private (string Room, string Region, string Sender)? joinToCheck;
    private bool checkingJoin;

    /// <summary>An online match another part of the game has found and prepared (the connection check): the next start plays it.</summary>
    public static GameInfo? PreparedGame { get => PreparedGameRun.Value; set => PreparedGameRun.Value = value; }
    private static readonly RunLocal<GameInfo?> PreparedGameRun = new();

    /// <summary>The current match is a local bot match presented as online matchmaking.</summary>
    public static bool IsFakePvp { get => IsFakePvpRun.Value; set => IsFakePvpRun.Value = value; }
    private static readonly RunLocal<bool> IsFakePvpRun = new();

    public float Timeout => timeout;

    public bool IsRunning => isRunning;

    /// <summary>Too few wins for real online matches: below the remote value "min_wins_for_pvp" (2 by default).</summary>
    public static bool NotEnoughWinsForRealPvp()
    {
        int required = RemoteConfigSoccer.Instance.GetInt(RemoteConfigSoccer.min_wins_for_pvp);
        if (required <= 0) required = DefaultMinWinsForPvp;
        return PlayerJSON.Instance.totalWins < required;
    }

    /// <summary>Seconds a match search may wait before it reports failure or falls back, by trophy tier.</summary>
    public static float GetTimeout(int trophyTier)
    {
        if (GameEdition.Current.IsBasketball) return 5f;
        if (trophyTier > 999) return 80f;
        if (trophyTier >= 150) return 45f;
        if (trophyTier == PlayerJSON.TROPHY_TIER_FTUE) return 10f;
        return 20f;
    }

    /// <summary>The party's tier from its members' trophies; the player's own when there is no valid, connected party.</summary>
    public static int GetTeamTrophyTier()
    {
        var player = PlayerJSON.Instance;
        var team = Darevev.Services.Team;
        if (team is not { IsConnected: true, IsValid: true } || team.Players.Count == 0) return player.GetTrophyTier((int)player.currentChampion);
        float sum = 0f;
        foreach (var member in team.Players.All) sum += member.Data.ChampTrophies;
        return player.TrophyToTrophyTier((int)Math.Ceiling(sum / team.Players.Count));
    }

    /// <summary>The two sides of a custom party game, by the members' lobby slots; none without a valid party.</summary>
    public static List<UserConfig>? GenerateUserConfigsForCustomGame() =>
        Darevev.Services.Team is { IsValid: true } team
            ? GenerateUserConfigsForCustomGame(team.Players.All.Select(m => (m.UserID, m.Slot)).ToList(), team.MaxPlayers)
            : null;

    /// <summary>
    /// The lower half of the slots is one side, the upper half the other; each side's leader is its first member in
    /// member order, and a member of a side without a leader gets no row.
    /// </summary>
    public static List<UserConfig> GenerateUserConfigsForCustomGame(IReadOnlyList<(string UserId, int Slot)> members, int maxPlayers)
    {
        int half = (maxPlayers + 1) / 2;
        string? lower = members.FirstOrDefault(m => m.Slot < half).UserId;
        string? upper = members.FirstOrDefault(m => m.Slot >= half).UserId;
        var rows = new List<UserConfig>();
        foreach (var (userId, slot) in members)
        {
            string? leader = slot < half ? lower : upper;
            if (leader != null) rows.Add(new UserConfig { UserID = userId, LeaderID = leader });
        }

        return rows;
    }

    public void StartTheMatch()
    {
        Log.Info("GameMatchmaking.StartTheMatch()");
        IsFakePvp = false;
        if (PreparedGame is { } prepared)
        {
            PreparedGame = null;
            Log.Info("GameMatchmaking.StartTheMatch(): the prepared online match of room " + prepared.GameID + " starts");
            isRunning = false;
            game?.StartGame(prepared);
            return;
        }

        UpdateMatchmakingBox();
        var setup = GamePlaySetup.Instance;
        var team = Darevev.Services.Team;
        if (team is { IsValid: true, IsCustomGame: true }) setup.SetToCustomGame();

        var runtimeSetup = (runtimeSetups ?? RuntimeSetups.Instance)?.InstantiateCorrectRuntimeSetup(
            setup.CurrentGameMode, setup.CurrentMap, setup.CurrentBotMode, setup.TotalPlayers, setup.GoToTutorial, setup.PracticeGame);
        if (runtimeSetup == null)
        {
            // The combination has no match: back to the menus through the box's cancel, with a word for the player.
            if (MatchmakingBox.Instance is { } box) box.CancelForMissingSetup();
            return;
        }

        if (GameEdition.Of(Engine).IsBasketball && Engine.Arguments.Contains(ShortMatchesArgument)
            && MatchServices.Of(Engine).Assets.FindByPath<GameplaySettings>(Quillon.Simulation.Match.Data.MatchData.DuelCheckPath) is { } shortClock)
        {
            runtimeSetup.GameConfig.GameplaySettings = new AssetRefGameplaySettings(shortClock.Ref);
            Log.Info("GameMatchmaking: " + ShortMatchesArgument + ": the match plays on the short clock");
        }

        timeout = GameEdition.Of(Engine).IsBasketball ? 5f : 20f;
        if (GameWatchReplaySetup.Instance.WatchReplay)
        {
            StartGameReplay();
        }
        else if (team is { IsValid: true })
        {
            int tier = GetTeamTrophyTier();
            timeout = GetTimeout(tier);
            MatchmakingBox.Instance?.DebugOutput("trophyTier:" + tier + " timeout:" + timeout.ToString(CultureInfo.InvariantCulture));
            MatchmakingBox.Instance?.DebugOutput(team.ServerPlayerCount == -1
                ? "Player count not gotten from leader. -1"
                : string.Format(CultureInfo.InvariantCulture, "Player count gotten from leader: {0}", team.ServerPlayerCount));
            onlinePath = true;
            if (team.IsLeader)
            {
                string[] ids = team.GetTeamUserIDs() ?? [];
                MatchmakingBox.Instance?.DebugOutput("In party with " + ids.Length + " players!");
                for (int i = 0; i < ids.Length; i++) MatchmakingBox.Instance?.DebugOutput("expectedUsers[" + i + "]: '" + ids[i] + "'");
                Place(team.IsCustomGame ? CustomGameRequest(tier, ids) : Darevev.Match.JoinRandom(EMatchType.Quick, null, null, GameplayText(), EDifficulty.None, tier, ids, false));
            }

            if (!team.IsCustomGame) ShowCountdown();
        }
        else if (setup.PracticeGame)
        {
            LocalVsComputer();
        }
        else if (NotEnoughWinsForRealPvp())
        {
            StartRoutine(FakePvp());
        }
        else
        {
            var player = PlayerJSON.Instance;
            int tier = player.GetTrophyTier((int)player.currentChampion);
            timeout = GetTimeout(tier);
            MatchmakingBox.Instance?.DebugOutput("trophyTier:" + tier + " timeout:" + timeout.ToString(CultureInfo.InvariantCulture));
            onlinePath = true;
            string stored = GameHost.Storage.GetString(TrophyMatchHandler.ROOM_KEY);
            if ((ClientSnapshot.Instance?.SnapshotJoin == true || TrophyMatchHandler.rejoin) && stored.Length > 0
                && TrophyMatchHandler.Room.TryParse(stored, out var record))
            {
                Log.Info("roomString:" + stored);
                // The rejoin in the menus may already be in that room by name: a new request would leave it first.
                if (WaitedRequest is not { Mode: EMatchmakingMode.Join } joining || joining.Room != record.name)
                {
                    Place(Darevev.Match.Join(EMatchType.Quick, record.name, null));
                }
            }
            else
            {
                Place(Darevev.Match.JoinRandom(EMatchType.Quick, null, null, GameplayText(), EDifficulty.None, tier, null, tier == PlayerJSON.TROPHY_TIER_FTUE));
            }

            ShowCountdown();
        }

        isRunning = true;
        if (Darevev.Services.Realtime?.Client is { } realtime)
        {
            MatchmakingBox.Instance?.DebugOutput("countOfPlayers: " + realtime.CountOfPlayers + " " + realtime.Region);
        }

        AnalyticsManager.Instance.LogEvent("NEW_GAME_StartMatch()");
    }

    /// <summary>The request of the match being waited for: the room service's current one, else the one it is about to take up.</summary>
    public static Darevev.Match? WaitedRequest => Darevev.Services.Matchmaking is { } service ? service.CurrentMatch ?? service.PendingMatch : null;

    /// <summary>The online wait's end: the room's start parameters, its name and the realtime user id make the game info; the match starts once the relay has welcomed this program.</summary>
    public void OnMatchmakingSuccess(Darevev.Match match)
    {
        Unsubscribe();
        var setup = RuntimeSetup.Instance;
        var player = PlayerJSON.Instance;
        var champion = player.currentChampion;
        Log.Info("RuntimeSetup.Instance.GameConfig: " + match.RuntimeConfig);
        RuntimePlayer record = setup?.PlayerConfigs[(int)champion] ?? new RuntimePlayer();
        Log.Info("RuntimeSetup.Instance.PlayerConfig: " + record.PlayerName + " " + record.FigureSettings.Id);
        record.PlayerName = VxUtils.CleanString(player.username);
        record.UserID = Darevev.Services.Realtime?.UserID;
        var info = new GameInfo
        {
            GameMode = DeterministicGameMode.Online,
            GameConfig = match.RuntimeConfig,
            GameID = match.Room,
            PlayerConfig = record,
        };
        SetupPlayerConfig(info, champion);
        if (Darevev.Services.Realtime?.Client?.CurrentRoom?.RelayLink is not IRelayEndpoint link)
        {
            Log.Error("GameMatchmaking.OnMatchmakingSuccess(): the room " + match.Room + " gives no relay link; the match cannot start");
            OnMatchmakingFail();
            return;
        }

        var services = BackendServices.Current;
        startingRelay = new RelayInputSource(link, MatchServices.Of(Engine).Model, services?.Clock ?? SystemServiceClock.Instance);
        info.NetworkClient = startingRelay;
        startingInfo = info;
        MatchmakingBox.Instance?.MatchmakingSuccess(match.Room);
        MatchmakingBox.Instance?.MatchmakingFinished();
    }

    public void OnMatchmakingFail()
    {
        Unsubscribe();
        MatchmakingBox.Instance?.MatchmakingFailed();
        MatchmakingBox.Instance?.MatchmakingFinished();
    }

    /// <summary>A practice or bot match: the runtime setup's start parameters and the current champion's record, started at once.</summary>
    public void LocalVsComputer()
    {
        Log.Info("GameMatchmaking.LocalVsComputer()");
        var setup = RuntimeSetup.Instance;
        if (setup == null)
        {
            Log.Error("GameMatchmaking.LocalVsComputer(): there is no runtime setup to start from");
            return;
        }

        Log.Info("GameMatchmaking.LocalVsComputer() runtimeSetup: " + setup.SceneObject.Name);
        var player = PlayerJSON.Instance;
        var champion = player.currentChampion;
        RuntimePlayer record = setup.PlayerConfigs[(int)champion];
        record.PlayerName = player.username;
        record.UserID = GameInfo.LocalPlayerId;
        var info = new GameInfo
        {
            GameMode = DeterministicGameMode.Local,
            GameConfig = setup.GameConfig,
            GameID = GameInfo.LocalGameId,
            PlayerConfig = record,
        };
        SetupPlayerConfig(info, champion);
        info.RandomizeSeed();
        game?.StartGame(info);
    }

    /// <summary>A bot match shown as online: the local match starts, and the box fills as if players were found.</summary>
    public IEnumerator FakePvp()
    {
        IsFakePvp = true;
        LocalVsComputer();
        int total = GameEdition.Of(Engine).TotalPlayersDefault;
        yield return new WaitSeconds(0.01f);
        MatchmakingBox.Instance?.SetPlayersFound(2, total);
        yield return new WaitSeconds(0.05f);
        MatchmakingBox.Instance?.SetPlayersFound(5, total);
        yield return new WaitSeconds(0.25f);
        MatchmakingBox.Instance?.SetPlayersFound(6, total);
    }

    /// <summary>Plays the stored replay the menus asked for; an unreadable one sends the player back with a message.</summary>
    public void StartGameReplay()
    {
        Log.Info("GameMatchmaking.StartGameReplay()");
        var match = MatchServices.Of(Engine);
        ReplayRecord? record = null;
        string problem = "the folder holds no replay record";
        try
        {
            record = new GameReplayManager().GetReplayFile(GameWatchReplaySetup.Instance.ReplayDir ?? string.Empty, match.Model, match.Assets);
        }
        catch (Exception error) when (error is ArgumentException or IOException or UnauthorizedAccessException)
        {
            problem = error.Message;
        }

        if (record?.ReadRuntimeConfig(match.Model) is not RuntimeConfig config)
        {
            Log.Error("GameMatchmaking.StartGameReplay(): the stored replay cannot be played: " + problem);
            if (game != null) game.LeaveStoredReplay(problem);
            else MatchmakingBox.Instance?.CancelWithMessage(MatchmakingBox.ReplayUnreadableTerm);
            return;
        }

        var info = new GameInfo
        {
            GameMode = DeterministicGameMode.Replay,
            GameConfig = config,
            GameID = GameInfo.LocalGameId,
            PlayerConfig = new RuntimePlayer { UserID = GameInfo.LocalPlayerId, BackboneUserId = 1, BackboneTeamId = 0, IsSpectator = false },
            ReplayFile = record,
        };
        if (RuntimeSetup.Instance is { } setup) setup.GameConfig.UserConfigs = config.UserConfigs;
        game?.StartGame(info);
        GameVibrations.Instance?.Mute();
    }

    /// <summary>Writes the player's champion, items, chat style and backend id into the info's record.</summary>
    public static void SetupPlayerConfig(GameInfo info, ChampionInfo.Character champion)
    {
        RuntimePlayer record = info.PlayerConfig ?? throw new InvalidOperationException("GameMatchmaking.SetupPlayerConfig: the game info has no record");
        var player = PlayerJSON.Instance;
        int level = player.GetUpgradeLevel(champion);
        record.Stat_Attack = FP.FromInt(ChampionInfo.GetChampAttack(champion, level));
        record.Stat_Recovery = FP.FromInt(ChampionInfo.GetChampRecovery(champion, level));
        record.TrophyCount = player.GetTrophies(champion);
        record.UpgradeLevel = level;
        record.Skin = player.GetSkin((int)champion);
        record.Jubilations = GetCusItems(CusItem.TypeEnum.jubilations, champion).Cast<string?>().ToList();
        record.Logos = GetCusItems(CusItem.TypeEnum.logos, champion).Cast<string?>().ToList();
        var chat = ChatConfig.GetStoredConfigForGameplay();
        record.ChatTextColor = chat.textColor;
        record.ChatBubbleColor = chat.buttonColor;
        record.ChatBubbleShape = chat.bubbleShape;
        record.ChatBubbleFont = chat.font;
        record.PlayFabID = player.playFabResultId;
    }

    /// <summary>The owned items of a type for a champion, in catalogue order; a logo without a picture of its own by its address.</summary>
    public static string[] GetCusItems(CusItem.TypeEnum type, ChampionInfo.Character champion)
    {
        var owned = new PlayerCustomizationsJSON();
        var entries = new List<string>();
        foreach (var item in Catalogue())
        {
            if (item == null || item.Type != type || !(item.AnyCharacter || item.Character == champion)) continue;
            if (!owned.GetItem(item.Id, type).unlocked) continue;
            try
            {
                entries.Add(type == CusItem.TypeEnum.logos && string.IsNullOrEmpty(item.Sprite) ? Player.SpriteUrlPrefix + item.SpriteUrl : item.Id);
            }
            catch (Exception)
            {
                GameLog.Error("GameMatchmaking.GetCusItems: the logo " + item.Id + " has no usable picture address");
                entries.Add(item.Id);
            }
        }

        return entries.ToArray();
    }

    /// <summary>Tells the box how many players are found of how many: the room's members of its maximum, or the player alone.</summary>
    public void UpdateMatchmakingBox()
    {
        var setup = GamePlaySetup.Instance;
        var room = Darevev.Services.Realtime?.Client?.CurrentRoom;
        int found = Math.Max(1, room?.PlayerCount ?? 1);
        int required = !setup.IsCustomGame ? GameEdition.Of(Engine).TotalPlayersDefault : room?.MaxPlayers ?? setup.TotalPlayers;
        MatchmakingBox.Instance?.SetPlayersFound(found, required);
    }

    protected override void OnCreate()
    {
        if (Darevev.Services.Chat is { } chat)
        {
            Log.Info("GameMatchmaking: listening to matchmaking messages");
            chat.OnMessageReceived += OnChatMessageReceived;
            subscribed = true;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void OnUpdate()
    {
        if (startingInfo != null)
        {
            WaitForRelay();
            return;
        }

        if (!isRunning) return;
        UpdateMatchmakingBox();
        CheckJoinMessage();
        if (Darevev.Services.Matchmaking?.CurrentMatch is not { } match || match.Type == EMatchType.Private) return;
        if (match.IsReady)
        {
            bool keepOpen = PlayerJSON.Instance.totalWins > 2 && GameHost.Storage.GetInt(TrophyMatchHandler.FORCE_RECONNECT) == 1;
            if (match.CloseWhenReady && !keepOpen) match.Close();
            match.SetVisibility(false);
            isRunning = false;
            OnMatchmakingSuccess(match);
            return;
        }

        if (Darevev.Services.Realtime?.Client?.CurrentRoom is not { } room || room.Name != match.Room)
        {
            timeout -= Time.UnscaledDeltaTime;
        }

        if (timeout > 0) return;
        switch (match.Mode)
        {
            case EMatchmakingMode.Create:
                isRunning = false;
                OnMatchmakingFail();
                break;
            case EMatchmakingMode.JoinRandom:
                Fallback();
                break;
        }
    }

    /// <summary>
    /// A matchmaking join message: a party member follows his leader into the room the leader found. It moves the
    /// player only on an online path, only from his own party's leader or from someone he invited or whose invitation
    /// he accepted (so a stranger cannot pull him anywhere, nor into another region), and only after the room's
    /// lookup shows the sender as its master or one of the users it expects, and the player among those; anything
    /// else is dropped with a warning naming the sender.
    /// </summary>
    public void OnChatMessageReceived(ChatMessage message)
    {
        if (message is not MatchmakingMessage.Join join) return;
        if (join.Room.HasValue() && WaitedRequest?.Room == join.Room) return;
        if (!onlinePath || !subscribed || !join.Room.HasValue() || !join.Sender.HasValue())
        {
            Log.Warning("GameMatchmaking: a join message from " + join.Sender + " for the room " + join.Room + " is dropped: no online match is being looked for here");
            return;
        }

        if (!MayCallMeIn(join.Sender!))
        {
            Log.Warning("GameMatchmaking: a join message from " + join.Sender + " for the room " + join.Room + " is dropped: the sender is neither this player's party leader nor someone he invited or accepted");
            return;
        }

        string region = join.Region ?? string.Empty;
        var realtime = Darevev.Services.Realtime;
        if (realtime != null && (!realtime.IsConnected || realtime.Region != region))
        {
            realtime.Connect(PlayFabManager.Instance?.PlayFabID, region);
        }

        joinToCheck = (join.Room!, region, join.Sender!);
    }

    /// <summary>The leader of the party this player is in (not himself), or someone he invited or accepted.</summary>
    public static bool MayCallMeIn(string sender)
    {
        var team = Darevev.Services.Team;
        bool ownLeader = team is { IsValid: true } && team.LeaderID == sender && team.UserID != sender && team.Players.Contains(sender);
        return ownLeader || Quillon.Game.Online.SentInvitations.IsInvitedOrAccepted(sender);
    }

    // A join message waits for the connection to its region, then for the room's lookup.
    private void CheckJoinMessage()
    {
        if (joinToCheck is not { } call || checkingJoin) return;
        if (Darevev.Services.Realtime is not { IsConnecting: false } realtime || realtime.Region != call.Region
            || realtime.Client is not { IsConnectedAndReady: true } client) return;
        LookUpJoin(call, client);
    }

    // Apart from the frame's check, so the callbacks' captures are made only when a lookup starts.
    private void LookUpJoin((string Room, string Region, string Sender) call, IRealtimeClient client)
    {
        checkingJoin = true;
        client.FindRoom(new FindRoomRequest { Name = call.Room }, lookup =>
        {
            checkingJoin = false;
            if (joinToCheck != call) return;
            joinToCheck = null;
            if ((lookup.MasterUserId != call.Sender && !lookup.ExpectedUsers.Contains(call.Sender)) || !lookup.ExpectedUsers.Contains(client.UserId ?? string.Empty))
            {
                Log.Warning("GameMatchmaking: a join message from " + call.Sender + " for the room " + call.Room + " is dropped: the sender is not its master nor expected there, or the room does not expect this player");
                return;
            }

            Place(Darevev.Match.Join(EMatchType.Quick, call.Room, Darevev.Services.Team.GetTeamUserIDs()));
        }, error =>
        {
            checkingJoin = false;
            if (joinToCheck == call) joinToCheck = null;
            Log.Warning("GameMatchmaking: a join message from " + call.Sender + " for the room " + call.Room + " is dropped: the room cannot be looked up (" + error.Name + ")");
        });
    }

    // The relay welcomes the program and sends the match's history before its runner may start.
    private void WaitForRelay()
    {
        var relay = startingRelay!;
        relay.Pump();
        if (relay.Refusal != null || !relay.IsConnected)
        {
            Log.Error("GameMatchmaking: the relay ended the link before the match started" + (relay.Refusal is { } refusal ? ": " + refusal : string.Empty));
            startingInfo = null;
            startingRelay = null;
            OnMatchmakingFail();
            return;
        }

        if (!relay.IsReady) return;
        var info = startingInfo!;
        startingInfo = null;
        startingRelay = null;
        game?.StartGame(info);
    }

    // A random join that found no room in time: a room of one's own, with a new seed, waited for 30 s.
    private void Fallback()
    {
        var setup = RuntimeSetup.Instance;
        if (setup == null) return;
        setup.GameConfig.Seed = GameHost.Random.Range(int.MinValue, int.MaxValue);
        var team = Darevev.Services.Team;
        var player = PlayerJSON.Instance;
        int tier = team is { IsValid: true } ? GetTeamTrophyTier() : player.GetTrophyTier((int)player.currentChampion);
        byte max = (byte)(tier == PlayerJSON.TROPHY_TIER_FTUE ? FTUE_ROOM_SIZE : GamePlaySetup.Instance.TotalPlayers);
        Place(Darevev.Match.Create(EMatchType.Quick, null, Zozaz.Game.SceneName, "Level", GameplayText(), EDifficulty.Normal, tier, setup.GameConfig, max, 0,
            team.GetTeamUserIDs(), OwnRoomTimeout, true));
        timeout = FallbackTimeout;
    }

    private Darevev.Match CustomGameRequest(int tier, string[] ids)
    {
        var request = Darevev.Match.Create(EMatchType.Quick, null, Zozaz.Game.SceneName, "Level", GameplayText(), EDifficulty.Normal, tier,
            RuntimeSetup.Instance?.GameConfig, (byte)ids.Length, 0, ids, OwnRoomTimeout, true);
        request.GenerateUserConfigs = () => GenerateUserConfigsForCustomGame()?.ToArray();
        return request;
    }

    private static void Place(Darevev.Match request) => Darevev.Services.Matchmaking?.Run(request);

    // The text of the runtime setup's gameplay settings asset id: rooms match on it.
    private static string GameplayText() =>
        RuntimeSetup.Instance?.GameConfig.GameplaySettings.Id.Id.ToString(CultureInfo.InvariantCulture) ?? string.Empty;

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        if (Darevev.Services.Chat is { } chat) chat.OnMessageReceived -= OnChatMessageReceived;
    }

    private void ShowCountdown()
    {
        if (matchmakingTimeRemaining == null || timeout <= 0) return;
        int seconds = (int)Math.Round(timeout, MidpointRounding.ToEven) + GameHost.Random.Range(-5, 15);
        matchmakingTimeRemaining.SceneObject.SetActive(true);
        matchmakingTimeRemaining.Setup(seconds);
    }

    // The menus' copy when they have been shown in this run; else the authored catalogue, since the first road
    // (start-up, user name, a practice) reaches a match before any menu. No catalogue means no owned items.
    private static IEnumerable<CusItem?> Catalogue()
    {
        CusItems? catalogue = MainUiManager.Instance?.cusItems;
        if (catalogue == null)
        {
            try
            {
                catalogue = CusItemsCatalogue.Load();
            }
            catch (Exception error) when (error is IOException or InvalidDataException or System.Text.Json.JsonException)
            {
                GameLog.Warning("GameMatchmaking.GetCusItems: no item catalogue to read (" + error.Message + "); the player takes no items into the match");
            }
        }

        foreach (var item in (catalogue ?? new CusItems()).GetCusItemList())
        {
            yield return item;
        }
    }
}
