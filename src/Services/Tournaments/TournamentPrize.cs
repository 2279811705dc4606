namespace Quillon.Services.Tournaments;

/// <summary>What the teams placed from <see cref="FirstPlace"/> to <see cref="LastPlace"/> win: items by their backend id.</summary>
public sealed record TournamentPrize(int FirstPlace, int LastPlace, IReadOnlyList<TournamentPrizeItem> Items);

/// <summary>One item of a prize by its external id (a backend catalogue item, or "TournamentPoints" for that statistic) and amount.</summary>
public sealed record TournamentPrizeItem(string ExternalId, int Amount);
