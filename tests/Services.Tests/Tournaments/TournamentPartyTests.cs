/*
 * Runs parties through their whole life in a party tournament: forming by code or invitation,
 * removals, channel admission, the start and a restart. Signing up puts a user in a party of one
 * that he leads, and joining another party means leaving that one; the tests build every larger
 * party this way. The helpers at the end create the tournament, sign a player up and fetch or use
 * a code, asserting the expected status on the way so that a broken set-up fails there. Sign-up
 * closes when the operator's clock reaches the start, one hour after creation.
 */
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;
using static Quillon.Services.Tests.Support.Calls;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>
/// Parties of a party tournament held by the service: codes, invitations by nick and number, joins and removals
/// with their answers, the guard on guessed codes, and the start, where a short party takes no part.
/// </summary>
public sealed class TournamentPartyTests : IDisposable
{
    private readonly TournamentFixture _tournaments = new();

    public void Dispose() => _tournaments.Dispose();

    /// <summary>
    /// The last column is ann's party after the attempt, leader first, so a refused join is also
    /// checked to have changed nothing. In the row of the party gone, ann herself has moved, which
    /// is why cid is named first.
    /// </summary>
    [Theory]
    [InlineData("by code", JoinPartyResult.Joined, "ann,bob")]
    [InlineData("own code", JoinPartyResult.Joined, "ann")]
    [InlineData("lower case", JoinPartyResult.Joined, "ann,bob")]
    [InlineData("unknown code", JoinPartyResult.InviteNotFound, "ann")]
    [InlineData("five characters", JoinPartyResult.InviteMalformed, "ann")]
    [InlineData("outside the alphabet", JoinPartyResult.InviteMalformed, "ann")]
    [InlineData("full", JoinPartyResult.PartyFull, "ann,cid")]
    [InlineData("invitation to a party gone", JoinPartyResult.PartyGone, "cid,ann")]
    [InlineData("invitation declined", JoinPartyResult.InviteNotFound, "ann")]
    [InlineData("closed", JoinPartyResult.SignUpClosed, "ann")]
    [InlineData("not signed up", JoinPartyResult.NotSignedUp, "ann")]
    public void A_join_answers_by_the_party_and_the_users_sign_up(string when, JoinPartyResult expected, string annsParty)
    {
        var id = Create(partySize: 2);
        var ann = SignedUp("ann", id);
        // Without a sign-up bob has no party of his own, and the join is refused before the code
        // can matter.
        var bob = when == "not signed up" ? _tournaments.SignedIn("bob") : SignedUp("bob", id);
        var code = Code(ann, id);
        JoinPartyResult result;
        switch (when)
        {
            // Both cases start from the same invitation by ann and differ in what happens to it
            // before bob accepts.
            case "invitation to a party gone" or "invitation declined":
                var invite = Expect<PartyInviteResult>(ann.Client, (ok, fail) => ann.Client.InviteToParty(new PartyInviteRequest(id, "bob", bob.User.Number), ok, fail));
                if (when == "invitation declined")
                {
                    // Declining answers with bob's notification list. The invitation is gone
                    // afterwards, so accepting it finds nothing.
                    Expect<TournamentNotificationList>(bob.Client, (ok, fail) => bob.Client.DeclinePartyInvite(new DeclinePartyInviteRequest(invite.InviteId), ok, fail));
                }
                else
                {
                    // Ann leaves her own party of one for another: it goes, and so does what invited into it.
                    var cid = SignedUp("cid", id);
                    Assert.Equal(JoinPartyResult.Joined, Join(ann, id, Code(cid, id)));
                }

                // Accepting goes through the same kind of answer as joining by code, so both
                // branches share one comparison below.
                result = Expect<JoinPartyAnswer>(bob.Client, (ok, fail) => bob.Client.AcceptPartyInvite(new AcceptPartyInviteRequest(id, invite.InviteId), ok, fail)).Result;
                break;
            default:
                if (when == "full")
                {
                    // Cid takes the second of two places, so bob meets a full party with a valid
                    // code.
                    Assert.Equal(JoinPartyResult.Joined, Join(SignedUp("cid", id), id, code));
                }

                if (when == "closed")
                {
                    // One hour brings the clock to the start, where sign-up closes.
                    _tournaments.Operator.Advance(TimeSpan.FromHours(1));
                }

                // The unknown code switches to another value should ann's real code happen to be
                // the first choice. The code outside the alphabet has the right length, so it is
                // refused for its characters 1, 0 and O. The lower-case row shows that case does
                // not matter.
                result = Join(when == "own code" ? ann : bob, id, when switch
                {
                    "unknown code" => code == "ZZZZZZ" ? "YYYYYY" : "ZZZZZZ",
                    "five characters" => code[..5],
                    "outside the alphabet" => "ABC10O",
                    "lower case" => code.ToLowerInvariant(),
                    _ => code,
                });
                break;
        }

        Assert.Equal(expected, result);
        Assert.Equal(annsParty, string.Join(",", ann.Tournament(id).Party!.Members.Select(member => member.Nick)));
    }

