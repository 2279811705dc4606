using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Backend.Profiles;
using Quillon.Services.Backend;
using Quillon.Engine;

namespace Quillon.Game.Backend;

/// <summary>
/// The leaderboard requests and the season bookkeeping. A season is one version of "NUM_TROPHIES_SEASON": the
/// player's own row of the current version tells when a new one has begun, and the row of the version before
/// then fills the player record's season results for the season-complete modal. The state lives for the run.
/// </summary>
public static class PlayFabLeaderboard
{
    public const string TROPHY_LB_OFFSET = "TROPHY_LB_OFFSET";
    public const string FIX_NEXTRESET = "FIX_NEXTRESET";

    /// <summary>The current version of the season statistic, from the last own-row answer; 0 until one arrives.</summary>
    public static ref int leaderBoardVersion => ref leaderBoardVersionRun.Value;
    private static readonly RunLocal<int> leaderBoardVersionRun = new();

    /// <summary>The next reset of the season statistic on the backend's clock; none until an answer carries it.</summary>
    public static ref DateTime? leaderboardNextReset => ref leaderboardNextResetRun.Value;
    private static readonly RunLocal<DateTime?> leaderboardNextResetRun = new();

    public static ref int TournamentPoints => ref TournamentPointsRun.Value;
    private static readonly RunLocal<int> TournamentPointsRun = new(-1);

    public static ref int TournamentPointsRank => ref TournamentPointsRankRun.Value;
    private static readonly RunLocal<int> TournamentPointsRankRun = new(-1);

    /// <summary>Forgets what the answers of a run taught (a new run, or a test).</summary>
    public static void ResetForNewRun()
    {
        leaderBoardVersion = 0;
        leaderboardNextReset = null;
        TournamentPoints = -1;
        TournamentPointsRank = -1;
    }

    /// <summary>The number of the current season: the version less the title's offset.</summary>
    public static int CurrentSeason => leaderBoardVersion - GameHost.Storage.GetInt(TROPHY_LB_OFFSET);

    public static void GetLeaderboard(bool friends, string statisticName, int startPosition, int count, bool previousVersion, LeaderboardDisplay? display, int load = 0)
    {
        if (LoggedInClient() is not { } client)
        {
            return;
        }

        Action<GetLeaderboardResult> answer = result => LeaderBoardResultHandler(result, statisticName, friends, display, previousVersion, load);
        Action<Quillon.Services.Calls.ServiceError> failed = error =>
        {
            VxUtils.Log("PlayFabLeaderboard.GetLeaderboard(" + statisticName + ") error: " + error);
            display?.PageFailed(load);
        };
        if (friends)
        {
            client.GetFriendLeaderboard(new GetFriendLeaderboardRequest
            {
                StatisticName = statisticName,
                StartPosition = startPosition,
                MaxResultsCount = count,
                IncludeSocialFriends = true,
                ProfileConstraints = PlayFabManager.FriendProfileParts,
            }, answer, failed);
            return;
        }

        WithVersion(client, previousVersion, version => client.GetLeaderboard(new GetLeaderboardRequest
        {
            StatisticName = statisticName,
            StartPosition = startPosition,
            MaxResultsCount = count,
            ProfileConstraints = PlayFabManager.FriendProfileParts,
            Version = version,
        }, answer, failed), () => display?.PageFailed(load));
    }

