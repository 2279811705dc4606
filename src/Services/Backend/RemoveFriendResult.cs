/*
 * Answers a friend removal without data, so one shared instance is enough.
 */
namespace Quillon.Services.Backend;

public sealed record RemoveFriendResult
{
    public static RemoveFriendResult Instance { get; } = new();
}
