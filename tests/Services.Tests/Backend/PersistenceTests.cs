/*
 * Checks that the backend's state lives in its database file and changes there completely or not
 * at all. One test writes through a client, reopens the backend and reads everything back. The
 * other makes the store throw just before a chosen operation commits, then reopens and compares
 * the data with what was there before. Reopening comes before the reads in both, so the answers
 * cannot come from memory kept by the earlier world.
 */
using Quillon.Services.Backend;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class PersistenceTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Accounts_data_statistics_inventory_and_sessions_survive_closing_and_reopening()
    {
        var (client, login) = _backend.LoggedIn("durable");
        Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["PLAYER_JSON"] = "{\"totalWins\":4}" }, Permission = UserDataPermission.Public }, ok, fail));
        Support.Calls.Expect<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate("NUM_TROPHIES_SEASON", 3)] }, ok, fail));
        Support.Calls.Expect<UpdateDisplayNameResult>(client, (ok, fail) => client.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest("Durable"), ok, fail));
        _backend.Operator.GrantItems(login.PlayFabId, "gameBag");

        _backend.Reopen();

        // The ticket issued before the restart still names the same player, so a restart does not
        // log players out.
        Assert.Equal(login.PlayFabId, _backend.World.AuthenticateSessionTicket(login.SessionTicket).Value);
        var (again, relogin) = _backend.LoggedIn("durable");
        var payload = relogin.InfoResultPayload!;
        Assert.Equal(login.PlayFabId, relogin.PlayFabId);
        // The login helper is called with the same id as before; NewlyCreated being false shows
        // that the stored account was found and not made afresh.
        Assert.False(relogin.NewlyCreated);
        Assert.Equal("{\"totalWins\":4}", payload.UserData!["PLAYER_JSON"].Value);
        Assert.Equal(new StatisticValue("NUM_TROPHIES_SEASON", 3, 1), Assert.Single(payload.PlayerStatistics!));
        Assert.Equal("Durable", payload.AccountInfo!.TitleDisplayName);
        Assert.Equal("gameBag", Assert.Single(payload.UserInventory!).ItemId);
        // A write after reopening, from 3 to 4, shows that the reopened store accepts changes as
        // well as reads.
        Support.Calls.Expect<UpdatePlayerStatisticsResult>(again, (ok, fail) => again.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate("NUM_TROPHIES_SEASON", 4)] }, ok, fail));
        Assert.Equal(4, _backend.World.Store.ReadStatistics(login.PlayFabId).Single().Value);
    }

    /// <summary>
    /// Each name does two jobs: it is compared with the operation name the store hands to
    /// BeforeCommit, and it picks the call to make in the switch, where Login falls to the last
    /// arm. A name unknown to the store would let the write commit, and the expected error would
    /// not come.
    /// </summary>
    public static TheoryData<string> InterruptedWrites => new() { "UpdateUserData", "UpdatePlayerStatistics", "ConsumeItem", "Login" };

    [Theory]
    [MemberData(nameof(InterruptedWrites))]
    public void A_write_interrupted_before_commit_leaves_the_previous_state_also_after_reopening(string operation)
    {
        var (client, login) = _backend.LoggedIn("fragile");
        Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["PLAYER_JSON"] = "old", ["Other"] = "old" } }, ok, fail));
        Support.Calls.Expect<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate("NUM_TROPHIES_SEASON", 5)] }, ok, fail));
        var item = _backend.Operator.GrantItems(login.PlayFabId, "gold").Value!.Single();

        // The hook is set after the setup calls, so the old values are committed before the
        // failure starts. It throws only for the chosen operation and lets others commit.
        _backend.World.Store.BeforeCommit = name =>
        {
            if (name == operation)
            {
                throw new IOException("power cut before commit");
            }
        };
        // The user data call changes one key, sends null for another and adds a third, and the
        // statistics call sends two updates. A write applied only in part would therefore show up
        // in the checks below.
        var error = operation switch
        {
            "UpdateUserData" => Support.Calls.ExpectError<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["PLAYER_JSON"] = "new", ["Other"] = null, ["Added"] = "new" } }, ok, fail)),
            "UpdatePlayerStatistics" => Support.Calls.ExpectError<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate("NUM_TROPHIES_SEASON", 9), new StatisticUpdate("COUNTRY_CODE", 7)] }, ok, fail)),
            "ConsumeItem" => Support.Calls.ExpectError<ConsumeItemResult>(client, (ok, fail) => client.ConsumeItem(new ConsumeItemRequest(item.ItemInstanceId), ok, fail)),
            _ => Support.Calls.ExpectError<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(new DeviceLoginRequest { Id = "brand-new", CreateAccount = true }, ok, fail)),
        };
        // The exception thrown in the hook reaches the caller as an ordinary error result and does
        // not escape from the client call.
        Assert.Equal(Quillon.Services.Calls.ServiceErrorCode.InternalServerError, error.Code);

        _backend.Reopen();

        // The same checks run for all four operations, so each case also shows that the data it
        // did not touch is unchanged.
        var store = _backend.World.Store;
        var data = store.ReadUserData(login.PlayFabId, null, false);
        Assert.Equal(["Other", "PLAYER_JSON"], data.Keys.OrderBy(key => key, StringComparer.Ordinal));
        Assert.Equal("old", data["PLAYER_JSON"].Value);
        Assert.Equal([new StatisticValue("NUM_TROPHIES_SEASON", 5, 1)], store.ReadStatistics(login.PlayFabId));
        // The whole item is compared, not only its id, so a use taken off by the interrupted
        // ConsumeItem would be noticed.
        Assert.Equal(item, Assert.Single(store.ReadInventory(login.PlayFabId)));
        // Only the Login case tries to create this identity; finding none means no half-made
        // account was left behind.
        Assert.Null(store.FindIdentity(Quillon.Services.Backend.InProcess.IdentityKind.Custom, "brand-new"));
    }
}
