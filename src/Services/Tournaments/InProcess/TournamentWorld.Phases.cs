/*
 * Runs tournaments by the clock: it rebuilds their state from the store, creates new editions,
 * starts phases, closes overdue matches and ends each tournament with places and prizes. Settle is
 * the driver; it calls Advance for each live tournament, which lays out a phase, lets its matches
 * close and then seeds the next. A phase is stored only as its seeds, start time and first match
 * id, so loading lays it out again and replays the stored results through the same Apply that live
 * results use. New results and phases go to the store before memory. The Describe methods only
 * read this state and turn it into the records users see.
 */
using System.Text.Json;
using Quillon.Services.Calls;
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Services.Tournaments.InProcess;

public sealed partial class TournamentWorld
{
    // ---- loading and making ----

    private void Load()
    {
        foreach (var user in _store.LoadUsers())
        {
            Remember(user);
        }

        // Tournaments come before entries and phases because both look up their tournament in
        // _runs, and rows whose tournament was left out are skipped there.
        foreach (var (id, text, cancelled, ended) in _store.LoadTournaments())
        {
            TournamentDefinition? definition;
            try
            {
                definition = JsonSerializer.Deserialize<TournamentDefinition>(text, Json);
            }
            catch (JsonException exception)
            {
                // One unreadable definition must not stop the rest from loading, so it is logged
                // and passed over.
                _log.Write(ServiceLogLevel.Error, LogSource, $"Tournament {id} cannot be read and is left out: {exception.Message}");
                continue;
            }

            // The JSON text "null" parses without an exception but gives no definition.
            if (definition is null)
            {
                continue;
            }

            _runs[id] = new Edition(id, definition) { Cancelled = cancelled, EndedUtc = ended };
            _editions.Add(definition.Key);
        }

        // A lookup gives an empty sequence for a missing key, so an entry without member rows
        // loads with an empty member list instead of throwing.
        var members = _store.LoadMembers().ToLookup(row => (row.TournamentId, row.EntryId), row => row.UserId);
        foreach (var (tournamentId, entryId, signedUp, place, delivered) in _store.LoadEntries())
        {
            if (_runs.TryGetValue(tournamentId, out var run))
            {
                run.Entries.Add(new Entry(entryId, signedUp, [.. members[(tournamentId, entryId)]]) { FinalPlace = place, PrizeDelivered = delivered });
            }
        }

        LoadParties();
        var results = _store.LoadResults().ToLookup(row => (row.TournamentId, row.PhaseId));
        foreach (var (tournamentId, phaseId, started, firstMatch, seeds) in _store.LoadPhases())
        {
            // Lay indexes the definition's phases with phaseId - 1, so an id outside 1 to the
            // phase count is skipped before it can throw.
            if (!_runs.TryGetValue(tournamentId, out var run) || phaseId < 1 || phaseId > run.Definition.Phases.Count)
            {
                continue;
            }

            // The layout is not stored but computed again from the seeds, and it must put the same
            // match under the same id as when the phase started, or results would land on other
            // matches.
            var phase = Lay(run, phaseId, started, firstMatch, TournamentStore.Split(seeds));
            run.Phases.Add(phase);
            foreach (var result in results[(tournamentId, phaseId)])
            {
                // A result for an unknown match or for one already closed is skipped, so a
                // repeated row cannot count twice in the standings.
                if (phase.Slot(result.MatchId) is { } slot && !slot.IsClosed)
                {
                    Apply(phase, slot, result);
                }
            }
        }

        LoadGames();
    }

    /// <summary>
    /// Takes a new id and writes the tournament to the store before adding it to memory. The
    /// definition is serialized with the same Json options that Load reads it with, so the two must
    /// stay in step. Adding the key to _editions is what stops Settle from making the edition
    /// again.
    /// </summary>
    private long Create(TournamentDefinition definition)
    {
        var id = _store.TakeIds("tournament", 1);
        _store.InsertTournament(id, definition.Key, JsonSerializer.Serialize(definition, Json), Clock.UtcNow);
        _runs[id] = new Edition(id, definition);
        _editions.Add(definition.Key);
        _log.Write(ServiceLogLevel.Info, LogSource, $"Tournament {id} \"{definition.Key}\" starts {definition.StartUtc:u}");
        return id;
    }

    // ---- the time rules ----

