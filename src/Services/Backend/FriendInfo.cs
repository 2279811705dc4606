namespace Quillon.Services.Backend;

/// <summary>One entry of the player's friends list: the friend's id and his public profile.</summary>
public sealed record FriendInfo(string FriendPlayFabId, PlayerProfile Profile);
