using Quillon.Services.Realtime;
using Quillon.Services.Tournaments;
using Quillon.Services.Values;

namespace Quillon.Game.Tournaments;

/// <summary>
/// The tournament properties on realtime rooms and players, read and written only here. A value of another kind
/// than its key's reads as absent. The room's keys are the service's, set once when it reserves the room; the
/// player's are each client's own word and never decide who a room member is (the member's stamped user id does).
/// </summary>
public partial class BackboneIntegration
{
    public const string BBUSER_KEY = "BBUSERID";
    public const string BBTEAM_KEY = "BBTEAMID";
    public const string SPECTATOR_KEY = "t_is";
    public const string TOURNAMENTID_KEY = TournamentRooms.TournamentIdKey;
    public const string TOURNAMENTMATCHID_KEY = TournamentRooms.MatchIdKey;
    public const string TOURNAMENTSESSIONID_KEY = TournamentRooms.SessionIdKey;
    public const string TOURNAMENTSTARTTIME_KEY = TournamentRooms.StartTimeKey;
    public const string TOURNAMENTMATCHDEADLINE_KEY = TournamentRooms.MatchDeadlineKey;

    private static IRealtimeClient? RealtimeClient => Darevev.Services.Realtime?.Client;

    /// <summary>Writes one property of the local player; written outside a room it travels with the next join.</summary>
    public static void SetPlayerProperty(string key, TypedValue value)
    {
        if (RealtimeClient is not { } client) return;
        int actor = client.CurrentRoom?.LocalActorNumber ?? 0;
        client.SetActorProperties(new SetActorPropertiesRequest { ActorNumber = actor, Properties = TypedValueMap.Of((key, value)) }, null,
            error => Quillon.Game.App.Logging.GameLog.Warning("BackboneIntegration.SetPlayerProperty(" + key + "): " + error));
    }

    public static void SetPlayerProperty(string key, bool value) => SetPlayerProperty(key, TypedValue.Bool(value));

    public static void SetPlayerProperty(string key, byte value) => SetPlayerProperty(key, TypedValue.UInt8(value));

    public static void SetPlayerProperty(string key, long value) => SetPlayerProperty(key, TypedValue.Int64(value));

    public static bool TryGetPlayerProperty(RealtimeMember? player, string key, out bool value) =>
        Read(player?.Properties, key, TypedValueKind.Bool, v => v.AsBool, out value);

    public static bool TryGetPlayerProperty(RealtimeMember? player, string key, out byte value) =>
        Read(player?.Properties, key, TypedValueKind.UInt8, v => v.AsUInt8, out value);

    public static bool TryGetPlayerProperty(RealtimeMember? player, string key, out long value) =>
        Read(player?.Properties, key, TypedValueKind.Int64, v => v.AsInt64, out value);

    public static bool TryGetRoomProperty(string key, out long value) =>
        Read(RealtimeClient is { InRoom: true, CurrentRoom: { } room } ? room.Properties : null, key, TypedValueKind.Int64, v => v.AsInt64, out value);

    /// <summary>The current room is a tournament match room: it carries a tournament id above 0.</summary>
    public static bool IsInTournamentRoom() => TryGetRoomProperty(TOURNAMENTID_KEY, out long id) && id > 0;

    public static bool TryGetPlayerBackboneUserId(RealtimeMember? player, out long userId) => TryGetPlayerProperty(player, BBUSER_KEY, out userId);

    /// <summary>The local member of the current room; none outside a room.</summary>
    public static RealtimeMember? LocalPlayer =>
        RealtimeClient is { InRoom: true, CurrentRoom: { } room } ? room.Member(room.LocalActorNumber) : null;

    private static bool Read<T>(TypedValueMap? properties, string key, TypedValueKind kind, Func<TypedValue, T> read, out T value)
    {
        if (properties is not null && properties.TryGetValue(key, out var stored) && stored.Kind == kind)
        {
            value = read(stored);
            return true;
        }

        value = default!;
        return false;
    }
}
