/*
 * Returns the nickname ClubsWorld stored, exactly as the request gave it.
 */
namespace Quillon.Services.Clubs;

public sealed record UpdateClubsProfileResult(string Nickname);