    /// <summary>Makes the authored editions now inside the window, then moves every tournament on to what the clock has made due.</summary>
    private void Settle(DateTime now)
    {
        var window = TimeSpan.FromDays(Settings.ListWindowDays);
        foreach (var entry in _catalog.Entries)
        {
            foreach (var edition in entry.Editions(now, window))
            {
                // The window yields the same edition on repeated calls, so its key decides whether
                // it is already made; cancelled and ended tournaments keep their keys too.
                if (!_editions.Contains(edition.Key))
                {
                    Create(edition);
                }
            }
        }

        foreach (var run in _runs.Values)
        {
            if (!run.Cancelled && run.EndedUtc is null)
            {
                Advance(run, now);
            }
        }
    }

    /// <summary>
    /// Moves one tournament as far as the clock allows, several phases in one call if the clock has
    /// passed them all. Start and end times come from the schedule and the results, not from now,
    /// so a late call gives the same times as a punctual one.
    /// </summary>
    private void Advance(Edition run, DateTime now)
    {
        var definition = run.Definition;
        while (!run.Cancelled && run.EndedUtc is null)
        {
            if (run.Phases.Count == 0)
            {
                if (now < definition.StartUtc)
                {
                    return;
                }

                // With no entry able to start, the tournament ends at its start time with no
                // phases, which leaves each entry at place 0.
                if (Starting(run) is not { Length: > 0 } starting)
                {
                    End(run, definition.StartUtc);
                    return;
                }

                StartPhase(run, 1, definition.StartUtc, starting);
                continue;
            }

            var phase = run.Phases[^1];
            // Overdue matches are closed before the finished check, since closing the last of them
            // may be what finishes the phase.
            CloseOverdue(run, phase, now);
            if (!phase.IsFinished)
            {
                return;
            }

            var finished = phase.FinishedUtc;
            if (phase.PhaseId == definition.Phases.Count)
            {
                End(run, finished);
                return;
            }

            // Phase ids count from 1 and the list from 0, so the current id is the next phase's
            // index: after phase 1, Phases[1] is the second.
            var next = definition.Phases[phase.PhaseId];
            // The next phase waits for both its schedule and the current one's end: scheduled for
            // 14:00 but finished at 14:20, it starts at 14:20.
            var startAt = Later(definition.StartUtc + TimeSpan.FromMinutes(next.StartMinutes), finished);
            if (now < startAt)
            {
                return;
            }

            StartPhase(run, phase.PhaseId + 1, startAt, Advancing(run, phase, next));
        }
    }

    /// <summary>
    /// Lays the phase out twice: first with ids from 0 just to count the matches, then with the
    /// real ids once that many are reserved. The stored first id and seeds are all Load needs to
    /// rebuild it, so they are written before the phase joins the run.
    /// </summary>
    private void StartPhase(Edition run, int phaseId, DateTime startedUtc, int[] seeds)
    {
        var count = Lay(run, phaseId, startedUtc, 0, seeds).Slots.Count;
        // A phase without matches reserves no ids and stores 0 as its first.
        var first = count == 0 ? 0 : _store.TakeIds("match", count);
        _store.InsertPhase(run.Id, phaseId, startedUtc, first, seeds);
        run.Phases.Add(Lay(run, phaseId, startedUtc, first, seeds));
    }

    /// <summary>The phase's matches for its seeds, ids rising from the first with the layout's order.</summary>
    private static PhaseRun Lay(Edition run, int phaseId, DateTime startedUtc, long firstMatchId, int[] seeds)
    {
        var definition = run.Definition.Phases[phaseId - 1];
        var phase = new PhaseRun(phaseId, definition, startedUtc, seeds);
        switch (definition.Format)
        {
            // Elimination matches take their round, number and side from the bracket's cells, and
            // Apply reports back by round and number, so these must stay unchanged. Ids follow the
            // order of Matches: with first id 100, the third match is 102.
            case PhaseFormat.SingleElimination or PhaseFormat.DoubleElimination:
                phase.Bracket = EliminationBracket.Start(definition.Format == PhaseFormat.DoubleElimination, seeds);
                foreach (var match in phase.Bracket.Matches)
                {
                    phase.Slots.Add(new Slot(firstMatchId + phase.Slots.Count, match.Cell.Round, match.Cell.Number, 0, (int)match.Cell.Side) { Bracket = match });
                }

                phase.RoundCount = phase.Bracket.Rounds;
                break;
            // Any other format is laid out as round robin. Zero groups means one pool, whose
            // matches and standings carry group 0; real groups are numbered from 1.
            default:
                var groups = RoundRobin.SnakeGroups(seeds, Math.Max(1, definition.Groups));
                var schedules = groups.Select(RoundRobin.Schedule).ToList();
                // The phase lasts as many rounds as its longest group schedule.
                phase.RoundCount = schedules.Count == 0 ? 0 : schedules.Max(schedule => schedule.Count);
                for (var round = 0; round < phase.RoundCount; round++)
                {
                    for (var group = 0; group < schedules.Count; group++)
                    {
                        // A smaller group can run out of rounds before the others and simply adds
                        // no matches here.
                        if (round >= schedules[group].Count)
                        {
                            continue;
                        }

                        // Match numbers start again at 1 for each group in each round.
                        var number = 1;
                        foreach (var (team1, team2) in schedules[group][round])
                        {
                            phase.Slots.Add(new Slot(firstMatchId + phase.Slots.Count, round + 1, number++, definition.Groups > 0 ? group + 1 : 0, 0) { Pair = [team1, team2] });
                        }
                    }
                }

                for (var group = 0; group < groups.Count; group++)
                {
                    foreach (var entry in groups[group])
                    {
                        // The standing keeps the entry's seed in the whole phase, not its position
                        // within the group.
                        phase.Standings[entry] = new Standing(entry, Array.IndexOf(seeds, entry) + 1);
                        phase.GroupOf[entry] = definition.Groups > 0 ? group + 1 : 0;
                    }
                }

                break;
        }

        return phase;
    }

