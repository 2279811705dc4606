namespace Quillon.Services.Clubs;

/// <summary>The two boards the clubs service keeps.</summary>
public static class ClubsLeaderboards
{
    public const string TournamentPoints = "tournament_points";
    public const string Trophies = "trophies";

    public static IReadOnlyList<string> All { get; } = [TournamentPoints, Trophies];
}
