namespace Quillon.Services.Tournaments;

/// <summary>
/// The signed-in tournament user: the service's id, the nick and its four-digit number (unique per nick, so two
/// players of the same nick are told apart), and the backend account the user is bound to.
/// </summary>
public sealed record TournamentUser(long UserId, string Nick, int Number, string BackendPlayerId);
