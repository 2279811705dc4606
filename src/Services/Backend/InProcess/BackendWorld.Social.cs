/*
 * Answers friend, leaderboard and report calls as checks in front of the store: each body judges
 * the request, passes the work to the store and wraps what comes back. The acting player's id
 * comes from the session ticket through AsPlayer or AsReader; an actor id in a request is only
 * compared with it. Both wrappers also roll due statistic versions before the body runs. Friend
 * and report calls hold the player's stripe lock, while the leaderboard calls run without it.
 * CheckOtherPlayer and CheckBoard hold the shared checks, and must pass before a body may
 * dereference its nullable request.
 */
using Quillon.Services.Backend.InProcess.Store;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess;

/// <summary>Friends, leaderboards and player reports: what one player may see of and say about another.</summary>
public sealed partial class BackendWorld
{
    /// <summary>
    /// Fallback for a friends request that brings no constraints; one instance serves all calls, so
    /// it must stay unchanged.
    /// </summary>
    private static readonly ProfileConstraints DisplayNameOnly = new();

    public ServiceOutcome<GetFriendsListResult> GetFriendsList(string? sessionTicket, GetFriendsListRequest? request) =>
        AsPlayer(nameof(GetFriendsList), sessionTicket, playerId =>
        {
            // A null request passes, because an empty actor id counts as the session's own player;
            // the list is then read with the default constraints.
            if (OtherPlayer(nameof(GetFriendsList), request?.PlayFabId, playerId) is { } refused)
            {
                return refused;
            }

            var ids = _store.ReadFriendIds(playerId);
            var profiles = _store.ReadProfiles(ids, request?.ProfileConstraints ?? DisplayNameOnly);
            // The id list decides who appears and in what order. A friend without a profile in the
            // lookup is still listed, with a profile that holds just the id: ids A and B with a
            // profile for B alone give two entries.
            var friends = ids.Select(id => new FriendInfo(id, profiles.GetValueOrDefault(id) ?? new PlayerProfile { PlayerId = id })).ToList();
            return ServiceOutcome<GetFriendsListResult>.Success(new GetFriendsListResult(friends));
        });

    public ServiceOutcome<AddFriendResult> AddFriend(string? sessionTicket, AddFriendRequest? request) =>
        AsPlayer(nameof(AddFriend), sessionTicket, playerId =>
        {
            const string operation = nameof(AddFriend);
            if (CheckOtherPlayer(operation, request?.PlayFabId, request?.FriendPlayFabId, playerId) is { } error)
            {
                return error;
            }

            // The request cannot be null here, since a missing friend id was refused above. The
            // friend limit goes to the store, so exceeding it comes back as the store's error.
            var added = _store.AddFriend(playerId, request!.FriendPlayFabId, _clock.UtcNow, _options.Limits.MaxFriends);
            return added.IsSuccess ? ServiceOutcome<AddFriendResult>.Success(AddFriendResult.Instance) : added.Error!;
        });

    public ServiceOutcome<RemoveFriendResult> RemoveFriend(string? sessionTicket, RemoveFriendRequest? request) =>
        AsPlayer(nameof(RemoveFriend), sessionTicket, playerId =>
        {
            if (OtherPlayer(nameof(RemoveFriend), request?.PlayFabId, playerId) is { } refused)
            {
                return refused;
            }

            // Unlike AddFriend, this does not ask whether the account exists; a non-empty id goes
            // straight to the store, which decides the outcome.
            var friendId = request?.FriendPlayFabId ?? "";
            if (friendId.Length == 0)
            {
                return Invalid(nameof(RemoveFriend), "the request names no friend");
            }

            var removed = _store.RemoveFriend(playerId, friendId);
            return removed.IsSuccess ? ServiceOutcome<RemoveFriendResult>.Success(RemoveFriendResult.Instance) : removed.Error!;
        });

    public ServiceOutcome<GetLeaderboardResult> GetLeaderboard(string? sessionTicket, GetLeaderboardRequest? request) =>
        AsReader(nameof(GetLeaderboard), sessionTicket, _ =>
        {
            const string operation = nameof(GetLeaderboard);
            // A null request turns into a null name, which CheckBoard refuses, so the code after
            // the error check may dereference both the request and the definition.
            var (definition, error) = CheckBoard(operation, request?.StatisticName, request?.StartPosition ?? 0, request?.MaxResultsCount ?? 0);
            if (error is not null)
            {
                return error;
            }

            var version = request!.Version ?? definition!.Version;
            // A version outside 1 to the current one is an empty page, not an error: with version
            // 4 running, 0 and 5 give no rows, while 3 reads the finished board.
            var rows = version < 1 || version > definition!.Version
                ? []
                : _store.ReadLeaderboard(definition.Name, version, request.StartPosition, request.MaxResultsCount, null, request.ProfileConstraints);
            return ServiceOutcome<GetLeaderboardResult>.Success(new GetLeaderboardResult(rows));
        });

    /// <summary>The board of the session's player and his friends, in the statistic's current version.</summary>
    public ServiceOutcome<GetLeaderboardResult> GetFriendLeaderboard(string? sessionTicket, GetFriendLeaderboardRequest? request) =>
        AsReader(nameof(GetFriendLeaderboard), sessionTicket, playerId =>
        {
            var (definition, error) = CheckBoard(nameof(GetFriendLeaderboard), request?.StatisticName, request?.StartPosition ?? 0, request?.MaxResultsCount ?? 0);
            if (error is not null)
            {
                return error;
            }

            // Passing playerId where GetLeaderboard passes null is what narrows the board to this
            // player and his friends.
            var rows = _store.ReadLeaderboard(definition!.Name, definition.Version, request!.StartPosition, request.MaxResultsCount, playerId, request.ProfileConstraints);
            return ServiceOutcome<GetLeaderboardResult>.Success(new GetLeaderboardResult(rows));
        });

