/*
 * Confirms an added friend; it holds no data, so one instance can be shared.
 */
namespace Quillon.Services.Backend;

public sealed record AddFriendResult
{
    public static AddFriendResult Instance { get; } = new();
}
