/*
 * Drives wrong passwords and recovery requests straight into the backend world, without a client,
 * so that a test can choose the origin of each attempt. Time comes from the fixture's clock, which
 * the tests advance by hand, so lockouts pass without sleeping. The length of a lockout is read
 * from the text of the error message, which makes that wording part of what is tested.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

/// <summary>Failed logins and recovery mails per connection, address and account, the growing lockout and its end.</summary>
public sealed partial class LoginLimitTests : IDisposable
{
    private const string Address = "guarded@example.com";
    private const string Password = "the right password";

    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Thirty_wrong_passwords_end_in_RateLimited_and_the_right_password_gets_in_once_the_wait_has_passed()
    {
        var (_, owner, _) = _backend.WithRecovery("guarded", Address, Password);

        // ToList makes all 30 attempts here, once and in order. A lazy query would log in again
        // each time an assertion walked it.
        var answers = Enumerable.Range(0, 30).Select(i => Login("wrong " + i).Error!).ToList();

        Assert.All(answers.Take(LoginLimits.Default.FailuresPerAccount), error => Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, error.Code));
        Assert.All(answers.Skip(LoginLimits.Default.FailuresPerAccount), error => Assert.Equal(ServiceErrorCode.RateLimited, error.Code));

        // While locked even the right password is refused unchecked, so the lock tells nothing about a guess.
        var locked = Login(Password).Error!;
        Assert.Equal(ServiceErrorCode.RateLimited, locked.Code);
        var wait = WaitIn(locked);
        // The clock has not moved, and the wait is still the first lockout: the attempts refused
        // during the lock did not lengthen it.
        Assert.Equal(LoginLimits.Default.FirstLockout, wait);

        // One second before the end the lock still holds; at the exact end the right password is
        // accepted.
        _backend.Clock.Advance(wait - TimeSpan.FromSeconds(1));
        Assert.Equal(ServiceErrorCode.RateLimited, Login(Password).Error!.Code);
        _backend.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(owner.PlayFabId, Login(Password).Value!.PlayFabId);
    }

    [Fact]
    public void Each_failure_past_the_count_doubles_the_wait_up_to_the_longest()
    {
        _backend.WithRecovery("guarded", Address, Password);
        var limits = LoginLimits.Default;
        // Stops one short of the count, so the first wrong password in the next loop is the one
        // that starts a lock.
        for (var i = 0; i < limits.FailuresPerAccount - 1; i++)
        {
            Login("wrong");
        }

        var waits = new List<TimeSpan>();
        for (var i = 0; i < 8; i++)
        {
            // Each round makes two attempts. The first comes after the lock has ended, so its
            // password is checked and the failure starts a longer lock; the second is refused and
            // only serves to read the new wait.
            Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, Login("wrong").Error!.Code);
            var wait = WaitIn(Login("wrong").Error!);
            waits.Add(wait);
            _backend.Clock.Advance(wait);
        }

        // Shifting the ticks left by i doubles the first lockout i times, giving factors 1, 2, 4
        // up to 128, with each result cut off at the longest lockout.
        var expected = Enumerable.Range(0, 8).Select(i => TimeSpan.FromTicks(Math.Min(limits.LongestLockout.Ticks, limits.FirstLockout.Ticks << i))).ToList();
        Assert.Equal(expected, waits);
    }

    /// <summary>Which keys a run of failures locks: the connection's, the address's or the account's, each at its own count.</summary>
    [Theory]
    [InlineData("one connection, many accounts", 5, true, false)]
    [InlineData("one address, many connections and accounts", 50, false, false)]
    [InlineData("one account, many connections and addresses", 10, false, true)]
    public void Failures_lock_the_connection_the_address_and_the_account_each_at_its_own_count(string shape, int count, bool sameConnection, bool sameAccount)
    {
        _backend.WithRecovery("guarded", Address, Password);
        // True for the first two rows and false for the third, where only the account is shared.
        var sameAddress = sameConnection || !sameAccount;
        LoginOrigin Origin(int i) => new(sameConnection ? "c" : "c" + i.ToString(CultureInfo.InvariantCulture), sameAddress ? "10.0.0.1" : "10.0.1." + i.ToString(CultureInfo.InvariantCulture));
        // Accounts that do not exist are used here, so failures count even when there is no
        // account behind the address.
        string Account(int i) => sameAccount ? Address : "nobody" + i.ToString(CultureInfo.InvariantCulture) + "@example.com";

        for (var i = 0; i < count; i++)
        {
            Assert.True(ServiceErrorCode.InvalidEmailOrPassword == Login("wrong", Account(i), Origin(i)).Error!.Code, $"{shape}: failure {i + 1}");
        }

        // Index count was not used in the loop, so whatever varies is new here. In the second row
        // that is connection c50 and account nobody50, leaving the shared address as the only key
        // that can refuse.
        Assert.Equal(ServiceErrorCode.RateLimited, Login("wrong", Account(count), Origin(count)).Error!.Code);

        // Someone else on another connection and address, for another account, is not held up.
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, Login("wrong", "elsewhere@example.com", new LoginOrigin("other", "10.9.9.9")).Error!.Code);
    }

    [Fact]
    public void The_sixth_recovery_mail_for_one_account_waits_and_the_answer_is_the_same_for_an_unknown_one()
    {
        _backend.WithRecovery("guarded", Address, Password);
        // The unknown address gets the same number of successes and then the same refusal, so the
        // limit does not reveal which addresses have accounts. Its count starts afresh after the
        // first address has used up its own.
        foreach (var address in new[] { Address, "nobody@example.com" })
        {
            for (var i = 0; i < LoginLimits.Default.RecoveryMailsPerAccount; i++)
            {
                Assert.True(Recovery(address).IsSuccess);
            }

            Assert.Equal(ServiceErrorCode.RateLimited, Recovery(address).Error!.Code);
        }
    }

    /// <summary>
    /// Blocks on the asynchronous login and returns the whole outcome, so a caller can read either
    /// the value or the error. Without an origin, the attempt names no connection or address.
    /// </summary>
    private ServiceOutcome<LoginResult> Login(string password, string email = Address, LoginOrigin? origin = null) =>
        _backend.World.LoginWithEmailAddressAsync(new EmailLoginRequest { TitleId = BackendFixture.TitleId, Email = email, Password = password }, origin).GetAwaiter().GetResult();

    private ServiceOutcome<SendAccountRecoveryEmailResult> Recovery(string email) =>
        _backend.World.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { TitleId = BackendFixture.TitleId, Email = email });

    /// <summary>
    /// Takes the whole seconds out of the message, so "try again in 30 s" gives 30 seconds. A
    /// message without a wait fails with its text shown.
    /// </summary>
    private static TimeSpan WaitIn(ServiceError error)
    {
        var match = WaitPattern().Match(error.Message);
        Assert.True(match.Success, "no wait in: " + error.Message);
        return TimeSpan.FromSeconds(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"try again in (\d+) s")]
    private static partial Regex WaitPattern();
}
