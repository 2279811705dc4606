/*
 * Checks finding a player by email address: how the typed address is matched, and how many lookups
 * a session may make. One account owns the address and a separately logged-in client searches for
 * it, with the fixture's clock moving the hourly limit along.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class EmailLookupTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Theory]
    [InlineData("findable@example.com", true)]
    [InlineData("  FINDABLE@EXAMPLE.COM ", true)]
    [InlineData("unknown@example.com", false)]
    public void The_lookup_ignores_case_and_blanks_around_and_answers_the_player_id(string typed, bool found)
    {
        var (_, owner, _) = _backend.WithRecovery("owner", "findable@example.com", "the password");
        var (searcher, _) = _backend.LoggedIn("searcher");

        // Run is used because either outcome may be right here: a hit gives a result and no error,
        // a miss the reverse.
        var (result, error) = Support.Calls.Run<GetAccountInfoResult>(searcher, (ok, fail) => searcher.GetAccountInfo(new GetAccountInfoRequest { Email = typed }, ok, fail));

        Assert.Equal(found ? owner.PlayFabId : null, result?.PlayFabId);
        Assert.Equal(found ? null : ServiceErrorCode.AccountNotFound, error?.Code);
    }

    [Fact]
    public void A_session_makes_at_most_30_lookups_an_hour()
    {
        _backend.WithRecovery("owner", "findable@example.com", "the password");
        var (searcher, _) = _backend.LoggedIn("searcher");
        // Even rounds find the account and odd ones do not, 15 of each. Misses must therefore
        // count towards the limit as much as hits.
        for (var i = 0; i < 30; i++)
        {
            Support.Calls.Run<GetAccountInfoResult>(searcher, (ok, fail) => searcher.GetAccountInfo(new GetAccountInfoRequest { Email = i % 2 == 0 ? "findable@example.com" : $"guess{i}@example.com" }, ok, fail));
        }

        // The 31st lookup is refused although the address exists.
        var over = Support.Calls.ExpectError<GetAccountInfoResult>(searcher, (ok, fail) => searcher.GetAccountInfo(new GetAccountInfoRequest { Email = "findable@example.com" }, ok, fail));
        // A second session can still search at the same clock time, so the limit is not shared
        // between players.
        var (fresh, _) = _backend.LoggedIn("another-searcher");
        var other = Support.Calls.Run<GetAccountInfoResult>(fresh, (ok, fail) => fresh.GetAccountInfo(new GetAccountInfoRequest { Email = "findable@example.com" }, ok, fail));
        // 61 minutes take all 30 lookups out of the hour, and the first session may search again.
        _backend.Clock.Advance(TimeSpan.FromMinutes(61));
        var later = Support.Calls.Run<GetAccountInfoResult>(searcher, (ok, fail) => searcher.GetAccountInfo(new GetAccountInfoRequest { Email = "findable@example.com" }, ok, fail));

        Assert.Equal(ServiceErrorCode.OverLimit, over.Code);
        Assert.Contains("limit", over.Message);
        Assert.NotNull(other.Result);
        Assert.NotNull(later.Result);
    }
}
