/*
 * Checks which tournaments reach the list and in what order, along with the version gate, the play
 * button, the stream banner and the hour mark in names. Most tests build records with `T`, pass
 * them to a static method of the listing code and compare the resulting ids, joined by `Ids`, with
 * a string such as "2 4 6 7". Nothing is shared between tests except the constant `Start`, from
 * which the start times built by `T` are offset. The rules are pinned as data rows, so a changed
 * rule usually means changing a row and its expected ids together.
 */
using Quillon.Game.Tournaments.UI.List;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>What the tournament list shows: its sections, the private, points and beta rules, the cups and the version gate.</summary>
public sealed class TournamentListingTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Builds a record from the few values a test cares about. `hours` is relative to `Start`, so a
    /// negative number is a tournament that began earlier. An empty name becomes "T" plus the id,
    /// which keeps ordinary records from matching a cup name by accident. Repeating a requirement
    /// key would throw in `ToDictionary`.
    /// </summary>
    private static TournamentRecord T(long id, int hours, TournamentState state = TournamentState.SignUpOpen, string name = "", string sponsor = "", params (string Key, string Value)[] requirements) => new()
    {
        Id = id,
        Name = name.Length > 0 ? name : "T" + id,
        SponsorName = sponsor,
        State = state,
        StartUtc = Start.AddHours(hours),
        CustomRequirements = requirements.ToDictionary(r => r.Key, r => r.Value),
    };

    private static string Ids(TournamentListing.Rows rows) => string.Join(' ', rows.List.Select(t => t.Id));

    [Fact]
    public void Seven_upcoming_list_the_four_soonest_first_and_finished_ones_are_cut_in_delivery_order_before_newest_first()
    {
        // Upcoming starts sort to 2, 4, 6, 7, 3, 5, 1, and the first four stay. Of the finished
        // ones, 11 to 14 stay because they were delivered first; only then are they sorted by
        // start, giving 11 (-10), 13 (-20), 12 (-30), 14 (-50). Number 15 is newer than all of
        // these but is dropped, because the cut comes before the sort.
        var loaded = new List<TournamentRecord>
        {
            T(1, 70), T(2, 10), T(3, 50), T(4, 20), T(5, 60), T(6, 30), T(7, 40),
            T(11, -10, TournamentState.Ended), T(12, -30, TournamentState.Ended), T(13, -20, TournamentState.Ended), T(14, -50, TournamentState.Ended),
            T(15, -1, TournamentState.Ended), T(16, -5, TournamentState.Cancelled),
        };

        var rows = TournamentListing.Public(loaded, -1, betaBuild: false);

        Assert.Equal("2 4 6 7 11 13 12 14", Ids(rows));
        // The index of the first finished row, here right after the four upcoming ones.
        Assert.Equal(4, rows.CompletedIndex);
        Assert.True(rows.HasFinished);
    }

    /// <summary>
    /// The typed text must match the whole name after the prefix, so "cup" does not find
    /// "private_cups". Letter case is ignored for the name but not for the prefix: "Private_cup" is
    /// no private sponsor, so typing cannot find it and the public list shows it.
    /// </summary>
    [Theory]
    [InlineData("private_cup", "CUP", true)]
    [InlineData("private_cup", "cUp", true)]
    [InlineData("Private_cup", "cup", false)]
    [InlineData("private_cups", "cup", false)]
    public void A_private_name_matches_its_sponsor_in_any_letter_case_and_never_shows_in_the_public_list(string sponsor, string typed, bool found)
    {
        var loaded = new List<TournamentRecord> { T(1, 5, sponsor: sponsor), T(2, 6) };

        Assert.Equal(found ? "1" : "", Ids(TournamentListing.Private(loaded, typed)));
        Assert.Equal(sponsor.Contains("private_", StringComparison.Ordinal) ? "2" : "1 2", Ids(TournamentListing.Public(loaded, -1, false)));
    }

    /// <summary>
    /// The limit is inclusive, so 50 points still see a limit of 50. A limit of "0" is a real limit
    /// here and hides the tournament from 50 points, unlike `max_tp`, where 0 sets no ceiling. An
    /// unreadable limit does not hide the tournament from a player with 0 points.
    /// </summary>
    [Theory]
    [InlineData("0", -1, true)]
    [InlineData("0", 50, false)]
    [InlineData("50", 50, true)]
    [InlineData("x", 0, true)]
    public void Max_tp_to_see_hides_a_tournament_from_players_with_more_points(string most, int points, bool listed) =>
        Assert.Equal(listed, TournamentListing.IsListable(T(1, 5, requirements: ("max_tp_to_see", most)), points, false));

    [Theory]
    [InlineData(false, "1 3 4")]
    [InlineData(true, "2")]
    public void A_normal_build_hides_beta_tournaments_and_a_beta_build_lists_only_them_and_no_cups(bool beta, string ids)
    {
        // Number 3 carries `is_beta` with the value "0" and counts as a normal tournament, so the
        // value decides and not the presence of the key. Number 4 is a finished cup and must stay
        // out of the beta list.
        var loaded = new List<TournamentRecord> { T(1, 5), T(2, 6, requirements: ("is_beta", "1")), T(3, 7, requirements: ("is_beta", "0")), T(4, -90, TournamentState.Ended, "Gold Cup 1") };

        Assert.Equal(ids, Ids(TournamentListing.Public(loaded, -1, beta)));
    }

    /// <summary>
    /// In the first row "GOLD CUP ROOKIE" comes first and also satisfies the search for "GOLD CUP",
    /// so both cups land on number 1, which is listed once, and number 2 is never added. In the
    /// second row each cup finds its own edition. In the third, number 9 is already listed and
    /// satisfies both cups, so neither private edition is added.
    /// </summary>
    [Theory]
    [InlineData("GOLD CUP ROOKIE|GOLD CUP", "", "1")]
    [InlineData("SILVER CUP|GOLD CUP|SILVER CUP ROOKIE", "", "1 2 3")]
    [InlineData("GOLD CUP ROOKIE|GOLD CUP", "GOLD CUP ROOKIE", "9")]
    public void Each_standing_cup_adds_its_first_finished_edition_once(string finishedNames, string listedFinished, string ids)
    {
        var loaded = new List<TournamentRecord>();
        if (listedFinished.Length > 0)
        {
            // Added ahead of the others so that it is the first finished edition in delivery
            // order.
            loaded.Add(T(9, -1, TournamentState.Ended, listedFinished));
        }

        var names = finishedNames.Split('|');
        for (int i = 0; i < names.Length; i++)
        {
            // The private sponsor keeps these out of the ordinary rows when number 9 is listed, so
            // they could only appear as cup editions.
            loaded.Add(T(i + 1, -10 * (i + 1), TournamentState.Ended, names[i], listedFinished.Length > 0 ? "private_x" : ""));
        }

        if (listedFinished.Length == 0)
        {
            // Only the cups themselves are finished here, and none is listable, so the rows are the cups alone.
            loaded = [.. loaded.Select(t => t with { SponsorName = "private_x" })];
        }

        Assert.Equal(ids, Ids(TournamentListing.Public(loaded, -1, false)));
    }

    /// <summary>
    /// The minimum is inclusive: build 100 passes "100" and fails "101". With no readable maximum
    /// the limit is 0, which build 100 exceeds, so the gate answers `NotYetAvailable` instead of
    /// staying open.
    /// </summary>
    [Theory]
    [InlineData("100", "200", 100, VersionGate.Open)]
    [InlineData("101", "200", 100, VersionGate.UpdateNeeded)]
    [InlineData("0", null, 100, VersionGate.NotYetAvailable)]
    [InlineData("0", "99", 100, VersionGate.NotYetAvailable)]
    [InlineData("0", "later", 100, VersionGate.NotYetAvailable)]
    public void The_version_gate_counts_an_absent_or_unreadable_maximum_as_0(string min, string? max, int build, VersionGate gate)
    {
        var settings = new Dictionary<string, string> { ["min_version"] = min };
        if (max is not null)
        {
            settings["max_version"] = max;
        }

        Assert.Equal(gate, VersionGates.Check(build, settings));
    }

    /// <summary>
    /// `minutes` counts the time left until the start, so -1 means the tournament began a minute
    /// ago. Being signed up and past the start is not enough once the state is `Ended`.
    /// </summary>
    [Theory]
    [InlineData(-1, TournamentState.InProgress, SignUpState.SignedUp, true)]
    [InlineData(1, TournamentState.SignUpOpen, SignUpState.SignedUp, false)]
    [InlineData(-1, TournamentState.Ended, SignUpState.SignedUp, false)]
    [InlineData(-1, TournamentState.InProgress, SignUpState.NotSignedUp, false)]
    public void A_row_offers_play_once_the_players_tournament_has_begun(int minutes, TournamentState state, SignUpState signUp, bool play)
    {
        var tournament = T(1, 0, state) with { SignUp = new TournamentSignUp(signUp, 0, false) };

        Assert.Equal(play, GUITournamentListItem.ShowsPlay(tournament, Start.AddMinutes(-minutes)));
    }

    [Theory]
    [InlineData("TRUE", true, "Finals now!|Come and watch", "Watch", "https://stream.test/q")]
    [InlineData("true", true, "Finals now!|Come and watch", "Watch", "https://stream.test/q")]
    [InlineData("false", false, "Watch live matches", "Twitch", "https://stream.test/home")]
    [InlineData(null, false, "Watch live matches", "Twitch", "https://stream.test/home")]
    public void The_stream_banner_announces_a_stream_with_its_own_lines_while_stream_on_is_true_in_any_case(string? on, bool live, string description, string caption, string address)
    {
        // All the stream's own lines are present in every row, so the rows without a live stream
        // prove that they are ignored and not merely missing. `stream_desc` holds a backslash
        // followed by an n, two characters that the banner must turn into a real line break; the
        // rows write that break as "|".
        var settings = new Dictionary<string, string>
        {
            ["stream_desc"] = "Finals now!\\nCome and watch",
            ["stream_button_text"] = "Watch",
            ["stream_url"] = "https://stream.test/q",
            ["default_stream_url"] = "https://stream.test/home",
        };
        if (on is not null)
        {
            settings["stream_on"] = on;
        }

        // The translator returns each term unchanged, so the fallback texts can be compared as
        // plain terms.
        var banner = GUITournamentListScreen.Stream(settings, term => term);

        Assert.Equal((live, description.Replace('|', '\n'), caption, address), banner);
    }

    [Theory]
    [InlineData(14, "DAILY CUP 15:00")]
    [InlineData(23, "DAILY CUP 0:00")]
    [InlineData(0, "DAILY CUP 1:00")]
    public void The_hour_mark_of_a_name_reads_the_start_in_utc_plus_1_wrapping_after_23(int hour, string shown) =>
        Assert.Equal(shown, TournamentCard.FormattedName(T(1, 0, name: "DAILY CUP [h]:00") with { StartUtc = new DateTime(2026, 3, 1, hour, 0, 0, DateTimeKind.Utc) }));
}
