using System.Security.Cryptography;
using System.Text;
using Quillon.Services.Backend;
using Quillon.Services.Backend.Groups;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Backend.InProcess.Store;
using Quillon.Services.Calls;
using Quillon.Services.Values;

namespace Quillon.Services.Clubs.InProcess;

/// <summary>
/// The server side of the clubs stand-in. A player signs in with his backend entity token, which every later call
/// carries and the backend checks again; the clubs are the backend's groups, and their invitations and applications
/// are the player's notifications. Nicknames and scores live in memory: after a restart players report again,
/// as the game does on every start of its home screen. Safe to call from several threads.
/// </summary>
public sealed class ClubsWorld : IDisposable
{
    private readonly object _gate = new();
    private readonly BackendWorld _backend;
    private readonly ClubsWorldOptions _options;
    private readonly Dictionary<string, PlayerState> _players = new(StringComparer.Ordinal);
    private readonly List<Listener> _listeners = [];
    private long _reports;

    public ClubsWorld(BackendWorld backend, ClubsWorldOptions? options = null)
    {
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _options = options ?? ClubsWorldOptions.Default;
        _backend.GroupsChanged += OnGroupsChanged;
    }

    public void Dispose() => _backend.GroupsChanged -= OnGroupsChanged;

    /// <summary>
    /// The service's id of a backend player: derived, not stored, so it stays the same across restarts. It is no
    /// secret; the backend id it comes from is public too.
    /// </summary>
    public static string ServicePlayerId(string backendPlayerId) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("clubs:" + backendPlayerId)), 0, 8);

    public ServiceOutcome<string> SignIn(string? entityToken)
    {
        var player = _backend.AuthenticateEntityToken(entityToken);
        return player.IsSuccess ? ServiceOutcome<string>.Success(ServicePlayerId(player.Value!)) : player.Error!;
    }

    public ServiceOutcome<UpdateClubsProfileResult> UpdateNickname(string? entityToken, UpdateClubsProfileRequest? request) =>
        AsPlayer<UpdateClubsProfileResult>(entityToken, playerId =>
        {
            var nickname = request?.Nickname ?? "";
            if (!IsPrintable(nickname, _options.MaxNicknameLength) || NameText.HasUnsafe(nickname))
            {
                return ServiceError.Of(ServiceErrorCode.InvalidDisplayName, $"UpdatePlayerProfile: a nickname of {nickname.Length} characters; nicknames have 1 to {_options.MaxNicknameLength} printable characters");
            }

            lock (_gate)
            {
                Player(playerId).Nickname = nickname;
            }

            return ServiceOutcome<UpdateClubsProfileResult>.Success(new UpdateClubsProfileResult(nickname));
        });

    public ServiceOutcome<ClubsProfile> GetPlayerProfile(string? entityToken) =>
        AsPlayer(entityToken, playerId => _backend.ReadForService("GetPlayerProfile", (store, now) =>
        {
            var club = store.ReadMembership(playerId) is { } membership ? new ClubsClub(membership.GroupId, membership.GroupName) : null;
            return new ClubsProfile(Notifications(store, playerId, now).Count, club);
        }));

    public ServiceOutcome<GetClubsNotificationsResult> GetPlayerNotifications(string? entityToken) =>
        AsPlayer(entityToken, playerId => _backend.ReadForService("GetPlayerNotifications", (store, now) => new GetClubsNotificationsResult(Notifications(store, playerId, now))));

    /// <summary>Keeps the player's last score on a board.</summary>
    public ServiceOutcome<ReportScoreResult> ReportScore(string? entityToken, ReportScoreRequest? request) =>
        AsPlayer<ReportScoreResult>(entityToken, playerId =>
        {
            const string operation = "ReportScore";
            if (CheckBoard(operation, request?.LeaderboardId) is { } boardError)
            {
                return boardError;
            }

            if (!IsPrintable(request!.AppVersion ?? "", _options.MaxAppVersionLength))
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: the application version must be 1 to {_options.MaxAppVersionLength} printable characters");
            }

            lock (_gate)
            {
                Player(playerId).Scores[request.LeaderboardId] = (request.Score, ++_reports);
            }

            return ServiceOutcome<ReportScoreResult>.Success(ReportScoreResult.Instance);
        });

    /// <summary>
    /// The top rows of a board, highest score first and ties by the earlier report; or, for a club, every member
    /// with his score on that board (0 when he never reported one).
    /// </summary>
    public ServiceOutcome<ClubsLeaderboard> GetLeaderboard(string? entityToken, GetClubsLeaderboardRequest? request) =>
        AsPlayer(entityToken, _ =>
        {
            const string operation = "GetLeaderboard";
            if (CheckBoard(operation, request?.LeaderboardId) is { } boardError)
            {
                return boardError;
            }

            var board = request!.LeaderboardId;
            List<string>? members = null;
            if (request.ClubId is { } clubId)
            {
                var read = _backend.ReadForService(operation, (store, _) => store.ReadGroupName(clubId) is null ? null : store.ReadGroupMembers(clubId).Select(member => member.PlayerId).ToList());
                if (read.Value is null)
                {
                    return read.Error ?? ServiceError.Of(ServiceErrorCode.GroupNotFound, $"{operation}: no club \"{Shorten(clubId)}\"");
                }

                members = read.Value;
            }

            List<(string PlayerId, string? Nickname, int Score)> rows;
            lock (_gate)
            {
                (string PlayerId, string? Nickname, (int Score, long Order) Entry) Row(string id) =>
                    _players.TryGetValue(id, out var state) && state.Scores.TryGetValue(board, out var entry) ? (id, state.Nickname, entry) : (id, state?.Nickname, (0, long.MaxValue));

                var candidates = members ?? _players.Where(pair => pair.Value.Scores.ContainsKey(board)).Select(pair => pair.Key);
                rows = candidates.Select(Row)
                    .OrderByDescending(row => row.Entry.Score).ThenBy(row => row.Entry.Order)
                    .Take(members is null ? _options.TopRows : int.MaxValue)
                    .Select(row => (row.PlayerId, row.Nickname, row.Entry.Score)).ToList();
            }

            // Players who never chose a nickname show their backend display name.
            var unnamed = rows.Where(row => row.Nickname is null).Select(row => row.PlayerId).ToList();
            var names = unnamed.Count == 0 ? [] : _backend.ReadForService(operation, (store, _) => store.ReadProfiles(unnamed, new ProfileConstraints())).Value ?? [];
            var result = rows.Select((row, i) => new ClubsLeaderboardRow(i, ServicePlayerId(row.PlayerId), row.Nickname ?? names.GetValueOrDefault(row.PlayerId)?.DisplayName ?? "", row.Score)).ToList();
            return ServiceOutcome<ClubsLeaderboard>.Success(new ClubsLeaderboard(board, request.ClubId, result));
        });

    /// <summary>Checks a view request: a known board and, for a club view, a club that exists.</summary>
    public ServiceOutcome<ClubsViewRequest> CheckView(string? entityToken, string? leaderboardId, string? clubId) =>
        AsPlayer(entityToken, _ =>
        {
            const string operation = "OpenView";
            if (CheckBoard(operation, leaderboardId) is { } boardError)
            {
                return boardError;
            }

            if (clubId is not null && _backend.ReadForService(operation, (store, _) => store.ReadGroupName(clubId)).Value is null)
            {
                return ServiceError.Of(ServiceErrorCode.GroupNotFound, $"{operation}: no club \"{Shorten(clubId)}\"");
            }

            return ServiceOutcome<ClubsViewRequest>.Success(new ClubsViewRequest(leaderboardId!, clubId));
        });

    /// <summary>
    /// Calls <paramref name="notify"/> whenever the club or the notifications of the token's player change, until
    /// disposed; none for a token the backend refuses.
    /// </summary>
    public IDisposable? Listen(string? entityToken, Action notify)
    {
        var player = _backend.AuthenticateEntityToken(entityToken);
        if (!player.IsSuccess)
        {
            return null;
        }

        var listener = new Listener(this, player.Value!, notify);
        lock (_gate)
        {
            _listeners.Add(listener);
        }

        return listener;
    }

    // Runs inside the backend's lock: take only our own lock, and call nothing of the backend.
    private void OnGroupsChanged(IReadOnlyList<string> players)
    {
        List<Listener> affected;
        lock (_gate)
        {
            affected = _listeners.Where(listener => players.Contains(listener.PlayerId)).ToList();
        }

        foreach (var listener in affected)
        {
            listener.Notify();
        }
    }

    private static List<ClubsNotification> Notifications(BackendStore store, string playerId, DateTime nowUtc)
    {
        var notifications = store.ReadGroupRequests(BackendStore.Invitation, nowUtc, playerId: playerId)
            .Select(row => new ClubsNotification(ClubsNotificationKind.Invitation, row.GroupId, row.GroupName, row.PlayerId, row.ExpiresUtc)).ToList();
        if (store.ReadMembership(playerId) is { RoleId: GroupRole.AdminsId } membership)
        {
            notifications.AddRange(store.ReadGroupRequests(BackendStore.Application, nowUtc, groupId: membership.GroupId)
                .Select(row => new ClubsNotification(ClubsNotificationKind.Application, row.GroupId, row.GroupName, row.PlayerId, row.ExpiresUtc)));
        }

        return notifications;
    }

    // Never holds our lock while the backend is asked, so the backend's change notice cannot wait on us.
    private ServiceOutcome<T> AsPlayer<T>(string? entityToken, Func<string, ServiceOutcome<T>> body)
    {
        var player = _backend.AuthenticateEntityToken(entityToken);
        return player.IsSuccess ? body(player.Value!) : player.Error!;
    }

    private PlayerState Player(string playerId)
    {
        if (!_players.TryGetValue(playerId, out var state))
        {
            _players[playerId] = state = new PlayerState();
        }

        return state;
    }

    private static ServiceError? CheckBoard(string operation, string? leaderboardId) =>
        leaderboardId is not null && ClubsLeaderboards.All.Contains(leaderboardId)
            ? null
            : ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: the board \"{Shorten(leaderboardId)}\" is neither \"{ClubsLeaderboards.TournamentPoints}\" nor \"{ClubsLeaderboards.Trophies}\"");

    private static bool IsPrintable(string text, int maxLength) => text.Length >= 1 && text.Length <= maxLength && !text.Any(char.IsControl);

    private static string Shorten(string? text)
    {
        text ??= "";
        return text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
    }

    private sealed class PlayerState
    {
        public string? Nickname { get; set; }

        public Dictionary<string, (int Score, long Order)> Scores { get; } = new(StringComparer.Ordinal);
    }

    private sealed class Listener(ClubsWorld world, string playerId, Action notify) : IDisposable
    {
        public string PlayerId => playerId;

        public void Notify() => notify();

        public void Dispose()
        {
            lock (world._gate)
            {
                world._listeners.Remove(this);
            }
        }
    }
}
