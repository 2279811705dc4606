/*
 * Carries the friends list, each entry pairing a player id with a profile.
 */
namespace Quillon.Services.Backend;

public sealed record GetFriendsListResult(IReadOnlyList<FriendInfo> Friends);
