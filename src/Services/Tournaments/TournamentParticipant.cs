namespace Quillon.Services.Tournaments;

/// <summary>A user as others see him in a tournament: id and nick only.</summary>
public sealed record TournamentParticipant(long UserId, string Nick);