    /// <summary>
    /// Rows around one player, his own among them; the session's own player when the request names none. Every
    /// answer carries the version and, for a statistic that resets, the next reset, also when it has no rows.
    /// </summary>
    public ServiceOutcome<GetLeaderboardAroundPlayerResult> GetLeaderboardAroundPlayer(string? sessionTicket, GetLeaderboardAroundPlayerRequest? request) =>
        AsReader(nameof(GetLeaderboardAroundPlayer), sessionTicket, playerId =>
        {
            const string operation = nameof(GetLeaderboardAroundPlayer);
            // The start is a fixed 0 because the page's start is worked out from the player's
            // position below; only the name and the row count are judged here.
            var (definition, error) = CheckBoard(operation, request?.StatisticName, 0, request?.MaxResultsCount ?? 0);
            if (error is not null)
            {
                return error;
            }

            var target = string.IsNullOrEmpty(request!.PlayFabId) ? playerId : request.PlayFabId;
            var version = request.Version ?? definition!.Version;
            // Taken from the current definition, so it is the running version's reset even when
            // the request asks for an older version.
            var nextReset = definition!.NextResetTicks is { } ticks ? new DateTime(ticks, DateTimeKind.Utc) : (DateTime?)null;
            // An out-of-range version skips the search and leaves the position null, which leads
            // to an empty but successful answer for an existing player.
            var position = version < 1 || version > definition.Version ? null : _store.FindPosition(definition.Name, version, target);

            // A player on the board exists; only one who is not needs the look in the file.
            if (position is null && target != playerId && !_store.AccountExists(target))
            {
                return ServiceError.Of(ServiceErrorCode.AccountNotFound, $"{operation}: no player \"{Shorten(target)}\"");
            }
            // Centres the page on the player and stops at the top. For 11 rows, position 20 starts
            // at 15 and covers 15 to 25; position 2 would start at -3, so it starts at 0. An even
            // count puts the extra row below him: 10 rows around 20 run from 16 to 25.
            var rows = position is { } found
                ? _store.ReadLeaderboard(definition.Name, version, Math.Max(0, found - (request.MaxResultsCount - 1) / 2), request.MaxResultsCount, null, request.ProfileConstraints)
                : [];
            return ServiceOutcome<GetLeaderboardAroundPlayerResult>.Success(new GetLeaderboardAroundPlayerResult(rows, version, nextReset));
        });

    public ServiceOutcome<ReportPlayerResult> ReportPlayer(string? sessionTicket, ReportPlayerRequest? request) =>
        AsPlayer(nameof(ReportPlayer), sessionTicket, playerId =>
        {
            const string operation = nameof(ReportPlayer);
            if (CheckOtherPlayer(operation, request?.PlayFabId, request?.ReporteeId, playerId) is { } error)
            {
                return error;
            }

            var comment = request!.Comment;
            // The comment is optional, and one of exactly the limit's length passes.
            if (comment is not null && comment.Length > _options.Limits.MaxReportCommentLength)
            {
                return ServiceError.Of(ServiceErrorCode.DataLengthExceeded, $"{operation}: a comment of {comment.Length} characters; the limit is {_options.Limits.MaxReportCommentLength}");
            }

            // The daily limit is applied by the store, against the time passed in here.
            var stored = _store.AddReport(playerId, request.ReporteeId, comment, _clock.UtcNow, _options.Limits.MaxReportsPerDay);
            return stored.IsSuccess ? ServiceOutcome<ReportPlayerResult>.Success(new ReportPlayerResult(stored.Value)) : stored.Error!;
        });

    /// <summary>The session acts for itself, and names another player who exists.</summary>
    private ServiceError? CheckOtherPlayer(string operation, string? actor, string? other, string playerId)
    {
        // The actor is checked first, so a session acting for someone else is refused before the
        // other id is looked at; the store lookup comes last, after the checks that need no read.
        if (OtherPlayer(operation, actor, playerId) is { } refused)
        {
            return refused;
        }

        if (string.IsNullOrEmpty(other) || other == playerId)
        {
            return Invalid(operation, string.IsNullOrEmpty(other) ? "the request names no player" : "a player cannot name himself here");
        }

        return _store.AccountExists(other) ? null : ServiceError.Of(ServiceErrorCode.AccountNotFound, $"{operation}: no player \"{Shorten(other)}\"");
    }

    /// <summary>A board exists only for a known, public statistic, and is read a page of 1 to the row limit at a time.</summary>
    private (StatisticDefinitionRow? Definition, ServiceError? Error) CheckBoard(string operation, string? name, int start, int count)
    {
        // The null test must come first, because a dictionary lookup with a null key throws.
        if (name is null || !_store.Definitions.TryGetValue(name, out var definition))
        {
            return (null, ServiceError.Of(ServiceErrorCode.StatisticNotFound, $"{operation}: the title has no statistic \"{Shorten(name)}\""));
        }

        if (!definition.IsPublic)
        {
            return (null, ServiceError.Of(ServiceErrorCode.NotAuthorized, $"{operation}: the statistic \"{name}\" is not public"));
        }

        var limit = _options.Limits.MaxLeaderboardRows;
        // A count left at 0 is refused, not replaced by a default. With a limit of 100, counts 1
        // and 100 pass while 0 and 101 fail; the start has no upper bound here.
        if (count < 1 || count > limit || start < 0)
        {
            return (null, Invalid(operation, $"asks for {count} rows from position {start}; a page has 1 to {limit} rows from position 0 on"));
        }

        // The one return with a null error, and its definition is non-null; callers rely on that
        // pairing when they write definition! after testing the error.
        return (definition, null);
    }
}
