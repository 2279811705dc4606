using System.Security.Cryptography;
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// Parties of party tournaments. Every sign-up is an entry and, in a party tournament, the entry is the party: the
/// user who signed up leads it alone until others join by its code or an invitation. Joining moves a member out of
/// his own entry (which goes when it is left empty, with its code); a member who leaves or is removed takes a new
/// party of his own at the end of the sign-up order. At the start only full parties take part.
/// </summary>
public sealed partial class TournamentWorld
{
    /// <summary>Party ids start here, so a party's chat channel (its id in decimal) never reads as a menus party code.</summary>
    private const long PartyIdBase = 1_000_000_000;

    private readonly Dictionary<long, TournamentStore.InviteRow> _invites = [];
    private readonly Dictionary<long, Queue<DateTime>> _failedCodeJoins = [];
    private readonly HashSet<(long TournamentId, long UserId)> _removed = [];

    public ServiceOutcome<PartyCodeResult> CreatePartyCode(string? playerId, string? sessionTicket, CreatePartyCodeRequest? request) =>
        AsUser(nameof(CreatePartyCode), playerId, sessionTicket, user =>
        {
            var invalid = ServiceOutcome<PartyCodeResult>.Success(new PartyCodeResult(PartyRequestStatus.InvalidTournament, ""));
            if (FindRun(nameof(CreatePartyCode), request?.TournamentId) is not { } run || run.Definition.PartySize <= 1 || run.EntryOf(user.UserId) is not { } entry)
            {
                return invalid;
            }

            var leads = entry.Members[0] == user.UserId;
            if (entry.Code is { } held && !(request!.Recreate && leads))
            {
                return ServiceOutcome<PartyCodeResult>.Success(new PartyCodeResult(PartyRequestStatus.Done, held));
            }

            if (!SignUpIsOpen(run))
            {
                return invalid;
            }

            var taken = run.Entries.Select(other => other.Code).OfType<string>().ToHashSet(StringComparer.Ordinal);
            var code = NewPartyCode(taken);
            _store.SetPartyCode(entry.PartyId, code);
            entry.Code = code;
            return ServiceOutcome<PartyCodeResult>.Success(new PartyCodeResult(PartyRequestStatus.Done, code));
        });

    /// <summary>Invites the user of that nick and number into the caller's party; the invitee finds it among his notifications.</summary>
    public ServiceOutcome<PartyInviteResult> InviteToParty(string? playerId, string? sessionTicket, PartyInviteRequest? request) =>
        AsUser(nameof(InviteToParty), playerId, sessionTicket, user =>
        {
            if (request is null || FindRun(nameof(InviteToParty), request.TournamentId) is not { } run || run.Definition.PartySize <= 1)
            {
                return ServiceOutcome<PartyInviteResult>.Success(new PartyInviteResult(PartyRequestStatus.InvalidTournament, 0));
            }

            if (run.EntryOf(user.UserId) is not { } entry)
            {
                return ServiceError.Of(ServiceErrorCode.SignUpRefused, "InviteToParty: sign up for the tournament first");
            }

            var nick = CleanNick(request.Nick);
            var invitee = _users.Values.FirstOrDefault(other => other.Nick == nick && other.Number == request.Number);
            string? refusal = !SignUpIsOpen(run) ? "sign-up has closed"
                : invitee is null ? $"there is no player {nick}#{request.Number}"
                : invitee.UserId == user.UserId || entry.Members.Contains(invitee.UserId) ? $"{nick}#{request.Number} is in your party already"
                : entry.Members.Count >= run.Definition.PartySize ? "your party is full"
                : null;
            if (refusal is not null)
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"InviteToParty: {refusal}");
            }

