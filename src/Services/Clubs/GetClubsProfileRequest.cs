/*
 * Has nothing to fill in, so the one Instance can be reused.
 */
namespace Quillon.Services.Clubs;

public sealed record GetClubsProfileRequest
{
    public static GetClubsProfileRequest Instance { get; } = new();
}
