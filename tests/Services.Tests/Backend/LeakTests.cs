/*
 * Checks what one player can learn about another from the backend's answers. The first test fills
 * a target account with marker values, lets a second player fetch it by five different calls, and
 * searches the serialized answers for the markers. The second test checks that a statistic which
 * is not public cannot be read as a leaderboard.
 */
using System.Text.Json;
using Quillon.Services.Backend;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class LeakTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void No_answer_about_another_player_carries_his_login_ids_address_user_name_private_data_or_hidden_statistics()
    {
        // The values are unusual on purpose: a short or common text could turn up in the answers
        // by chance and make the search below fail for no reason.
        const string customId = "secret-login-id-7731";
        const string androidId = "secret-android-id-4402";
        const string email = "hidden.player@example.com";
        const int cheaters = 987654;
        var (target, login, _) = _backend.WithRecovery(customId, email, "correct horse");
        Support.Calls.Expect<LinkIdentityResult>(target, (ok, fail) => target.LinkAndroidDeviceId(new LinkIdentityRequest { Id = androidId }, ok, fail));
        Support.Calls.Expect<UpdateUserDataResult>(target, (ok, fail) => target.UpdateUserData(new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { ["PRIVATE_NOTE"] = "private-entry-value-5150" },
        }, ok, fail));
        Support.Calls.Expect<UpdateDisplayNameResult>(target, (ok, fail) => target.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest("Shown Name"), ok, fail));
        _backend.Seed(login.PlayFabId, "NUM_TROPHIES_SEASON", 300);
        // This statistic must stay hidden even from a viewer who asks for statistics, whereas the
        // trophy value above must show up.
        _backend.Seed(login.PlayFabId, "CHEATERS", cheaters);
        _backend.Operator.SetReadOnlyData(login.PlayFabId, "READ_ONLY_NOTE", "read-only-value-8080");

        var (viewer, _) = _backend.LoggedIn("viewer");
        // Without this friendship the target would be missing from the friends list and the
        // friends board, and those two answers would prove nothing.
        Support.Calls.Expect<AddFriendResult>(viewer, (ok, fail) => viewer.AddFriend(new AddFriendRequest { FriendPlayFabId = login.PlayFabId }, ok, fail));
        // Each part of the profile is requested, so a value can be missing only because the
        // backend withholds it, not because nobody asked.
        var everything = new ProfileConstraints { ShowDisplayName = true, ShowLocations = true, ShowStatistics = true, ShowLastLogin = true };
        var answers = new object[]
        {
            Support.Calls.Expect<GetFriendsListResult>(viewer, (ok, fail) => viewer.GetFriendsList(new GetFriendsListRequest { ProfileConstraints = everything }, ok, fail)),
            Support.Calls.Expect<GetLeaderboardResult>(viewer, (ok, fail) => viewer.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "NUM_TROPHIES_SEASON", MaxResultsCount = 100, ProfileConstraints = everything }, ok, fail)),
            Support.Calls.Expect<GetLeaderboardResult>(viewer, (ok, fail) => viewer.GetFriendLeaderboard(new GetFriendLeaderboardRequest { StatisticName = "NUM_TROPHIES_SEASON", MaxResultsCount = 100, ProfileConstraints = everything }, ok, fail)),
            Support.Calls.Expect<GetLeaderboardAroundPlayerResult>(viewer, (ok, fail) => viewer.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { PlayFabId = login.PlayFabId, StatisticName = "NUM_TROPHIES_SEASON", MaxResultsCount = 100, ProfileConstraints = everything }, ok, fail)),
            Support.Calls.Expect<GetAccountInfoResult>(viewer, (ok, fail) => viewer.GetAccountInfo(new GetAccountInfoRequest { Email = email.ToUpperInvariant() }, ok, fail)),
        };

        var text = string.Join("\n", answers.Select(answer => JsonSerializer.Serialize(answer, answer.GetType())));
        // These three checks show that the answers really describe the target. Without them, empty
        // answers would pass the search for hidden values.
        Assert.Contains(login.PlayFabId, text);
        Assert.Contains("Shown Name", text);
        Assert.Contains("300", text);
        // The part of the mail address before the @ is searched for separately, so an address with
        // its domain cut off is caught too. The player id may appear, but not with "u" in front.
        // Ignoring case matters because the lookup sent the address in capitals, and an echo of it
        // would otherwise go unnoticed.
        foreach (var secret in new[] { customId, androidId, email, "hidden.player", "u" + login.PlayFabId, "private-entry-value-5150", "PRIVATE_NOTE", "read-only-value-8080", "CHEATERS", cheaters.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            Assert.DoesNotContain(secret, text, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void A_statistic_that_is_not_public_has_no_leaderboard()
    {
        var (client, login) = _backend.LoggedIn("curious");
        // A value is stored so that the refusal cannot come from an empty board. The second call
        // names no other player, so even the one who holds the value gets NotAuthorized.
        _backend.Seed(login.PlayFabId, "CHEATERS", 5);

        var global = Support.Calls.ExpectError<GetLeaderboardResult>(client, (ok, fail) => client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "CHEATERS", MaxResultsCount = 10 }, ok, fail));
        var around = Support.Calls.ExpectError<GetLeaderboardAroundPlayerResult>(client, (ok, fail) => client.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { StatisticName = "CHEATERS", MaxResultsCount = 1 }, ok, fail));

        Assert.Equal(Quillon.Services.Calls.ServiceErrorCode.NotAuthorized, global.Code);
        Assert.Equal(Quillon.Services.Calls.ServiceErrorCode.NotAuthorized, around.Code);
    }
}
