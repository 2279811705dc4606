namespace Quillon.Services.Clubs;

/// <summary>The name the service shows for the player: 1 to 25 printable characters.</summary>
public sealed record UpdateClubsProfileRequest
{
    public required string Nickname { get; init; }
}