    [Fact]
    public void A_code_is_six_characters_of_the_house_alphabet_and_asked_again_without_recreate_it_stays()
    {
        var id = Create(partySize: 3);
        var ann = SignedUp("ann", id);
        var bob = SignedUp("bob", id);
        var first = Code(ann, id);
        // The alphabet has 31 characters: the letters without I, O and Q, and the digits 2 to 9.
        Assert.Matches("^[ABCDEFGHJKLMNPRSTUVWXYZ2-9]{6}$", first);
        Assert.Equal(first, Code(ann, id));
        Assert.Equal(JoinPartyResult.Joined, Join(bob, id, first));
        // A member who joined is shown the party's code, not the one of the party he left.
        Assert.Equal(first, Code(bob, id));
        // Asking to recreate has no effect for bob, who is not the leader: he gets the existing
        // code and no error.
        Assert.Equal(first, Code(bob, id, recreate: true));
        // The leader's request does replace it. The party keeps its two members, and the former
        // code stops working at once.
        var second = Code(ann, id, recreate: true);
        Assert.NotEqual(first, second);
        Assert.Equal((second, true, 2), (ann.Tournament(id).Party!.Code, ann.Tournament(id).Party!.IsLeader, ann.Tournament(id).Party!.Members.Count));
        Assert.Equal(JoinPartyResult.InviteNotFound, Join(SignedUp("cid", id), id, first));
        // An id that no tournament has is reported as a status inside a successful answer, so
        // Expect is right here and ExpectError would fail.
        Assert.Equal(PartyRequestStatus.InvalidTournament, Expect<PartyCodeResult>(ann.Client, (ok, fail) => ann.Client.CreatePartyCode(new CreatePartyCodeRequest(id + 99), ok, fail)).Status);
    }

