using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>
/// The party invitations this player sent, each standing for its time-out. An automatic invitation is only
/// followed without asking when it answers one of these: anyone else's "automatic" invitation is an ordinary one,
/// so no stranger can pull the player into a party. The party screens record what they send.
/// </summary>
public static class SentInvitations
{
    private static List<(string UserId, DateTimeOffset Until)> Sent => SentRun.Value;
    private static readonly RunLocal<List<(string UserId, DateTimeOffset Until)>> SentRun = new(() => new());

    public static void Record(string userId, float timeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        Sent.RemoveAll(s => s.UserId == userId);
        Sent.Add((userId, GameHost.Clock.GetUtcNow().AddSeconds(Math.Max(0f, timeoutSeconds))));
    }

    /// <summary>Whether this player invited the user and the invitation still stands.</summary>
    public static bool IsAnswering(string userId)
    {
        var now = GameHost.Clock.GetUtcNow();
        Sent.RemoveAll(s => s.Until < now);
        return Sent.Any(s => s.UserId == userId);
    }

    public static void Clear() => Sent.Clear();
}