    /// <summary>Settles the phase's games, then closes every match whose round's deadline has passed.</summary>
    private void CloseOverdue(Edition run, PhaseRun phase, DateTime now)
    {
        SettleGames(run, phase, now);
        for (var round = 1; round <= phase.RoundCount; round++)
        {
            var deadline = phase.Deadline(round);
            // Later rounds have later deadlines, so the first one still ahead ends the search. A
            // deadline equal to now counts as passed.
            if (deadline > now)
            {
                return;
            }

            // Rounds go in order so that winners of an earlier round can reach their next match
            // before that round is checked. The list is copied first because closing a match
            // changes the very properties the filter reads.
            foreach (var slot in phase.Slots.Where(slot => slot.Round == round && !slot.IsClosed && slot.IsPlayable).ToList())
            {
                CloseOut(run, phase, slot, deadline);
            }
        }
    }

    /// <summary>
    /// Decides the winner from the points: [2, 1] gives 1 and [0, 3] gives 2. Without a decision, a
    /// group match keeps 0, while a bracket match goes to the lower seed number, so seeds 5 against
    /// 3 give 2.
    /// </summary>
    private void Record(Edition run, PhaseRun phase, Slot slot, int[] points, bool closedOut, DateTime closedUtc)
    {
        var winnerSlot = 0;
        if (points.Length == 2 && points[0] != points[1])
        {
            winnerSlot = points[0] > points[1] ? 1 : 2;
        }
        else if (phase.Bracket is not null)
        {
            // An elimination match always sends someone on: on a tie, the better seed.
            winnerSlot = phase.SeedOf(slot.Teams[0]) < phase.SeedOf(slot.Teams[1]) ? 1 : 2;
        }

        Record(run, phase, slot, points, closedOut, closedUtc, winnerSlot);
    }

    /// <summary>Stores a match's end with the winner decided (0: nobody, which only a group allows).</summary>
    private void Record(Edition run, PhaseRun phase, Slot slot, int[] points, bool closedOut, DateTime closedUtc, int winnerSlot)
    {
        var result = new TournamentStore.ResultRow(slot.Id, run.Id, phase.PhaseId, winnerSlot, points, closedOut, closedUtc);
        // The row is stored before it is applied, so memory does not get ahead of the store.
        _store.InsertResult(result);
        Apply(phase, slot, result);
    }

    /// <summary>
    /// Puts a result into memory only, for both new results and those replayed by Load. Calling it
    /// twice for one match would count twice in a group, so callers must make sure the match is
    /// still open.
    /// </summary>
    private static void Apply(PhaseRun phase, Slot slot, TournamentStore.ResultRow result)
    {
        slot.Result = result;
        if (phase.Bracket is not null)
        {
            // The bracket itself moves the teams on. Standings stay empty for a bracket phase;
            // BracketStandings works them out when scores are asked for.
            phase.Bracket.Report(slot.Round, slot.Number, result.WinnerSlot);
            return;
        }

        var (one, two) = (phase.Standings[slot.Pair![0]], phase.Standings[slot.Pair[1]]);
        // Only a closed-out match without a winner is a loss for both. A played draw also has
        // winner 0 but is not closed out, so it goes to RecordRoundRobin, which needs two point
        // values.
        if (result.ClosedOut && result.WinnerSlot == 0)
        {
            // Nobody came: both lose.
            one.RoundsPlayed++;
            two.RoundsPlayed++;
            one.MatchLosses++;
            two.MatchLosses++;
        }
        else
        {
            Standing.RecordRoundRobin(one, two, result.Points[0], result.Points[1], result.WinnerSlot);
        }
    }

