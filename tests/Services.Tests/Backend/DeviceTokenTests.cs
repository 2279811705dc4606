/*
 * Covers device tokens, which let a player log in by email without the password. Accounts are set
 * up through the backend fixture, and logins go straight to its world through the EmailLogin
 * helper, while revoking goes through a client. Together the tests fix who may use a token, how
 * long it lasts, how many an account can hold, how it is revoked, and that its text is not stored
 * or logged. Lifetimes are tested by advancing the fixture's clock.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class DeviceTokenTests : IDisposable
{
    private const string Address = "keeper@example.com";

    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void A_device_token_logs_in_instead_of_the_password_and_only_with_its_own_accounts_address()
    {
        // No token was asked for here, so none is returned; one is issued only on request.
        var (_, login, token) = _backend.WithRecovery("keeper", Address, "the password");
        Assert.Null(token);
        _backend.WithRecovery("other", "other@example.com", "other password");
        var issued = EmailLogin(new EmailLoginRequest { Email = Address, Password = "the password", IssueDeviceToken = true }).Value!;

        // The address is matched without regard to capitals or the blanks before it.
        var byToken = EmailLogin(new EmailLoginRequest { Email = "  KEEPER@example.com", DeviceToken = issued.DeviceToken });
        var elsewhere = EmailLogin(new EmailLoginRequest { Email = "other@example.com", DeviceToken = issued.DeviceToken });
        // A token is not a second password: sent in the password field, it is refused.
        var tokenAsPassword = EmailLogin(new EmailLoginRequest { Email = Address, Password = issued.DeviceToken! });

        Assert.Equal(login.PlayFabId, byToken.Value!.PlayFabId);
        // Logging in by token does not hand out another one unless IssueDeviceToken is set.
        Assert.Null(byToken.Value.DeviceToken);
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, elsewhere.Error!.Code);
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, tokenAsPassword.Error!.Code);
        // The token is URL-safe Base64 without padding. Swapping the two special characters back
        // and adding one "=" makes it decodable: 32 bytes take 43 characters, and the padding
        // brings that to 44, a multiple of 4.
        Assert.Equal(32, Convert.FromBase64String(issued.DeviceToken!.Replace('-', '+').Replace('_', '/') + "=").Length);
    }

    [Fact]
    public void A_token_lasts_90_days()
    {
        var (_, _, token) = _backend.WithRecovery("keeper", Address, "the password", issueDeviceToken: true);

        // One second before 90 days the token still works, and at exactly 90 days it does not. The
        // successful login in between does not extend it.
        _backend.Clock.Advance(TimeSpan.FromDays(90) - TimeSpan.FromSeconds(1));
        Assert.True(EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = token }).IsSuccess);
        _backend.Clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = token }).Error!.Code);
    }

    [Fact]
    public void At_most_10_tokens_live_per_account_and_a_new_one_drops_the_oldest()
    {
        var (_, _, first) = _backend.WithRecovery("keeper", Address, "the password", issueDeviceToken: true);
        // Ten logins with the first token each issue another, making 11 with the first. The tenth
        // login is still accepted, and only the token it issues pushes the first one out. ToList
        // makes the logins run here and not during the assertions.
        var later = Enumerable.Range(0, 10).Select(_ => EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = first, IssueDeviceToken = true }).Value!.DeviceToken!).ToList();

        Assert.False(EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = first }).IsSuccess);
        // The ten newer tokens all remain, so just one was dropped.
        Assert.All(later, token => Assert.True(EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = token }).IsSuccess));
    }

    [Fact]
    public void A_revoked_token_no_longer_logs_in_and_a_revoke_needs_the_right_address()
    {
        var (_, _, token) = _backend.WithRecovery("keeper", Address, "the password", issueDeviceToken: true);
        _backend.WithRecovery("other", "other@example.com", "other password");
        var client = _backend.NewClient();

        // The address belongs to a real account, but not to the token's owner. The revoke is
        // refused, and the login after it proves that the token was left untouched.
        var wrongAddress = Support.Calls.ExpectError<RevokeDeviceTokenResult>(client, (ok, fail) => client.RevokeDeviceToken(new RevokeDeviceTokenRequest { Email = "other@example.com", DeviceToken = token! }, ok, fail));
        Assert.True(EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = token }).IsSuccess);
        Support.Calls.Expect<RevokeDeviceTokenResult>(client, (ok, fail) => client.RevokeDeviceToken(new RevokeDeviceTokenRequest { Email = Address, DeviceToken = token! }, ok, fail));
        // A token already revoked gives the same error as a wrong address, so the answer does not
        // tell the two apart.
        var twice = Support.Calls.ExpectError<RevokeDeviceTokenResult>(client, (ok, fail) => client.RevokeDeviceToken(new RevokeDeviceTokenRequest { Email = Address, DeviceToken = token! }, ok, fail));

        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, wrongAddress.Code);
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, twice.Code);
        Assert.False(EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = token }).IsSuccess);
    }

    [Fact]
    public void Tokens_are_stored_only_as_hashes_and_stay_out_of_log_lines_and_texts()
    {
        var (_, _, token) = _backend.WithRecovery("keeper", Address, "the password", issueDeviceToken: true);
        var login = EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = token, IssueDeviceToken = true }).Value!;
        // A failed login is included because its log line could quote the token that was sent.
        EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = token + "x" });

        // Closes the database before its files are read, so that pending data is written and no
        // lock is in the way.
        _backend.World.Dispose();
        // Reads every file in the database's folder, so side files are searched too. Decoding as
        // ASCII is enough, since the tokens consist of ASCII characters.
        var file = string.Concat(Directory.GetFiles(Path.GetDirectoryName(_backend.DatabasePath)!).Select(path => System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(path))));
        var texts = _backend.Log.AllText + login + new EmailLoginRequest { Email = Address, DeviceToken = token } + new AddUsernamePasswordResult("u", token) +
            new RevokeDeviceTokenRequest { Email = Address, DeviceToken = token! };
        // Finding the table's name proves that the search really looks at database content;
        // otherwise the checks below could pass on the wrong bytes.
        Assert.Contains("device_tokens", file);
        foreach (var secret in new[] { token!, login.DeviceToken! })
        {
            Assert.DoesNotContain(secret, file);
            Assert.DoesNotContain(secret, texts);
        }
    }

    /// <summary>
    /// Adds the title id to a copy of the request and calls the world directly, so the outcome
    /// comes back at once, without callbacks.
    /// </summary>
    private ServiceOutcome<LoginResult> EmailLogin(EmailLoginRequest request) =>
        _backend.World.LoginWithEmailAddress(request with { TitleId = BackendFixture.TitleId });
}