    /// <summary>
    /// The last column lists the parties in the order ann, bob, cid, dee first meet them, members
    /// by comma and parties by bar. When ann leaves, bob leads the remaining two because he joined
    /// before cid. Whoever goes gets a party of one and stays signed up.
    /// </summary>
    [Theory]
    [InlineData("leader removes a member", "ann", "bob", RemoveMemberResult.Removed, "ann,cid|bob|dee")]
    [InlineData("member leaves", "bob", "bob", RemoveMemberResult.Removed, "ann,cid|bob|dee")]
    [InlineData("leader leaves and hands over", "ann", "ann", RemoveMemberResult.Removed, "ann|bob,cid|dee")]
    [InlineData("member removes another", "bob", "cid", RemoveMemberResult.NotLeader, "ann,bob,cid|dee")]
    [InlineData("member removes the leader", "bob", "ann", RemoveMemberResult.NotLeader, "ann,bob,cid|dee")]
    [InlineData("an outsider", "ann", "dee", RemoveMemberResult.NotSignedUp, "ann,bob,cid|dee")]
    [InlineData("closed", "ann", "bob", RemoveMemberResult.SignUpClosed, "ann,bob,cid|dee")]
    public void A_removal_answers_by_who_asks_for_whom_and_the_one_who_goes_leads_a_party_of_his_own(string when, string asker, string target, RemoveMemberResult expected, string parties)
    {
        var id = Create(partySize: 3);
        var players = new[] { "ann", "bob", "cid", "dee" }.ToDictionary(name => name, name => SignedUp(name, id));
        // Ann, bob and cid fill one party of three; dee stays in her own, which makes her the
        // outsider.
        var code = Code(players["ann"], id);
        Assert.Equal(JoinPartyResult.Joined, Join(players["bob"], id, code));
        Assert.Equal(JoinPartyResult.Joined, Join(players["cid"], id, code));
        if (when == "closed")
        {
            _tournaments.Operator.Advance(TimeSpan.FromHours(1));
        }

        var result = Expect<RemoveMemberAnswer>(players[asker].Client, (ok, fail) => players[asker].Client.RemovePartyMember(new RemovePartyMemberRequest(id, players[target].User.UserId), ok, fail)).Result;
        Assert.Equal(expected, result);
        // Each player reports his own party, so a shared one turns up several times and is reduced
        // to one by its id.
        var seen = players.Values.Select(player => player.Tournament(id).Party!).DistinctBy(party => party.PartyId)
            .Select(party => string.Join(",", party.Members.Select(member => member.Nick)));
        Assert.Equal(parties, string.Join("|", seen));
        // Holds for every row, refused ones included: the first member listed is the leader, and
        // he alone is told so.
        Assert.All(players.Values, player => Assert.Equal(player.Tournament(id).Party!.Members[0].UserId == player.User.UserId, player.Tournament(id).Party!.IsLeader));
    }

    [Fact]
    public void Only_members_are_admitted_to_a_partys_channel_and_a_menus_code_is_no_partys_channel()
    {
        var id = Create(partySize: 2);
        var (ann, bob, cid) = (SignedUp("ann", id), SignedUp("bob", id), SignedUp("cid", id));
        Assert.Equal(JoinPartyResult.Joined, Join(bob, id, Code(ann, id)));
        // The channel's name is the party id in plain digits, formatted without regard to the
        // machine's culture.
        var channel = ann.Tournament(id).Party!.PartyId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The answer has three values: true for a member, false for someone else at a party's
        // channel, and null when the name is no party's channel. A short number such as 12345
        // gives null and not false; party ids start far higher, as the start test asserts.
        Assert.Equal(
            [true, true, false, null, null, null],
            new (string Channel, string Player)[] { (channel, ann.Login.PlayFabId), (channel, bob.Login.PlayFabId), (channel, cid.Login.PlayFabId), ("ABCDE", cid.Login.PlayFabId), ("12345", cid.Login.PlayFabId), (channel + "_partySearch", cid.Login.PlayFabId) }
                .Select(ask => _tournaments.World.MayJoinPartyChannel(ask.Channel, ask.Player)));
    }

