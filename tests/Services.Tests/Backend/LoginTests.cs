/*
 * Follows a player into an account by device id, custom id or email and password, and checks what
 * the login returns and what is kept. Calls mostly go through a client from the fixture, with
 * Support.Calls turning the success and failure callbacks into a result or an error. Tests that
 * need other options dispose the fixture's world first and then open one of their own. The
 * password test also reads the database file directly, because the client cannot show how a
 * credential is stored.
 */
using Microsoft.Data.Sqlite;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class LoginTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// BackendFixture.LogInAs takes these strings to choose the login call.
    /// </summary>
    public static TheoryData<string> DeviceKinds => new() { "android", "ios", "custom" };

    [Theory]
    [MemberData(nameof(DeviceKinds))]
    public void A_device_login_makes_the_account_once_and_each_kind_of_id_is_its_own_identity(string kind)
    {
        var client = _backend.NewClient();
        var first = Login(client, kind, "shared-id-123", create: true);
        var second = Login(client, kind, "shared-id-123", create: true);
        // Sends the same text as a different kind: android when the case is custom, otherwise
        // custom. A new account must result, because an identity is the pair of kind and value,
        // not the value alone.
        var other = Login(client, kind == "custom" ? "android" : "custom", "shared-id-123", create: true);

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayFabId, second.PlayFabId);
        Assert.NotEqual(first.PlayFabId, other.PlayFabId);
        // Player ids are 16 upper-case hexadecimal digits.
        Assert.Matches("^[0-9A-F]{16}$", first.PlayFabId);
        // The second login is used because it found the account rather than making it, so its
        // payload shows what was saved.
        var account = second.InfoResultPayload!.AccountInfo!;
        Assert.Equal("shared-id-123", kind switch { "android" => account.AndroidDeviceId, "ios" => account.IosDeviceId, _ => account.CustomId });
        // An account reached only by device has no user name or social link; those appear once a
        // recovery login or a social identity is added.
        Assert.Null(account.Username);
        Assert.Null(account.SocialLink);
    }

    [Fact]
    public void Without_the_create_flag_an_unknown_id_finds_no_account()
    {
        var client = _backend.NewClient();

        var error = Support.Calls.ExpectError<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(new DeviceLoginRequest { Id = "unknown", CreateAccount = false }, ok, fail));

        Assert.Equal(ServiceErrorCode.AccountNotFound, error.Code);
        // A failed login must leave the client logged out, not half signed in.
        Assert.False(client.IsClientLoggedIn());
    }

    [Theory]
    [InlineData("b9a3e", true)]
    [InlineData("B9A3E", true)]
    [InlineData("4C1F7", false)]
    [InlineData("", true)]
    public void The_title_id_must_be_the_one_this_backend_serves(string titleId, bool accepted)
    {
        var client = _backend.NewClient();
        // Run hands back both result and error, since the row decides which of them is expected.
        var (result, error) = Support.Calls.Run<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(new DeviceLoginRequest { Id = "t", TitleId = titleId, CreateAccount = true }, ok, fail));

        Assert.Equal(accepted, result is not null);
        // A null code stands for no error, so one comparison covers accepted and refused rows.
        Assert.Equal(accepted ? null : ServiceErrorCode.InvalidTitleId, error?.Code);
    }

    [Fact]
    public void The_combined_information_carries_only_the_sections_asked_for()
    {
        // The three logins use one id and so reach one account. Differences between the payloads
        // therefore come from the request alone.
        var client = _backend.NewClient();
        var bare = Support.Calls.Expect<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(new DeviceLoginRequest { Id = "sections", CreateAccount = true, InfoRequestParameters = new CombinedInfoRequest { GetUserData = true } }, ok, fail));
        var none = Support.Calls.Expect<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(new DeviceLoginRequest { Id = "sections", CreateAccount = true }, ok, fail));
        var all = Support.Calls.Expect<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(new DeviceLoginRequest { Id = "sections", CreateAccount = true, InfoRequestParameters = CombinedInfoRequest.Everything }, ok, fail));

        Assert.NotNull(bare.InfoResultPayload!.UserData);
        // A section that was not asked for is null rather than empty, and a login that asks for
        // nothing gets no payload object at all.
        Assert.Null(bare.InfoResultPayload.TitleData);
        Assert.Null(bare.InfoResultPayload.AccountInfo);
        Assert.Null(none.InfoResultPayload);
        var payload = all.InfoResultPayload!;
        Assert.NotNull(payload.UserVirtualCurrency);
        Assert.NotNull(payload.UserInventory);
        Assert.NotNull(payload.UserReadOnlyData);
        Assert.NotNull(payload.CharacterInventories);
        Assert.NotNull(payload.PlayerStatistics);
        Assert.NotNull(payload.TitleData);
        Assert.NotNull(payload.AccountInfo);
        Assert.NotNull(payload.PlayerProfile!.Locations);
        Assert.NotNull(payload.PlayerProfile.Statistics);
        Assert.Equal(all.PlayFabId, payload.PlayerProfile.PlayerId);
        // This is the third login on the account, so there is an earlier one to report.
        Assert.NotNull(all.LastLoginUtc);
    }

    [Fact]
    public void The_profile_carries_the_last_location_when_the_backend_knows_a_country()
    {
        // The fixture's world is closed before a second one is opened from a copy of its options
        // that differs only in the country.
        _backend.World.Dispose();
        using var world = _backend.OpenWorld(_backend.Options with { LoginCountryCode = "DE" });
        var login = world.LoginWithCustomId(new DeviceLoginRequest { Id = "traveller", CreateAccount = true, TitleId = BackendFixture.TitleId, InfoRequestParameters = CombinedInfoRequest.Everything }).Value!;

        // Assert.Single also fails on a second location, so the login must add exactly one.
        Assert.Equal("DE", Assert.Single(login.InfoResultPayload!.PlayerProfile!.Locations!).CountryCode);
    }

    [Theory]
    [InlineData("x'); DROP TABLE accounts; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("Robert'); DELETE FROM sessions;")]
    [InlineData("ünïcødé-ид-🙂")]
    public void Ids_that_look_like_sql_are_just_ids(string id)
    {
        // The same id is logged in twice. Had its text run as SQL, the account or its table could
        // be gone, and the second login would not find the same player.
        var (client, login) = _backend.LoggedIn(id);
        var (_, again) = _backend.LoggedIn(id);

        Assert.Equal(login.PlayFabId, again.PlayFabId);
        // The id must come back character for character, including quotes, accents and the emoji.
        Assert.Equal(id, again.InfoResultPayload!.AccountInfo!.CustomId);
        Assert.True(client.IsClientLoggedIn());
        // The first ticket is checked after the second login, so it also shows that the session
        // row is still there and that a new login does not end the old session.
        Assert.True(_backend.World.IsSessionOf(login.PlayFabId, login.SessionTicket));
    }

    [Fact]
    public void An_email_login_works_with_the_password_stored_only_as_a_salted_pbkdf2_hash()
    {
        var (client, login) = _backend.LoggedIn("phone");
        var added = Support.Calls.Expect<AddUsernamePasswordResult>(client, (ok, fail) => client.AddUsernamePassword(new AddUsernamePasswordRequest { Username = login.PlayFabId, Email = "Player@Example.com ", Password = "correct horse" }, ok, fail));
        Assert.Equal(login.PlayFabId, added.Username);

        var viaEmail = EmailLogin("player@example.com", "correct horse");
        // Only the last letter is missing, so a comparison that accepted a prefix would be caught.
        var wrong = EmailError("player@example.com", "correct hors");
        var unknown = EmailError("nobody@example.com", "correct horse");

        Assert.Equal(login.PlayFabId, viaEmail.PlayFabId);
        Assert.Equal(login.PlayFabId, viaEmail.InfoResultPayload!.AccountInfo!.Username);
        Assert.Equal("player@example.com", viaEmail.InfoResultPayload.AccountInfo.Email);
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, wrong.Code);

        // An unknown address answers exactly as a wrong password does: nothing tells whether an address has an account.
        Assert.Equal((wrong.Code, wrong.Message), (unknown.Code, unknown.Message));

        // Opens the file read-only beside the running backend. With pooling off, disposing the
        // connection really closes the file instead of keeping a handle that could hinder the
        // fixture's cleanup.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _backend.DatabasePath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // SQLite's length counts bytes for a blob, so the figures below mean a 16-byte salt and a
        // 32-byte hash.
        command.CommandText = "SELECT algorithm, iterations, length(salt), length(hash), hash FROM credentials;";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal("PBKDF2-SHA512", reader.GetString(0));
        Assert.Equal(1000, reader.GetInt32(1));
        Assert.Equal(16, reader.GetInt32(2));
        Assert.Equal(32, reader.GetInt32(3));
        // Reads the hash as text to show that the password was not simply stored in that column.
        Assert.DoesNotContain("correct horse", System.Text.Encoding.UTF8.GetString((byte[])reader[4]));
    }

    [Fact]
    public void The_same_password_gets_a_different_salt_and_hash_for_each_account()
    {
        foreach (var name in new[] { "first", "second" })
        {
            var (client, login) = _backend.LoggedIn(name);
            Support.Calls.Expect<AddUsernamePasswordResult>(client, (ok, fail) => client.AddUsernamePassword(new AddUsernamePasswordRequest { Username = login.PlayFabId, Email = name + "@example.com", Password = "same password" }, ok, fail));
        }

        var first = _backend.World.Store.FindCredential("first@example.com")!;
        var second = _backend.World.Store.FindCredential("second@example.com")!;
        // xUnit compares arrays by content, so this fails on equal bytes even in two separate
        // arrays.
        Assert.NotEqual(first.Salt, second.Salt);
        Assert.NotEqual(first.Hash, second.Hash);
    }

    /// <summary>
    /// Each row breaks one rule and is valid otherwise, so the expected code points at a single
    /// check. The last two rows clash with the name or address that the test registers for the
    /// owner beforehand.
    /// </summary>
    public static TheoryData<string, string, string, int> BadRecoveryAccounts => new()
    {
        { "ab", "a@example.com", "password1", ServiceErrorCode.InvalidUsername },
        { "good_name", "no-at-sign", "password1", ServiceErrorCode.InvalidEmailAddress },
        { "good_name", "a@example.com", "short", ServiceErrorCode.InvalidPassword },
        { "taken_name", "b@example.com", "password1", ServiceErrorCode.UsernameNotAvailable },
        { "good_name", "taken@example.com", "password1", ServiceErrorCode.EmailAddressNotAvailable },
    };

    [Theory]
    [MemberData(nameof(BadRecoveryAccounts))]
    public void Adding_a_recovery_login_checks_name_address_and_password(string username, string email, string password, int code)
    {
        var (owner, _) = _backend.LoggedIn("owner");
        // Takes the name and address that two of the rows collide with, so it has to run before
        // the newcomer's attempt.
        Support.Calls.Expect<AddUsernamePasswordResult>(owner, (ok, fail) => owner.AddUsernamePassword(new AddUsernamePasswordRequest { Username = "taken_name", Email = "taken@example.com", Password = "password1" }, ok, fail));
        var (client, _) = _backend.LoggedIn("newcomer");

        var error = Support.Calls.ExpectError<AddUsernamePasswordResult>(client, (ok, fail) => client.AddUsernamePassword(new AddUsernamePasswordRequest { Username = username, Email = email, Password = password }, ok, fail));
        // Name, address and password are all acceptable here. The refusal comes from the owner
        // already having a recovery login, of which an account can hold one.
        var again = Support.Calls.ExpectError<AddUsernamePasswordResult>(owner, (ok, fail) => owner.AddUsernamePassword(new AddUsernamePasswordRequest { Username = "other_name", Email = "other@example.com", Password = "password1" }, ok, fail));

        Assert.Equal(code, error.Code);
        Assert.Equal(ServiceErrorCode.AccountAlreadyLinked, again.Code);
    }

    [Fact]
    public void A_device_login_reaching_a_recovery_account_shows_its_user_name_and_social_link()
    {
        var (client, login) = _backend.LoggedIn("recovered-phone");
        Support.Calls.Expect<AddUsernamePasswordResult>(client, (ok, fail) => client.AddUsernamePassword(new AddUsernamePasswordRequest { Username = login.PlayFabId, Email = "r@example.com", Password = "password1" }, ok, fail));
        // The social identity is attached through the operator, since the account's own client is
        // not involved in this step.
        _backend.Operator.LinkSocialIdentity(login.PlayFabId, "social-1", "Robin Example");

        // The account details are part of the login answer, so a new login is needed to see the
        // changes made since the first.
        var (_, again) = _backend.LoggedIn("recovered-phone");

        Assert.Equal(login.PlayFabId, again.InfoResultPayload!.AccountInfo!.Username);
        Assert.Equal(new SocialLinkInfo("social-1", "Robin Example"), again.InfoResultPayload.AccountInfo.SocialLink);
    }

    [Fact]
    public void Injected_errors_hit_the_named_operation_the_given_number_of_times()
    {
        var client = _backend.NewClient();
        _backend.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable, 2, "LoginWithCustomId");
        var request = new DeviceLoginRequest { Id = "offline", CreateAccount = true };

        // ToList runs the three calls at once and in order. The first two use up the injected
        // failures, and the third reaches the real operation, whose missing error gives null.
        var codes = Enumerable.Range(0, 3).Select(_ => Support.Calls.Run<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(request, ok, fail)).Error?.Code).ToList();

        Assert.Equal([ServiceErrorCode.ServiceUnavailable, ServiceErrorCode.ServiceUnavailable, null], codes);
    }

    [Fact]
    public void A_world_opened_without_the_operator_seam_has_none()
    {
        _backend.World.Dispose();
        // With the option off, the property is null rather than an operator that refuses, so
        // callers have to check for it.
        using var world = _backend.OpenWorld(_backend.Options with { EnableOperator = false });

        Assert.Null(world.Operator);
    }

    private static LoginResult Login(IBackendClient client, string kind, string id, bool create) => BackendFixture.LogInAs(client, kind, id, create);

    /// <summary>
    /// Uses a new client each time, so no earlier session plays a part, and asks for every section
    /// because callers read the account details.
    /// </summary>
    private LoginResult EmailLogin(string email, string password)
    {
        var client = _backend.NewClient();
        return Support.Calls.Expect<LoginResult>(client, (ok, fail) => client.LoginWithEmailAddress(new EmailLoginRequest { Email = email, Password = password, InfoRequestParameters = CombinedInfoRequest.Everything }, ok, fail));
    }

    private ServiceError EmailError(string email, string password)
    {
        var client = _backend.NewClient();
        return Support.Calls.ExpectError<LoginResult>(client, (ok, fail) => client.LoginWithEmailAddress(new EmailLoginRequest { Email = email, Password = password }, ok, fail));
    }
}
