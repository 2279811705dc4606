using System.Collections;
using System.Globalization;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Progression.Champions;
using Quillon.Game.Tournaments;
using Quillon.Game.Tournaments.UI.Hub;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Relay;
using Quillon.Services.Time;
using Quillon.Services.Tournaments;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Online;

/// <summary>
/// The tournament start of the match scene: the room the service reserved names the tournament, match and game; the
/// match's users in the service's order make the party table (each team led by its first listed user), and the game
/// starts over the room's relay as any online match once the tournament properties are on the player and the room.
/// </summary>
public sealed partial class GameMatchmaking
{
    /// <summary>Reads of the tournament properties before the start gives up.</summary>
    public const int TournamentPropertyReads = 5;

    /// <summary>The players of a tournament game whose tournament or match is not known here.</summary>
    public const int TournamentFallbackPlayers = 6;

    public const string MissingTournamentPropertiesEvent = "MISSING_TOURNAMENT_PROPERTIES_START";

    private readonly WaitSeconds waitTournamentRead = new(1f);

    /// <summary>The tournament of the current room as the tournament client has it loaded; none when it is not known.</summary>
    private static TournamentRecord? RoomTournament(out TournamentMatch? match)
    {
        match = null;
        var service = BackendServices.Current?.Tournaments;
        if (service is null || !BackboneIntegration.TryGetRoomProperty(BackboneIntegration.TOURNAMENTID_KEY, out long tournamentId)) return null;
        var tournament = service.FindTournament(tournamentId);
        if (tournament is not null && BackboneIntegration.TryGetRoomProperty(BackboneIntegration.TOURNAMENTMATCHID_KEY, out long matchId))
        {
            match = service.FindMatch(tournamentId, matchId);
        }

        return tournament;
    }

    // The map and the points at stake are the room's tournament's, whichever tournament card the menus bound last.
    private void StartTournamentMatch()
    {
        var setup = GamePlaySetup.Instance;
        var tournament = RoomTournament(out var match);
        int players = tournament is not null && match is not null ? tournament.PartySize * 2 : TournamentFallbackPlayers;
        setup.SetToTournamentGame(players, GUITournamentInfo.GetMap(tournament));
        GUITournamentInfo.StoreTournamentPoints(tournament);
        var runtimeSetup = (runtimeSetups ?? RuntimeSetups.Instance)?.InstantiateCorrectRuntimeSetup(
            setup.CurrentGameMode, setup.CurrentMap, setup.CurrentBotMode, setup.TotalPlayers, setup.GoToTutorial, setup.PracticeGame);
        if (runtimeSetup == null)
        {
            if (MatchmakingBox.Instance is { } box) box.CancelForMissingSetup();
            return;
        }

        if (GameWatchReplaySetup.Instance.WatchReplay)
        {
            StartGameReplay();
            return;
        }

        isRunning = true;
        StartRoutine(OnTournamentMatch());
    }

    /// <summary>
    /// The party table of a match: one row per user in the match's order, led by the first listed user of his team,
    /// so the simulation's teams are the tournament's.
    /// </summary>
    public static List<UserConfig> TournamentPartyTable(IReadOnlyList<TournamentMatchUser> users)
    {
        var rows = new List<UserConfig>(users.Count);
        foreach (var user in users)
        {
            long leader = users.First(u => u.TeamId == user.TeamId).UserId;
            rows.Add(new UserConfig
            {
                UserID = user.UserId.ToString(CultureInfo.InvariantCulture),
                LeaderID = leader.ToString(CultureInfo.InvariantCulture),
            });
        }

        return rows;
    }

