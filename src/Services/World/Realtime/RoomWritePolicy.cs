using Quillon.Services.Calls;

namespace Quillon.Services.World.Realtime;

/// <summary>
/// Who may write which room property. Keys of a user-key rule belong to the user they name; master keys are the
/// master's; write-once keys are taken only while absent; every other key is set when the room is created and
/// never after. The rules bind the creator too: he may create only his own user keys.
/// </summary>
public sealed record RoomWritePolicy
{
    public IReadOnlyList<string> MasterKeys { get; init; } = [];
    public IReadOnlyList<string> WriteOnceKeys { get; init; } = [];
    public IReadOnlyList<RoomUserKeyRule> UserKeys { get; init; } = [];

    /// <summary>Keys only the server's own rules set (when they reserve a room); no client writes them, not even at creation.</summary>
    public IReadOnlyList<string> ServerKeys { get; init; } = [];

    /// <summary>The game's rooms: party entries, ignore marks, the master's count-down and the start parameters; a tournament room's keys are the service's, its agreed deadline written once.</summary>
    public static RoomWritePolicy Default { get; } = new()
    {
        MasterKeys = ["Timeout", "CloseWhenReady", "RuntimeConfig"],
        WriteOnceKeys = ["RuntimeConfig", Tournaments.TournamentRooms.MatchDeadlineKey],
        ServerKeys = Tournaments.TournamentRooms.ServiceKeys,
        UserKeys = [new RoomUserKeyRule("TeamConfig_", MasterMayWrite: false), new RoomUserKeyRule("PlayerIgnore_", MasterMayWrite: true)],
    };

    /// <summary>Null when the writer may write the key; otherwise the refusal.</summary>
    internal ServiceError? Check(string operation, string key, string writer, bool writerIsMaster, bool atCreation, bool present)
    {
        if (ServerKeys.Contains(key))
        {
            return WorldErrors.NotAllowed(operation, $"\"{key}\" is set by the service alone");
        }

        foreach (var rule in UserKeys)
        {
            if (key.StartsWith(rule.Prefix, StringComparison.Ordinal))
            {
                var owner = key[rule.Prefix.Length..];
                return owner.Length > 0 && (owner == writer || (rule.MasterMayWrite && writerIsMaster))
                    ? null
                    : WorldErrors.NotAllowed(operation, $"the key \"{key}\" belongs to user \"{owner}\"" + (rule.MasterMayWrite ? " and the master" : ""));
            }
        }

        var master = MasterKeys.Contains(key);
        if (master && !writerIsMaster)
        {
            return WorldErrors.NotAllowed(operation, $"only the master writes \"{key}\"");
        }

        if (WriteOnceKeys.Contains(key))
        {
            return present ? WorldErrors.NotAllowed(operation, $"\"{key}\" is written once and is already set") : null;
        }

        return master || atCreation ? null : WorldErrors.NotAllowed(operation, $"\"{key}\" is set when the room is created and never after");
    }
}
