namespace Quillon.Services.Tournaments;

/// <summary>
/// The user's party in a party tournament: its id (also the name of its chat channel), its six-character code (empty
/// until one was asked for), whether the user leads it, and its members in order, the leader first.
/// </summary>
public sealed record TournamentParty(long PartyId, string Code, bool IsLeader, IReadOnlyList<TournamentPartyMember> Members);

public sealed record TournamentPartyMember(long UserId, SignUpState State, bool IsLeader, string Nick);

/// <summary>Asks for the party's code; with <see cref="Recreate"/> false an existing code is answered again.</summary>
public sealed record CreatePartyCodeRequest(long TournamentId, bool Recreate = false);

public sealed record PartyCodeResult(PartyRequestStatus Status, string Code);

/// <summary>Invites the user of that nick and four-digit number into the caller's party.</summary>
public sealed record PartyInviteRequest(long TournamentId, string Nick, int Number);

public sealed record PartyInviteResult(PartyRequestStatus Status, long InviteId);

public sealed record JoinPartyRequest(long TournamentId, string Code);

public sealed record AcceptPartyInviteRequest(long TournamentId, long InviteId);

public sealed record DeclinePartyInviteRequest(long InviteId);

public sealed record JoinPartyAnswer(JoinPartyResult Result);

/// <summary>Removes a member from the caller's party: the leader removes anyone, a member only himself.</summary>
public sealed record RemovePartyMemberRequest(long TournamentId, long UserId);

public sealed record RemoveMemberAnswer(RemoveMemberResult Result);

/// <summary>
/// One notification of the signed-in user. A party invitation is <see cref="PartyInvitationKind"/>: its message is
/// the inviting user's nick, with the tournament and the invitation to accept or decline.
/// </summary>
public sealed record TournamentNotification(long Id, int Kind, string Message, bool Dismissed, long TournamentId, long PartyInviteId)
{
    public const int PartyInvitationKind = 5;
}

public sealed record TournamentNotificationList(IReadOnlyList<TournamentNotification> Notifications);
