using Quillon.Engine.Objects;

namespace Quillon.Game.Online.Friends;

/// <summary>A row of the friends and leaderboard lists, as far as inviting from it needs: who it is and whether he is in the menus.</summary>
public class LeaderboardEntry : Component
{
    public string playFabId = string.Empty;

    /// <summary>The row's player is in the menus (presence status 2).</summary>
    public bool isOnline;
}
