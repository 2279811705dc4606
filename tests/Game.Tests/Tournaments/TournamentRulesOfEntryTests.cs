/*
 * Pins the rules by which tournament screens read a record: its shown name, match length, map,
 * entry limits and champions. Each test builds one record with `Cup`, whose requirements and
 * properties are written as short text and parsed by `Pairs`, and passes it to a static method of
 * `GUITournamentInfo` or `GUITournamentRegistration`. Many rows cover a missing, zero or
 * unreadable value, because these settings arrive as strings and each has its own fallback. Tests
 * that touch the map, formatted names or champions create an `AppTestHost` first.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Progression.Champions;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments;
using Quillon.Game.Tournaments.UI.Hub;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>What every tournament screen reads of a tournament alike: its name, best-of count, map, entry requirements and champions.</summary>
public sealed class TournamentRulesOfEntryTests
{
    /// <summary>
    /// `dayOfYear` starts at 1, so the default is 1 January; only the champion of the day depends
    /// on it here.
    /// </summary>
    private static TournamentRecord Cup(string requirements = "", string properties = "", string name = "Cup", int startHour = 18, int dayOfYear = 1) => new()
    {
        Id = 9,
        Name = name,
        StartUtc = new DateTime(2026, 1, 1, startHour, 0, 0, DateTimeKind.Utc).AddDays(dayOfYear - 1),
        CustomRequirements = Pairs(requirements),
        CustomProperties = Pairs(properties),
    };

    /// <summary>
    /// Turns "min_tp=50;vip=true" into two entries, and empty text into an empty dictionary. A part
    /// without "=" or a repeated key throws, so a mistyped row fails loudly.
    /// </summary>
    private static Dictionary<string, string> Pairs(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    /// <summary>
    /// The shown count can be lower than the configured one: 5 games with `max_ties=2` show 3, and
    /// 11 with `max_ties=5` show 1. It does not fall to zero, as 2 games with 2 ties still show 2.
    /// An unreadable `max_ties` leaves 3 games at 3.
    /// </summary>
    [Theory]
    [InlineData(13, "", 3)]
    [InlineData(5, "max_ties=2", 3)]
    [InlineData(2, "max_ties=2", 2)]
    [InlineData(3, "max_ties=x", 3)]
    [InlineData(11, "max_ties=5", 1)]
    [InlineData(1, "", 1)]
    public void The_best_of_count_shown_for_a_match(int games, string properties, int shown) =>
        Assert.Equal(shown, GUITournamentInfo.GetMaxGameCountToDisplayToUser(games, Cup(properties: properties)));

    /// <summary>
    /// The hour is the UTC start plus one without wrapping, so 23 gives 24. One unreadable entry
    /// spoils the whole champion list, and then the entire name is replaced, including the word
    /// "ONLY" after the mark.
    /// </summary>
    [Theory]
    [InlineData("DAILY [h]:00", 18, "", "DAILY 19:00")]
    [InlineData("LATE [h]", 23, "", "LATE 24")]
    [InlineData("[battlers] ONLY", 18, "battlers=0,1", "Pell, Bolt ONLY")]
    [InlineData("[battlers] ONLY", 18, "battlers=0,x", "LIMITED BATTLERS")]
    [InlineData("[battlers] ONLY", 18, "", "LIMITED BATTLERS")]
    public void The_formatted_name(string name, int hour, string properties, string formatted)
    {
        _ = new AppTestHost();
        Assert.Equal(formatted, GUITournamentInfo.GetFormattedName(Cup(properties: properties, name: name, startHour: hour)));
    }

    /// <summary>
    /// Without a `map` property the default of the running game stays. An unreadable one gives
    /// `Soccer` even in a basketball run, so it does not fall back to that default.
    /// </summary>
    [Theory]
    [InlineData(true, "", GamePlaySetup.Map.BasketballGym)]
    [InlineData(false, "", GamePlaySetup.Map.Soccer)]
    [InlineData(true, "map=2", GamePlaySetup.Map.Pool)]
    [InlineData(true, "map=pool", GamePlaySetup.Map.Soccer)]
    public void The_map_of_a_tournament_and_the_one_kept_for_its_matches(bool basketball, string properties, GamePlaySetup.Map map)
    {
        _ = new AppTestHost(basketball);
        // Read before anything is kept, so this also depends on no map being left over from an
        // earlier row.
        Assert.Equal(basketball ? GamePlaySetup.Map.BasketballGym : GamePlaySetup.Map.Soccer, GUITournamentInfo.Map);

        GUITournamentInfo.KeepMapOf(Cup(properties: properties));

        Assert.Equal(map, GUITournamentInfo.Map);
    }

    /// <summary>
    /// A ceiling of 0 or an unreadable one blocks nobody, and the ceiling itself is allowed: 100
    /// passes `max_tp=100`, 101 does not.
    /// </summary>
    [Theory]
    [InlineData("max_tp=0", 5000, false)]
    [InlineData("max_tp=100", 100, false)]
    [InlineData("max_tp=100", 101, true)]
    [InlineData("max_tp=100", -1, false)]
    [InlineData("max_tp=abc", 101, false)]
    public void Too_many_points(string requirements, int tp, bool tooHigh) =>
        Assert.Equal(tooHigh, GUITournamentRegistration.TpIsTooHigh(Cup(requirements), tp));

    /// <summary>
    /// The floor is inclusive, and reaching either waiver exactly is enough: 3 wins pass
    /// `min_tournament_wins=3` with 0 points, while 999 trophies miss `min_trophy=1000`. A floor of
    /// 0 admits even -1 points.
    /// </summary>
    [Theory]
    [InlineData("min_tp=50", 49, 0, 0, true)]
    [InlineData("min_tp=50", 50, 0, 0, false)]
    [InlineData("min_tp=50", -1, 0, 0, true)]
    [InlineData("min_tp=50;min_trophy=1000", 0, 1200, 0, false)]
    [InlineData("min_tp=50;min_trophy=1000", 0, 999, 0, true)]
    [InlineData("min_tp=50;min_tournament_wins=3", 0, 0, 3, false)]
    [InlineData("min_tp=0", -1, 0, 0, false)]
    public void Too_few_points_unless_trophies_or_wins_waive_the_floor(string requirements, int tp, int trophies, int wins, bool tooLow) =>
        Assert.Equal(tooLow, GUITournamentRegistration.TpIsTooLow(Cup(requirements), tp, trophies, wins));

    /// <summary>
    /// A smaller rank is better, so 2 fails where 1 is required. Rank 0 fails too, although it is
    /// the smaller number, unless the requirement itself is 0.
    /// </summary>
    [Theory]
    [InlineData("min_tp_rank=1", 0, true)]
    [InlineData("min_tp_rank=1", 1, false)]
    [InlineData("min_tp_rank=1", 2, true)]
    [InlineData("min_tp_rank=0", 0, false)]
    public void Not_ranked_high_enough(string requirements, int rank, bool tooLow) =>
        Assert.Equal(tooLow, GUITournamentRegistration.RankIsTooLow(Cup(requirements), rank));

    /// <summary>
    /// The value of `random_only` is compared with exact letter case: "True" does not switch it on.
    /// </summary>
    [Theory]
    [InlineData("random_only=true", true, false)]
    [InlineData("random_only=True;vip=true", false, true)]
    [InlineData("", false, false)]
    public void Random_teammates_only_and_the_vip_pass(string properties, bool randomOnly, bool vip)
    {
        Assert.Equal(randomOnly, GUITournamentRegistration.RandomOnly(Cup(properties: properties)));
        Assert.Equal(vip, GUITournamentRegistration.VipRequired(Cup(properties: properties)));
    }

    /// <summary>
    /// The entry -1 stands for the champion of the day and is replaced in its place, giving 2 for
    /// day 20. One empty or out-of-range entry voids the whole list: 17 is accepted, 18 is not. The
    /// result is then null, the same as without the property.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("battlers=3,5", "3,5")]
    [InlineData("battlers=-1", "2")]
    [InlineData("battlers=-1,17", "2,17")]
    [InlineData("battlers=3,,5", null)]
    [InlineData("battlers=18", null)]
    public void The_champions_a_tournament_allows_the_champion_of_the_day_by_its_start(string properties, string? champions)
    {
        _ = new AppTestHost();
        var listed = GUITournamentRegistration.GetRequiredBattlers(Cup(properties: properties, dayOfYear: 20));
        Assert.Equal(champions, listed is null ? null : string.Join(",", listed.Select(c => (int)c)));
    }

    /// <summary>
    /// In the second row the current champion is kept without an ownership check. In the third it
    /// is not allowed, so the choice is 5, the last owned entry of the list; with none owned it is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("", 4, "", 4)]
    [InlineData("battlers=3,4,5", 4, "", 4)]
    [InlineData("battlers=3,5,6", 4, "3,5", 5)]
    [InlineData("battlers=3,5,6", 4, "", 0)]
    public void The_champion_played_is_the_current_one_when_allowed_else_the_last_allowed_one_owned(string properties, int current, string owned, int played)
    {
        _ = new AppTestHost();
        var have = owned.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Assert.Equal(played, (int)GUITournamentRegistration.GetBattlerForTournament(Cup(properties: properties), (ChampionInfo.Character)current, c => have.Contains((int)c)));
    }
}
