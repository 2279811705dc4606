/*
 * Provokes several kinds of failure while holding known secrets, then searches all the text they
 * produced for those secrets. Errors are collected from bad logins, altered tickets, a failing
 * commit and an expired session. They are joined with the whole log and the printed forms of the
 * login result and of two requests, so a type whose ToString shows a password or ticket also fails
 * the test.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class SecretsTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void No_ticket_token_password_or_login_id_reaches_a_log_line_or_an_error_message()
    {
        const string customId = "the-only-credential-4242";
        const string password = "hunter2-secret";
        var (client, login) = _backend.LoggedIn(customId);
        var errors = new List<ServiceError>();
        Support.Calls.Expect<AddUsernamePasswordResult>(client, (ok, fail) => client.AddUsernamePassword(new AddUsernamePasswordRequest { Username = login.PlayFabId, Email = "s@example.com", Password = password }, ok, fail));

        var other = _backend.NewClient();
        // The wrong password contains the right one, so a message that echoed the input would be
        // caught by the search. The altered ticket and token below work the same way.
        errors.Add(Support.Calls.ExpectError<LoginResult>(other, (ok, fail) => other.LoginWithEmailAddress(new EmailLoginRequest { Email = "s@example.com", Password = password + "x" }, ok, fail)));
        errors.Add(Support.Calls.ExpectError<LoginResult>(other, (ok, fail) => other.LoginWithCustomId(new DeviceLoginRequest { Id = customId, TitleId = "00000" }, ok, fail)));
        errors.Add(_backend.World.GetTime(login.SessionTicket + "x", GetTimeRequest.Instance).Error!);
        errors.Add(_backend.World.AuthenticateEntityToken(login.EntityToken + "x").Error!);
        // Makes the next commit fail inside the store, to cover the path where an unexpected
        // exception is logged.
        _backend.World.Store.BeforeCommit = _ => throw new IOException("disk gone");
        errors.Add(Support.Calls.ExpectError<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["K"] = "v" } }, ok, fail)));
        // Two days outlast the session, so this last call adds the expired-ticket error.
        _backend.Clock.Advance(TimeSpan.FromDays(2));
        errors.Add(Support.Calls.ExpectError<GetTimeResult>(client, (ok, fail) => client.GetTime(GetTimeRequest.Instance, ok, fail)));

        var everything = _backend.Log.AllText + "\n" + string.Join("\n", errors.Select(error => error.ToString())) + "\n" + login + "\n" +
            new EmailLoginRequest { Email = "s@example.com", Password = password } + "\n" + new AddUsernamePasswordRequest { Username = "u", Email = "e", Password = password };
        // Proves that the failure text really was captured; without it, an empty log would let the
        // checks below pass.
        Assert.Contains("disk gone", everything);
        foreach (var secret in new[] { login.SessionTicket, login.EntityToken, password, customId })
        {
            Assert.DoesNotContain(secret, everything);
        }
    }
}
