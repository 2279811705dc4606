/*
 * Feeds JSON to TournamentCatalog and TournamentSettings and checks what comes out: parsed
 * templates, problems, dated editions and log lines. The parsing tests hand text straight to Parse
 * with a fixed host start, so expected times can be written as constants. The recurrence test goes
 * further and opens a tournament world over the parsed catalog, then restarts it on the same file.
 * The last two tests go through Load, which reads a path and reports to a log sink, once on the
 * repository's own files and once on a temporary one.
 */
using Quillon.Services.Tests.Support;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>The operator file of tournaments and the service's settings: what is read, the editions made, and the entries refused.</summary>
public sealed class TournamentCatalogTests
{
    /// <summary>
    /// A Friday at noon UTC. The weekday and the hour both matter to the recurrence rows below, so
    /// moving this value changes their counts and first dates.
    /// </summary>
    private static readonly DateTime HostStart = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void An_entry_is_read_whole_and_a_relative_start_counts_from_the_host_start()
    {
        // The start is a signed offset rather than a date, so it needs the host start passed as
        // the second argument. The second phase is valid by a margin: 3 games of 5 minutes need 15
        // of its 20 minutes.
        var catalog = TournamentCatalog.Parse("""
            {
              "gameSettings": { "min_version": "3", "stream_on": "true" },
              "tournaments": [{
                "key": "quick", "name": "Quick Cup", "start": "+00:02:00", "signUpOpensMinutesBefore": 1, "partySize": 2, "maxTeams": 8,
                "requirements": { "min_tp": "50" }, "properties": { "map": "4" },
                "prizes": [{ "firstPlace": 1, "lastPlace": 1, "items": [{ "id": "gameBag", "amount": 2 }] }],
                "phases": [{ "format": "roundRobin", "groups": 2, "maxTeams": 8 }, { "format": "doubleElimination", "startMinutes": 90, "maxTeams": 4, "roundMinutes": 20, "minGameMinutes": 5, "gamesPerMatch": 3 }]
              }]
            }
            """, HostStart);
        Assert.Empty(catalog.Problems);
        Assert.Equal("3", catalog.GameSettings["min_version"]);
        var quick = Assert.Single(catalog.Entries).Template;
        // The offset of two minutes gives 12:02, and sign-up opens one minute before that, at
        // 12:01.
        Assert.Equal((HostStart.AddMinutes(2), HostStart.AddMinutes(1)), (quick.StartUtc, quick.SignUpOpensUtc));
        Assert.Equal((2, 8, "50", "4"), (quick.PartySize, quick.MaxTeams, quick.Requirements["min_tp"], quick.Properties["map"]));
        Assert.Equal([PhaseFormat.RoundRobin, PhaseFormat.DoubleElimination], quick.Phases.Select(phase => phase.Format));
        Assert.Equal(2, quick.Prizes[0].Items[0].Amount);
    }

    /// <summary>
    /// Each row is a fragment of one phase object and a part of the expected reason. In the groups
    /// row 8 teams cannot be split into 3 equal groups; in the round row 3 games of 5 minutes need
    /// 15 minutes and the round has 10.
    /// </summary>
    [Theory]
    [InlineData("\"format\": \"swiss\"", "the format \"swiss\" is none of")]
    [InlineData("\"format\": \"dynamic\"", "is none of")]
    [InlineData("\"format\": \"arena\", \"teamsPerMatch\": 4", "arena phases are not run")]
    [InlineData("\"format\": \"roundRobin\", \"groups\": 3, \"maxTeams\": 8", "3 groups do not divide its 8 teams")]
    [InlineData("\"format\": \"singleElimination\", \"roundMinutes\": 10, \"minGameMinutes\": 5, \"gamesPerMatch\": 3", "a round of 10 minutes is shorter than its 3 games of 5 minutes")]
    [InlineData("\"format\": \"singleElimination\", \"teamsPerMatch\": 3", "only an arena phase")]
    public void A_wrong_entry_is_left_out_with_its_key_and_the_reason_and_the_others_stand(string phase, string reason)
    {
        // With two dollar signs the single braces stay literal JSON and the doubled ones insert
        // the fragment. The bad entry comes first, so the good one is read after a refusal.
        var catalog = TournamentCatalog.Parse($$"""
            { "tournaments": [
              { "key": "bad", "start": "2025-03-20T18:00:00Z", "phases": [{ {{phase}} }] },
              { "key": "good", "start": "2025-03-20T18:00:00Z", "phases": [{ "format": "singleElimination" }] }
            ] }
            """, HostStart);
        var problem = Assert.Single(catalog.Problems);
        Assert.StartsWith("tournament bad is left out: ", problem);
        Assert.Contains(reason, problem);
        Assert.Equal("good", Assert.Single(catalog.Entries).Template.Key);
    }

