using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Progression.Champions;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>
/// The sign-up side of a tournament: the entry requirements as the player sees them before he asks, the champions a
/// tournament allows and the one he plays with. The service tests the same requirements again on its own values at
/// sign-up and party join, so these tests only spare the player a refused request.
/// </summary>
public partial class GUITournamentRegistration
{
    public const string MAX_TP_KEY = "max_tp";
    public const string MAX_TP_TO_SEE = "max_tp_to_see";
    public const string MIN_TP_KEY = "min_tp";
    public const string MIN_TROPHY_KEY = "min_trophy";
    public const string MIN_TOURNAMENT_WINS_KEY = "min_tournament_wins";
    public const string MIN_RANK_KEY = "min_tp_rank";
    public const string MIN_FOR_SEARCH_ONLY = "min_for_search_only";
    public const string IS_BETA = "is_beta";
    public const string BattlersProperty = "battlers";
    public const string RandomOnlyProperty = "random_only";
    public const string VipProperty = "vip";

    /// <summary>The champion of the day in a champion list.</summary>
    public const int ChampionOfTheDay = -1;

    /// <summary>A requirement's value as a number; 0 when absent or not a number.</summary>
    public static int GetReqKeyValue(TournamentRecord tournament, string key) =>
        tournament.CustomRequirements.TryGetValue(key, out string? text) ? VxUtils.GetIntFromString(text) : 0;

    /// <summary>The player's tournament points as the leaderboard last read them; -1 while unknown.</summary>
    public static int PlayerTournamentPoints => PlayFabLeaderboard.TournamentPoints;

    /// <summary>The rank shown to the player (leaderboard position plus one); 0 while unknown.</summary>
    public static int PlayerRank => PlayFabLeaderboard.TournamentPointsRank < 0 ? 0 : PlayFabLeaderboard.TournamentPointsRank + 1;

    public static bool TpIsTooHigh(TournamentRecord tournament) => TpIsTooHigh(tournament, PlayerTournamentPoints);

    /// <summary>More points than "max_tp" allows; points not yet known are never too many.</summary>
    public static bool TpIsTooHigh(TournamentRecord tournament, int tp)
    {
        int max = GetReqKeyValue(tournament, MAX_TP_KEY);
        return tp >= 0 && max >= 1 && max < tp;
    }

    public static bool TpIsTooLow(TournamentRecord tournament)
    {
        var player = PlayerJSON.Instance;
        return TpIsTooLow(tournament, PlayerTournamentPoints, player.GetTotalTrophies(), player.totalWins_Tournament);
    }

    /// <summary>Fewer points than "min_tp", unless enough trophies or tournament wins waive the floor; unknown points are below every floor.</summary>
    public static bool TpIsTooLow(TournamentRecord tournament, int tp, int totalTrophies, int tournamentWins)
    {
        int minTrophy = GetReqKeyValue(tournament, MIN_TROPHY_KEY);
        if (minTrophy >= 1 && totalTrophies >= minTrophy) return false;
        int minWins = GetReqKeyValue(tournament, MIN_TOURNAMENT_WINS_KEY);
        if (minWins >= 1 && tournamentWins >= minWins) return false;
        int minTp = GetReqKeyValue(tournament, MIN_TP_KEY);
        return minTp > 0 && tp < minTp;
    }

    public static bool RankIsTooLow(TournamentRecord tournament) => RankIsTooLow(tournament, PlayerRank);

    /// <summary>Not ranked within "min_tp_rank"; a rank not yet known (below 1) is never good enough.</summary>
    public static bool RankIsTooLow(TournamentRecord tournament, int rank)
    {
        int needed = GetReqKeyValue(tournament, MIN_RANK_KEY);
        return needed >= 1 && (rank < 1 || rank > needed);
    }

    /// <summary>The "min_tp" floor is tested only when a party search starts, not at sign-up.</summary>
    public static bool MinTpForSearchOnly(TournamentRecord tournament) => GetReqKeyValue(tournament, MIN_FOR_SEARCH_ONLY) == 1;

    public static bool RandomOnly(TournamentRecord tournament) => PropertyIsTrue(tournament, RandomOnlyProperty);

    public static bool VipRequired(TournamentRecord tournament) => PropertyIsTrue(tournament, VipProperty);

    /// <summary>
    /// The champions the tournament allows, in its order, the champion of the day (-1) as the start's day of the year
    /// modulo the champion count; none without the property or when an entry is not a champion number.
    /// </summary>
    public static IReadOnlyList<ChampionInfo.Character>? GetRequiredBattlers(TournamentRecord tournament)
    {
        if (!tournament.CustomProperties.TryGetValue(BattlersProperty, out string? text)) return null;
        var champions = new List<ChampionInfo.Character>();
        foreach (string item in text.Split(','))
        {
            if (!int.TryParse(item.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int id)
                || id < ChampionOfTheDay || id >= ChampionInfo.TotalChampions())
            {
                GameLog.Error("<color=red>Error getting required battlers</color> error: \"" + item + "\" is no champion of tournament " + tournament.Id);
                return null;
            }

            champions.Add((ChampionInfo.Character)(id == ChampionOfTheDay ? tournament.StartUtc.DayOfYear % ChampionInfo.TotalChampions() : id));
        }

        return champions;
    }

    /// <summary>None of the allowed champions is the player's.</summary>
    public static bool IsMissingBattlers(TournamentRecord tournament) =>
        GetRequiredBattlers(tournament) is { Count: > 0 } list && !list.Any(c => PlayerJSON.Instance.IsUnlocked((int)c));

    public static ChampionInfo.Character GetBattlerForTournament(TournamentRecord tournament)
    {
        var player = PlayerJSON.Instance;
        return GetBattlerForTournament(tournament, player.currentChampion, c => player.IsUnlocked((int)c));
    }

    /// <summary>The current champion when allowed (or when any is); else the last allowed one the player has, else champion 0.</summary>
    public static ChampionInfo.Character GetBattlerForTournament(TournamentRecord tournament, ChampionInfo.Character current, Func<ChampionInfo.Character, bool> unlocked)
    {
        if (GetRequiredBattlers(tournament) is not { Count: > 0 } list || list.Contains(current)) return current;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (unlocked(list[i])) return list[i];
        }

        return 0;
    }

    private static bool PropertyIsTrue(TournamentRecord tournament, string key) =>
        tournament.CustomProperties.TryGetValue(key, out string? text) && text == "true";
}
