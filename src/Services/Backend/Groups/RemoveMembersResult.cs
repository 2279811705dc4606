/*
 * Confirms a removal without naming the members, so one instance can be shared.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record RemoveMembersResult
{
    public static RemoveMembersResult Instance { get; } = new();
}
