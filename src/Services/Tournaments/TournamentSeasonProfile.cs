namespace Quillon.Services.Tournaments;

/// <summary>Asks for a user's season profile; season 0 is the current one, user 0 the signed-in user.</summary>
public sealed record GetSeasonProfileRequest(int Season = 0, long UserId = 0);

/// <summary>
/// A user's record in one season of the tournament service (a calendar month of UTC, numbered yyyymm): the
/// tournaments he took part in and won that ended in it, his matches by phase format, and the prizes he won.
/// </summary>
public sealed record TournamentSeasonProfile(int Season, long UserId, int TournamentsPlayed, int TournamentsWon,
    IReadOnlyList<SeasonGameCount> GameCounts, IReadOnlyList<SeasonPrize> Prizes);

/// <summary>The matches a user played of one kind (the phase's format) and how many he won.</summary>
public sealed record SeasonGameCount(int Kind, int Games, int Wins);

/// <summary>A prize won in the season: its kind, the backend's external id and the amount.</summary>
public sealed record SeasonPrize(PrizeItemKind Kind, long ItemId, string ExternalItemId, int Amount);
