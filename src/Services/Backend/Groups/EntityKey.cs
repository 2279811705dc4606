namespace Quillon.Services.Backend.Groups;

/// <summary>
/// Names a player or a group to the group calls. A player's key is his player id with the type
/// "title_player_account"; a group's key is the group id with the type "group" (an empty type is read as a group).
/// </summary>
public sealed record EntityKey(string Id, string Type)
{
    public const string TitlePlayerAccount = "title_player_account";
    public const string GroupType = "group";

    public static EntityKey Player(string playerId) => new(playerId, TitlePlayerAccount);

    public static EntityKey Group(string groupId) => new(groupId, GroupType);
}