    /// <summary>
    /// Runs the request with the version to ask for: none for the current one; for the previous one, the season
    /// version less one, first learning the season version from the own row when no answer has told it yet. A
    /// season without a previous version asks nothing and takes the not-known path.
    /// </summary>
    private static void WithVersion(IBackendClient client, bool previousVersion, Action<int?> ask, Action unknown)
    {
        if (!previousVersion)
        {
            ask(null);
            return;
        }

        if (leaderBoardVersion >= 1)
        {
            ask(leaderBoardVersion - 1);
            return;
        }

        client.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            PlayFabId = PlayerJSON.Instance.playFabResultId,
            StatisticName = PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME,
            MaxResultsCount = 1,
            ProfileConstraints = PlayFabManager.FriendProfileParts,
        }, result =>
        {
            CurrentUserLeaderBoardRankResultHandler(result, null, false, PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME);
            if (leaderBoardVersion >= 1) ask(leaderBoardVersion - 1);
            else unknown();
        }, error =>
        {
            VxUtils.Log("PlayFabLeaderboard: the season version is not known: " + error);
            unknown();
        });
    }

    public static void GetLeaderboard(LeaderboardDisplay? display, string statisticName, int startPosition, int count, bool previousVersion, bool friends, int load = 0)
        => GetLeaderboard(friends, statisticName, startPosition, count, previousVersion, display, load);

    public static void GetPrevEventTopThree(LeaderboardDisplay? display, string statisticName, bool previousVersion, bool friends)
        => GetLeaderboard(friends, statisticName, 0, 3, previousVersion, display);

    public static void LeaderBoardResultHandler(GetLeaderboardResult result, string statisticName, bool friends, LeaderboardDisplay? display, bool previousVersion, int load = 0)
        => display?.ShowLeaderboardEntries(result.Leaderboard, load);

    /// <summary>The player's own row of the statistic, current version or the one before; the answer runs the season bookkeeping.</summary>
    public static void GetCurrentUserLeaderBoardRank(LeaderboardDisplay? display, string statisticName, bool previousVersion, int load = 0)
    {
        if (LoggedInClient() is not { } client)
        {
            return;
        }

        WithVersion(client, previousVersion, version => client.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            PlayFabId = PlayerJSON.Instance.playFabResultId,
            StatisticName = statisticName,
            MaxResultsCount = 1,
            ProfileConstraints = PlayFabManager.FriendProfileParts,
            Version = version,
        }, result => CurrentUserLeaderBoardRankResultHandler(result, display, previousVersion, statisticName, load),
            error => VxUtils.Log("PlayFabLeaderboard.GetCurrentUserLeaderBoardRank(" + statisticName + ") error: " + error)), static () => { });
    }

    /// <summary>
    /// The season bookkeeping. Only "NUM_TROPHIES_SEASON" keeps seasons: another statistic's versions count
    /// differently, and taken for the season's they would start a false season change with wrong results.
    /// </summary>
    public static void CurrentUserLeaderBoardRankResultHandler(GetLeaderboardAroundPlayerResult result, LeaderboardDisplay? display, bool previousVersion, string statisticName, int load = 0)
    {
        var rows = result.Leaderboard;
        bool season = statisticName == PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME;
        var player = PlayerJSON.Instance;
        if (season && previousVersion)
        {
            if (player.trophyLbStartNew && rows.Count > 0 && rows[0].StatValue >= 1)
            {
                player.trophyLbCompletedPos = rows[0].Position;
                player.trophyLbCompletedShowResults = true;
                player.trophyLbCompletedTrophyCount = rows[0].StatValue;
                Save();
                player.trophyLbStartNew = false;
                Save();
            }
        }
        else if (season)
        {
            leaderBoardVersion = result.Version;
            if (player.trophyLbVer != result.Version)
            {
                player.trophyLbCompletedShowResults = false;
                player.trophyLbVer = result.Version;
                player.trophyLbStartNew = true;
                Save();
                GetCurrentUserLeaderBoardRank(display, statisticName, true, load);
            }
        }

        if (season && result.NextReset is { } reset)
        {
            leaderboardNextReset = CorrectedNextReset(reset, PlayFabManager.GetCurrentTime(), GameHost.Storage.GetInt(FIX_NEXTRESET) == 1);
        }

        if (rows.Count > 0 && display is not null && display.IsCurrentLoad(load))
        {
            display.ShowLocalUserLeaderboardEntry(rows[0], rows[0].Position);
        }
    }

    /// <summary>
    /// The stored next reset: with the correction on, a day later, and a week earlier when that leaves it more
    /// than a week ahead (the correction assumes weekly seasons).
    /// </summary>
    public static DateTime CorrectedNextReset(DateTime reset, DateTime now, bool fix)
    {
        if (!fix)
        {
            return reset;
        }

        reset = reset.AddHours(24);
        return (reset - now).TotalDays > 7.0 ? reset.AddDays(-7) : reset;
    }

    /// <summary>One player's row of the statistic (the session's own player for an empty id), shown by the widget.</summary>
    public static void GetStatRankAndVal(StatRankAndVal? widget, string statisticName, bool previousVersion, string? playerId)
    {
        if (LoggedInClient() is not { } client)
        {
            return;
        }

        WithVersion(client, previousVersion, version => client.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            PlayFabId = playerId,
            StatisticName = statisticName,
            MaxResultsCount = 1,
            ProfileConstraints = PlayFabManager.FriendProfileParts,
            Version = version,
        }, result => GetStatRankAndValResultHandler(result, widget, previousVersion, statisticName),
            error => VxUtils.Log("PlayFabLeaderboard.GetStatRankAndVal(" + statisticName + ") error: " + error)), () => widget?.UpdateDisplay(0, 0, null));
    }

    public static void GetStatRankAndValResultHandler(GetLeaderboardAroundPlayerResult? result, StatRankAndVal? widget, bool previousVersion, string statisticName)
    {
        if (result is not { Leaderboard.Count: > 0 })
        {
            return;
        }

        var row = result.Leaderboard[0];
        if (row.StatValue < 1)
        {
            widget?.UpdateDisplay(0, 0, null);
            return;
        }

        widget?.UpdateDisplay(row.Position, row.StatValue, row.PlayFabId);
        if (statisticName == PlayFabManager.TOURNAMENTPOINTS_LEADERBOARD_NAME && row.PlayFabId == PlayFabManager.instance?.PlayFabID)
        {
            TournamentPoints = row.StatValue;
            TournamentPointsRank = row.Position;
        }
    }

    /// <summary>Whether the backend's clock is more than 10 s past the next reset.</summary>
    public static bool DidWeReachNextResetTimeSinceLogin() =>
        leaderboardNextReset is { } reset && PlayFabManager.GetCurrentTime() > reset.AddSeconds(10);

    private static IBackendClient? LoggedInClient() => PlayFabManager.instance is { IsClientLoggedIn: true } manager ? manager.Client : null;

    private static void Save() => PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);
}