    [Fact]
    public void An_invitation_by_nick_and_number_reaches_the_invitee_as_a_party_invitation_and_accepting_it_joins_the_party()
    {
        var id = Create(partySize: 2);
        var ann = SignedUp("ann", id);
        var bob = SignedUp("bob", id);
        // Picks a neighbouring number that is certainly not bob's and keeps it to four digits:
        // 9999 turns to 1000 instead of 10000. A nick with a wrong number is a service error,
        // unlike the status of a good invitation.
        var wrong = ExpectError<PartyInviteResult>(ann.Client, (ok, fail) => ann.Client.InviteToParty(new PartyInviteRequest(id, "bob", bob.User.Number == 9999 ? 1000 : bob.User.Number + 1), ok, fail));
        Assert.Equal(ServiceErrorCode.NotAllowed, wrong.Code);
        var invite = Expect<PartyInviteResult>(ann.Client, (ok, fail) => ann.Client.InviteToParty(new PartyInviteRequest(id, "bob", bob.User.Number), ok, fail));
        Assert.Equal(PartyRequestStatus.Done, invite.Status);
        // The inviter gets no notice of her own invitation.
        Assert.Empty(Expect<TournamentNotificationList>(ann.Client, ann.Client.GetNotifications).Notifications);
        var notice = Assert.Single(Expect<TournamentNotificationList>(bob.Client, bob.Client.GetNotifications).Notifications);
        Assert.Equal((TournamentNotification.PartyInvitationKind, "ann", false, id, invite.InviteId), (notice.Kind, notice.Message, notice.Dismissed, notice.TournamentId, notice.PartyInviteId));
        // The hub carries party invitations too. The loop ends when a pump delivers nothing, or
        // after ten pumps so that a hub that keeps queuing cannot hang the test.
        bob.Client.ConnectHub(id, new HubTarget());
        for (var rounds = 0; rounds < 10 && bob.Client.Pump() > 0; rounds++)
        {
        }

        Assert.Equal(invite.InviteId, Assert.Single(bob.Client.Hub!.PartyInvites).PartyInviteId);
        // An invitation is good for its invitee alone; to ann, who sent it, it does not exist. The
        // refusal leaves it intact for bob, who accepts next.
        Assert.Equal(JoinPartyResult.InviteNotFound, Expect<JoinPartyAnswer>(ann.Client, (ok, fail) => ann.Client.AcceptPartyInvite(new AcceptPartyInviteRequest(id, invite.InviteId), ok, fail)).Result);
        Assert.Equal(JoinPartyResult.Joined, Expect<JoinPartyAnswer>(bob.Client, (ok, fail) => bob.Client.AcceptPartyInvite(new AcceptPartyInviteRequest(id, invite.InviteId), ok, fail)).Result);
        // Accepting keeps the notice in the list but marks it dismissed.
        Assert.True(Assert.Single(Expect<TournamentNotificationList>(bob.Client, bob.Client.GetNotifications).Notifications).Dismissed);
        Assert.Equal(["ann", "bob"], bob.Tournament(id).Party!.Members.Select(member => member.Nick));
        // Teams are counted by party, so two users in one party make one team.
        Assert.Equal(1, bob.Tournament(id).SignedUpTeams);
    }

    [Fact]
    public void After_ten_failed_code_joins_in_ten_minutes_even_the_right_code_is_refused_as_not_found_until_the_oldest_ages_out()
    {
        var id = Create(partySize: 2);
        var code = Code(SignedUp("ann", id), id);
        var bob = SignedUp("bob", id);
        // The clock moves before each attempt, so the failures fall at 30, 60 and so on up to 300
        // seconds. Malformed and unknown codes alternate, which shows that both kinds count
        // towards the limit.
        for (var attempt = 0; attempt < 10; attempt++)
        {
            _tournaments.Backend.Clock.Advance(TimeSpan.FromSeconds(30));
            Assert.NotEqual(JoinPartyResult.Joined, Join(bob, id, attempt % 2 == 0 ? "ZZZZZ" : code == "ZZZZZZ" ? "YYYYYY" : "ZZZZZZ"));
        }

        // The refusal looks the same as for an unknown code, so the user cannot tell from it that
        // the code was right. The log does tell the operator.
        Assert.Equal(JoinPartyResult.InviteNotFound, Join(bob, id, code));
        Assert.Contains($"User {bob.User.UserId} has failed 10 party code joins in 10 min", _tournaments.Backend.Log.AllText, StringComparison.Ordinal);
        // Adds 330 seconds and so reaches second 630, exactly ten minutes after the first failure
        // at second 30. Nine failures remain in the window. The refused attempt at second 300 must
        // not count as one, or there would still be ten.
        _tournaments.Backend.Clock.Advance(TimeSpan.FromMinutes(10) - TimeSpan.FromSeconds(270));
        Assert.Equal(JoinPartyResult.Joined, Join(bob, id, code));
    }

