/*
 * Works out one user's results for one UTC month by scanning the runs held in memory; no season
 * totals are kept. The query goes through AsUser, so it reads under the world's lock, after due
 * time rules are settled. A tournament counts for the month in which it ended, so one that starts
 * on 31 May and ends on 1 June belongs to June.
 */
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>Season profiles, worked out from the tournaments that ended in the season as the world holds them.</summary>
public sealed partial class TournamentWorld
{
    /// <summary>The season of a time: its UTC year and month as yyyymm.</summary>
    public static int SeasonOf(DateTime utc) => (utc.Year * 100) + utc.Month;

    public ServiceOutcome<TournamentSeasonProfile> GetSeasonProfile(string? playerId, string? sessionTicket, GetSeasonProfileRequest? request) =>
        AsUser(nameof(GetSeasonProfile), playerId, sessionTicket, user =>
        {
            // A missing request or a 0 asks for the current season, and in the same way for the
            // caller's own profile.
            var season = request is null || request.Season == 0 ? SeasonOf(Clock.UtcNow) : request.Season;
            var userId = request is null || request.UserId == 0 ? user.UserId : request.UserId;
            // Splits yyyymm into year and month: 202413 gives 2024 and 13, and the 13 is refused.
            if (season / 100 is < 2000 or > 9999 || season % 100 is < 1 or > 12)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, $"GetSeasonProfile: {season} is no season (yyyymm)");
            }

            if (!_users.ContainsKey(userId))
            {
                return ServiceError.Of(ServiceErrorCode.TournamentUserNotFound, $"GetSeasonProfile: no user {userId}");
            }

            var played = 0;
            var won = 0;
            var games = new SortedDictionary<int, (int Games, int Wins)>();
            var prizes = new List<SeasonPrize>();
            foreach (var run in _runs.Values.Where(run => run.EndedUtc is { } ended && SeasonOf(ended) == season))
            {
                // An entry whose final place is 0 adds nothing, neither to the tournaments played
                // nor to games or prizes.
                if (run.EntryOf(userId) is not { } entry || entry.FinalPlace == 0)
                {
                    continue;
                }

                played++;
                won += entry.FinalPlace == 1 ? 1 : 0;
                foreach (var phase in run.Phases)
                {
                    // The pattern drops matches without a result as well as those that were closed
                    // out.
                    foreach (var slot in phase.Slots.Where(slot => slot.Result is { ClosedOut: false } && slot.Teams.Contains(entry.Id)))
                    {
                        var kind = (int)phase.Definition.Format;
                        var (count, wins) = games.GetValueOrDefault(kind);
                        // WinnerSlot counts from 1, so 2 points at Teams[1]; at 0 the game is
                        // counted but no win.
                        games[kind] = (count + 1, wins + (slot.WinnerSlot > 0 && slot.Teams[slot.WinnerSlot - 1] == entry.Id ? 1 : 0));
                    }
                }

                if (entry.PrizeDelivered)
                {
                    // Prize places are inclusive at both ends, and each range holding the place
                    // adds its items: place 2 takes from both 1 to 3 and 2 to 2.
                    prizes.AddRange(run.Definition.Prizes.Where(prize => entry.FinalPlace >= prize.FirstPlace && entry.FinalPlace <= prize.LastPlace)
                        .SelectMany(prize => prize.Items)
                        .Select(item => new SeasonPrize(item.ExternalId == TournamentPointsPrize ? PrizeItemKind.ExternalCurrency : PrizeItemKind.ExternalItem, 0, item.ExternalId, item.Amount)));
                }
            }

            return ServiceOutcome<TournamentSeasonProfile>.Success(new TournamentSeasonProfile(season, userId, played, won,
                [.. games.Select(pair => new SeasonGameCount(pair.Key, pair.Value.Games, pair.Value.Wins))], prizes));
        });
}
