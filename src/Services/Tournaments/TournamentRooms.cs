using System.Security.Cryptography;

namespace Quillon.Services.Tournaments;

/// <summary>
/// The names and keys of tournament rooms and party channels. A match's room is named by its secret and the game's
/// index ("{secret}_{index}"); the secret's form (a "t" and 24 lower-case hex digits) is one no client may create a
/// room under, so only the service's own reservation makes such a room.
/// </summary>
public static class TournamentRooms
{
    public const string TournamentIdKey = "t_id";
    public const string MatchIdKey = "t_mid";
    public const string SessionIdKey = "t_sid";
    public const string StartTimeKey = "t_st";

    /// <summary>The deadline the clients agree in the room: advisory, the service's deadline is the one that counts.</summary>
    public const string MatchDeadlineKey = "t_mdl";

    /// <summary>The keys only the service sets, once, when it reserves the room.</summary>
    public static readonly IReadOnlyList<string> ServiceKeys = [TournamentIdKey, MatchIdKey, SessionIdKey, StartTimeKey];

    private const int SecretHexDigits = 24;

    public static string NewSecret() => "t" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SecretHexDigits / 2));

    public static string RoomName(string secret, int gameIndex) => $"{secret}_{gameIndex}";

    /// <summary>Whether a room name has the form of a tournament match room.</summary>
    public static bool IsMatchRoomName(string? name)
    {
        if (name is null || name.Length < SecretHexDigits + 3 || name[0] != 't' || name[SecretHexDigits + 1] != '_')
        {
            return false;
        }

        for (var i = 1; i <= SecretHexDigits; i++)
        {
            if (!char.IsAsciiHexDigitLower(name[i]))
            {
                return false;
            }
        }

        for (var i = SecretHexDigits + 2; i < name.Length; i++)
        {
            if (!char.IsAsciiDigit(name[i]))
            {
                return false;
            }
        }

        return true;
    }
}
