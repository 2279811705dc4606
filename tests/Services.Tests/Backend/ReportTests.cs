/*
 * Tests the rules for reporting players: ten a UTC day for each reporter, one stored report for
 * the same player in a day, and refusal of bad requests. Reports are sent through a logged-in
 * client with the two helpers at the end, one expecting success and the other an error. The
 * operator's list of reports then shows what was really stored.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class ReportTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void The_11th_report_of_a_utc_day_names_its_limit_and_the_next_day_starts_again()
    {
        var (reporter, _) = _backend.LoggedIn("reporter");
        // The targets are different players because a repeated report of the same one would not
        // use up a submission.
        var targets = Enumerable.Range(0, 12).Select(i => _backend.LoggedIn("target-" + i).Login.PlayFabId).ToList();
        // ToList sends the ten reports now. Left lazy, they would run only when compared, after
        // the report meant to be the eleventh.
        var remaining = targets.Take(10).Select(target => Report(reporter, target).SubmissionsRemaining).ToList();

        var eleventh = ReportError(reporter, targets[10]);

        // The count includes the report just made, so it runs from 9 down to 0.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => 9 - i), remaining);
        Assert.Equal(ServiceErrorCode.OverLimit, eleventh.Code);
        Assert.Contains("limit", eleventh.Message.ToLowerInvariant());
        // Midnight itself already belongs to the new day, so the full allowance is back at that
        // instant.
        _backend.Clock.Set(new DateTime(2025, 3, 15, 0, 0, 0, DateTimeKind.Utc));
        var (nextDay, _) = _backend.LoggedIn("reporter");
        Assert.Equal(9, Report(nextDay, targets[10]).SubmissionsRemaining);
        // Ten from the first day and one from the next: the refused report was not stored.
        Assert.Equal(11, _backend.Operator.ReadReports().Value!.Count);
    }

    [Fact]
    public void A_repeat_of_the_same_player_that_day_answers_success_and_is_stored_once()
    {
        var (reporter, reporterLogin) = _backend.LoggedIn("reporter");
        var (_, target) = _backend.LoggedIn("target");

        Report(reporter, target.PlayFabId, "first words");
        _backend.Clock.Advance(TimeSpan.FromHours(1));
        var repeat = Report(reporter, target.PlayFabId, "second words");

        var stored = Assert.Single(_backend.Operator.ReadReports().Value!);
        Assert.Equal((reporterLogin.PlayFabId, target.PlayFabId, "first words"), (stored.ReporterId, stored.ReporteeId, stored.Comment));
        // Still 9, as after the first report: the repeat costs nothing, and the first comment is
        // kept.
        Assert.Equal(9, repeat.SubmissionsRemaining);
    }

    [Theory]
    [InlineData("oneself", ServiceErrorCode.InvalidParams)]
    [InlineData("unknown", ServiceErrorCode.AccountNotFound)]
    [InlineData("long comment", ServiceErrorCode.DataLengthExceeded)]
    public void Reports_of_oneself_of_unknown_players_and_with_long_comments_are_refused(string situation, int code)
    {
        var (reporter, login) = _backend.LoggedIn("reporter");
        var (_, target) = _backend.LoggedIn("target");
        // A comment of exactly 200 characters is accepted; it is also the one report that must
        // remain at the end.
        Report(reporter, target.PlayFabId, new string('c', 200));

        // The long comment, at 201 characters, goes to a third player, since a second report of
        // the first target could be answered as a repeat.
        var error = situation switch
        {
            "oneself" => ReportError(reporter, login.PlayFabId),
            "unknown" => ReportError(reporter, "FFFFFFFFFFFFFFFF"),
            _ => ReportError(reporter, _backend.LoggedIn("third").Login.PlayFabId, new string('c', 201)),
        };

        Assert.Equal(code, error.Code);
        Assert.Single(_backend.Operator.ReadReports().Value!);
    }

    private static ReportPlayerResult Report(IBackendClient client, string reportee, string? comment = null) =>
        Support.Calls.Expect<ReportPlayerResult>(client, (ok, fail) => client.ReportPlayer(new ReportPlayerRequest { ReporteeId = reportee, Comment = comment }, ok, fail));

    private static ServiceError ReportError(IBackendClient client, string reportee, string? comment = null) =>
        Support.Calls.ExpectError<ReportPlayerResult>(client, (ok, fail) => client.ReportPlayer(new ReportPlayerRequest { ReporteeId = reportee, Comment = comment }, ok, fail));
}