    /// <summary>
    /// Who goes on to the next phase, in seed order: from groups the best of each by the places spread over them
    /// (all firsts, then all seconds, …), from a bracket the ones who went furthest; everyone when the next phase takes 0.
    /// </summary>
    private static int[] Advancing(Edition run, PhaseRun phase, PhaseDefinition next)
    {
        // The number going on is capped at the entries in this phase.
        var take = next.MaxTeams <= 0 ? phase.Seeds.Length : Math.Min(next.MaxTeams, phase.Seeds.Length);
        if (phase.Bracket is not null)
        {
            // Entries with equal bracket progress are ordered by their seed in this phase.
            return [.. phase.Seeds.OrderByDescending(entry => phase.Bracket.Progress(entry)).ThenBy(phase.SeedOf).Take(take)];
        }

        var groups = phase.Standings.Values.GroupBy(standing => phase.GroupOf[standing.Entry]).OrderBy(group => group.Key).Select(group => Standing.Ranked(group)).ToList();
        // Each group gets its own number of places. If two groups get 2 and 1, the loop below
        // gives first of group 1, first of group 2, then second of group 1.
        var each = RoundRobin.Advancing(take, groups.Count);
        var order = new List<int>();
        for (var position = 0; position < groups.Max(group => group.Count); position++)
        {
            for (var g = 0; g < groups.Count; g++)
            {
                // Groups may differ in size and in places, so both limits are checked for each
                // position.
                if (position < each[g] && position < groups[g].Count)
                {
                    order.Add(groups[g][position].Entry);
                }
            }
        }

        return [.. order];
    }

    /// <summary>
    /// Ends the tournament: each entry's final place (1 + the entries that went further, over every phase), the
    /// winners, and the prizes granted server to server into the members' backend inventories.
    /// </summary>
    private void End(Edition run, DateTime endedUtc)
    {
        var progress = new Dictionary<int, long>();
        foreach (var entry in run.Entries)
        {
            // Phases are in playing order, so the last one that seeds the entry is the furthest it
            // reached.
            var reached = run.Phases.LastOrDefault(phase => phase.Seeds.Contains(entry.Id));
            // The phase id sits above bit 40 and the progress inside the phase below it, so
            // reaching a later phase outranks anything done in an earlier one: phase 2 with
            // progress 1 beats phase 1 with the highest progress. An entry in no phase gets 0.
            progress[entry.Id] = reached is null ? 0 : ((long)reached.PhaseId << 40) + reached.InPhaseProgress(entry.Id);
        }

        var places = FinalPlaces.Of(progress);
        var stored = new Dictionary<int, (int, bool)>();
        foreach (var entry in run.Entries)
        {
            // An entry that signed up but was not seeded into the first phase gets place 0,
            // meaning unplaced, whatever the ranking says.
            entry.FinalPlace = run.Phases.Count == 0 || !run.Phases[0].Seeds.Contains(entry.Id) ? 0 : places[entry.Id];
            // Grant reads FinalPlace, so the place must be set first. An entry already marked as
            // delivered is not granted again.
            entry.PrizeDelivered = entry.PrizeDelivered || Grant(run, entry);
            stored[entry.Id] = (entry.FinalPlace, entry.PrizeDelivered);
        }

        // The end is stored after the grants, so if the process stops in between, the tournament
        // ends again after loading, and the grant keys are then the same as before.
        _store.End(run.Id, endedUtc, stored);
        run.EndedUtc = endedUtc;
        _log.Write(ServiceLogLevel.Info, LogSource, $"Tournament {run.Id} ended with {run.Entries.Count} entries");
    }

    /// <summary>Grants an entry's prize to each member once (a grant key per tournament, user and item); true when all went out.</summary>
    private bool Grant(Edition run, Entry entry)
    {
        // Both ends of the range count: a prize for places 1 to 3 goes to 1, 2 and 3, and an entry
        // inside several ranges gets them all.
        var prizes = run.Definition.Prizes.Where(prize => entry.FinalPlace >= prize.FirstPlace && entry.FinalPlace <= prize.LastPlace).ToList();
        if (prizes.Count == 0 || entry.FinalPlace == 0)
        {
            // False here means that no prize was due, so an undelivered mark alone does not show a
            // failed grant.
            return false;
        }

        var delivered = true;
        foreach (var userId in entry.Members)
        {
            // A member must be a known user, or this lookup throws.
            var player = _users[userId].BackendPlayerId;
            foreach (var item in prizes.SelectMany(prize => prize.Items))
            {
                // The key holds nothing that changes between tries, which lets the backend
                // recognise a repeated grant.
                var key = $"tournament:{run.Id}:prize:{userId}:{item.ExternalId}";
                // Tournament points are added to a player statistic; other prizes are granted as
                // items.
                var outcome = item.ExternalId == TournamentPointsPrize
                    ? _backend.Trusted.AddToStatisticOnce(key, player, TournamentPointsPrize, item.Amount).Error
                    : _backend.Trusted.GrantItemsOnce(key, player, item.ExternalId, item.Amount).Error;
                // A failure is noted but does not stop the loop, so the other items and members
                // still get theirs.
                if (outcome is not null)
                {
                    delivered = false;
                    _log.Write(ServiceLogLevel.Error, LogSource, $"The prize {item.ExternalId} of tournament {run.Id} did not reach user {userId}: {outcome.Message}");
                }
            }
        }

        return delivered;
    }

