using Quillon.Services.Calls;
using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.Values;
using Quillon.Services.World;
using Quillon.Services.World.Realtime;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The rooms of a match's games. The world reserves each game's room itself as it makes the game: hidden, named by
/// the match's secret and the game's index, with a slot for every player of the match (by the backend account his
/// user is bound to) and its spectators, the relay, and the tournament's keys set once at creation. Clients only
/// join it by name; a client cannot make a room of that name form. The chat world asks here who may enter a party's
/// channel.
/// </summary>
public sealed partial class TournamentWorld
{
    /// <summary>The region of a tournament's rooms when its "cloud-region" property names none.</summary>
    public const string DefaultRegion = "eu";

    public const string RegionProperty = "cloud-region";

    private RealtimeWorld? _rooms;

    /// <summary>
    /// Binds the world to the realtime and chat services of the same process or host: its games' rooms are
    /// reserved there, and the chat world admits to a party channel only the members this world names.
    /// </summary>
    public void AttachServices(ServiceWorld services)
    {
        ArgumentNullException.ThrowIfNull(services);
        lock (_gate)
        {
            _rooms = services.Realtime;
        }

        services.Chat.AddAdmission(IsPartyChannel, (channel, player) => MayJoinPartyChannel(channel, player) == true);
    }

    /// <summary>Who may enter each tournament party's chat channel; kept apart from the world's lock, as the chat world asks from inside its own.</summary>
    internal PartyChannelMembers PartyChannels { get; } = new();

    /// <summary>A party's channel is named by its id in decimal: ten digits from the first party id, a form no menus party code or player id has.</summary>
    internal static bool IsPartyChannel(string channel) =>
        channel.Length == 10 && channel.All(char.IsAsciiDigit) && long.Parse(channel, System.Globalization.CultureInfo.InvariantCulture) >= PartyIdBase;

    /// <summary>Makes the party channels' member lists what the entries now hold; run after every operation that may have changed a party.</summary>
    private void PublishPartyChannels()
    {
        var channels = new Dictionary<string, IEnumerable<string>>(StringComparer.Ordinal);
        foreach (var run in _runs.Values)
        {
            if (run.Definition.PartySize <= 1 || run.Cancelled || run.EndedUtc is not null)
            {
                continue;
            }

            foreach (var entry in run.Entries)
            {
                if (entry.PartyId >= PartyIdBase)
                {
                    channels[entry.PartyId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = entry.Members.Select(userId => _users[userId].BackendPlayerId);
                }
            }
        }

        PartyChannels.Replace(channels);
    }

    /// <summary>
    /// Lets the caller into the room of a match he does not play, while a game of it is under way, up to the
    /// spectator cap of the settings (0: the service takes no spectators).
    /// </summary>
    public ServiceOutcome<TournamentMatchRoom> WatchMatch(string? playerId, string? sessionTicket, WatchMatchRequest? request) =>
        AsUser(nameof(WatchMatch), playerId, sessionTicket, user =>
        {
            const string operation = nameof(WatchMatch);
            if (request is null || FindMatchOf(request.TournamentId, request.MatchId) is not var (run, phase, slot))
            {
                return ServiceError.Of(ServiceErrorCode.TournamentNotFound, $"{operation}: no match {request?.MatchId} in tournament {request?.TournamentId}");
            }

            if (MembersOf(run, slot).Contains(user.UserId))
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: user {user.UserId} plays match {slot.Id}; players join it as players");
            }

            if (Settings.SpectatorCap == 0)
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: this service takes no spectators");
            }

            if (!slot.Spectators.Contains(user.UserId) && slot.Spectators.Count >= Settings.SpectatorCap)
            {
                return ServiceError.Of(ServiceErrorCode.RoomFull, $"{operation}: match {slot.Id} has its {Settings.SpectatorCap} spectators already");
            }

            if (slot.IsClosed || slot.OpenGame is not { } game)
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: no game of match {slot.Id} is under way");
            }

            if (slot.Spectators.Add(user.UserId))
            {
                _store.InsertSpectator(slot.Id, user.UserId);
            }

            if (ReserveRoom(run, phase, slot, game.Row, SecretOf(slot)) is { } unreserved)
            {
                return unreserved;
            }

            return ServiceOutcome<TournamentMatchRoom>.Success(new TournamentMatchRoom(slot.Id, RoomName(slot, game.Row.GameIndex), RegionOf(run)));
        });

    /// <summary>
    /// Makes sure the game's room is there and expects everyone it should: made now with the tournament's keys, or
    /// (made before) told of spectators who came since. Without realtime services bound nothing is reserved.
    /// </summary>
    private ServiceError? ReserveRoom(Edition run, PhaseRun phase, Slot slot, TournamentStore.GameRow game, string secret)
    {
        if (_rooms is null)
        {
            return null;
        }

        var players = MembersOf(run, slot).Select(userId => _users[userId].BackendPlayerId).ToList();
        var spectators = slot.Spectators.Select(userId => _users[userId].BackendPlayerId).ToList();
        var properties = new TypedValueMap(
        [
            new(TournamentRooms.TournamentIdKey, TypedValue.Int64(run.Id)),
            new(TournamentRooms.MatchIdKey, TypedValue.Int64(slot.Id)),
            new(TournamentRooms.SessionIdKey, TypedValue.Int64(game.SessionId)),
            new(TournamentRooms.StartTimeKey, TypedValue.Int64(game.StartUtc.Ticks)),
        ]);
        var outcome = _rooms.Reserve(new ReservedRoomRequest
        {
            Name = RoomName(secret, game.GameIndex),
            Region = RegionOf(run),
            ExpectedUsers = [.. players, .. spectators],
            KeepEmptyUntilUtc = phase.Deadline(slot.Round),
            Options = new RoomOptions
            {
                IsVisible = false,
                PublishUserId = true,
                MaxPlayers = (phase.Definition.TeamsPerMatch * run.Definition.PartySize) + 3,
                Plugins = [LockstepRelayPlugin.PluginName],
                CustomProperties = properties,
            },
        });
        if (outcome.Error is { } error)
        {
            _log.Write(ServiceLogLevel.Warning, LogSource, $"The room of match {slot.Id} game {game.GameIndex} could not be reserved: {error.Message}");
            return error;
        }

        return null;
    }

    /// <summary>The match's secret, made from the cryptographic generator the first time it is needed and stored.</summary>
    private string SecretOf(Slot slot)
    {
        if (slot.Secret is null)
        {
            var secret = TournamentRooms.NewSecret();
            _store.InsertMatchRoom(slot.Id, secret);
            slot.Secret = secret;
        }

        return slot.Secret;
    }

    private string RoomName(Slot slot, int gameIndex) => RoomName(SecretOf(slot), gameIndex);

    private static string RoomName(string secret, int gameIndex) => TournamentRooms.RoomName(secret, gameIndex);

    private static string RegionOf(Edition run) =>
        run.Definition.Properties.TryGetValue(RegionProperty, out var region) && !string.IsNullOrWhiteSpace(region) ? region.Trim().ToLowerInvariant() : DefaultRegion;
}
