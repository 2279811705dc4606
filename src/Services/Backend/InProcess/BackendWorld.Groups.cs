/*
 * Answers the group calls of the in-process backend: who belongs where, which names to show, and
 * how players join and leave. Each public method runs its body through AsPlayer, and those that
 * change groups also pass _groupsGate. A body resolves the request's entity keys with GroupOf and
 * PlayerOf, checks the caller's right with AdminOf or OwnEntity, and only then writes to _store.
 * Joining takes two steps, a stored invitation or application and its acceptance by the other
 * side. After a successful write, RaiseGroupsChanged tells listeners which players are affected.
 */
using Quillon.Services.Backend.Groups;
using Quillon.Services.Backend.InProcess.Store;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// Groups (the clubs of the main edition). The server makes the group ids; a player belongs to at most one group;
/// only an admin invites, accepts an application or removes others; only the invitee accepts an invitation; anyone
/// outside a group may apply, and any member may leave. Invitations and applications expire.
/// </summary>
public sealed partial class BackendWorld
{
    /// <summary>
    /// Raised inside the world's lock after a group write, with the players whose group or waiting requests changed;
    /// for the clubs stand-in. A handler must not call back into the world.
    /// </summary>
    internal event Action<IReadOnlyList<string>>? GroupsChanged;

    /// <summary>
    /// The caller's own id is ignored, so any valid session may ask about any existing player.
    /// </summary>
    public ServiceOutcome<ListMembershipResult> ListMembership(string? sessionTicket, ListMembershipRequest? request) =>
        AsPlayer(nameof(ListMembership), sessionTicket, _ =>
        {
            if (PlayerOf(nameof(ListMembership), request?.Entity) is { Error: { } error })
            {
                return error;
            }

            // The entity cannot be null here, because PlayerOf has already refused a missing key.
            var membership = _store.ReadMembership(request!.Entity.Id);
            // The list has one entry or none, as a player has at most one membership. A stored
            // role id that GroupRole does not know is shown as the members role.
            IReadOnlyList<GroupWithRoles> groups = membership is { } found
                ? [new GroupWithRoles(EntityKey.Group(found.GroupId), found.GroupName, [GroupRole.Find(found.RoleId) ?? GroupRole.Members])]
                : [];
            return ServiceOutcome<ListMembershipResult>.Success(new ListMembershipResult(groups));
        });

    /// <summary>
    /// Open to any valid session, not just to members of the group.
    /// </summary>
    public ServiceOutcome<ListGroupMembersResult> ListGroupMembers(string? sessionTicket, ListGroupMembersRequest? request) =>
        AsPlayer(nameof(ListGroupMembers), sessionTicket, _ =>
        {
            var (groupId, error) = GroupOf(nameof(ListGroupMembers), request?.Group);
            if (error is not null)
            {
                return error;
            }

            var members = _store.ReadGroupMembers(groupId!);
            // The answer is built from the known roles, not from the members, so a role nobody
            // holds still appears with an empty list. A group with one admin and no one else gives
            // one key under admins and none under members.
            var roles = GroupRole.All.Select(role => new GroupRoleMembers(role.RoleId, role.RoleName,
                members.Where(member => member.RoleId == role.RoleId).Select(member => EntityKey.Player(member.PlayerId)).ToList())).ToList();
            return ServiceOutcome<ListGroupMembersResult>.Success(new ListGroupMembersResult(roles));
        });

