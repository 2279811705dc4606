/*
 * Checks that a session can write only to its own account, and how writes and reads treat removed
 * entries and unknown players. Requests are sent through a logged-in client, either expecting a
 * result or expecting an error. Where a write must not have happened, the tests look into the
 * store directly, because an error answer alone would not prove that nothing was saved.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class WriteAuthorityTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void A_client_cannot_write_another_players_user_data_or_statistics()
    {
        var (mallory, _) = _backend.LoggedIn("mallory");
        var (_, victim) = _backend.LoggedIn("victim");

        // The session belongs to one player and the request names another. The data itself is
        // valid, so the foreign id is the only reason left for a refusal.
        var data = Support.Calls.ExpectError<UpdateUserDataResult>(mallory, (ok, fail) => mallory.UpdateUserData(new UpdateUserDataRequest
        {
            PlayFabId = victim.PlayFabId,
            Data = new Dictionary<string, string?> { ["PLAYER_JSON"] = "{\"totalWins\":0}" },
            Permission = UserDataPermission.Public,
        }, ok, fail));
        var statistics = Support.Calls.ExpectError<UpdatePlayerStatisticsResult>(mallory, (ok, fail) => mallory.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            PlayFabId = victim.PlayFabId,
            Statistics = [new StatisticUpdate("NUM_TROPHIES_SEASON", 0)],
        }, ok, fail));

        Assert.Equal(ServiceErrorCode.NotAuthorized, data.Code);
        Assert.Equal(ServiceErrorCode.NotAuthorized, statistics.Code);
        // With publicOnly false the private entries are returned as well, so an empty result means
        // that nothing at all was stored.
        Assert.Empty(_backend.World.Store.ReadUserData(victim.PlayFabId, null, publicOnly: false));
        Assert.Empty(_backend.World.Store.ReadStatistics(victim.PlayFabId));
    }

    [Fact]
    public void A_write_lands_only_in_the_sessions_own_account()
    {
        var (writer, writerLogin) = _backend.LoggedIn("writer");
        var (_, bystander) = _backend.LoggedIn("bystander");

        // Naming a player id is allowed as long as it is the session's own, so the check compares
        // ids and does not reject every request that has one.
        Support.Calls.Expect<UpdateUserDataResult>(writer, (ok, fail) => writer.UpdateUserData(new UpdateUserDataRequest
        {
            PlayFabId = writerLogin.PlayFabId,
            Data = new Dictionary<string, string?> { ["NFT"] = "1" },
            Permission = UserDataPermission.Public,
        }, ok, fail));

        Assert.Equal("1", _backend.World.Store.ReadUserData(writerLogin.PlayFabId, null, false)["NFT"].Value);
        Assert.Empty(_backend.World.Store.ReadUserData(bystander.PlayFabId, null, false));
    }

    [Fact]
    public void A_null_value_removes_the_entry_and_the_data_version_grows_per_write()
    {
        var (client, _) = _backend.LoggedIn("remover");
        var first = Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["LastMatch"] = "x", ["Keep"] = "y" } }, ok, fail));
        // A null value is an instruction to delete that key. Keys that the request does not
        // mention stay, which is why Keep survives.
        var second = Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["LastMatch"] = null } }, ok, fail));

        var data = Support.Calls.Expect<GetUserDataResult>(client, (ok, fail) => client.GetUserData(new GetUserDataRequest(), ok, fail));

        // A request that only removes still counts as a write and raises the version by exactly
        // one.
        Assert.Equal(first.DataVersion + 1, second.DataVersion);
        Assert.Equal(["Keep"], data.Data.Keys);
    }

    [Fact]
    public void Reading_an_unknown_player_answers_account_not_found()
    {
        var (client, _) = _backend.LoggedIn("reader");

        // The id belongs to no account here. The reader gets an error instead of an empty record,
        // so an unknown player can be told apart from one without public data.
        var error = Support.Calls.ExpectError<GetUserDataResult>(client, (ok, fail) => client.GetUserData(new GetUserDataRequest { PlayFabId = "FFFFFFFFFFFFFFFF" }, ok, fail));

        Assert.Equal(ServiceErrorCode.AccountNotFound, error.Code);
    }
}