    private static DateTime Later(DateTime one, DateTime two) => one > two ? one : two;

    // ---- what users are told ----

    private TournamentRecord Describe(Edition run, long userId)
    {
        var now = Clock.UtcNow;
        var definition = run.Definition;
        var entry = run.EntryOf(userId);
        // The order matters: a cancelled or ended tournament may also have phases, so those states
        // are tested before InProgress. SignUpClosed remains when the start time has passed but no
        // phase has been started yet.
        var state = run.Cancelled ? TournamentState.Cancelled
            : run.EndedUtc is not null ? TournamentState.Ended
            : run.Phases.Count > 0 ? TournamentState.InProgress
            : now < definition.SignUpOpensUtc ? TournamentState.Upcoming
            : now < definition.StartUtc ? TournamentState.SignUpOpen
            : TournamentState.SignUpClosed;
        var current = run.Phases.LastOrDefault();
        // The pattern fails when the user has no active match, and the id is then 0.
        var activeMatch = ActiveSlot(run, userId) is var (_, active) ? active.Id : 0;
        var phases = definition.Phases.Select((phase, index) => DescribePhase(run, index + 1)).ToList();
        // EndUtc is the real end, or else a forecast from the last phase's last round.
        // NextPhaseUtc is the start before any phase runs, then the later of the next phase's
        // schedule and the current one's actual or latest end, and in the last phase the
        // tournament's end.
        var record = new TournamentRecord
        {
            Id = run.Id,
            State = state,
            Name = definition.Name,
            SponsorName = definition.SponsorName,
            Description = definition.Description,
            SignUpOpensUtc = definition.SignUpOpensUtc,
            StartUtc = definition.StartUtc,
            EndUtc = run.EndedUtc ?? (phases[^1].Rounds is [.., var last] ? last.StartUtc + TimeSpan.FromMinutes(last.MaxLengthMinutes) : phases[^1].StartUtc),
            InvitationOnly = definition.InvitationOnly,
            PartySize = definition.PartySize,
            MaxTeams = definition.MaxTeams,
            SignedUpTeams = run.Entries.Count,
            CustomRequirements = new Dictionary<string, string>(definition.Requirements, StringComparer.Ordinal),
            CustomProperties = new Dictionary<string, string>(definition.Properties, StringComparer.Ordinal),
            Phases = phases,
            CurrentPhaseId = run.EndedUtc is null && current is not null ? current.PhaseId : 0,
            NextPhaseUtc = current is null ? definition.StartUtc
                : current.PhaseId < definition.Phases.Count ? Later(definition.StartUtc + TimeSpan.FromMinutes(definition.Phases[current.PhaseId].StartMinutes), current.IsFinished ? current.FinishedUtc : current.Deadline(current.RoundCount))
                : run.EndedUtc ?? current.Deadline(current.RoundCount),
            Prizes = definition.Prizes,
            SignUp = SignUpOf(run, entry, userId),
            Party = DescribeParty(run, entry, userId),
            Winners = run.EndedUtc is null ? [] : [.. run.Entries.Where(e => e.FinalPlace == 1).SelectMany(e => e.Members).Select(Participant)],
            ActiveMatchId = activeMatch,
        };
        // The hub state is worked out from the finished record, so it is added in a second step.
        return record with { HubState = HubStateOf(run, record, entry, userId, now) };
    }