    /// <summary>Display names of players and names of groups; nothing else of either.</summary>
    public ServiceOutcome<GetEntityProfilesResult> GetEntityProfiles(string? sessionTicket, GetEntityProfilesRequest? request) =>
        AsPlayer(nameof(GetEntityProfiles), sessionTicket, _ =>
        {
            const string operation = nameof(GetEntityProfiles);
            // A missing list is treated as an empty one and succeeds with no profiles.
            var entities = request?.Entities ?? [];
            if (entities.Count > _options.Limits.MaxEntitiesPerRequest)
            {
                return ServiceError.Of(ServiceErrorCode.TooManyEntries, $"{operation}: {entities.Count} entities in one request; the limit is {_options.Limits.MaxEntitiesPerRequest}");
            }

            // One bad key refuses the whole request. An empty type passes, because IsGroupType
            // takes it for a group.
            if (entities.Any(key => key is null || (!IsPlayerType(key.Type) && !IsGroupType(key.Type))))
            {
                return Invalid(operation, "every entity needs the type \"title_player_account\" or \"group\"");
            }

            // Player names are read in one batch with repeated ids removed, while group names are
            // read one by one in the loop.
            var players = _store.ReadProfiles(entities.Where(key => IsPlayerType(key.Type)).Select(key => key.Id).Distinct().ToList(), DisplayNameOnly);
            var profiles = new List<EntityProfile>();
            // Walking the request keeps its order and its repeats, and leaves out keys that are
            // not found. Asking for player A twice and one unknown group reads one player id and
            // returns two profiles, so callers must match by key, not by position.
            foreach (var key in entities)
            {
                if (IsPlayerType(key.Type) && players.TryGetValue(key.Id, out var profile))
                {
                    profiles.Add(new EntityProfile(key, profile.DisplayName));
                }
                else if (IsGroupType(key.Type) && _store.ReadGroupName(key.Id) is { } name)
                {
                    profiles.Add(new EntityProfile(key, name));
                }
            }

            return ServiceOutcome<GetEntityProfilesResult>.Success(new GetEntityProfilesResult(profiles));
        });

    /// <summary>
    /// The creator is the group's only first member and gets the admin role, so a new group starts
    /// with someone who can invite and accept.
    /// </summary>
    public ServiceOutcome<CreateGroupResult> CreateGroup(string? sessionTicket, CreateGroupRequest? request) =>
        AsPlayer(nameof(CreateGroup), sessionTicket, shared: _groupsGate, body: playerId =>
        {
            const string operation = nameof(CreateGroup);
            if (OwnEntity(operation, request?.Entity, playerId) is { } refused)
            {
                return refused;
            }

            // Trimming comes before the check and the write, so "  Owls " is stored as "Owls" and
            // a name of spaces alone is refused for its length of 0.
            var name = (request?.GroupName ?? "").Trim();
            if (CheckGroupName(operation, name) is { } nameError)
            {
                return nameError;
            }

            var created = _store.CreateGroup(name, [(playerId, GroupRole.AdminsId)], _clock.UtcNow, operation);
            if (!created.IsSuccess)
            {
                return created.Error!;
            }

            // Raised only after the store reports success; a refused write returns above and tells
            // no listener.
            RaiseGroupsChanged([playerId]);
            return ServiceOutcome<CreateGroupResult>.Success(new CreateGroupResult(EntityKey.Group(created.Value!), name, GroupRole.AdminsId, GroupRole.MembersId));
        });

