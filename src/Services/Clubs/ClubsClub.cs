namespace Quillon.Services.Clubs;

/// <summary>A club: the backend group behind it, by id and name.</summary>
public sealed record ClubsClub(string Id, string Name);
