namespace Quillon.Game.Backend.Clubs;

public partial class Clan
{
    /// <summary>The clubs service's two boards, indexing <see cref="LeaderboardIds"/>.</summary>
    public enum Leaderboard
    {
        tournament_points = 0,
        trophies = 1,
    }
}
