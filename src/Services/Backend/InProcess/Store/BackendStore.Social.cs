using System.Collections.Concurrent;
using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>What players see of each other: profiles, friends, leaderboards, and the reports they file.</summary>
internal sealed partial class BackendStore
{
    private const string RankOrder = "s.value DESC, s.updated_ticks, s.player_id";

    private readonly ConcurrentDictionary<(string Name, int Version), RankBoard> _boards = new();
    private readonly ConcurrentDictionary<string, string?> _displayNames = new(StringComparer.Ordinal);

    public PlayerProfile ReadProfile(string playerId, ProfileConstraints constraints) =>
        ReadProfiles([playerId], constraints).GetValueOrDefault(playerId) ?? new PlayerProfile { PlayerId = playerId };

    /// <summary>
    /// The public profiles of several players in two statements. A profile carries the display name, the last
    /// login's country and time and the current versions of the public statistics; never an identity, an address,
    /// a user name or user data.
    /// </summary>
    public Dictionary<string, PlayerProfile> ReadProfiles(IReadOnlyCollection<string> playerIds, ProfileConstraints constraints)
    {
        var profiles = new Dictionary<string, PlayerProfile>(StringComparer.Ordinal);
        if (playerIds.Count == 0)
        {
            return profiles;
        }

        // The ids travel as one JSON parameter, so the statement stays the same whatever their number.
        var ids = JsonSerializer.Serialize(playerIds);
        var statistics = new Dictionary<string, List<StatisticValue>>(StringComparer.Ordinal);
        if (constraints.ShowStatistics)
        {
            using var command = Command(null, "SELECT s.player_id, s.name, s.value, s.version FROM statistics s " +
                "JOIN statistic_definitions d ON d.name = s.name AND d.version = s.version AND d.public = 1 " +
                "WHERE s.player_id IN (SELECT value FROM json_each($ids)) ORDER BY s.player_id, s.name;", ("$ids", ids));
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = reader.GetString(0);
                if (!statistics.TryGetValue(id, out var list))
                {
                    statistics[id] = list = [];
                }

                list.Add(new StatisticValue(reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3)));
            }
        }

        using (var command = Command(null, "SELECT player_id, display_name, country_code, last_login_ticks FROM accounts WHERE player_id IN (SELECT value FROM json_each($ids));", ("$ids", ids)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var id = reader.GetString(0);
                var country = reader.IsDBNull(2) ? null : reader.GetString(2);
                DateTime? lastLogin = reader.IsDBNull(3) ? null : FromTicks(reader.GetInt64(3));
                profiles[id] = new PlayerProfile
                {
                    PlayerId = id,
                    DisplayName = constraints.ShowDisplayName && !reader.IsDBNull(1) ? reader.GetString(1) : null,
                    Locations = constraints.ShowLocations ? (country is null || lastLogin is null ? [] : [new PlayerLocation(country, lastLogin.Value)]) : null,
                    Statistics = constraints.ShowStatistics ? statistics.GetValueOrDefault(id) ?? [] : null,
                    LastLoginUtc = constraints.ShowLastLogin ? lastLogin : null,
                };
            }
        }

        return profiles;
    }

    // ---- friends ----

    /// <summary>The player's friends in the order they were added.</summary>
    public List<string> ReadFriendIds(string playerId)
    {
        var ids = new List<string>();
        using var command = Command(null, "SELECT friend_id FROM friends WHERE player_id = $id ORDER BY added_ticks, friend_id;", ("$id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            ids.Add(reader.GetString(0));
        }

        return ids;
    }

    public ServiceOutcome<bool> AddFriend(string playerId, string friendId, DateTime nowUtc, int maxFriends) =>
        Write("AddFriend", transaction =>
        {
            if (Scalar(transaction, "SELECT 1 FROM friends WHERE player_id = $id AND friend_id = $friend;", ("$id", playerId), ("$friend", friendId)) is not null)
            {
                return ServiceError.Of(ServiceErrorCode.UsersAlreadyFriends, $"AddFriend: player {friendId} is already a friend of player {playerId}");
            }

            var count = Count(transaction, "SELECT COUNT(*) FROM friends WHERE player_id = $id;", ("$id", playerId));
            if (count >= maxFriends)
            {
                return ServiceError.Of(ServiceErrorCode.TooManyEntries, $"AddFriend: player {playerId} has {count} friends; the limit is {maxFriends}");
            }

            Execute(transaction, "INSERT INTO friends (player_id, friend_id, added_ticks) VALUES ($id, $friend, $now);", ("$id", playerId), ("$friend", friendId), ("$now", nowUtc.Ticks));
            return ServiceOutcome<bool>.Success(true);
        });

    public ServiceOutcome<bool> RemoveFriend(string playerId, string friendId) =>
        Write("RemoveFriend", transaction =>
            Execute(transaction, "DELETE FROM friends WHERE player_id = $id AND friend_id = $friend;", ("$id", playerId), ("$friend", friendId)) > 0
                ? ServiceOutcome<bool>.Success(true)
                : ServiceError.Of(ServiceErrorCode.NotFriends, $"RemoveFriend: player \"{friendId}\" is not a friend of player {playerId}"));

    // ---- leaderboards ----

    /// <summary>
    /// A page of a statistic version's board, highest value first, ties by the earlier update and then the lower
    /// player id. With <paramref name="friendsOf"/> only that player and his friends are on the board (a few
    /// hundred rows at most, cut in SQL); the whole board is cut from its rank board in memory.
    /// </summary>
    public List<PlayerLeaderboardEntry> ReadLeaderboard(string name, int version, int start, int count, string? friendsOf, ProfileConstraints? constraints)
    {
        var rows = new List<(string PlayerId, int Value, string? DisplayName)>();
        if (friendsOf is null)
        {
            var page = Board(name, version).Page(start, count);
            var names = ReadDisplayNames(page.Select(row => row.PlayerId).ToList());
            rows.AddRange(page.Select(row => (row.PlayerId, row.Value, names.GetValueOrDefault(row.PlayerId))));
        }
        else
        {
            using var command = Command(null, "SELECT s.player_id, s.value, a.display_name FROM " +
                "(SELECT s.player_id, s.value, s.updated_ticks FROM statistics s WHERE s.name = $name AND s.version = $version " +
                "AND (s.player_id = $me OR s.player_id IN (SELECT friend_id FROM friends WHERE player_id = $me)) ORDER BY " + RankOrder + " LIMIT $count OFFSET $start) s " +
                "JOIN accounts a ON a.player_id = s.player_id ORDER BY " + RankOrder + ";",
                ("$name", name), ("$version", version), ("$me", friendsOf), ("$count", count), ("$start", start));
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows.Add((reader.GetString(0), reader.GetInt32(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
            }
        }

        var profiles = constraints is null ? null : ReadProfiles(rows.Select(row => row.PlayerId).ToList(), constraints);
        return rows.Select((row, i) => new PlayerLeaderboardEntry(row.DisplayName, row.PlayerId, start + i, row.Value, profiles?.GetValueOrDefault(row.PlayerId))).ToList();
    }

    /// <summary>The player's 0-based place on a statistic version's board; null when he has no value in it.</summary>
    public int? FindPosition(string name, int version, string playerId) => Board(name, version).PositionOf(playerId);

    /// <summary>
    /// The display names of a board page, from the names kept in memory and the file for the rest. A name read from
    /// the file only fills a gap, and a committed rename always overwrites, so a read racing a rename never puts the
    /// old name back.
    /// </summary>
    private Dictionary<string, string?> ReadDisplayNames(IReadOnlyCollection<string> playerIds)
    {
        var names = new Dictionary<string, string?>(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var id in playerIds)
        {
            if (_displayNames.TryGetValue(id, out var known))
            {
                names[id] = known;
            }
            else
            {
                missing.Add(id);
            }
        }

        if (missing.Count == 0)
        {
            return names;
        }

        using var command = Command(null, "SELECT player_id, display_name FROM accounts WHERE player_id IN (SELECT value FROM json_each($ids));", ("$ids", JsonSerializer.Serialize(missing)));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var id = reader.GetString(0);
            var name = reader.IsDBNull(1) ? null : reader.GetString(1);
            names[id] = name;
            _displayNames.TryAdd(id, name);
        }

        return names;
    }

    /// <summary>
    /// The rank board of a statistic version, read from the rank index the first time it is asked for. The read
    /// holds the write lock, so no commit falls between the rows read and the board taking up later changes.
    /// </summary>
    private RankBoard Board(string name, int version)
    {
        if (_boards.TryGetValue((name, version), out var board))
        {
            return board;
        }

        lock (_writeGate)
        {
            if (_boards.TryGetValue((name, version), out board))
            {
                return board;
            }

            // The names come along, so a page of the board then needs nothing from the file.
            var rows = new List<RankRow>();
            using (var command = Command(null, "SELECT s.player_id, s.value, s.updated_ticks, a.display_name FROM statistics s JOIN accounts a ON a.player_id = s.player_id " +
                "WHERE s.name = $name AND s.version = $version ORDER BY " + RankOrder + ";",
                ("$name", name), ("$version", version)))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                {
                    rows.Add(new RankRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2)));
                    _displayNames.TryAdd(reader.GetString(0), reader.IsDBNull(3) ? null : reader.GetString(3));
                }
            }

            board = RankBoard.FromOrdered(rows);
            _boards[(name, version)] = board;
            return board;
        }
    }

    /// <summary>Takes a committed statistic write into the boards already read; called under the write lock.</summary>
    private void Ranked(string playerId, IEnumerable<StatisticValue> values, long updatedTicks)
    {
        foreach (var value in values)
        {
            if (_boards.TryGetValue((value.StatisticName, value.Version), out var board))
            {
                board.Set(new RankRow(playerId, value.Value, updatedTicks));
            }
        }
    }

    // ---- reports ----

    /// <summary>
    /// Stores a report once per reporter, reportee and UTC day; a repeat that day is accepted and changes nothing.
    /// Answers how many more players the reporter may report today.
    /// </summary>
    public ServiceOutcome<int> AddReport(string reporterId, string reporteeId, string? comment, DateTime nowUtc, int maxPerDay) =>
        Write("ReportPlayer", transaction =>
        {
            var day = nowUtc.Ticks / TimeSpan.TicksPerDay;
            var made = (int)Count(transaction, "SELECT COUNT(*) FROM reports WHERE reporter_id = $id AND day = $day;", ("$id", reporterId), ("$day", day));
            if (Scalar(transaction, "SELECT 1 FROM reports WHERE reporter_id = $id AND day = $day AND reportee_id = $reportee;", ("$id", reporterId), ("$day", day), ("$reportee", reporteeId)) is not null)
            {
                return ServiceOutcome<int>.Success(Math.Max(0, maxPerDay - made));
            }

            if (made >= maxPerDay)
            {
                return ServiceError.Of(ServiceErrorCode.OverLimit, $"ReportPlayer: player {reporterId} reported {made} players today; the limit is {maxPerDay} a day");
            }

            Execute(transaction, "INSERT INTO reports (reporter_id, day, reportee_id, comment, reported_ticks) VALUES ($id, $day, $reportee, $comment, $now);",
                ("$id", reporterId), ("$day", day), ("$reportee", reporteeId), ("$comment", comment), ("$now", nowUtc.Ticks));
            return ServiceOutcome<int>.Success(maxPerDay - made - 1);
        });

    public List<PlayerReport> ReadReports()
    {
        var reports = new List<PlayerReport>();
        using var command = Command(null, "SELECT reporter_id, reportee_id, comment, reported_ticks FROM reports ORDER BY reported_ticks, reporter_id, reportee_id;");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            reports.Add(new PlayerReport(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), FromTicks(reader.GetInt64(3))));
        }

        return reports;
    }
}
