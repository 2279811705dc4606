namespace Quillon.Services.Clubs;

/// <summary>The answer to a sign-in: the service's own id of the player, or none when the token was refused.</summary>
public sealed record ClubsSignedIn(string? PlayerId);
