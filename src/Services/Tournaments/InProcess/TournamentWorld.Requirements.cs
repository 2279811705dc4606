using System.Globalization;
using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

public sealed partial class TournamentWorld
{
    public const string MaxTpKey = "max_tp";
    public const string MinTpKey = "min_tp";
    public const string MinTrophyKey = "min_trophy";
    public const string MinTournamentWinsKey = "min_tournament_wins";
    public const string MinRankKey = "min_tp_rank";
    public const string MinForSearchOnlyKey = "min_for_search_only";

    /// <summary>The tournament properties that say how many tournament points a won and a lost match give.</summary>
    public const string TpForWinProperty = "TP_FOR_WIN";
    public const string TpForLossProperty = "TP_FOR_LOSS";

    /// <summary>The player record in the backend's public user data, where trophies and tournament wins are read.</summary>
    private const string PlayerRecordKey = "PLAYER_JSON";

    /// <summary>
    /// Why the user may not enter, or none: the entry requirements tested on what the server holds. Points and rank
    /// are the backend's server-only statistic; trophies and tournament wins, which only waive the points floor, are
    /// the player's own record as his game last stored it (the economy's word is the client's there).
    /// </summary>
    private string? RequirementRefusal(Edition run, TournamentStore.UserRow user)
    {
        var requirements = run.Definition.Requirements;
        if (requirements.Count == 0)
        {
            return null;
        }

        var (points, rank) = PointsAndRank(user.BackendPlayerId);
        var max = RequirementValue(requirements, MaxTpKey);
        if (max >= 1 && max < points)
        {
            return $"too many tournament points: the maximum is {max} and you have {points}";
        }

        var min = RequirementValue(requirements, MinTpKey);
        if (RequirementValue(requirements, MinForSearchOnlyKey) != 1 && min > 0 && points < min && !PointsFloorWaived(requirements, user.BackendPlayerId))
        {
            return $"not enough tournament points: the minimum is {min} and you have {points}";
        }

        var top = RequirementValue(requirements, MinRankKey);
        if (top >= 1 && (rank < 1 || rank > top))
        {
            return $"you must be ranked in the top {top} in tournament points; you are ranked {rank}";
        }

        return null;
    }

    /// <summary>A requirement as a whole number; 0 when absent or not a number.</summary>
    internal static int RequirementValue(IReadOnlyDictionary<string, string> requirements, string key) =>
        requirements.TryGetValue(key, out var text) && int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>The player's points and his rank (place from 1) on the statistic; no row is 0 points and no rank (0).</summary>
    private (int Points, int Rank) PointsAndRank(string playerId)
    {
        var outcome = _backend.Trusted.ReadRank(playerId, TournamentPointsPrize);
        if (!outcome.IsSuccess)
        {
            _log.Write(ServiceLogLevel.Warning, LogSource, $"The tournament points of {playerId} could not be read, taken as none: {outcome.Error!.Message}");
            return (0, 0);
        }

        return outcome.Value is { } row ? (row.Value, row.Position + 1) : (0, 0);
    }

    private bool PointsFloorWaived(IReadOnlyDictionary<string, string> requirements, string playerId)
    {
        var trophies = RequirementValue(requirements, MinTrophyKey);
        var wins = RequirementValue(requirements, MinTournamentWinsKey);
        if (trophies < 1 && wins < 1)
        {
            return false;
        }

        var (total, tournamentWins) = RecordCounts(playerId);
        return (trophies >= 1 && total >= trophies) || (wins >= 1 && tournamentWins >= wins);
    }

    /// <summary>The total trophies over every champion and the tournament wins of the stored player record; 0 when unreadable.</summary>
    private (long Trophies, long TournamentWins) RecordCounts(string playerId)
    {
        var data = _backend.Trusted.ReadPublicUserData(playerId, [PlayerRecordKey]);
        if (!data.IsSuccess || !data.Value!.TryGetValue(PlayerRecordKey, out var entry) || string.IsNullOrEmpty(entry.Value))
        {
            return (0, 0);
        }

        try
        {
            using var document = JsonDocument.Parse(entry.Value);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (0, 0);
            }

            long Field(string name) => document.RootElement.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? Math.Max(0, number) : 0;
            var trophies = 0L;
            for (var champion = 0; champion < 18; champion++)
            {
                trophies += Field($"champ{champion:00}_trophies");
            }

            return (trophies, Field("totalWins_Tournament"));
        }
        catch (JsonException)
        {
            _log.Write(ServiceLogLevel.Warning, LogSource, $"The stored player record of {playerId} is not readable; no trophies or tournament wins waive the points floor");
            return (0, 0);
        }
    }

    /// <summary>
    /// Adds the tournament's points of a won or a lost match to the member's backend statistic, once for the occasion
    /// (a match, or a game of it): a retry after a crash adds nothing twice. False when the backend refused.
    /// </summary>
    internal bool AddTournamentPoints(long tournamentId, string occasion, long userId, bool won)
    {
        lock (_gate)
        {
            if (!_runs.TryGetValue(tournamentId, out var run) || !_users.TryGetValue(userId, out var user))
            {
                return false;
            }

            var amount = RequirementValue(run.Definition.Properties, won ? TpForWinProperty : TpForLossProperty);
            if (amount == 0)
            {
                return true;
            }

            var outcome = _backend.Trusted.AddToStatisticOnce($"tournament:{run.Id}:{occasion}:tp:{userId}", user.BackendPlayerId, TournamentPointsPrize, amount);
            if (!outcome.IsSuccess)
            {
                _log.Write(ServiceLogLevel.Error, LogSource, $"The tournament points of tournament {run.Id} ({occasion}) did not reach user {userId}: {outcome.Error!.Message}");
            }

            return outcome.IsSuccess;
        }
    }
}
