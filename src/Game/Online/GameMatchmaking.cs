using System.Collections;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Match.Results;
using Quillon.Game.Online.QuickChat;
using Quillon.Game.Progression;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Online;

/// <summary>
/// Decides how the match of the scene starts, in a fixed order: a stored replay, a party, a practice game, a bot
/// match shown as online for players with too few wins, and solo matchmaking. Local paths start the match at once;
/// online paths hand a room request to the room operations service and wait for the room. That service is not in
/// this build yet, so an online path waits in the box, which the player leaves by its cancel.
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

    private float timeout;
    private bool isRunning;

    /// <summary>The current match is a local bot match presented as online matchmaking.</summary>
    public static bool IsFakePvp { get; set; }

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
        if (LoadApp.IS_BBALL) return 5f;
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
        if (team is not { IsConnected: true, IsValid: true }) return player.GetTrophyTier((int)player.currentChampion);
        // Members' published trophies come with the party service; until then the party counts as the player alone.
        return player.GetTrophyTier((int)player.currentChampion);
    }

    /// <summary>
    /// The two sides of a custom party game, by the members' lobby slots; none without a valid party. The party's
    /// members and their slots come with the party work, so a valid party lists no one yet.
    /// </summary>
    public static List<UserConfig>? GenerateUserConfigsForCustomGame() =>
        Darevev.Services.Team is { IsValid: true } ? GenerateUserConfigsForCustomGame([], LoadApp.TOTAL_PLAYERS_CUSTOM_GAME) : null;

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

        timeout = LoadApp.IS_BBALL ? 5f : 20f;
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
            WaitForRoomService();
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
            WaitForRoomService();
            ShowCountdown();
        }

        isRunning = true;
        AnalyticsManager.Instance.LogEvent("NEW_GAME_StartMatch()");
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
        int total = LoadApp.IS_BBALL ? 4 : 6;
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
        record.Jubilations = GetCusItems(CusItem.TypeEnum.Jubilations, champion).Cast<string?>().ToList();
        record.Logos = GetCusItems(CusItem.TypeEnum.Logos, champion).Cast<string?>().ToList();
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
            if (item == null || item.Type != type || !(item.AnyCharacter || item.Character == (int)champion)) continue;
            if (!owned.GetItem(item.Id, type).unlocked) continue;
            try
            {
                entries.Add(type == CusItem.TypeEnum.Logos && string.IsNullOrEmpty(item.Sprite) ? "SPRITE-URL:" + item.SpriteUrl : item.Id);
            }
            catch (Exception)
            {
                GameLog.Error("GameMatchmaking.GetCusItems: the logo " + item.Id + " has no usable picture address");
                entries.Add(item.Id);
            }
        }

        return entries.ToArray();
    }

    /// <summary>Tells the box how many players are found of how many.</summary>
    public void UpdateMatchmakingBox()
    {
        var setup = GamePlaySetup.Instance;
        int required = setup.IsCustomGame ? setup.TotalPlayers : LoadApp.TOTAL_PLAYERS_DEFAULT;
        MatchmakingBox.Instance?.SetPlayersFound(1, required);
    }

    protected override void OnUpdate()
    {
        if (!isRunning) return;
        UpdateMatchmakingBox();
    }

    // The room operations service places, watches and retries room requests; it is not in this build, so an online
    // path stays here, in the box, until the player cancels.
    private void WaitForRoomService() =>
        Log.Warning("GameMatchmaking: online matches need the room operations service, which this build does not have; waiting in the box");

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

        foreach (var item in catalogue?.CusItemList ?? [])
        {
            yield return item;
        }

        foreach (var item in CusItems.cusItemNftList ?? [])
        {
            yield return item;
        }
    }
}