    /// <summary>
    /// Describes a phase from its real layout once started, and before that from a forecast based
    /// on the definition.
    /// </summary>
    private TournamentPhase DescribePhase(Edition run, int phaseId)
    {
        var definition = run.Definition.Phases[phaseId - 1];
        var started = run.Phases.FirstOrDefault(phase => phase.PhaseId == phaseId);
        var start = started?.StartedUtc ?? run.Definition.StartUtc + TimeSpan.FromMinutes(definition.StartMinutes);
        // The first phase's forecast uses the entries signed up so far, later ones their team
        // limit, and both assume at least 2 teams.
        var teams = started?.Seeds.Length ?? (phaseId == 1 ? Math.Max(run.Entries.Count, 2) : Math.Max(definition.MaxTeams, 2));
        // The round robin forecast uses the largest group, rounding up: 10 teams in 4 groups give
        // (10 + 3) / 4 = 3 teams.
        var rounds = started?.RoundCount ?? definition.Format switch
        {
            PhaseFormat.SingleElimination => SingleElimination.Rounds(SingleElimination.Size(teams)),
            PhaseFormat.DoubleElimination => DoubleElimination.Rounds(DoubleElimination.Size(teams)),
            PhaseFormat.RoundRobin => RoundRobin.RoundCount((teams + Math.Max(1, definition.Groups) - 1) / Math.Max(1, definition.Groups)),
            _ => definition.ArenaRounds,
        };
        // With groups, MaxTeams is given per group: 16 teams in 4 groups show as 4. Round starts
        // are spaced by the round length, so with 30 minutes the third starts 60 minutes in.
        return new TournamentPhase
        {
            Id = phaseId,
            Format = definition.Format,
            StartUtc = start,
            MaxTeams = definition.Groups > 0 && definition.MaxTeams > 0 ? definition.MaxTeams / definition.Groups : definition.MaxTeams,
            MaxTeamsPerMatch = definition.TeamsPerMatch,
            MinTeamsPerMatch = 2,
            MaxLosses = definition.MaxLosses,
            GroupCount = definition.Groups,
            LoserBracketSeeded = false,
            BracketSize = started?.Bracket?.Size ?? 0,
            Rounds = [.. Enumerable.Range(1, rounds).Select(round => new TournamentRound(round, start + TimeSpan.FromMinutes((round - 1) * (long)definition.RoundMinutes),
                definition.RoundMinutes, definition.MinGameMinutes, definition.GamesPerMatch))],
        };
    }

    private TournamentMatch DescribeMatch(Edition run, PhaseRun phase, Slot slot)
    {
        var teams = slot.Teams;
        var users = new List<TournamentMatchUser>();
        for (var team = 0; team < teams.Count; team++)
        {
            // Team 0 is a side not yet known, so it adds no users, but the other side keeps its
            // team number.
            if (teams[team] != 0 && run.Entries.FirstOrDefault(entry => entry.Id == teams[team]) is { } entry)
            {
                // Points come from the stored result when it has a value for this team, otherwise
                // from the match's current team points.
                var points = slot.Result is { } result && team < result.Points.Length ? result.Points[team] : TeamPoints(slot)[team];
                users.AddRange(entry.Members.Select(userId => new TournamentMatchUser(userId, (byte)(team + 1), slot.CheckedIn.Contains(userId), _users[userId].Nick, points)
                {
                    BackendPlayerId = _users[userId].BackendPlayerId,
                }));
            }
        }

        // Closed states come first because a bracket match with both teams stays playable by its
        // own test after it is closed. With one team known the state is AwaitingOpponent, with
        // none it is New.
        var state = slot.Result is { ClosedOut: true } ? MatchState.ClosedOut
            : slot.IsClosed ? MatchState.MatchOver
            : slot.IsPlayable && slot.OpenGame is not null ? MatchState.GameOngoing
            : slot.IsPlayable && slot.CountedGames > 0 ? MatchState.GameOver
            : slot.IsPlayable ? MatchState.New
            : teams.Any(team => team != 0) ? MatchState.AwaitingOpponent
            : MatchState.New;
        var described = new TournamentMatch
        {
            Id = slot.Id,
            TournamentId = run.Id,
            PhaseId = phase.PhaseId,
            RoundId = slot.Round,
            GroupId = slot.Group,
            Number = slot.Number,
            BracketSide = slot.Side,
            State = state,
            Users = users,
            MaxGameCount = phase.Definition.GamesPerMatch,
            GameCount = slot.CountedGames,
            DeadlineUtc = phase.Deadline(slot.Round),
            Secret = slot.IsPlayable && !slot.IsClosed ? SecretOf(slot) : slot.Secret ?? "",
            WinnerTeamId = (byte)slot.WinnerSlot,
        };

        // Readiness holds for the game it was reported for only.
        return described with { Users = [.. described.Users.Select(user => user with { Ready = IsReady(slot.Id, user.UserId, described.GameCount) })] };
    }

