using Quillon.Services.Backend.Groups;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend;

// The backend's groups: the clubs listing of the friends screen's club view, and the group calls the game keeps
// for the clubs service's own screens. The server decides who may do what; the answers are only recorded here.
public partial class PlayFabManager
{
    public const string PlayerEntityType = EntityKey.TitlePlayerAccount;

    /// <summary>(entity id, group id) of every membership the answers told.</summary>
    public HashSet<(string EntityId, string GroupId)> EntityGroupPairs { get; } = new();

    public Dictionary<string, string> GroupNameById { get; } = new(StringComparer.Ordinal);

    public static EntityKey EntityKeyMaker(string id, string type) => new(id ?? string.Empty, type ?? string.Empty);

    /// <summary>
    /// Lists the entity's groups and their members, writing each to the engine log; <paramref name="listed"/>
    /// hears the groups with their members' display names once the profiles have come.
    /// </summary>
    public void ListGroups(EntityKey entity, Action<IReadOnlyList<(string Name, IReadOnlyList<string> Members)>>? listed = null)
    {
        if (Client is not { } client)
        {
            return;
        }

        client.ListMembership(new ListMembershipRequest { Entity = entity }, result =>
        {
            if (result.Groups.Count == 0)
            {
                listed?.Invoke([]);
                return;
            }

            var groups = new List<(string Id, string Name, List<EntityKey> Members)>();
            foreach (var group in result.Groups)
            {
                GroupNameById[group.Group.Id] = group.GroupName;
                EntityGroupPairs.Add((entity.Id, group.Group.Id));
                Log.Info("PlayFabManager.ListGroups(): " + entity.Id + " is in group " + group.Group.Id);
                groups.Add((group.Group.Id, group.GroupName, new List<EntityKey>()));
            }

            int waiting = groups.Count;
            foreach (var group in groups)
            {
                client.ListGroupMembers(new ListGroupMembersRequest { Group = EntityKeyMaker(group.Id, string.Empty) }, members =>
                {
                    foreach (var role in members.Members)
                    {
                        group.Members.AddRange(role.Members.Select(member => EntityKeyMaker(member.Id, PlayerEntityType)));
                    }

                    if (--waiting == 0)
                    {
                        ListProfiles(client, groups, listed);
                    }
                }, OnSharedError);
            }
        }, OnSharedError);
    }

    public void CreateGroup(string name, EntityKey entity) =>
        Client?.CreateGroup(new CreateGroupRequest { GroupName = name, Entity = entity }, result =>
        {
            EntityGroupPairs.Add((entity.Id, result.Group.Id));
            GroupNameById[result.Group.Id] = result.GroupName;
        }, OnSharedError);

    /// <summary>Invites the entity and then accepts the invitation; the backend lets only the invitee accept.</summary>
    public void InviteToGroup(string groupId, EntityKey entity) =>
        Client?.InviteToGroup(new InviteToGroupRequest { Group = EntityKeyMaker(groupId, string.Empty), Entity = entity }, invited =>
            Client?.AcceptGroupInvitation(new AcceptGroupInvitationRequest { Group = invited.Group, Entity = entity },
                _ => EntityGroupPairs.Add((entity.Id, groupId)), OnSharedError), OnSharedError);

    /// <summary>Applies to the group and then accepts the application; the backend lets only an admin accept.</summary>
    public void ApplyToGroup(string groupId, EntityKey entity) =>
        Client?.ApplyToGroup(new ApplyToGroupRequest { Group = EntityKeyMaker(groupId, string.Empty), Entity = entity }, applied =>
            Client?.AcceptGroupApplication(new AcceptGroupApplicationRequest { Group = applied.Group, Entity = applied.Entity },
                _ => Log.Info("PlayFabManager.ApplyToGroup(): " + entity.Id + " joined group " + groupId), OnSharedError), OnSharedError);

    public void RemoveMember(string groupId, EntityKey entity) =>
        Client?.RemoveMembers(new RemoveMembersRequest { Group = EntityKeyMaker(groupId, string.Empty), Members = [entity] },
            _ => EntityGroupPairs.Remove((entity.Id, groupId)), OnSharedError);

    private void ListProfiles(Quillon.Services.Backend.IBackendClient client, List<(string Id, string Name, List<EntityKey> Members)> groups,
        Action<IReadOnlyList<(string Name, IReadOnlyList<string> Members)>>? listed)
    {
        var keys = groups.SelectMany(group => group.Members).Distinct().ToList();
        client.GetEntityProfiles(new GetEntityProfilesRequest { Entities = keys }, profiles =>
        {
            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var profile in profiles.Profiles)
            {
                names[profile.Entity.Id] = profile.DisplayName ?? string.Empty;
                Log.Info("PlayFabManager.ListGroups(): " + profile.DisplayName);
            }

            listed?.Invoke(groups.Select(group => (group.Name,
                (IReadOnlyList<string>)group.Members.Select(member => names.GetValueOrDefault(member.Id, string.Empty)).ToList())).ToList());
        }, error => Log.Info("PlayFabManager.ListGroups(): " + error.Code + ": " + error.Name + ": " + error.Message));
    }
}
