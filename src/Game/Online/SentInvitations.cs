using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>
/// The party invitations this player sent, and the ones he accepted, each standing for its time-out. An automatic
/// invitation is only followed without asking when it answers one he sent: anyone else's "automatic" invitation
/// is an ordinary one, so no stranger can pull the player into a party. A matchmaking join message is followed from
/// either kind (and from his party leader). The party screens record what they send and accept.
/// </summary>
public static class SentInvitations
{
    private static List<(string UserId, DateTimeOffset Until, bool Accepted)> Sent => SentRun.Value;
    private static readonly RunLocal<List<(string UserId, DateTimeOffset Until, bool Accepted)>> SentRun = new(() => new());

    public static void Record(string userId, float timeoutSeconds) => Add(userId, timeoutSeconds, accepted: false);

    /// <summary>The player accepted this user's invitation.</summary>
    public static void RecordAccepted(string userId, float timeoutSeconds) => Add(userId, timeoutSeconds, accepted: true);

    /// <summary>Whether this player invited the user and the invitation still stands.</summary>
    public static bool IsAnswering(string userId) => Live().Any(s => s.UserId == userId && !s.Accepted);

    /// <summary>Whether this player invited the user or accepted his invitation, and that still stands.</summary>
    public static bool IsInvitedOrAccepted(string userId) => Live().Any(s => s.UserId == userId);

    public static void Clear() => Sent.Clear();

    private static void Add(string userId, float timeoutSeconds, bool accepted)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        Sent.RemoveAll(s => s.UserId == userId && s.Accepted == accepted);
        Sent.Add((userId, GameHost.Clock.GetUtcNow().AddSeconds(Math.Max(0f, timeoutSeconds)), accepted));
    }

    private static List<(string UserId, DateTimeOffset Until, bool Accepted)> Live()
    {
        var now = GameHost.Clock.GetUtcNow();
        Sent.RemoveAll(s => s.Until < now);
        return Sent;
    }
}