    private List<TournamentScore> Scores(Edition run, PhaseRun phase)
    {
        var standings = phase.Bracket is null ? phase.Standings.Values.ToList() : BracketStandings(phase);
        var scores = new List<TournamentScore>();
        // A bracket phase has no group entries, so all its standings fall into group 0.
        foreach (var group in standings.GroupBy(standing => phase.GroupOf.GetValueOrDefault(standing.Entry)).OrderBy(group => group.Key))
        {
            // Bracket progress of 0 is ranked just below long.MaxValue and above all other values;
            // these two are also the values that count as active below. Equal progress is ordered
            // by seed, and positions start at 1 in each group.
            var ranked = phase.Bracket is null ? Standing.Ranked(group) : [.. group.OrderByDescending(s => phase.Bracket.Progress(s.Entry) == 0 ? long.MaxValue - 1 : phase.Bracket.Progress(s.Entry)).ThenBy(s => s.Seed)];
            scores.AddRange(ranked.Select((standing, position) => new TournamentScore
            {
                Position = position + 1,
                Seed = standing.Seed,
                GroupId = group.Key,
                TotalPoints = standing.Points,
                MatchWins = standing.MatchWins,
                MatchLosses = standing.MatchLosses,
                GameWins = standing.GameWins,
                GameLosses = standing.GameLosses,
                FirstSummedStat = standing.Scored,
                RoundsPlayed = standing.RoundsPlayed,
                IsActive = phase.Bracket is null ? !phase.IsFinished : phase.Bracket.Progress(standing.Entry) is 0 or long.MaxValue,
                Users = run.Entries.FirstOrDefault(entry => entry.Id == standing.Entry)?.Members.Select(Participant).ToList() ?? [],
            }));
        }

        return scores;
    }

    /// <summary>
    /// Rebuilds win, loss and score totals from the bracket's results on each call, so nothing has
    /// to be kept in step with the matches.
    /// </summary>
    private static List<Standing> BracketStandings(PhaseRun phase)
    {
        var standings = phase.Seeds.Select((entry, i) => new Standing(entry, i + 1)).ToDictionary(standing => standing.Entry);
        // A match counts only if it has a result and both a winner and a loser, so one that closed
        // without an opponent adds nothing.
        foreach (var slot in phase.Slots.Where(slot => slot.Result is not null && slot.Bracket is { Winner: not 0, Loser: not 0 }))
        {
            var winner = standings[slot.Bracket!.Winner];
            var loser = standings[slot.Bracket.Loser];
            winner.MatchWins++;
            winner.Points += RoundRobin.PointsForWin;
            loser.MatchLosses++;
            winner.RoundsPlayed++;
            loser.RoundsPlayed++;
            var points = slot.Result!.Points;
            // WinnerSlot is 1 or 2: for 1 the winner reads points[0] and the loser points[1], for
            // 2 the other way round.
            winner.Scored += points[slot.WinnerSlot - 1];
            loser.Scored += points[2 - slot.WinnerSlot];
        }

        return [.. standings.Values];
    }

    /// <summary>
    /// An unknown user gets an empty nick instead of an exception.
    /// </summary>
    private TournamentParticipant Participant(long userId) => new(userId, _users.TryGetValue(userId, out var user) ? user.Nick : "");

    // ---- the world's own records ----

    private sealed class Edition(long id, TournamentDefinition definition)
    {
        public long Id { get; } = id;

        public TournamentDefinition Definition { get; } = definition;

        public bool Cancelled { get; set; }

        /// <summary>
        /// Null until the end; Settle and Advance leave a tournament alone once it is set.
        /// </summary>
        public DateTime? EndedUtc { get; set; }

        /// <summary>In sign-up order: an entry's id is its place in it, from 1.</summary>
        public List<Entry> Entries { get; } = [];

        /// <summary>
        /// Phases started so far. Advance takes the last as the current one, so they must be added
        /// in phase order.
        /// </summary>
        public List<PhaseRun> Phases { get; } = [];

        /// <summary>
        /// The entry that has the user among its members, or null if the user is in none.
        /// </summary>
        public Entry? EntryOf(long userId) => Entries.FirstOrDefault(entry => entry.Members.Contains(userId));
    }

    private sealed class Entry(int id, DateTime signedUpUtc, List<long> members)
    {
        public int Id { get; } = id;

        public DateTime SignedUpUtc { get; } = signedUpUtc;

        public List<long> Members { get; } = members;

        /// <summary>
        /// 0 until the tournament ends, and still 0 afterwards for an entry that was not in the
        /// first phase.
        /// </summary>
        public int FinalPlace { get; set; }

        public bool PrizeDelivered { get; set; }

        /// <summary>In a party tournament the entry is a party: its id and its code, none until asked for.</summary>
        public long PartyId { get; set; }

        public string? Code { get; set; }
    }

