using System.Globalization;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.List;

/// <summary>
/// Which tournaments the list screen shows and in what order: the upcoming ones soonest first, the finished ones
/// newest first (cut in the service's order, which is newest first, before their sort), then one finished edition of
/// each standing cup outside beta builds; or, for a private name, only that name's tournaments.
/// </summary>
public static class TournamentListing
{
    public const string PrivateSponsorPrefix = "private_";
    public const string MaxTpToSee = "max_tp_to_see";
    public const string IsBeta = "is_beta";

    public static readonly IReadOnlyList<string> CupNames =
    [
        "SILVER CUP ROOKIE", "GOLD CUP ROOKIE", "PLATINUM CUP ROOKIE", "DIAMOND CUP ROOKIE",
        "SILVER CUP", "GOLD CUP", "PLATINUM CUP", "DIAMOND CUP", "CHAMPIONSHIP", "GLOBAL CUP",
    ];

    /// <summary>The rows in display order and the index of the first finished one.</summary>
    public sealed record Rows(IReadOnlyList<TournamentRecord> List, int CompletedIndex, bool HasFinished);

    public static Rows Public(IReadOnlyList<TournamentRecord> loaded, int tournamentPoints, bool betaBuild, int showMaxUpcoming = 4, int showMaxFinished = 4)
    {
        var listable = loaded.Where(t => IsListable(t, tournamentPoints, betaBuild)).ToList();
        var list = Upcoming(listable, showMaxUpcoming);
        int completedIndex = list.Count;
        var finished = Finished(listable, showMaxFinished);
        list.AddRange(finished);

        var cups = new List<TournamentRecord>();
        foreach (var cup in CupNames)
        {
            if (list.Any(t => t.State == TournamentState.Ended && Names(t, cup)))
            {
                continue;
            }

            // A finished edition may head the delivery order for two cup names; it is added once.
            if (loaded.FirstOrDefault(t => t.State == TournamentState.Ended && Names(t, cup)) is { } found && !cups.Any(t => t.Id == found.Id))
            {
                cups.Add(found);
            }
        }

        if (!betaBuild)
        {
            list.AddRange(cups.OrderByDescending(t => t.StartUtc));
        }

        return new Rows(list, completedIndex, finished.Count > 0);
    }

    public static Rows Private(IReadOnlyList<TournamentRecord> loaded, string? name, int showMaxUpcoming = 4, int showMaxFinished = 4)
    {
        var (upcoming, finished) = PrivateTournaments(loaded, name, showMaxUpcoming, showMaxFinished);
        return new Rows([.. upcoming, .. finished], upcoming.Count, finished.Count > 0);
    }

    /// <summary>A private name's upcoming and finished tournaments: sponsor "private_" and the name in lower case, exactly.</summary>
    public static (List<TournamentRecord> Upcoming, List<TournamentRecord> Finished) PrivateTournaments(IReadOnlyList<TournamentRecord>? loaded, string? name, int showMaxUpcoming = 4, int showMaxFinished = 4)
    {
        if (name is null || loaded is null)
        {
            return ([], []);
        }

        string sponsor = PrivateSponsorPrefix + name.ToLowerInvariant();
        var named = loaded.Where(t => t.SponsorName == sponsor).ToList();
        return (Upcoming(named, showMaxUpcoming), Finished(named, showMaxFinished));
    }

    public static bool IsListable(TournamentRecord tournament, int tournamentPoints, bool betaBuild) =>
        !tournament.SponsorName.Contains(PrivateSponsorPrefix, StringComparison.Ordinal)
        && UserMeetsTpReq(tournament, tournamentPoints)
        && UserMeetsBetaReq(tournament, betaBuild);

    /// <summary>Shown unless its "max_tp_to_see" is below the player's points (-1 while the backend has not told them).</summary>
    public static bool UserMeetsTpReq(TournamentRecord tournament, int tournamentPoints) =>
        !tournament.CustomRequirements.TryGetValue(MaxTpToSee, out var most)
        || (int.TryParse(most, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0) >= tournamentPoints;

    public static bool UserMeetsBetaReq(TournamentRecord tournament, bool betaBuild) =>
        (tournament.CustomRequirements.TryGetValue(IsBeta, out var beta) && beta == "1") == betaBuild;

    private static bool Names(TournamentRecord tournament, string cup) => tournament.Name.ToUpperInvariant().Contains(cup, StringComparison.Ordinal);

    private static List<TournamentRecord> Upcoming(IEnumerable<TournamentRecord> tournaments, int most) =>
        [.. tournaments.Where(t => t.State is not (TournamentState.Ended or TournamentState.Cancelled)).OrderBy(t => t.StartUtc).Take(most)];

    private static List<TournamentRecord> Finished(IEnumerable<TournamentRecord> tournaments, int most) =>
        [.. tournaments.Where(t => t.State == TournamentState.Ended).Take(most).OrderByDescending(t => t.StartUtc)];
}

/// <summary>What the version gate says of this build against the service's "min_version" and "max_version".</summary>
public enum VersionGate
{
    Open,
    UpdateNeeded,
    NotYetAvailable,
}

public static class VersionGates
{
    /// <summary>An absent or unreadable setting counts as 0, so a missing "max_version" turns every build away.</summary>
    public static VersionGate Check(int build, IReadOnlyDictionary<string, string> settings)
    {
        if (build < Setting(settings, "min_version"))
        {
            return VersionGate.UpdateNeeded;
        }

        return Setting(settings, "max_version") < build ? VersionGate.NotYetAvailable : VersionGate.Open;
    }

    private static long Setting(IReadOnlyDictionary<string, string> settings, string name) =>
        settings.TryGetValue(name, out var text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