    /// <summary>
    /// The checks share one error variable, and ??= keeps the first failure, so the order of the
    /// lines decides which one the caller sees: group, admin right, invitee, role, existing
    /// membership.
    /// </summary>
    public ServiceOutcome<InviteToGroupResult> InviteToGroup(string? sessionTicket, InviteToGroupRequest? request) =>
        AsPlayer(nameof(InviteToGroup), sessionTicket, shared: _groupsGate, body: playerId =>
        {
            const string operation = nameof(InviteToGroup);
            var (groupId, error) = GroupOf(operation, request?.Group);
            error ??= AdminOf(operation, groupId, playerId);
            var (invitee, inviteeError) = PlayerOf(operation, request?.Entity);
            error ??= inviteeError;
            // Without a role id the invitation is for the members role. An unknown id gives null
            // and is refused just below, while "admins" is allowed, so an admin can invite another
            // admin.
            var role = GroupRole.Find(request?.RoleId ?? GroupRole.MembersId);
            if (error is null && role is null)
            {
                error = Invalid(operation, $"the role \"{Shorten(request!.RoleId)}\" is not one of \"admins\" and \"members\"");
            }

            // Tested only while no error is set, because invitee is null when PlayerOf has failed.
            if (error is null && _store.ReadMembership(invitee!) is { } membership)
            {
                error = ServiceError.Of(ServiceErrorCode.AlreadyInGroup, $"{operation}: player {invitee} is already in group {membership.GroupId}");
            }

            if (error is not null)
            {
                return error;
            }

            // The role is stored with the invitation, since accepting it names only the group and
            // the player.
            var added = _store.AddGroupRequest(groupId!, invitee!, BackendStore.Invitation, role!.RoleId, _clock.UtcNow, _options.GroupRequestLifetime, operation);
            if (!added.IsSuccess)
            {
                return added.Error!;
            }

            // Only the invitee is named, as the waiting request is theirs to answer.
            RaiseGroupsChanged([invitee!]);
            return ServiceOutcome<InviteToGroupResult>.Success(new InviteToGroupResult(EntityKey.Group(groupId!), EntityKey.Player(invitee!), role.RoleId, added.Value));
        });

    public ServiceOutcome<AcceptGroupInvitationResult> AcceptGroupInvitation(string? sessionTicket, AcceptGroupInvitationRequest? request) =>
        AsPlayer(nameof(AcceptGroupInvitation), sessionTicket, shared: _groupsGate, body: playerId =>
        {
            const string operation = nameof(AcceptGroupInvitation);
            var (groupId, error) = GroupOf(operation, request?.Group);
            error ??= OwnEntity(operation, request?.Entity, playerId);
            if (error is not null)
            {
                return error;
            }

            // The player comes from the session and the kind is fixed to Invitation, so an
            // applicant cannot let themselves in by accepting their own application. The member
            // limit is handed to the store to apply at the moment of joining.
            var accepted = _store.AcceptGroupRequest(groupId!, playerId, BackendStore.Invitation, _clock.UtcNow, _options.Limits.MaxGroupMembers, operation);
            if (!accepted.IsSuccess)
            {
                return accepted.Error!;
            }

            RaiseGroupsChanged([playerId]);
            return ServiceOutcome<AcceptGroupInvitationResult>.Success(AcceptGroupInvitationResult.Instance);
        });

    /// <summary>
    /// Players apply for themselves only: OwnEntity lets the entity be left out, but refuses one
    /// that names another player.
    /// </summary>
    public ServiceOutcome<ApplyToGroupResult> ApplyToGroup(string? sessionTicket, ApplyToGroupRequest? request) =>
        AsPlayer(nameof(ApplyToGroup), sessionTicket, shared: _groupsGate, body: playerId =>
        {
            const string operation = nameof(ApplyToGroup);
            var (groupId, error) = GroupOf(operation, request?.Group);
            error ??= OwnEntity(operation, request?.Entity, playerId);
            if (error is null && _store.ReadMembership(playerId) is { } membership)
            {
                error = ServiceError.Of(ServiceErrorCode.AlreadyInGroup, $"{operation}: player {playerId} is already in group {membership.GroupId}");
            }

            if (error is not null)
            {
                return error;
            }

            // An application always asks for the members role; the request has no say in it.
            var added = _store.AddGroupRequest(groupId!, playerId, BackendStore.Application, GroupRole.MembersId, _clock.UtcNow, _options.GroupRequestLifetime, operation);
            if (!added.IsSuccess)
            {
                return added.Error!;
            }

            // The admins are told, not the applicant, because they are the ones with a new request
            // to decide.
            RaiseGroupsChanged(Admins(groupId!));
            return ServiceOutcome<ApplyToGroupResult>.Success(new ApplyToGroupResult(EntityKey.Group(groupId!), EntityKey.Player(playerId), added.Value));
        });