    private sealed class PhaseRun(int phaseId, PhaseDefinition definition, DateTime startedUtc, int[] seeds)
    {
        public int PhaseId { get; } = phaseId;

        public PhaseDefinition Definition { get; } = definition;

        public DateTime StartedUtc { get; } = startedUtc;

        /// <summary>Entries in seed order.</summary>
        public int[] Seeds { get; } = seeds;

        /// <summary>
        /// Set for elimination formats only; null marks a round robin phase throughout this class.
        /// </summary>
        public EliminationBracket? Bracket { get; set; }

        /// <summary>
        /// Keyed by entry id and filled for round robin only.
        /// </summary>
        public Dictionary<int, Standing> Standings { get; } = [];

        public Dictionary<int, int> GroupOf { get; } = [];

        public List<Slot> Slots { get; } = [];

        public int RoundCount { get; set; }

        /// <summary>
        /// A round robin phase without matches is finished at once, because All is true for an
        /// empty list.
        /// </summary>
        public bool IsFinished => Bracket?.IsFinished ?? Slots.All(slot => slot.IsClosed);

        /// <summary>The last result's time; the start when no match was played.</summary>
        public DateTime FinishedUtc => Slots.Select(slot => slot.Result?.ClosedUtc ?? StartedUtc).DefaultIfEmpty(StartedUtc).Max();

        /// <summary>
        /// Each round ends one round length after the one before: with 30 minutes, round 2 ends 60
        /// minutes in. Round 0, as in a phase without rounds, is treated as round 1, and the cast
        /// to long keeps the product from overflowing an int.
        /// </summary>
        public DateTime Deadline(int round) => StartedUtc + TimeSpan.FromMinutes(Math.Max(1, round) * (long)Definition.RoundMinutes);

        public DateTime RoundStart(int round) => StartedUtc + TimeSpan.FromMinutes((Math.Max(1, round) - 1) * (long)Definition.RoundMinutes);

        /// <summary>
        /// Seeds count from 1. An entry that is not in the phase gets int.MaxValue and so sorts
        /// after all that are.
        /// </summary>
        public int SeedOf(int entry) => Array.IndexOf(Seeds, entry) is var at and >= 0 ? at + 1 : int.MaxValue;

        public Slot? Slot(long matchId) => Slots.FirstOrDefault(slot => slot.Id == matchId);

        /// <summary>How far an entry went inside this phase: its bracket progress, or for a group its place from the bottom.</summary>
        public long InPhaseProgress(int entry)
        {
            if (Bracket is not null)
            {
                // The cap keeps bracket progress below bit 40, where End puts the phase id; a
                // progress of long.MaxValue would otherwise overflow the sum.
                return Math.Min(Bracket.Progress(entry), (1L << 39) - 1);
            }

            var group = Standings.Values.Where(standing => GroupOf[standing.Entry] == GroupOf[entry]).ToList();
            var ranked = Standing.Ranked(group);
            // The place is turned round so that higher is better: in a group of 4 the first gets 4
            // and the last gets 1.
            return group.Count - ranked.Select(standing => standing.Entry).ToList().IndexOf(entry);
        }
    }

    private sealed partial class Slot(long id, int round, int number, int group, int side)
    {
        public long Id { get; } = id;

        public int Round { get; } = round;

        public int Number { get; } = number;

        public int Group { get; } = group;

        public int Side { get; } = side;

        public EliminationBracket.Match? Bracket { get; init; }

        /// <summary>
        /// The two entry ids of a round robin match; a bracket match leaves this null and sets
        /// Bracket instead.
        /// </summary>
        public int[]? Pair { get; init; }

        public TournamentStore.ResultRow? Result { get; set; }

        /// <summary>
        /// Read from the bracket each time, since its teams are filled in as earlier matches end; 0
        /// is a team not yet known.
        /// </summary>
        public IReadOnlyList<int> Teams => Bracket is { } match ? [match.Team1, match.Team2] : Pair!;

        /// <summary>
        /// For a bracket match the bracket decides, so it can be closed without a stored result.
        /// </summary>
        public bool IsClosed => Bracket?.IsClosed ?? Result is not null;

        public bool IsPlayable => Bracket is { } match ? match.Feeds == 2 && match.Team1 != 0 && match.Team2 != 0 : Result is null;

        /// <summary>
        /// The bracket stores the winning entry's id, which is turned into side 1 or 2 here. 0
        /// means no winner, or a match still open.
        /// </summary>
        public int WinnerSlot => Bracket is { IsClosed: true } match ? (match.Winner == 0 ? 0 : match.Winner == match.Team1 ? 1 : 2) : Result?.WinnerSlot ?? 0;
    }
}
