/*
 * Checks the size and count limits of client writes from both sides: values at a limit must be
 * accepted, and values past it refused without a trace. A test logs a player in through the
 * fixture, sends calls through the client, and then reads the store directly, so a refusal is
 * judged by what was saved as well as by the error. xUnit creates a new instance per test case, so
 * each case starts with its own backend and Dispose ends it.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class LimitTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// The first column is a key as well as a label: the switch in the test uses it to pick the
    /// call, so a new row needs an arm with the same text or the test throws. The last column is a
    /// fragment the error message must contain.
    /// </summary>
    public static TheoryData<string, int, string> OversizedWrites => new()
    {
        { "key of 129 characters", ServiceErrorCode.DataLengthExceeded, "129 characters" },
        { "value of 300001 characters", ServiceErrorCode.DataLengthExceeded, "300001 characters" },
        { "11 entries in one write", ServiceErrorCode.TooManyEntries, "11 entries" },
        { "empty key", ServiceErrorCode.DataLengthExceeded, "0 characters" },
        { "display name of 26 characters", ServiceErrorCode.InvalidDisplayName, "26 characters" },
        { "display name with a right-to-left override", ServiceErrorCode.InvalidDisplayName, "printable characters" },
        { "26 statistics", ServiceErrorCode.TooManyEntries, "26 statistics" },
        { "statistic name of 65 characters", ServiceErrorCode.DataLengthExceeded, "65 characters" },
        { "custom id of 101 characters", ServiceErrorCode.InvalidIdentity, "got 101" },
    };

    [Theory]
    [MemberData(nameof(OversizedWrites))]
    public void Beyond_a_limit_the_request_gets_a_clear_error_and_nothing_is_stored(string situation, int code, string named)
    {
        var (client, login) = _backend.LoggedIn("limits");
        // This entry gives the later store check something to find: it must survive the refused
        // call and stay the only key.
        Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["Before"] = "kept" } }, ok, fail));

        // Only the matching arm runs, so one bad request is sent per case. The sizes sit one past
        // values accepted elsewhere in this class, such as 129 against 128 for a key. The 26
        // statistics all share one name, so entries are counted as sent, not by distinct name.
        ServiceError error = situation switch
        {
            "key of 129 characters" => WriteError(client, new Dictionary<string, string?> { [new string('k', 129)] = "v" }),
            "value of 300001 characters" => WriteError(client, new Dictionary<string, string?> { ["PLAYER_JSON"] = new string('v', 300_001) }),
            "11 entries in one write" => WriteError(client, Enumerable.Range(0, 11).ToDictionary(i => "K" + i, i => (string?)"v")),
            "empty key" => WriteError(client, new Dictionary<string, string?> { [""] = "v" }),
            "display name of 26 characters" => Support.Calls.ExpectError<UpdateDisplayNameResult>(client, (ok, fail) => client.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest(new string('n', 26)), ok, fail)),
            "display name with a right-to-left override" => Support.Calls.ExpectError<UpdateDisplayNameResult>(client, (ok, fail) => client.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest("Ann\u202Eeve"), ok, fail)),
            "26 statistics" => Support.Calls.ExpectError<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = Enumerable.Range(0, 26).Select(_ => new StatisticUpdate("TournamentPoints", 1)).ToList() }, ok, fail)),
            "statistic name of 65 characters" => Support.Calls.ExpectError<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate(new string('S', 65), 1)] }, ok, fail)),
            "custom id of 101 characters" => Support.Calls.ExpectError<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(new DeviceLoginRequest { Id = new string('i', 101), CreateAccount = true }, ok, fail)),
            _ => throw new ArgumentOutOfRangeException(nameof(situation)),
        };

        Assert.Equal(code, error.Code);
        Assert.Contains(named, error.Message);
        Assert.Equal(["Before"], _backend.World.Store.ReadUserData(login.PlayFabId, null, false).Keys);
        // An empty list shows that a refused batch of statistics was not applied in part.
        Assert.Empty(_backend.World.Store.ReadStatistics(login.PlayFabId));
    }

    [Fact]
    public void The_whole_record_fits_and_the_limit_itself_is_allowed()
    {
        var (client, _) = _backend.LoggedIn("big-record");
        // Key and value are both at their largest in the same entry, so neither limit is lowered
        // by the other being used up.
        Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [new string('k', 128)] = new string('v', 300_000) },
        }, ok, fail));
        Support.Calls.Expect<UpdateDisplayNameResult>(client, (ok, fail) => client.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest(new string('n', 25)), ok, fail));
    }

    [Fact]
    public void A_player_cannot_hold_more_keys_than_the_limit_and_the_refused_write_stores_none_of_its_entries()
    {
        var (client, login) = _backend.LoggedIn("hoarder");
        // 50 batches of 10 distinct keys, K0_0 to K49_9, fill the player up to exactly 500. Ten
        // per call is deliberate, since 11 entries in one write are refused for a different
        // reason.
        for (var batch = 0; batch < 50; batch++)
        {
            var entries = Enumerable.Range(0, 10).ToDictionary(i => $"K{batch}_{i}", _ => (string?)"v");
            Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = entries }, ok, fail));
        }

        // The new key would be number 501, while K0_0 only overwrites and needs no room. Sending
        // both in one request shows whether the valid half slips through.
        var error = WriteError(client, new Dictionary<string, string?> { ["One too many"] = "v", ["K0_0"] = "changed" });

        Assert.Equal(ServiceErrorCode.TooManyEntries, error.Code);
        var stored = _backend.World.Store.ReadUserData(login.PlayFabId, null, false);
        Assert.Equal(500, stored.Count);
        // The old value proves that the write is all or nothing; the count alone would not reveal
        // a changed K0_0.
        Assert.Equal("v", stored["K0_0"].Value);
    }

    private static ServiceError WriteError(IBackendClient client, Dictionary<string, string?> data) =>
        Support.Calls.ExpectError<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = data }, ok, fail));
}