    /// <summary>
    /// The counterpart of AcceptGroupInvitation: here the session must belong to an admin of the
    /// group, and the joining player comes from the request.
    /// </summary>
    public ServiceOutcome<AcceptGroupApplicationResult> AcceptGroupApplication(string? sessionTicket, AcceptGroupApplicationRequest? request) =>
        AsPlayer(nameof(AcceptGroupApplication), sessionTicket, shared: _groupsGate, body: playerId =>
        {
            const string operation = nameof(AcceptGroupApplication);
            var (groupId, error) = GroupOf(operation, request?.Group);
            error ??= AdminOf(operation, groupId, playerId);
            var (applicant, applicantError) = PlayerOf(operation, request?.Entity);
            error ??= applicantError;
            if (error is not null)
            {
                return error;
            }

            var accepted = _store.AcceptGroupRequest(groupId!, applicant!, BackendStore.Application, _clock.UtcNow, _options.Limits.MaxGroupMembers, operation);
            if (!accepted.IsSuccess)
            {
                return accepted.Error!;
            }

            // The applicant's group has changed and the admins have one waiting request fewer, so
            // both are named. Admins reads the store after the write.
            RaiseGroupsChanged([applicant!, .. Admins(groupId!)]);
            return ServiceOutcome<AcceptGroupApplicationResult>.Success(AcceptGroupApplicationResult.Instance);
        });

    /// <summary>
    /// All keys are checked before anything is removed, so one unknown player or one missing right
    /// refuses the whole request and leaves the group as it was.
    /// </summary>
    public ServiceOutcome<RemoveMembersResult> RemoveMembers(string? sessionTicket, RemoveMembersRequest? request) =>
        AsPlayer(nameof(RemoveMembers), sessionTicket, shared: _groupsGate, body: playerId =>
        {
            const string operation = nameof(RemoveMembers);
            var (groupId, error) = GroupOf(operation, request?.Group);
            if (error is not null)
            {
                return error;
            }

            var members = request!.Members ?? [];
            // The limit counts the keys as sent, before repeats are dropped. An empty list is
            // refused rather than taken as the caller wishing to leave.
            if (members.Count == 0 || members.Count > _options.Limits.MaxEntitiesPerRequest)
            {
                return Invalid(operation, $"names {members.Count} members; a removal names 1 to {_options.Limits.MaxEntitiesPerRequest}");
            }

            var ids = new List<string>();
            foreach (var key in members)
            {
                var (memberId, memberError) = PlayerOf(operation, key);
                if (memberError is not null)
                {
                    return memberError;
                }

                // Leaving is always allowed; removing anyone else takes an admin.
                if (memberId != playerId && AdminOf(operation, groupId, playerId) is { } notAdmin)
                {
                    return notAdmin;
                }

                ids.Add(memberId!);
            }

            // Repeated keys are merged, so the store gets each player once. Whether these players
            // are in the group is not checked here; the store's answer decides.
            var removed = _store.RemoveGroupMembers(groupId!, ids.Distinct().ToList(), operation);
            if (!removed.IsSuccess)
            {
                return removed.Error!;
            }

            RaiseGroupsChanged(ids);
            return ServiceOutcome<RemoveMembersResult>.Success(RemoveMembersResult.Instance);
        });

    // The write has committed: a failing listener must not turn its answer into an error.
    internal void RaiseGroupsChanged(IReadOnlyList<string> players)
    {
        try
        {
            // Handlers run synchronously, so the caller's answer waits until they return.
            GroupsChanged?.Invoke(players);
        }
        catch (Exception exception)
        {
            _log.Write(ServiceLogLevel.Error, LogSource, "A listener of group changes threw and was skipped: " + exception);
        }
    }

    /// <summary>A group's club and waiting requests as the clubs stand-in reads them, without a session.</summary>
    internal ServiceOutcome<T> ReadForService<T>(string operation, Func<BackendStore, DateTime, T> read) =>
        Run(operation, () => ServiceOutcome<T>.Success(read(_store, _clock.UtcNow)), injectable: false);

