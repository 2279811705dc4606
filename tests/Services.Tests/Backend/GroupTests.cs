/*
 * Drives group calls from several logged-in players and checks both the answers and what the store
 * holds afterwards. Most tests start from Club(), which sets up a group with an admin, a member, a
 * pending invitee and two outsiders, and then act through the clients it returns. Expect hands
 * back a result and ExpectError an error, while Run gives both, so that one test body can serve a
 * table of mixed outcomes. State() turns members and open requests into text, which shows whether
 * a call changed anything. Expiry is reached by moving the fixture's clock, not by waiting.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.Groups;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Backend.InProcess.Store;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class GroupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own backend, and names such as "Pell's Club" can be reused without clashing.
    /// </summary>
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Each row is an actor, an action and the expected error code, where null means the call must
    /// succeed. The admin who applies gets AlreadyInGroup rather than NotAuthorized, because he is
    /// a member already, while the invitee may still apply although an invitation is open.
    /// </summary>
    public static TheoryData<string, string, int?> Rules => new()
    {
        { "admin", "invite", null },
        { "invitee", "invite", ServiceErrorCode.NotAuthorized },
        { "other", "invite", ServiceErrorCode.NotAuthorized },
        { "admin", "accept", ServiceErrorCode.NotAuthorized },
        { "invitee", "accept", null },
        { "other", "accept", ServiceErrorCode.NotAuthorized },
        { "admin", "apply", ServiceErrorCode.AlreadyInGroup },
        { "invitee", "apply", null },
        { "other", "apply", null },
        { "admin", "remove", null },
        { "invitee", "remove", ServiceErrorCode.NotAuthorized },
        { "other", "remove", ServiceErrorCode.NotAuthorized },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Only_an_admin_invites_and_removes_only_the_invitee_accepts_and_anyone_outside_applies(string actor, string action, int? expected)
    {
        var club = Club();
        // Any actor name other than "admin" and "invitee" falls through to the outsider, so a
        // misspelt name in the table would silently test that player.
        var (client, _) = actor switch { "admin" => club.Admin, "invitee" => club.Invitee, _ => club.Other };
        var group = EntityKey.Group(club.GroupId);
        // The snapshot has to be taken after Club() and before the action, or the comparison at
        // the end would measure the setup instead of the call.
        var before = State(club);

        // Targets stay the same whoever calls. Accepting always names the invitee, so the admin
        // and the outsider try to accept on someone else's behalf. Removing always names the
        // accepted member, so the invitee's attempt is not a departure of his own. Inviting names
        // a player with no tie to the group, which keeps AlreadyInGroup out of those rows. An
        // unlisted action name would run the removal.
        var error = action switch
        {
            "invite" => Support.Calls.Run<InviteToGroupResult>(client, (ok, fail) => client.InviteToGroup(new InviteToGroupRequest { Group = group, Entity = EntityKey.Player(club.Target) }, ok, fail)).Error,
            "accept" => Support.Calls.Run<AcceptGroupInvitationResult>(client, (ok, fail) => client.AcceptGroupInvitation(new AcceptGroupInvitationRequest { Group = group, Entity = EntityKey.Player(club.Invitee.Login.PlayFabId) }, ok, fail)).Error,
            "apply" => Support.Calls.Run<ApplyToGroupResult>(client, (ok, fail) => client.ApplyToGroup(new ApplyToGroupRequest { Group = group }, ok, fail)).Error,
            _ => Support.Calls.Run<RemoveMembersResult>(client, (ok, fail) => client.RemoveMembers(new RemoveMembersRequest { Group = group, Members = [EntityKey.Player(club.Member)] }, ok, fail)).Error,
        };

        Assert.Equal(expected, error?.Code);
        // This checks both directions: a refused call must leave the snapshot equal, and an
        // accepted one must change it. For "other" with "remove" both sides are true; for "admin"
        // with "remove" both are false, since the member has gone from the text.
        Assert.Equal(expected is not null, before == State(club));
    }

    [Fact]
    public void An_invitation_and_an_application_expire_after_7_days()
    {
        var club = Club();
        var group = EntityKey.Group(club.GroupId);
        var (other, otherLogin) = club.Other;
        // The application is made before the clock moves, so it ages together with the invitation
        // that Club() sent.
        Support.Calls.Expect<ApplyToGroupResult>(other, (ok, fail) => other.ApplyToGroup(new ApplyToGroupRequest { Group = group }, ok, fail));

        // The step is exactly seven days with no margin, so a request must already be gone when
        // the full term is reached, not only some time later.
        _backend.Clock.Advance(TimeSpan.FromDays(7));
        // Logging in with the same custom ids gives the same players again, so the old requests
        // would still match them if they had not expired. The calls after the jump use these new
        // clients instead of the ones held in the club.
        var (admin, _) = _backend.LoggedIn("admin");
        var (invitee, _) = _backend.LoggedIn("invitee");
        // No entity is given here, so the invitee accepts for himself.
        var invitation = Support.Calls.ExpectError<AcceptGroupInvitationResult>(invitee, (ok, fail) => invitee.AcceptGroupInvitation(new AcceptGroupInvitationRequest { Group = group }, ok, fail));
        var application = Support.Calls.ExpectError<AcceptGroupApplicationResult>(admin, (ok, fail) => admin.AcceptGroupApplication(new AcceptGroupApplicationRequest { Group = group, Entity = EntityKey.Player(otherLogin.PlayFabId) }, ok, fail));

        Assert.Equal(ServiceErrorCode.GroupRequestNotFound, invitation.Code);
        Assert.Equal(ServiceErrorCode.GroupRequestNotFound, application.Code);
    }

    [Fact]
    public void An_admin_accepts_an_application_and_a_player_belongs_to_one_group_only()
    {
        var club = Club();
        var group = EntityKey.Group(club.GroupId);
        var (other, otherLogin) = club.Other;
        var (admin, _) = club.Admin;
        // The application must be open before the admin can accept it, so the order of this call
        // and the acceptance matters.
        Support.Calls.Expect<ApplyToGroupResult>(other, (ok, fail) => other.ApplyToGroup(new ApplyToGroupRequest { Group = group }, ok, fail));
        // The rival needs a group of his own, because the later checks must offer the accepted
        // player a second group to get into.
        var (rival, _) = _backend.LoggedIn("rival-admin");
        var rivalGroup = Support.Calls.Expect<CreateGroupResult>(rival, (ok, fail) => rival.CreateGroup(new CreateGroupRequest { GroupName = "Rivals" }, ok, fail)).Group;

        Support.Calls.Expect<AcceptGroupApplicationResult>(admin, (ok, fail) => admin.AcceptGroupApplication(new AcceptGroupApplicationRequest { Group = group, Entity = EntityKey.Player(otherLogin.PlayFabId) }, ok, fail));

        // Once accepted, the player is refused on all three ways into another group tried here:
        // applying, founding one and being invited. The last error goes to the rival who invites,
        // not to the player.
        Assert.Equal(ServiceErrorCode.AlreadyInGroup, Support.Calls.ExpectError<ApplyToGroupResult>(other, (ok, fail) => other.ApplyToGroup(new ApplyToGroupRequest { Group = rivalGroup }, ok, fail)).Code);
        Assert.Equal(ServiceErrorCode.AlreadyInGroup, Support.Calls.ExpectError<CreateGroupResult>(other, (ok, fail) => other.CreateGroup(new CreateGroupRequest { GroupName = "Mine" }, ok, fail)).Code);
        Assert.Equal(ServiceErrorCode.AlreadyInGroup, Support.Calls.ExpectError<InviteToGroupResult>(rival, (ok, fail) => rival.InviteToGroup(new InviteToGroupRequest { Group = rivalGroup, Entity = EntityKey.Player(otherLogin.PlayFabId) }, ok, fail)).Code);
        // Reading the store shows that the refused attempts did not cost the player his first
        // membership.
        Assert.Contains(otherLogin.PlayFabId, _backend.World.Store.ReadGroupMembers(club.GroupId).Select(member => member.PlayerId));
    }

    [Fact]
    public void Listings_answer_ids_roles_and_names_and_profiles_only_display_names()
    {
        var club = Club();
        var (other, _) = club.Other;
        var (admin, adminLogin) = club.Admin;
        // The name is set after the club exists, so the profile check below sees "Pell" from this
        // call. The group's name is a fixed text and does not follow it.
        Support.Calls.Expect<UpdateDisplayNameResult>(admin, (ok, fail) => admin.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest("Pell"), ok, fail));

        // The caller is outside the group and asks about someone else, so these listings are shown
        // to be open to players who are not members.
        var memberships = Support.Calls.Expect<ListMembershipResult>(other, (ok, fail) => other.ListMembership(new ListMembershipRequest { Entity = EntityKey.Player(adminLogin.PlayFabId) }, ok, fail)).Groups;
        var members = Support.Calls.Expect<ListGroupMembersResult>(other, (ok, fail) => other.ListGroupMembers(new ListGroupMembersRequest { Group = new EntityKey(club.GroupId, "") }, ok, fail)).Members;
        // Three entities are asked for and two profiles are expected: the id that belongs to no
        // player is left out of the answer without failing the call.
        var profiles = Support.Calls.Expect<GetEntityProfilesResult>(other, (ok, fail) => other.GetEntityProfiles(new GetEntityProfilesRequest
        {
            Entities = [EntityKey.Player(adminLogin.PlayFabId), EntityKey.Group(club.GroupId), EntityKey.Player("FFFFFFFFFFFFFFFF")],
        }, ok, fail)).Profiles;

        var membership = Assert.Single(memberships);
        Assert.Equal((club.GroupId, "Pell's Club", GroupRole.AdminsId), (membership.Group.Id, membership.GroupName, Assert.Single(membership.Roles).RoleId));
        // Admins are expected before members. The invitee must be missing, because an open
        // invitation is not yet a membership.
        Assert.Equal(
            [(GroupRole.AdminsId, new[] { adminLogin.PlayFabId }), (GroupRole.MembersId, new[] { club.Member })],
            members.Select(role => (role.RoleId, role.Members.Select(member => member.Id).ToArray())));
        Assert.All(members.SelectMany(role => role.Members), member => Assert.Equal(EntityKey.TitlePlayerAccount, member.Type));
        // The profiles must come in the order of the request, and a group's display name is its
        // group name.
        Assert.Equal([("Pell", EntityKey.TitlePlayerAccount), ("Pell's Club", EntityKey.GroupType)], profiles.Select(profile => (profile.DisplayName, profile.Entity.Type)));
    }

    [Fact]
    public void Group_ids_are_made_by_the_server_and_names_are_unique_whatever_their_case()
    {
        var (first, _) = _backend.LoggedIn("first");
        var (second, _) = _backend.LoggedIn("second");

        // The outer spaces are there on purpose: the answer must carry "Night Owls" without them,
        // and the second player's upper-case spelling must still collide with it.
        var created = Support.Calls.Expect<CreateGroupResult>(first, (ok, fail) => first.CreateGroup(new CreateGroupRequest { GroupName = "  Night Owls " }, ok, fail));
        var taken = Support.Calls.ExpectError<CreateGroupResult>(second, (ok, fail) => second.CreateGroup(new CreateGroupRequest { GroupName = "NIGHT OWLS" }, ok, fail));

        // The request carries no id, so the server has to supply one: exactly 16 upper-case
        // hexadecimal digits.
        Assert.Matches("^[0-9A-F]{16}$", created.Group.Id);
        Assert.Equal((EntityKey.GroupType, "Night Owls", GroupRole.AdminsId), (created.Group.Type, created.GroupName, created.AdminRoleId));
        Assert.Equal(ServiceErrorCode.GroupNameNotAvailable, taken.Code);
    }

    [Fact]
    public void A_member_may_leave_the_last_admin_only_as_the_last_member_and_then_the_group_goes()
    {
        var club = Club();
        var group = EntityKey.Group(club.GroupId);
        var (admin, adminLogin) = club.Admin;
        // The club keeps only the member's id, so a client for him comes from logging in again
        // with the same custom id.
        var (member, _) = _backend.LoggedIn("member");

        // The order of these three calls is the test. While the member is inside, the admin's
        // departure would leave a group without an admin and is refused. The member then removes
        // himself without being an admin. After that the admin's same request succeeds, because
        // nobody is left behind.
        var lastAdmin = Support.Calls.ExpectError<RemoveMembersResult>(admin, (ok, fail) => admin.RemoveMembers(new RemoveMembersRequest { Group = group, Members = [EntityKey.Player(adminLogin.PlayFabId)] }, ok, fail));
        Support.Calls.Expect<RemoveMembersResult>(member, (ok, fail) => member.RemoveMembers(new RemoveMembersRequest { Group = group, Members = [EntityKey.Player(club.Member)] }, ok, fail));
        Support.Calls.Expect<RemoveMembersResult>(admin, (ok, fail) => admin.RemoveMembers(new RemoveMembersRequest { Group = group, Members = [EntityKey.Player(adminLogin.PlayFabId)] }, ok, fail));

        Assert.Equal(ServiceErrorCode.InvalidParams, lastAdmin.Code);
        Assert.Contains("no admin", lastAdmin.Message);
        // The group itself must be gone, not just empty: the store has no name for it, and listing
        // it answers GroupNotFound.
        Assert.Null(_backend.World.Store.ReadGroupName(club.GroupId));
        Assert.Equal(ServiceErrorCode.GroupNotFound, Support.Calls.ExpectError<ListGroupMembersResult>(admin, (ok, fail) => admin.ListGroupMembers(new ListGroupMembersRequest { Group = group }, ok, fail)).Code);
    }

    [Fact]
    public void The_operator_makes_a_group_with_members_and_roles()
    {
        var ids = new[] { "op-admin", "op-member", "op-second-admin" }.Select(id => _backend.LoggedIn(id).Login.PlayFabId).ToList();

        var group = _backend.Operator.CreateGroup("Staff", [(ids[0], GroupRole.AdminsId), (ids[1], GroupRole.MembersId), (ids[2], GroupRole.AdminsId)]).Value!;
        // A new player is used so that the missing admin is the only ground for refusal; one of
        // the three above would already belong to "Staff".
        var noAdmin = _backend.Operator.CreateGroup("Headless", [(_backend.LoggedIn("loner").Login.PlayFabId, GroupRole.MembersId)]);

        // The roles were given as admin, member, admin but are read back with both admins first,
        // so the second and third ids change places.
        Assert.Equal([(ids[0], GroupRole.AdminsId), (ids[2], GroupRole.AdminsId), (ids[1], GroupRole.MembersId)], _backend.World.Store.ReadGroupMembers(group.Id));
        Assert.Equal(ServiceErrorCode.InvalidParams, noAdmin.Error!.Code);
    }

    /// <summary>An admin's club with one member, one invitee (invited, not yet in), an outsider and a target to invite.</summary>
    private ClubFixture Club()
    {
        var admin = _backend.LoggedIn("admin");
        var group = Support.Calls.Expect<CreateGroupResult>(admin.Client, (ok, fail) => admin.Client.CreateGroup(new CreateGroupRequest { GroupName = "Pell's Club" }, ok, fail)).Group;
        var member = _backend.LoggedIn("member");
        var invitee = _backend.LoggedIn("invitee");
        // Both players are invited, but only the member accepts below. That leaves the invitee
        // with an open invitation, which the accept rows and the expiry test depend on.
        foreach (var invited in new[] { member, invitee })
        {
            Support.Calls.Expect<InviteToGroupResult>(admin.Client, (ok, fail) => admin.Client.InviteToGroup(new InviteToGroupRequest { Group = group, Entity = EntityKey.Player(invited.Login.PlayFabId) }, ok, fail));
        }

        Support.Calls.Expect<AcceptGroupInvitationResult>(member.Client, (ok, fail) => member.Client.AcceptGroupInvitation(new AcceptGroupInvitationRequest { Group = group }, ok, fail));
        return new ClubFixture(group.Id, admin, invitee, _backend.LoggedIn("other"), member.Login.PlayFabId, _backend.LoggedIn("target").Login.PlayFabId);
    }

    /// <summary>
    /// Joins the members, then the invitations, then the applications, so that a change in any of
    /// them alters the text. The request reads take a kind and the current time but no group, so
    /// this suits tests in which the club is the only group with requests.
    /// </summary>
    private string State(ClubFixture club)
    {
        var store = _backend.World.Store;
        var members = string.Join(",", store.ReadGroupMembers(club.GroupId));
        var invitations = string.Join(",", store.ReadGroupRequests(BackendStore.Invitation, _backend.Clock.UtcNow).Select(row => row.PlayerId));
        var applications = string.Join(",", store.ReadGroupRequests(BackendStore.Application, _backend.Clock.UtcNow).Select(row => row.PlayerId));
        return members + "|" + invitations + "|" + applications;
    }

    /// <summary>
    /// Holds clients for the players who act in the tests, but only ids for the member and the
    /// target, who are mainly acted upon.
    /// </summary>
    private sealed record ClubFixture(string GroupId, (LocalBackendClient Client, LoginResult Login) Admin, (LocalBackendClient Client, LoginResult Login) Invitee,
        (LocalBackendClient Client, LoginResult Login) Other, string Member, string Target);
}
