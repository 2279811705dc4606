/*
 * Stores the party side of a tournament: which entry belongs to which party, the code that joins
 * it, invites, and removals by an operator. A party spans three tables (entry, ordered members,
 * party row), and the methods here change them together in one transaction. The store does not
 * count members itself: callers say through fromEmptied, emptied and leaveEntry what has become of
 * an entry, and those flags must match the stored rows. The loaders return plain rows for the
 * caller to assemble.
 */
namespace Quillon.Services.Tournaments.InProcess;

internal sealed partial class TournamentStore
{
    /// <summary>
    /// Code is null until SetPartyCode runs, because the inserts that make a party leave the column
    /// out.
    /// </summary>
    public List<(long TournamentId, int EntryId, long PartyId, string? Code)> LoadParties() => Read(
        "SELECT tournament_id, entry_id, party_id, code FROM tournament_parties;",
        reader => (reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2), reader.IsDBNull(3) ? null : reader.GetString(3)));

    /// <summary>
    /// Dismissed invites are returned too, with their flag set, so leaving them out is up to the
    /// caller.
    /// </summary>
    public List<InviteRow> LoadInvites() => Read(
        "SELECT invite_id, tournament_id, party_id, from_user, to_user, dismissed FROM tournament_invites ORDER BY invite_id;",
        reader => new InviteRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt32(5) != 0));

    /// <summary>A sign-up to a party tournament: the entry of one member and its party, in one transaction.</summary>
    public void InsertPartyEntry(long tournamentId, int entryId, long userId, long partyId, DateTime nowUtc) => Write(transaction =>
    {
        Execute(transaction, "INSERT INTO tournament_entries (tournament_id, entry_id, signed_up_ticks) VALUES ($t, $e, $now);", ("$t", tournamentId), ("$e", entryId), ("$now", nowUtc.Ticks));
        // The founder takes position 0, and MoveMember numbers later arrivals on from there.
        Execute(transaction, "INSERT INTO tournament_entry_members (tournament_id, entry_id, user_id, position) VALUES ($t, $e, $u, 0);", ("$t", tournamentId), ("$e", entryId), ("$u", userId));
        Execute(transaction, "INSERT INTO tournament_parties (tournament_id, entry_id, party_id) VALUES ($t, $e, $p);", ("$t", tournamentId), ("$e", entryId), ("$p", partyId));
    });

    /// <summary>
    /// Finds the party by its id alone, so party ids must not repeat across tournaments. A new code
    /// replaces the old one, and an unknown id changes nothing without an error.
    /// </summary>
    public void SetPartyCode(long partyId, string code) => Write(transaction =>
        Execute(transaction, "UPDATE tournament_parties SET code = $code WHERE party_id = $p;", ("$p", partyId), ("$code", code)));

    /// <summary>
    /// Moves a member into another entry (last in order) in one transaction; an entry left empty goes with its party,
    /// so its code no longer joins anyone. A member leaving alone for a party of his own is moved into a new entry.
    /// </summary>
    public void MoveMember(long tournamentId, long userId, int fromEntry, bool fromEmptied, int toEntry, (long PartyId, DateTime SignedUpUtc)? newParty) => Write(transaction =>
    {
        // Matches on tournament and user, not on fromEntry, so it relies on a user being in at
        // most one entry per tournament. It has to come before the insert at the end, or it would
        // delete the new membership as well.
        Execute(transaction, "DELETE FROM tournament_entry_members WHERE tournament_id = $t AND user_id = $u;", ("$t", tournamentId), ("$u", userId));
        // True must mean that the mover was the last member; otherwise the remaining member rows
        // would point at an entry that is gone.
        if (fromEmptied)
        {
            Execute(transaction, "DELETE FROM tournament_parties WHERE tournament_id = $t AND entry_id = $e;", ("$t", tournamentId), ("$e", fromEntry));
            Execute(transaction, "DELETE FROM tournament_entries WHERE tournament_id = $t AND entry_id = $e;", ("$t", tournamentId), ("$e", fromEntry));
        }

        // Null means toEntry already exists and the member joins it. With a value, toEntry must be
        // an entry id not yet used in this tournament, since its entry and party rows are made
        // here.
        if (newParty is { } made)
        {
            Execute(transaction, "INSERT INTO tournament_entries (tournament_id, entry_id, signed_up_ticks) VALUES ($t, $e, $now);", ("$t", tournamentId), ("$e", toEntry), ("$now", made.SignedUpUtc.Ticks));
            Execute(transaction, "INSERT INTO tournament_parties (tournament_id, entry_id, party_id) VALUES ($t, $e, $p);", ("$t", tournamentId), ("$e", toEntry), ("$p", made.PartyId));
        }

        // The next position is the highest plus one, with -1 standing in when there are no
        // members: an empty entry gives 0, and positions 0 and 2 give 3. Gaps left by leavers are
        // not closed, which is harmless because LoadMembers only sorts by position.
        Execute(transaction, "INSERT INTO tournament_entry_members (tournament_id, entry_id, user_id, position) " +
            "VALUES ($t, $e, $u, (SELECT COALESCE(MAX(position), -1) + 1 FROM tournament_entry_members WHERE tournament_id = $t AND entry_id = $e));",
            ("$t", tournamentId), ("$e", toEntry), ("$u", userId));
    });

    /// <summary>
    /// The Dismissed value of the row is not written; the column keeps its default until
    /// DismissInvite sets it. The creation time is stored but is not part of InviteRow.
    /// </summary>
    public void InsertInvite(InviteRow invite, DateTime nowUtc) => Write(transaction => Execute(transaction,
        "INSERT INTO tournament_invites (invite_id, tournament_id, party_id, from_user, to_user, created_ticks) VALUES ($id, $t, $p, $from, $to, $now);",
        ("$id", invite.InviteId), ("$t", invite.TournamentId), ("$p", invite.PartyId), ("$from", invite.FromUser), ("$to", invite.ToUser), ("$now", nowUtc.Ticks)));

    /// <summary>
    /// The row is flagged, not deleted, so LoadInvites still returns it. Repeating the call changes
    /// nothing.
    /// </summary>
    public void DismissInvite(long inviteId) => Write(transaction =>
        Execute(transaction, "UPDATE tournament_invites SET dismissed = 1 WHERE invite_id = $id;", ("$id", inviteId)));

    public List<(long TournamentId, long UserId)> LoadRemovals() => Read(
        "SELECT tournament_id, user_id FROM tournament_removals;", reader => (reader.GetInt64(0), reader.GetInt64(1)));

    /// <summary>
    /// An operator's removal: the user is on record as removed and, before the start (<paramref name="leaveEntry"/>),
    /// out of his entry, which goes with its party when he was alone in it; one transaction.
    /// </summary>
    public void RemoveUser(long tournamentId, long userId, int entryId, bool leaveEntry, bool emptied, DateTime nowUtc) => Write(transaction =>
    {
        // Comes before the test of leaveEntry so that the removal is on record in both cases. A
        // repeated removal keeps its first time and still goes on to the steps below.
        Execute(transaction, "INSERT INTO tournament_removals (tournament_id, user_id, removed_ticks) VALUES ($t, $u, $now) ON CONFLICT DO NOTHING;", ("$t", tournamentId), ("$u", userId), ("$now", nowUtc.Ticks));
        // This return leaves just the lambda: Write still commits the removal record. The entry
        // and its members stay as they are, and emptied is not looked at.
        if (!leaveEntry)
        {
            return;
        }

        Execute(transaction, "DELETE FROM tournament_entry_members WHERE tournament_id = $t AND user_id = $u;", ("$t", tournamentId), ("$u", userId));
        // The caller has counted the members; with others left in the entry, the entry, its party
        // and its code live on.
        if (emptied)
        {
            Execute(transaction, "DELETE FROM tournament_parties WHERE tournament_id = $t AND entry_id = $e;", ("$t", tournamentId), ("$e", entryId));
            Execute(transaction, "DELETE FROM tournament_entries WHERE tournament_id = $t AND entry_id = $e;", ("$t", tournamentId), ("$e", entryId));
        }
    });

    internal sealed record InviteRow(long InviteId, long TournamentId, long PartyId, long FromUser, long ToUser, bool Dismissed);
}
