namespace Darevev;

/// <summary>The messages a room's master sends to the players its room expects (ids 1 to 3).</summary>
public static partial class MatchmakingMessage
{
}
