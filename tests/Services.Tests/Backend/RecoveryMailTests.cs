/*
 * Covers password recovery by mail, from the request for a link to the login with the new
 * password. Requests go through a fresh client, the mail is read from the operator's outbox, and
 * the token cut out of its body is given to ResetPassword on the world. The tests share one
 * address and move the fixture's clock to reach the repeat and expiry limits. Several also search
 * the log, which may name the account but must not contain the address or the token.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed partial class RecoveryMailTests : IDisposable
{
    private const string Address = "forgetful@example.com";

    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void A_malformed_address_is_refused_and_sends_nothing()
    {
        // An account with a recovery address exists, so the empty outbox below is not merely the
        // result of having no one to write to.
        _backend.WithRecovery("someone", Address, "first password");

        var error = SendError("not-an-address");

        Assert.Equal(ServiceErrorCode.InvalidEmailAddress, error.Code);
        Assert.Empty(_backend.Operator.ReadOutbox().Value!);
    }

    [Fact]
    public void A_known_and_an_unknown_address_answer_alike_and_only_the_known_one_gets_a_mail()
    {
        _backend.WithRecovery("someone", Address, "first password");
        var client = _backend.NewClient();

        var known = Support.Calls.Run<SendAccountRecoveryEmailResult>(client, (ok, fail) => client.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { Email = Address }, ok, fail));
        var unknown = Support.Calls.Run<SendAccountRecoveryEmailResult>(client, (ok, fail) => client.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { Email = "nobody@example.com" }, ok, fail));

        Assert.Null(known.Error);
        // Result and error are compared as a whole: a difference would tell the caller whether an
        // address belongs to an account.
        Assert.Equal(known, unknown);
        Assert.Equal(Address, Assert.Single(_backend.Operator.ReadOutbox().Value!).To);
        Assert.DoesNotContain("nobody@example.com", _backend.Log.AllText);
        Assert.DoesNotContain(Address, _backend.Log.AllText);
    }

    [Fact]
    public void A_known_address_gets_one_mail_with_a_single_use_256_bit_link_stored_only_as_its_hash()
    {
        var (_, login, _) = _backend.WithRecovery("someone", Address, "first password");

        // The spaces and capital letters differ from the stored address on purpose; the request
        // must still find the account.
        Send(" Forgetful@Example.com ");

        var mail = Assert.Single(_backend.Operator.ReadOutbox().Value!);
        Assert.Equal(Address, mail.To);
        Assert.False(string.IsNullOrWhiteSpace(mail.Subject));
        Assert.Contains("http://localhost/reset-password?token=", mail.Body);
        var token = TokenIn(mail.Body);
        // The token is URL-safe Base64 without padding. 32 bytes, or 256 bits, take 43 characters,
        // so after the two replacements one equals sign brings it to the 44 that FromBase64String
        // needs.
        Assert.Equal(32, Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=").Length);
        var stored = Assert.Single(RecoveryTokenRows());
        Assert.Equal(login.PlayFabId, stored.PlayerId);
        // The hash is taken over the token's text as UTF-8, not over the 32 bytes it decodes to.
        // Changing one side alone would make issued links useless.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(token)), stored.Hash);
        Assert.Contains($"account {login.PlayFabId} was queued", _backend.Log.AllText);
        Assert.DoesNotContain(Address, _backend.Log.AllText);
        Assert.DoesNotContain(token, _backend.Log.AllText);
    }

    [Fact]
    public void A_repeat_within_5_minutes_answers_success_and_sends_nothing_and_a_later_one_ends_the_older_link()
    {
        _backend.WithRecovery("someone", Address, "first password");
        Send(Address);
        _backend.Clock.Advance(TimeSpan.FromMinutes(4));
        // This request at minute 4 sends nothing, and it must not restart the wait either: the
        // next one at minute 6 is only 2 minutes later but more than 5 after the first mail.
        Send(Address);
        Assert.Single(_backend.Operator.ReadOutbox().Value!);

        _backend.Clock.Advance(TimeSpan.FromMinutes(2));
        Send(Address);

        var mails = _backend.Operator.ReadOutbox().Value!;
        Assert.Equal(2, mails.Count);
        // The older link is tried first, while no reset has yet happened, so its refusal comes
        // from the newer mail and not from a password change.
        Assert.Equal(ServiceErrorCode.NotAuthenticated, Reset(TokenIn(mails[0].Body), "second password").Error!.Code);
        Assert.True(Reset(TokenIn(mails[1].Body), "second password").IsSuccess);
    }

    [Fact]
    public void A_reset_works_once_sets_a_new_salted_password_and_ends_the_sessions_and_device_tokens()
    {
        // The client's session and the device token both exist before the reset, so their refusal
        // afterwards can be put down to it.
        var (client, login, deviceToken) = _backend.WithRecovery("someone", Address, "first password", issueDeviceToken: true);
        Send(Address);
        var token = TokenIn(_backend.Operator.ReadOutbox().Value!.Single().Body);

        Assert.True(Reset(token, "second password").IsSuccess);
        // The second try uses another password, so the successful login with the second one below
        // also shows that the refused try changed nothing.
        var again = Reset(token, "third password");

        Assert.Equal(ServiceErrorCode.NotAuthenticated, again.Error!.Code);
        Assert.Equal(ServiceErrorCode.NotAuthenticated, Support.Calls.ExpectError<GetTimeResult>(client, (ok, fail) => client.GetTime(GetTimeRequest.Instance, ok, fail)).Code);
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, EmailLogin(new EmailLoginRequest { Email = Address, DeviceToken = deviceToken }).Error!.Code);
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, EmailLogin(new EmailLoginRequest { Email = Address, Password = "first password" }).Error!.Code);
        Assert.Equal(login.PlayFabId, EmailLogin(new EmailLoginRequest { Email = Address, Password = "second password" }).Value!.PlayFabId);
        Assert.Contains($"account {login.PlayFabId} was reset", _backend.Log.AllText);
        Assert.DoesNotContain(token, _backend.Log.AllText);
    }

    [Fact]
    public void A_link_is_refused_after_an_hour_and_a_short_password_is_refused_at_once()
    {
        _backend.WithRecovery("someone", Address, "first password");
        Send(Address);
        var token = TokenIn(_backend.Operator.ReadOutbox().Value!.Single().Body);

        // The link is still valid at this point, so the error concerns the password alone and
        // differs from the NotAuthenticated of an expired link.
        Assert.Equal(ServiceErrorCode.InvalidPassword, Reset(token, "short").Error!.Code);
        _backend.Clock.Advance(TimeSpan.FromMinutes(61));

        Assert.Equal(ServiceErrorCode.NotAuthenticated, Reset(token, "second password").Error!.Code);
        // The old password still works, so neither refused reset altered the account.
        Assert.True(EmailLogin(new EmailLoginRequest { Email = Address, Password = "first password" }).IsSuccess);
    }

    /// <summary>
    /// Expect demands a success answer, so a repeat that sends no mail must still pass here. Each
    /// call uses a new client that has not logged in.
    /// </summary>
    private void Send(string address)
    {
        var client = _backend.NewClient();
        Support.Calls.Expect<SendAccountRecoveryEmailResult>(client, (ok, fail) => client.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { Email = address }, ok, fail));
    }

    private ServiceError SendError(string address)
    {
        var client = _backend.NewClient();
        return Support.Calls.ExpectError<SendAccountRecoveryEmailResult>(client, (ok, fail) => client.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { Email = address }, ok, fail));
    }

    private ServiceOutcome<ResetPasswordResult> Reset(string token, string password) =>
        _backend.World.ResetPassword(new ResetPasswordRequest { Token = token, Password = password });

    /// <summary>
    /// Fills in the title id on a copy of the request, so the tests give only the address and the
    /// password or device token.
    /// </summary>
    private ServiceOutcome<LoginResult> EmailLogin(EmailLoginRequest request) =>
        _backend.World.LoginWithEmailAddress(request with { TitleId = BackendFixture.TitleId });

    /// <summary>
    /// Reads the table directly from the database file while the world is open, to see what is
    /// really stored. The connection is read-only and not pooled, so disposing it closes it and
    /// leaves no handle on the file.
    /// </summary>
    private List<(string PlayerId, byte[] Hash)> RecoveryTokenRows()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _backend.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT player_id, token_hash FROM recovery_tokens;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, byte[])>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), (byte[])reader[1]));
        }

        return rows;
    }

    private static string TokenIn(string body) => TokenPattern().Match(body).Groups[1].Value;

    /// <summary>
    /// The character set is that of URL-safe Base64, so the match ends at the first character that
    /// cannot belong to the token.
    /// </summary>
    [GeneratedRegex(@"\?token=([A-Za-z0-9_-]+)")]
    private static partial Regex TokenPattern();
}
