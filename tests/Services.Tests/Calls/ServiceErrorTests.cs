/*
 * Checks that failures reach the caller as errors with a code, a matching name and a message, and
 * that codes are named and classified consistently. One theory provokes a range of failures by
 * real calls, picking the call by a descriptive text. The remaining tests query ServiceErrorCode
 * directly for its names and for the split between connection problems and server faults.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Calls;

public sealed class ServiceErrorTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Each text must match an arm of the switch in the test below, and the number is the code that
    /// this call must fail with.
    /// </summary>
    public static TheoryData<string, int> FailingCalls => new()
    {
        { "no session", ServiceErrorCode.NotAuthenticated },
        { "unknown account without create", ServiceErrorCode.AccountNotFound },
        { "wrong title", ServiceErrorCode.InvalidTitleId },
        { "empty id", ServiceErrorCode.InvalidIdentity },
        { "unknown statistic", ServiceErrorCode.StatisticNotFound },
        { "key too long", ServiceErrorCode.DataLengthExceeded },
        { "another player's data", ServiceErrorCode.NotAuthorized },
        { "unknown item instance", ServiceErrorCode.ItemNotFound },
        { "social login", ServiceErrorCode.SocialLoginUnavailable },
        { "bad e-mail", ServiceErrorCode.InvalidEmailAddress },
        { "injected outage", ServiceErrorCode.ServiceUnavailable },
        { "null request", ServiceErrorCode.InvalidParams },
    };

    [Theory]
    [MemberData(nameof(FailingCalls))]
    public void Every_error_carries_its_code_its_name_and_a_message(string situation, int expectedCode)
    {
        // Two clients are prepared for every case. Login failures and the missing session use the
        // one that never logged in; the others use the logged-in one, so that they get past the
        // session check and fail for their own reason.
        var fresh = _backend.NewClient();
        var (client, _) = _backend.LoggedIn("errors");
        // Only the arm for the given situation runs its call. A row in FailingCalls without an arm
        // here ends in the exception at the bottom instead of passing unnoticed. The limit case
        // for keys sends 129 characters and expects a refusal.
        ServiceError error = situation switch
        {
            "no session" => Support.Calls.ExpectError<GetTimeResult>(fresh, (ok, fail) => fresh.GetTime(GetTimeRequest.Instance, ok, fail)),
            "unknown account without create" => Support.Calls.ExpectError<LoginResult>(fresh, (ok, fail) => fresh.LoginWithCustomId(new DeviceLoginRequest { Id = "nobody", CreateAccount = false }, ok, fail)),
            "wrong title" => Support.Calls.ExpectError<LoginResult>(fresh, (ok, fail) => fresh.LoginWithCustomId(new DeviceLoginRequest { Id = "x", TitleId = "12345", CreateAccount = true }, ok, fail)),
            "empty id" => Support.Calls.ExpectError<LoginResult>(fresh, (ok, fail) => fresh.LoginWithAndroidDeviceId(new DeviceLoginRequest { Id = "", CreateAccount = true }, ok, fail)),
            "unknown statistic" => Support.Calls.ExpectError<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate("NO_SUCH_STAT", 1)] }, ok, fail)),
            "key too long" => Support.Calls.ExpectError<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { [new string('k', 129)] = "v" } }, ok, fail)),
            "another player's data" => Support.Calls.ExpectError<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { PlayFabId = "0000000000000000", Data = new Dictionary<string, string?> { ["K"] = "v" } }, ok, fail)),
            "unknown item instance" => Support.Calls.ExpectError<ConsumeItemResult>(client, (ok, fail) => client.ConsumeItem(new ConsumeItemRequest("nope"), ok, fail)),
            "social login" => Support.Calls.ExpectError<LoginResult>(fresh, (ok, fail) => fresh.LoginWithSocialToken(new SocialLoginRequest { AccessToken = "token" }, ok, fail)),
            "bad e-mail" => Support.Calls.ExpectError<LoginResult>(fresh, (ok, fail) => fresh.LoginWithEmailAddress(new EmailLoginRequest { Email = "not-an-address", Password = "secret12" }, ok, fail)),
            "injected outage" => InjectedOutage(client),
            "null request" => Support.Calls.ExpectError<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(null!, ok, fail)),
            _ => throw new ArgumentOutOfRangeException(nameof(situation)),
        };

        Assert.Equal(expectedCode, error.Code);
        Assert.Equal(ServiceErrorCode.NameOf(expectedCode), error.Name);
        // A name starting with "Error" is the fallback for codes without a name, such as
        // Error4242, so this proves that the code is a known one. The name is passed as the
        // message to show which one failed.
        Assert.False(error.Name.StartsWith("Error", StringComparison.Ordinal), error.Name);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    /// <summary>
    /// Provokes one outage and also checks that it ends, which a single failing call would not
    /// show.
    /// </summary>
    private ServiceError InjectedOutage(LocalBackendClient client)
    {
        // The failure is limited to one call and to GetTime, so only the next such call is
        // affected.
        _backend.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable, 1, "GetTime");
        var error = Support.Calls.ExpectError<GetTimeResult>(client, (ok, fail) => client.GetTime(GetTimeRequest.Instance, ok, fail));
        // The same call must now succeed, because the one injected failure has been used up.
        Support.Calls.Expect<GetTimeResult>(client, (ok, fail) => client.GetTime(GetTimeRequest.Instance, ok, fail));
        return error;
    }

    [Fact]
    public void Every_known_code_has_a_distinct_name_and_unknown_codes_still_get_one()
    {
        var names = ServiceErrorCode.Known.Select(ServiceErrorCode.NameOf).ToList();
        // Equal counts before and after Distinct mean that no two known codes share a name.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.DoesNotContain(names, name => name.StartsWith("Error", StringComparison.Ordinal));
        // An unknown code gets its number appended to "Error", so the number is not lost when only
        // the name is logged.
        Assert.Equal("Error4242", ServiceErrorCode.NameOf(4242));
        Assert.Equal("ServiceUnavailable", ServiceErrorCode.NameOf(1123));
    }

    /// <summary>
    /// Both answers are compared together, so a code that lands in the wrong group fails even if
    /// one flag is right. In these cases 1057 and 1123 are connection problems, 1110 and ServerBusy
    /// are server faults, and the last two are neither; none is both. ServiceUnavailable, which is
    /// 1123, therefore counts as a missing connection and not as a fault.
    /// </summary>
    [Theory]
    [InlineData(1057, true, false)]
    [InlineData(1110, false, true)]
    [InlineData(ServiceErrorCode.ServerBusy, false, true)]
    [InlineData(1123, true, false)]
    [InlineData(1001, false, false)]
    [InlineData(ServiceErrorCode.NotAuthenticated, false, false)]
    public void Only_the_two_connection_codes_count_as_a_missing_connection_and_a_failed_service_is_a_fault(int code, bool connection, bool fault) =>
        Assert.Equal((connection, fault), (ServiceErrorCode.IsConnectionProblem(code), ServiceErrorCode.IsServerFault(code)));
}