            var invite = new TournamentStore.InviteRow(_store.TakeIds("invite", 1), run.Id, entry.PartyId, user.UserId, invitee!.UserId, false);
            _store.InsertInvite(invite, Clock.UtcNow);
            _invites[invite.InviteId] = invite;
            return ServiceOutcome<PartyInviteResult>.Success(new PartyInviteResult(PartyRequestStatus.Done, invite.InviteId));
        });

    /// <summary>The user's notifications, newest first: the party invitations made to him.</summary>
    public ServiceOutcome<TournamentNotificationList> GetNotifications(string? playerId, string? sessionTicket) =>
        AsUser(nameof(GetNotifications), playerId, sessionTicket, user => ServiceOutcome<TournamentNotificationList>.Success(Notifications(user.UserId)));

    public ServiceOutcome<JoinPartyAnswer> AcceptPartyInvite(string? playerId, string? sessionTicket, AcceptPartyInviteRequest? request) =>
        AsUser(nameof(AcceptPartyInvite), playerId, sessionTicket, user =>
        {
            if (request is null || !_invites.TryGetValue(request.InviteId, out var invite) || invite.ToUser != user.UserId || invite.TournamentId != request.TournamentId || invite.Dismissed
                || FindRun(nameof(AcceptPartyInvite), invite.TournamentId) is not { } run)
            {
                return Joined(JoinPartyResult.InviteNotFound);
            }

            var result = JoinParty(run, user, run.Entries.FirstOrDefault(entry => entry.PartyId == invite.PartyId), JoinPartyResult.PartyGone);
            if (result is JoinPartyResult.Joined or JoinPartyResult.PartyGone)
            {
                Dismiss(invite);
            }

            return Joined(result);
        });

    public ServiceOutcome<TournamentNotificationList> DeclinePartyInvite(string? playerId, string? sessionTicket, DeclinePartyInviteRequest? request) =>
        AsUser(nameof(DeclinePartyInvite), playerId, sessionTicket, user =>
        {
            if (request is not null && _invites.TryGetValue(request.InviteId, out var invite) && invite.ToUser == user.UserId)
            {
                Dismiss(invite);
            }

            return ServiceOutcome<TournamentNotificationList>.Success(Notifications(user.UserId));
        });

    /// <summary>
    /// Joins the party of that code. Codes can be guessed, so a user's failed tries are counted: once the setting's
    /// number failed inside its window, every try answers not found until the oldest failure ages out.
    /// </summary>
    public ServiceOutcome<JoinPartyAnswer> JoinPartyByCode(string? playerId, string? sessionTicket, JoinPartyRequest? request) =>
        AsUser(nameof(JoinPartyByCode), playerId, sessionTicket, user =>
        {
            if (FindRun(nameof(JoinPartyByCode), request?.TournamentId) is not { } run || run.Definition.PartySize <= 1)
            {
                return NoTournament(nameof(JoinPartyByCode), request?.TournamentId);
            }

            if (!SignUpIsOpen(run))
            {
                return Joined(JoinPartyResult.SignUpClosed);
            }

            if (run.EntryOf(user.UserId) is null)
            {
                return Joined(JoinPartyResult.NotSignedUp);
            }

            var now = Clock.UtcNow;
            var failures = _failedCodeJoins.TryGetValue(user.UserId, out var held) ? held : _failedCodeJoins[user.UserId] = new Queue<DateTime>();
            while (failures.Count > 0 && failures.Peek() <= now - TimeSpan.FromMinutes(Settings.FailedCodeJoinWindowMinutes))
            {
                failures.Dequeue();
            }

            if (failures.Count >= Settings.FailedCodeJoinsAllowed)
            {
                _log.Write(ServiceLogLevel.Warning, LogSource, $"User {user.UserId} has failed {failures.Count} party code joins in {Settings.FailedCodeJoinWindowMinutes} min; the next are refused as not found");
                return Joined(JoinPartyResult.InviteNotFound);
            }

            var code = (request!.Code ?? "").Trim().ToUpperInvariant();
            var result = code.Length != TournamentRules.PartyCodeLength || code.Any(c => !TournamentRules.PartyCodeAlphabet.Contains(char.ToLowerInvariant(c)))
                ? JoinPartyResult.InviteMalformed
                : JoinParty(run, user, run.Entries.FirstOrDefault(entry => entry.Code == code), JoinPartyResult.InviteNotFound);
            if (result is JoinPartyResult.InviteMalformed or JoinPartyResult.InviteNotFound)
            {
                failures.Enqueue(now);
            }

            return Joined(result);
        });

    /// <summary>The leader removes any member and a member only himself; the one who goes takes a party of his own.</summary>
    public ServiceOutcome<RemoveMemberAnswer> RemovePartyMember(string? playerId, string? sessionTicket, RemovePartyMemberRequest? request) =>
        AsUser(nameof(RemovePartyMember), playerId, sessionTicket, user =>
        {
            if (FindRun(nameof(RemovePartyMember), request?.TournamentId) is not { } run || run.Definition.PartySize <= 1)
            {
                return NoTournament(nameof(RemovePartyMember), request?.TournamentId);
            }

            var entry = run.EntryOf(user.UserId);
            var result = !SignUpIsOpen(run) ? RemoveMemberResult.SignUpClosed
                : entry is null || !entry.Members.Contains(request!.UserId) ? RemoveMemberResult.NotSignedUp
                : request.UserId != user.UserId && entry.Members[0] != user.UserId ? RemoveMemberResult.NotLeader
                : RemoveMemberResult.Removed;
            if (result == RemoveMemberResult.Removed && entry!.Members.Count > 1)
            {
                var own = new Entry(NextEntryId(run), Clock.UtcNow, []) { PartyId = PartyIdBase + _store.TakeIds("party", 1) };
                _store.MoveMember(run.Id, request!.UserId, entry.Id, fromEmptied: false, own.Id, (own.PartyId, own.SignedUpUtc));
                entry.Members.Remove(request.UserId);
                own.Members.Add(request.UserId);
                run.Entries.Add(own);
            }

            return ServiceOutcome<RemoveMemberAnswer>.Success(new RemoveMemberAnswer(result));
        });

    /// <summary>
    /// The chat's admission question for a channel: none when the name is no party's (the chat's own rules stand),
    /// else whether that backend player's user is a member of the party, so outsiders never read a party's channel.
    /// It is answered from the published member lists, without the world's lock, as the chat world asks inside its own.
    /// </summary>
    public bool? MayJoinPartyChannel(string? channel, string? backendPlayerId) =>
        channel is null || !IsPartyChannel(channel) ? null : backendPlayerId is not null && PartyChannels.Admits(channel, backendPlayerId);

    // ---- inside the world ----

    private void LoadParties()
    {
        foreach (var (tournamentId, entryId, partyId, code) in _store.LoadParties())
        {
            if (_runs.TryGetValue(tournamentId, out var run) && run.Entries.FirstOrDefault(entry => entry.Id == entryId) is { } entry)
            {
                entry.PartyId = partyId;
                entry.Code = code;
            }
        }

        foreach (var invite in _store.LoadInvites())
        {
            _invites[invite.InviteId] = invite;
        }

        _removed.UnionWith(_store.LoadRemovals());
    }

    /// <summary>
    /// Takes a user out of a tournament for good: before the start he leaves his party (which goes when he was alone
    /// in it); after it his team plays on without him. He may not sign up again, and his hub says he was removed.
    /// </summary>
    internal ServiceOutcome<bool> RemoveUser(long tournamentId, long userId) =>
        Run(nameof(RemoveUser), () =>
        {
            if (!_runs.TryGetValue(tournamentId, out var run) || !_users.ContainsKey(userId))
            {
                return ServiceError.Of(ServiceErrorCode.TournamentNotFound, $"RemoveUser: no user {userId} in tournament {tournamentId}");
            }

            var entry = run.EntryOf(userId);
            var leave = entry is not null && run.Phases.Count == 0;
            var emptied = leave && entry!.Members.Count == 1;
            _store.RemoveUser(run.Id, userId, entry?.Id ?? 0, leave, emptied, Clock.UtcNow);
            _removed.Add((run.Id, userId));
            if (leave)
            {
                entry!.Members.Remove(userId);
                if (emptied)
                {
                    run.Entries.Remove(entry);
                }
            }

            _log.Write(ServiceLogLevel.Info, LogSource, $"User {userId} removed from tournament {run.Id} by the operator");
            return ServiceOutcome<bool>.Success(true);
        }, injectable: false);

    private bool IsRemoved(Edition run, long userId) => _removed.Contains((run.Id, userId));

    /// <summary>The user's sign-up as he is told it: removed by the operator even when he is no longer in an entry.</summary>
    private TournamentSignUp? SignUpOf(Edition run, Entry? entry, long userId) =>
        IsRemoved(run, userId) ? new TournamentSignUp(SignUpState.RemovedByAdmin, entry?.FinalPlace ?? 0, entry?.PrizeDelivered ?? false)
        : entry is null ? null
        : new TournamentSignUp(EntryState(run, entry), entry.FinalPlace, entry.PrizeDelivered);

    /// <summary>Makes the user's sign-up entry: a party of his own in a party tournament.</summary>
    private Entry SignUpEntry(Edition run, long userId, DateTime now)
    {
        var entry = new Entry(NextEntryId(run), now, [userId]);
        if (run.Definition.PartySize > 1)
        {
            entry.PartyId = PartyIdBase + _store.TakeIds("party", 1);
            _store.InsertPartyEntry(run.Id, entry.Id, userId, entry.PartyId, now);
        }
        else
        {
            _store.InsertEntry(run.Id, entry.Id, entry.Members, now);
        }

        run.Entries.Add(entry);
        return entry;
    }

    private JoinPartyResult JoinParty(Edition run, TournamentStore.UserRow user, Entry? party, JoinPartyResult missing)
    {
        if (!SignUpIsOpen(run))
        {
            return JoinPartyResult.SignUpClosed;
        }

        if (run.EntryOf(user.UserId) is not { } from)
        {
            return JoinPartyResult.NotSignedUp;
        }

        if (party is null)
        {
            return missing;
        }

        if (party == from)
        {
            return JoinPartyResult.Joined;
        }

        if (party.Members.Count >= run.Definition.PartySize)
        {
            return JoinPartyResult.PartyFull;
        }

        if (RequirementRefusal(run, user) is { } refusal)
        {
            _log.Write(ServiceLogLevel.Info, LogSource, $"User {user.UserId} may not join party {party.PartyId}: {refusal}");
            return JoinPartyResult.NotSignedUp;
        }

        var emptied = from.Members.Count == 1;
        _store.MoveMember(run.Id, user.UserId, from.Id, emptied, party.Id, null);
        from.Members.Remove(user.UserId);
        if (emptied)
        {
            run.Entries.Remove(from);
        }

        party.Members.Add(user.UserId);
        return JoinPartyResult.Joined;
    }

    private static bool SignUpIsOpen(Edition run) => !run.Cancelled && run.EndedUtc is null && run.Phases.Count == 0;

    private static int NextEntryId(Edition run) => run.Entries.Count == 0 ? 1 : run.Entries.Max(entry => entry.Id) + 1;

    /// <summary>A code of the house alphabet from the cryptographic generator that no party of the tournament holds.</summary>
    private static string NewPartyCode(HashSet<string> taken)
    {
        var alphabet = TournamentRules.PartyCodeAlphabet.ToUpperInvariant();
        Span<char> code = stackalloc char[TournamentRules.PartyCodeLength];
        for (var tries = 0; ; tries++)
        {
            for (var i = 0; i < code.Length; i++)
            {
                code[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
            }

            var text = new string(code);
            if (!taken.Contains(text))
            {
                return text;
            }

            if (tries > 1000)
            {
                throw new InvalidOperationException("no free party code was found");
            }
        }
    }

    private void Dismiss(TournamentStore.InviteRow invite)
    {
        _store.DismissInvite(invite.InviteId);
        _invites[invite.InviteId] = invite with { Dismissed = true };
    }

    private TournamentNotificationList Notifications(long userId) => new([.. _invites.Values
        .Where(invite => invite.ToUser == userId)
        .OrderByDescending(invite => invite.InviteId)
        .Take(50)
        .Select(invite => new TournamentNotification(invite.InviteId, TournamentNotification.PartyInvitationKind, _users.TryGetValue(invite.FromUser, out var from) ? from.Nick : "",
            invite.Dismissed, invite.TournamentId, invite.InviteId))]);

    private static ServiceOutcome<JoinPartyAnswer> Joined(JoinPartyResult result) => ServiceOutcome<JoinPartyAnswer>.Success(new JoinPartyAnswer(result));

    /// <summary>The user's party as he sees it: none in a solo tournament.</summary>
    private TournamentParty? DescribeParty(Edition run, Entry? entry, long userId)
    {
        if (entry is null || run.Definition.PartySize <= 1)
        {
            return null;
        }

        var state = EntryState(run, entry);
        return new TournamentParty(entry.PartyId, entry.Code ?? "", entry.Members[0] == userId,
            [.. entry.Members.Select((member, index) => new TournamentPartyMember(member, state, index == 0, _users.TryGetValue(member, out var row) ? row.Nick : ""))]);
    }

    /// <summary>Signed up, or once the tournament started without him because his party was short, team not full.</summary>
    private static SignUpState EntryState(Edition run, Entry entry) =>
        (run.Phases.Count > 0 || run.EndedUtc is not null) && !(run.Phases.Count > 0 && run.Phases[0].Seeds.Contains(entry.Id)) ? SignUpState.TeamNotFull : SignUpState.SignedUp;

    /// <summary>The entries that take part at the start: every one in a solo tournament, full parties in a party tournament.</summary>
    private static int[] Starting(Edition run) => [.. run.Entries.Where(entry => entry.Members.Count >= run.Definition.PartySize).OrderBy(entry => entry.Id).Select(entry => entry.Id)];
}