    [Fact]
    public void At_the_start_a_short_party_is_team_not_full_and_takes_no_part_and_the_parties_survive_a_restart()
    {
        var id = Create(partySize: 2);
        // Two full parties, ann with bob and cid with dee, while eve stays alone in a party that
        // needs two.
        var players = new[] { "ann", "bob", "cid", "dee", "eve" }.Select(name => SignedUp(name, id)).ToList();
        Assert.Equal(JoinPartyResult.Joined, Join(players[1], id, Code(players[0], id)));
        Assert.Equal(JoinPartyResult.Joined, Join(players[3], id, Code(players[2], id)));
        var partyId = players[0].Tournament(id).Party!.PartyId;
        Assert.True(partyId >= 1_000_000_000);

        _tournaments.Restart();
        players = [.. players.Select(player => _tournaments.SignedIn(player.Name))];
        // The party keeps its id through the restart. The three teams include eve's, since short
        // parties are counted until the start.
        Assert.Equal((partyId, 3), (players[1].Tournament(id).Party!.PartyId, players[1].Tournament(id).SignedUpTeams));
        _tournaments.Operator.Advance(TimeSpan.FromHours(1));
        Assert.Equal(
            [SignUpState.SignedUp, SignUpState.SignedUp, SignUpState.SignedUp, SignUpState.SignedUp, SignUpState.TeamNotFull],
            players.Select(player => player.Tournament(id).SignUp!.State));
        // Two full parties are left, so the bracket is a single match, and eve is not in it.
        var final = Assert.Single(players[0].Matches(id));
        Assert.Equal(["ann", "bob", "cid", "dee"], final.Users.Select(user => user.Nick));
        // After the start ann can still be shown her code, but it no longer admits anyone.
        Assert.Equal(JoinPartyResult.SignUpClosed, Join(players[4], id, Code(players[0], id)));
    }

    [Fact]
    public void A_user_the_operator_removes_before_the_start_leaves_his_party_for_good_and_it_survives_a_restart()
    {
        var id = Create(partySize: 2);
        var (ann, bob) = (SignedUp("ann", id), SignedUp("bob", id));
        Assert.Equal(JoinPartyResult.Joined, Join(bob, id, Code(ann, id)));
        // Removal by the operator differs from a removal by the leader: bob does not get a party
        // of his own and cannot sign up again.
        Assert.True(_tournaments.Operator.RemoveUser(id, bob.User.UserId).IsSuccess);

        _tournaments.Restart();
        (ann, bob) = (_tournaments.SignedIn("ann"), _tournaments.SignedIn("bob"));
        Assert.Equal(["ann"], ann.Tournament(id).Party!.Members.Select(member => member.Nick));
        // Read after the restart, so the removal has to come from the stored file and not from
        // memory.
        Assert.Equal((SignUpState.RemovedByAdmin, null, HubState.RemovedByAdmin), (bob.Tournament(id).SignUp!.State, bob.Tournament(id).Party, bob.Tournament(id).HubState));
        Assert.Equal("SignUp: an administrator removed you from this tournament", bob.SignUpRefused(id).Message);
        Assert.Equal(JoinPartyResult.NotSignedUp, Join(bob, id, ann.Tournament(id).Party!.Code));
    }

    /// <summary>
    /// One game of 5 minutes fits the 30-minute round. Sign-up has been open for an hour when the
    /// tournament is made, so players can enter at once.
    /// </summary>
    private long Create(int partySize) => _tournaments.Operator.CreateTournament(new TournamentDefinition
    {
        Key = "party",
        Name = "Party cup",
        StartUtc = _tournaments.Now.AddHours(1),
        SignUpOpensMinutesBefore = 120,
        PartySize = partySize,
        Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = 30, MinGameMinutes = 5, GamesPerMatch = 1 }],
    }).Value;

    private TournamentFixture.Player SignedUp(string name, long id)
    {
        var player = _tournaments.SignedIn(name);
        // The tuple is evaluated from left to right: the sign-up happens first, and the record
        // read after it must already show a party that the player leads.
        Assert.Equal((SignUpState.SignedUp, true), (player.SignUp(id).SignUp!.State, player.Tournament(id).Party!.IsLeader));
        return player;
    }

    private static string Code(TournamentFixture.Player player, long id, bool recreate = false)
    {
        var answer = player.PartyCode(id, recreate);
        Assert.Equal(PartyRequestStatus.Done, answer.Status);
        return answer.Code;
    }

    private static JoinPartyResult Join(TournamentFixture.Player player, long id, string code) => player.JoinParty(id, code);
}
