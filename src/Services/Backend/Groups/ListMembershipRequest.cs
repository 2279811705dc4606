/*
 * Names the entity whose groups are wanted, by key and not by session.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record ListMembershipRequest
{
    public required EntityKey Entity { get; init; }
}