    /// <summary>The tournament properties once all are on the local player and the room: a player needs his team, a spectator none.</summary>
    public static bool TryReadTournamentStart(out long userId, out byte teamId, out bool spectator)
    {
        userId = 0;
        teamId = 0;
        var local = BackboneIntegration.LocalPlayer;
        bool team = false;
        if (BackboneIntegration.TryGetPlayerProperty(local, BackboneIntegration.SPECTATOR_KEY, out spectator)
            && BackboneIntegration.TryGetPlayerBackboneUserId(local, out userId))
        {
            team = BackboneIntegration.TryGetPlayerProperty(local, BackboneIntegration.BBTEAM_KEY, out teamId);
        }

        return (team || spectator)
            && BackboneIntegration.TryGetRoomProperty(BackboneIntegration.TOURNAMENTID_KEY, out _)
            && BackboneIntegration.TryGetRoomProperty(BackboneIntegration.TOURNAMENTMATCHID_KEY, out _)
            && BackboneIntegration.TryGetRoomProperty(BackboneIntegration.TOURNAMENTSESSIONID_KEY, out _);
    }

    public IEnumerator OnTournamentMatch()
    {
        Log.Info("GameMatchmaking: starting tournament match...");
        long userId = 0;
        byte teamId = 0;
        bool spectator = false;
        bool ready = false;
        for (int reads = 0; !ready; reads++)
        {
            if (reads >= TournamentPropertyReads)
            {
                GiveUpTournamentStart("Tournament match was initiated, but some specific room properties are missing");
                yield break;
            }

            ready = TryReadTournamentStart(out userId, out teamId, out spectator);
            yield return waitTournamentRead;
        }

        // An unknown tournament or match gives no party table: the start ends as it does without its properties.
        if (RoomTournament(out var match) is not { } tournament || match is null)
        {
            GiveUpTournamentStart("Tournament match was initiated, but its tournament or match is not known to the tournament client");
            yield break;
        }

        var setup = RuntimeSetup.Instance;
        if (setup == null)
        {
            Log.Error("GameMatchmaking.OnTournamentMatch(): there is no runtime setup to start from");
            yield break;
        }

        var table = TournamentPartyTable(match.Users);
        foreach (var row in table) Log.Info("Adding user config, userId:" + row.UserID + " , leaderId:" + row.LeaderID);
        setup.GameConfig.UserConfigs = table;
        ChampionInfo.Character champion;
        try
        {
            champion = GUITournamentRegistration.GetBattlerForTournament(tournament);
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning("Enable to get battler requirement for tournament: e:" + error.Message);
            champion = PlayerJSON.Instance.currentChampion;
        }

        RuntimePlayer record = setup.PlayerConfigs[(int)champion];
        Log.Info("RuntimeSetup.Instance.GameConfig: " + setup.GameConfig);
        Log.Info("RuntimeSetup.Instance.PlayerConfig: " + record.PlayerName + " " + record.FigureSettings.Id);
        record.PlayerName = VxUtils.CleanString(PlayerJSON.Instance.username);
        var room = Darevev.Services.Realtime?.Client?.CurrentRoom;
        var info = new GameInfo
        {
            GameMode = DeterministicGameMode.Online,
            GameConfig = setup.GameConfig,
            GameID = room?.Name ?? string.Empty,
            PlayerConfig = record,
        };
        record.UserID = userId.ToString(CultureInfo.InvariantCulture);
        record.BackboneUserId = (ulong)userId;
        record.BackboneTeamId = teamId;
        record.IsSpectator = spectator;
        SetupPlayerConfig(info, champion);
        if (room?.RelayLink is not IRelayEndpoint link)
        {
            Log.Error("GameMatchmaking.OnTournamentMatch(): the room " + room?.Name + " gives no relay link; the match cannot start");
            OnMatchmakingFail();
            yield break;
        }

        // Started as every online match: over the room's relay once it has welcomed this program.
        startingRelay = new RelayInputSource(link, MatchServices.Of(Engine).Model, BackendServices.Current?.Clock ?? SystemServiceClock.Instance);
        info.NetworkClient = startingRelay;
        startingInfo = info;
        MatchmakingBox.Instance?.MatchmakingSuccess(info.GameID ?? string.Empty);
        MatchmakingBox.Instance?.MatchmakingFinished();
    }

    private void GiveUpTournamentStart(string reason)
    {
        isRunning = false;
        Log.Error(reason);
        Quillon.Game.Backend.AnalyticsManager.Instance.LogEvent(MissingTournamentPropertiesEvent);
    }
}
