namespace Quillon.Services.Tournaments;

/// <summary>One round of a phase (ids from 1): when it starts, how long it may last, a game's shortest length, its games per match.</summary>
public sealed record TournamentRound(int Id, DateTime StartUtc, int MaxLengthMinutes, int MinGameLengthMinutes, int MaxGameCount);
