/*
 * Carries the nick a signed-in user asks for to ChangeNick.
 */
namespace Quillon.Services.Tournaments;

public sealed record ChangeNickRequest(string Nick);