    /// <summary>
    /// Reads the members afresh on each call, so the result reflects any write made just before it.
    /// </summary>
    private List<string> Admins(string groupId) =>
        _store.ReadGroupMembers(groupId).Where(member => member.RoleId == GroupRole.AdminsId).Select(member => member.PlayerId).ToList();

    /// <summary>
    /// Null means allowed. The role alone is not enough: an admin of group A asking about group B
    /// fails the id comparison. A null group id gives no error here, because GroupOf has already
    /// reported it.
    /// </summary>
    private ServiceError? AdminOf(string operation, string? groupId, string playerId) =>
        groupId is null || _store.ReadMembership(playerId) is { RoleId: GroupRole.AdminsId } membership && membership.GroupId == groupId
            ? null
            : ServiceError.Of(ServiceErrorCode.NotAuthorized, $"{operation}: player {playerId} is not an admin of group {groupId}");

    /// <summary>
    /// Null means allowed, and a missing entity stands for the session's own player. With a session
    /// of player P1, no entity or P1's key passes, while P2's key or any group key is refused.
    /// </summary>
    private static ServiceError? OwnEntity(string operation, EntityKey? entity, string playerId) =>
        entity is null || (IsPlayerType(entity.Type) && entity.Id == playerId)
            ? null
            : ServiceError.Of(ServiceErrorCode.NotAuthorized, $"{operation}: a session of player {playerId} cannot act for entity \"{Shorten(entity.Id)}\"");

    /// <summary>
    /// Exactly one half of the pair is set, so callers may use the id without a null check once
    /// they have seen no error. The form of the key is checked before the store is asked whether
    /// the account exists.
    /// </summary>
    private (string? Id, ServiceError? Error) PlayerOf(string operation, EntityKey? key)
    {
        if (key is null || string.IsNullOrEmpty(key.Id) || !IsPlayerType(key.Type))
        {
            return (null, Invalid(operation, "the request needs a player entity (type \"title_player_account\")"));
        }

        return _store.AccountExists(key.Id) ? (key.Id, null) : (null, ServiceError.Of(ServiceErrorCode.AccountNotFound, $"{operation}: no player \"{Shorten(key.Id)}\""));
    }

    /// <summary>
    /// Works like PlayerOf, with one half of the pair set. A group exists if the store has a name
    /// for it, and a key with an empty type is accepted.
    /// </summary>
    private (string? Id, ServiceError? Error) GroupOf(string operation, EntityKey? key)
    {
        if (key is null || string.IsNullOrEmpty(key.Id) || !IsGroupType(key.Type))
        {
            return (null, Invalid(operation, "the request needs a group entity (type \"group\")"));
        }

        return _store.ReadGroupName(key.Id) is null ? (null, ServiceError.Of(ServiceErrorCode.GroupNotFound, $"{operation}: no group \"{Shorten(key.Id)}\"")) : (key.Id, null);
    }

    /// <summary>
    /// Expects a name that is already trimmed. Length is counted in UTF-16 units, so an emoji
    /// outside the basic plane counts as 2, and control characters such as a tab or line break are
    /// refused.
    /// </summary>
    private ServiceError? CheckGroupName(string operation, string name) =>
        name.Length == 0 || name.Length > _options.Limits.MaxGroupNameLength || name.Any(char.IsControl)
            ? ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: a group name of {name.Length} characters; names have 1 to {_options.Limits.MaxGroupNameLength} printable characters")
            : null;

    /// <summary>
    /// The type must match exactly, including case; unlike for groups, an empty type is not
    /// accepted, so a key without one is never read as a player.
    /// </summary>
    private static bool IsPlayerType(string? type) => type == EntityKey.TitlePlayerAccount;

    // The game lists a group's members by a key whose type it leaves empty.
    private static bool IsGroupType(string? type) => string.IsNullOrEmpty(type) || type == EntityKey.GroupType;
}