    /// <summary>
    /// From Friday noon, seven days reach the next Friday noon. Daily at 18:00 fits seven times, 14
    /// to 20 March, since the edition of the 21st falls six hours outside. Sunday at 10:30 fits
    /// once, on the 16th.
    /// </summary>
    [Theory]
    [InlineData("{ \"every\": \"daily\", \"at\": \"18:00\" }", 7, "2025-03-14T18:00")]
    [InlineData("{ \"every\": \"weekly\", \"at\": \"10:30\", \"day\": \"Sunday\" }", 1, "2025-03-16T10:30")]
    public void A_recurring_tournament_makes_each_edition_inside_the_window_once(string recurrence, int editions, string first)
    {
        var catalog = TournamentCatalog.Parse($$"""
            { "tournaments": [{ "key": "daily", "start": "2025-03-01T00:00:00Z", "recurrence": {{recurrence}}, "phases": [{ "format": "singleElimination" }] }] }
            """, HostStart);
        var made = catalog.Entries[0].Editions(HostStart, TimeSpan.FromDays(7)).ToList();
        Assert.Equal(editions, made.Count);
        // An edition's key is the entry's key, a colon and its start to the minute, which tells
        // editions of one entry apart.
        Assert.Equal("daily:" + first, made[0].Key);

        using var tournaments = new TournamentFixture(catalog);
        var ann = tournaments.SignedIn("ann");
        // The request spans eight days, one more than the window above, yet the count must stay
        // the same: a daily edition on 21 March at 18:00 would show up here as an eighth.
        var listed = Support.Calls.Expect<TournamentList>(ann.Client, (ok, fail) => ann.Client.GetTournaments(new GetTournamentsRequest(HostStart, HostStart.AddDays(8)), ok, fail)).Tournaments;
        Assert.Equal(editions, listed.Count);
        // The list is expected with the latest start first.
        Assert.Equal(listed.Select(tournament => tournament.StartUtc).OrderDescending(), listed.Select(tournament => tournament.StartUtc));
        // Opening again on the same file meets editions already stored, and the count must not
        // grow. The earlier client belongs to the closed world, so ann signs in anew.
        tournaments.Restart();
        ann = tournaments.SignedIn("ann");
        Assert.Equal(editions, Support.Calls.Expect<TournamentList>(ann.Client, (ok, fail) => ann.Client.GetTournaments(new GetTournamentsRequest(HostStart, HostStart.AddDays(8)), ok, fail)).Tournaments.Count);
    }

    [Fact]
    public void The_repository_files_read_without_a_problem()
    {
        // One sink serves both loads, so an empty log covers the settings and the catalog
        // together.
        var log = new RecordingLogSink();
        var folder = Path.Combine(Repository.DataFolder, "tournaments");
        var settings = TournamentSettings.Load(Path.Combine(folder, TournamentSettings.FileName), log);
        var catalog = TournamentCatalog.Load(Path.Combine(folder, TournamentCatalog.FileName), HostStart, log);
        Assert.Empty(log.Lines);
        // These pin the values in effect after loading: a replay cap of 16 MiB, 10 failed code
        // joins and nicks of up to 24 characters. Changing one of them in the settings file means
        // changing it here.
        Assert.Equal((16 * 1024 * 1024, 10, 24), (settings.ReplayCapBytes, settings.FailedCodeJoinsAllowed, settings.NickMaxLength));
        Assert.Empty(catalog.Problems);
    }

    [Fact]
    public void A_refused_setting_is_logged_by_name_and_keeps_its_default()
    {
        using var folder = new TemporaryFolder();
        var path = folder.File("settings.json");
        // One value is refused and the other accepted, which shows that a bad setting does not
        // discard its neighbours.
        File.WriteAllText(path, "{ \"nickMaxLength\": 1, \"spectatorCap\": 5 }");
        var log = new RecordingLogSink();
        var settings = TournamentSettings.Load(path, log);
        Assert.Equal((24, 5), (settings.NickMaxLength, settings.SpectatorCap));
        Assert.Contains("nickMaxLength", Assert.Single(log.Lines).Message);
    }
}
