using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// What the hub of each user rests on: check-in and readiness, taken only from the user's own client (the caller
/// is the connection's user, so nobody checks another in), the confirmations before each next game and match, and
/// the user's hub state worked out from stored times, the bracket and those reports. A check-in is stored (the
/// deadline's close-out rests on it); readiness lives in memory, as a live client reports it again every second.
/// </summary>
public sealed partial class TournamentWorld
{
    private readonly Dictionary<(long MatchId, long UserId), int> _readyForGame = [];
    private readonly HashSet<(long MatchId, long UserId, int Game)> _confirmed = [];

    public ServiceOutcome<TournamentMatchPage> GetMatches(string? playerId, string? sessionTicket, GetMatchesRequest? request) =>
        AsUser(nameof(GetMatches), playerId, sessionTicket, _ =>
        {
            if (request is null || FindRun(nameof(GetMatches), request.TournamentId) is not { } run)
            {
                return NoTournament(nameof(GetMatches), request?.TournamentId);
            }

            if (request.MatchIds is null || request.MatchIds.Count > 100)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, "GetMatches: from 0 to 100 match ids");
            }

            var found = request.MatchIds.Select(id => FindSlot(run, id)).OfType<(PhaseRun Phase, Slot Slot)>().Select(held => DescribeMatch(run, held.Phase, held.Slot)).ToList();
            return ServiceOutcome<TournamentMatchPage>.Success(new TournamentMatchPage(found, 100, found.Count));
        });

    /// <summary>The caller is at his match (checked in from now on) and ready for its next game or not.</summary>
    public ServiceOutcome<TournamentMatch> ReportMatchPresence(string? playerId, string? sessionTicket, MatchPresenceRequest? request) =>
        AsUser(nameof(ReportMatchPresence), playerId, sessionTicket, user =>
        {
            if (request is null || FindRun(nameof(ReportMatchPresence), request.TournamentId) is not { } run || FindSlot(run, request.MatchId) is not var (phase, slot))
            {
                return ServiceError.Of(ServiceErrorCode.TournamentNotFound, $"ReportMatchPresence: no match {request?.MatchId} in tournament {request?.TournamentId}");
            }

            if (slot.IsClosed || !TeamOf(run, slot, user.UserId).HasValue || IsRemoved(run, user.UserId))
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"ReportMatchPresence: user {user.UserId} plays no open match {slot.Id}");
            }

            var match = DescribeMatch(run, phase, slot);
            CheckIn(slot, user.UserId, Clock.UtcNow);
            if (request.Ready)
            {
                _readyForGame[(slot.Id, user.UserId)] = match.GameCount;
            }
            else
            {
                _readyForGame.Remove((slot.Id, user.UserId));
            }

            return ServiceOutcome<TournamentMatch>.Success(DescribeMatch(run, phase, slot));
        });

    /// <summary>Confirms the caller for his active match's next game; the tournament as it stands after.</summary>
    public ServiceOutcome<TournamentRecord> ConfirmReady(string? playerId, string? sessionTicket, ConfirmReadyRequest? request) =>
        AsUser(nameof(ConfirmReady), playerId, sessionTicket, user =>
        {
            if (FindRun(nameof(ConfirmReady), request?.TournamentId) is not { } run)
            {
                return NoTournament(nameof(ConfirmReady), request?.TournamentId);
            }

            if (ActiveSlot(run, user.UserId) is var (phase, slot))
            {
                _confirmed.Add((slot.Id, user.UserId, DescribeMatch(run, phase, slot).GameCount));
            }

            return ServiceOutcome<TournamentRecord>.Success(Describe(run, user.UserId));
        });

    /// <summary>Whether the user said, for the game now due, that he is ready.</summary>
    private bool IsReady(long matchId, long userId, int gameCount) => _readyForGame.TryGetValue((matchId, userId), out var game) && game == gameCount;

    /// <summary>
    /// The user's hub state: around the sign-up window before the start, the start's pause, then by his own match —
    /// waiting for his confirmation before each next game and match, playing it, a partial match past its start
    /// deadline, an unfinished game past its finish deadline — and once his phase is done or he is out, waiting for
    /// the next phase or the end; the end's own pause, then ended.
    /// </summary>
    private HubState HubStateOf(Edition run, TournamentRecord record, Entry? entry, long userId, DateTime now)
    {
        var starting = TimeSpan.FromSeconds(Settings.StartingSeconds);
        if (run.Cancelled)
        {
            return HubState.Ended;
        }

        if (run.EndedUtc is { } ended)
        {
            return now < ended + starting ? HubState.Ending : HubState.Ended;
        }

        if (IsRemoved(run, userId))
        {
            return HubState.RemovedByAdmin;
        }

        if (run.Phases.Count == 0)
        {
            return HubStates.Of(record, now, TimeSpan.FromMinutes(Settings.SignUpLeadMinutes), starting);
        }

        if (now < run.Definition.StartUtc + starting)
        {
            return HubState.StartingUp;
        }

        if (entry is null)
        {
            return HubState.Running;
        }

        var phase = run.Phases[^1];
        if (!phase.Seeds.Contains(entry.Id))
        {
            return HubState.AwaitingTournamentEnd;
        }

        var last = phase.PhaseId == run.Definition.Phases.Count;
        if (ActiveSlot(run, userId) is not var (_, slot))
        {
            var progress = phase.Bracket?.Progress(entry.Id);
            var done = progress is { } reached ? reached != 0 : phase.Slots.Where(s => s.Pair!.Contains(entry.Id)).All(s => s.IsClosed);
            return !done ? HubState.Running
                : progress is > 0 and < long.MaxValue || last ? HubState.AwaitingTournamentEnd
                : HubState.AwaitingNextPhase;
        }

        if (now < phase.StartedUtc + TimeSpan.FromMinutes((slot.Round - 1) * (long)phase.Definition.RoundMinutes))
        {
            return HubState.Running;
        }

        var match = DescribeMatch(run, phase, slot);
        var round = new TournamentRound(slot.Round, phase.StartedUtc + TimeSpan.FromMinutes((slot.Round - 1) * (long)phase.Definition.RoundMinutes),
            phase.Definition.RoundMinutes, phase.Definition.MinGameMinutes, phase.Definition.GamesPerMatch);
        if (slot.IsPlayable && now >= TournamentRules.NextGameFinishDeadline(match, round))
        {
            return HubState.OverdueMatchClosing;
        }

        var partial = !slot.IsPlayable || match.Users.GroupBy(user => user.TeamId).Any(team => !team.Any(user => user.CheckedIn));
        if (partial && now >= TournamentRules.StartDeadline(round, TimeSpan.FromMinutes(Settings.StartDeadlineMinutes)))
        {
            return HubState.ResolvingPartialMatch;
        }

        return _confirmed.Contains((slot.Id, userId, match.GameCount)) ? HubState.MatchOngoing : HubState.AwaitingReadyConfirmation;
    }

    /// <summary>The user's first open match of the phase under way, by round; none when he has none.</summary>
    private (PhaseRun Phase, Slot Slot)? ActiveSlot(Edition run, long userId)
    {
        if (run.EndedUtc is not null || run.Phases.Count == 0 || run.EntryOf(userId) is not { } entry)
        {
            return null;
        }

        var phase = run.Phases[^1];
        return phase.Slots.FirstOrDefault(slot => !slot.IsClosed && slot.Teams.Contains(entry.Id)) is { } open ? (phase, open) : null;
    }

    private static (PhaseRun Phase, Slot Slot)? FindSlot(Edition run, long matchId) =>
        run.Phases.Select(phase => (Phase: phase, Slot: phase.Slot(matchId))).FirstOrDefault(found => found.Slot is not null) is { Slot: not null } hit ? (hit.Phase, hit.Slot) : null;

    /// <summary>The user's team in the match, from 1; none when he is not one of its users.</summary>
    private static int? TeamOf(Edition run, Slot slot, long userId)
    {
        var teams = slot.Teams;
        for (var team = 0; team < teams.Count; team++)
        {
            if (teams[team] != 0 && run.Entries.FirstOrDefault(entry => entry.Id == teams[team]) is { } entry && entry.Members.Contains(userId))
            {
                return team + 1;
            }
        }

        return null;
    }
}
