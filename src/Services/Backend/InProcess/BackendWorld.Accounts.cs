/*
 * Carries the account operations that prove or change who a player is, from login identities to
 * forgotten passwords. Calls that take a session ticket run through AsPlayer, which hands the body
 * the caller's player id; calls without a session run through Run. A body checks its input first,
 * then asks _store, and passes a store error on as its own answer. Password recovery spans two
 * calls: one mails a random token and gives the store its hash, the other hashes the token that
 * comes back and redeems it. The throttles _recoveries and _logins are asked with Wait before an
 * attempt is charged with Fail.
 */
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess;

/// <summary>Linking and unlinking identities, the e-mail lookup, recovery mail, password resets and device tokens.</summary>
public sealed partial class BackendWorld
{
    /// <summary>
    /// The public link and unlink methods differ only in the identity kind and in the operation
    /// name, which nameof carries into the error messages.
    /// </summary>
    public ServiceOutcome<LinkIdentityResult> LinkAndroidDeviceId(string? sessionTicket, LinkIdentityRequest? request) => Link(nameof(LinkAndroidDeviceId), IdentityKind.AndroidDevice, sessionTicket, request);

    public ServiceOutcome<LinkIdentityResult> LinkIosDeviceId(string? sessionTicket, LinkIdentityRequest? request) => Link(nameof(LinkIosDeviceId), IdentityKind.IosDevice, sessionTicket, request);

    public ServiceOutcome<LinkIdentityResult> LinkCustomId(string? sessionTicket, LinkIdentityRequest? request) => Link(nameof(LinkCustomId), IdentityKind.Custom, sessionTicket, request);

    public ServiceOutcome<UnlinkIdentityResult> UnlinkAndroidDeviceId(string? sessionTicket, UnlinkIdentityRequest? request) => Unlink(nameof(UnlinkAndroidDeviceId), IdentityKind.AndroidDevice, sessionTicket, request);

    public ServiceOutcome<UnlinkIdentityResult> UnlinkIosDeviceId(string? sessionTicket, UnlinkIdentityRequest? request) => Unlink(nameof(UnlinkIosDeviceId), IdentityKind.IosDevice, sessionTicket, request);

    public ServiceOutcome<UnlinkIdentityResult> UnlinkCustomId(string? sessionTicket, UnlinkIdentityRequest? request) => Unlink(nameof(UnlinkCustomId), IdentityKind.Custom, sessionTicket, request);

    /// <summary>
    /// Checks run from the request to the id, and the first failure is the answer, so the store
    /// sees only an id that CheckIdentity accepted.
    /// </summary>
    private ServiceOutcome<LinkIdentityResult> Link(string operation, IdentityKind kind, string? sessionTicket, LinkIdentityRequest? request) =>
        AsPlayer(operation, sessionTicket, playerId =>
        {
            if (request is null)
            {
                return Invalid(operation, "the request is missing");
            }

            if (OtherPlayer(operation, request.PlayFabId, playerId) is { } refused)
            {
                return refused;
            }

            // A missing id becomes the empty string, which CheckIdentity refuses for its length of
            // 0.
            var id = request.Id ?? "";
            if (CheckIdentity(operation, id) is { } idError)
            {
                return idError;
            }

            // ForceLink goes to the store unchanged: what happens to an id that is already linked
            // is decided there, not here.
            var linked = _store.LinkIdentity(playerId, kind, id, null, _clock.UtcNow, request.ForceLink, operation);
            return linked.IsSuccess ? ServiceOutcome<LinkIdentityResult>.Success(LinkIdentityResult.Instance) : linked.Error!;
        });

    /// <summary>
    /// A missing request is accepted here, unlike in Link: the session names the player and the
    /// method name gives the kind, so nothing else is required.
    /// </summary>
    private ServiceOutcome<UnlinkIdentityResult> Unlink(string operation, IdentityKind kind, string? sessionTicket, UnlinkIdentityRequest? request) =>
        AsPlayer(operation, sessionTicket, playerId =>
        {
            if (OtherPlayer(operation, request?.PlayFabId, playerId) is { } refused)
            {
                return refused;
            }

            // No id is passed, so the store finds what to unlink by player and kind alone.
            var unlinked = _store.UnlinkIdentity(playerId, kind, operation);
            return unlinked.IsSuccess ? ServiceOutcome<UnlinkIdentityResult>.Success(UnlinkIdentityResult.Instance) : unlinked.Error!;
        });

    /// <summary>
    /// The player id of the account with this e-mail address, nothing more; at most
    /// <see cref="BackendLimits.MaxEmailLookupsPerHour"/> lookups per session and hour.
    /// </summary>
    public ServiceOutcome<GetAccountInfoResult> GetAccountInfo(string? sessionTicket, GetAccountInfoRequest? request) =>
        AsPlayer(nameof(GetAccountInfo), sessionTicket, _ =>
        {
            const string operation = nameof(GetAccountInfo);
            if (CheckEmail(operation, request?.Email, out var email) is { } emailError)
            {
                return emailError;
            }

            // Lookups are counted against the hash of the session ticket, so the raw ticket is not
            // handed to the store. The ticket cannot be null here, because AsPlayer has already
            // resolved it to a player.
            var found = _store.LookUpEmail(SecureTokens.Hash(sessionTicket!), email, _clock.UtcNow, _options.Limits.MaxEmailLookupsPerHour);
            if (!found.IsSuccess)
            {
                return found.Error!;
            }

            // A successful lookup may still hold null, meaning that no account has the address;
            // only that case becomes AccountNotFound.
            return found.Value is { } playerId
                ? ServiceOutcome<GetAccountInfoResult>.Success(new GetAccountInfoResult(playerId))
                : ServiceError.Of(ServiceErrorCode.AccountNotFound, $"{operation}: no account has the e-mail address \"{email}\"");
        });

    /// <summary>
    /// Queues a mail with a single-use reset link to a known address, and answers an unknown address the same way,
    /// so the answer tells nobody whether an address has an account. A second request within
    /// <see cref="BackendWorldOptions.RecoveryMailSpacing"/> is answered the same way but sends nothing; past
    /// <see cref="LoginLimits"/>' recovery counts the answer is <see cref="ServiceErrorCode.RateLimited"/>.
    /// </summary>
    public ServiceOutcome<SendAccountRecoveryEmailResult> SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest? request) => SendAccountRecoveryEmail(request, null);

    /// <summary>
    /// Order matters here: the throttle is asked and charged before the account is looked up, so
    /// known and unknown addresses use up the same allowance.
    /// </summary>
    public ServiceOutcome<SendAccountRecoveryEmailResult> SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest? request, LoginOrigin? origin) =>
        Run(nameof(SendAccountRecoveryEmail), () =>
        {
            const string operation = nameof(SendAccountRecoveryEmail);
            if (CheckTitledRequest(operation, request, request?.TitleId) is { } requestError)
            {
                return requestError;
            }

            if (CheckEmail(operation, request!.Email, out var email) is { } emailError)
            {
                return emailError;
            }

            var now = _clock.UtcNow;
            // Wait returns null while the request may go on, otherwise the wait that Limited
            // reports to the caller.
            if (_recoveries.Wait(origin, email, now) is { } wait)
            {
                return Limited(operation, "too many recovery mails asked for", wait);
            }

            // Every request that gets this far is charged, not just unsuccessful ones; here Fail
            // counts mails asked for.
            _recoveries.Fail(origin, email, now);
            var credential = _store.FindCredential(email);
            if (credential is null)
            {
                // The log names no address: what a player typed by mistake may be someone else's.
                _log.Write(ServiceLogLevel.Info, LogSource, $"{operation}: a recovery mail was asked for an address no account has; nothing was sent");
                return ServiceOutcome<SendAccountRecoveryEmailResult>.Success(SendAccountRecoveryEmailResult.Instance);
            }

            // The plain token goes only into the mail's link; the store gets its hash as the key,
            // which ResetPassword computes again from the token it receives.
            var token = SecureTokens.NewSecret();
            var lifetime = _options.RecoveryLinkLifetime;
            // The cast drops part minutes, so a lifetime of 90.5 minutes reads as 90 and the mail
            // never promises more time than the link has.
            var body = $"Someone asked to reset the password of the game account with this address.\n\n" +
                $"Choose a new password within {(int)lifetime.TotalMinutes} minutes here:\n{_options.PasswordResetPage}?token={token}\n\n" +
                "If it was not you, ignore this mail: your password stays as it is.";
            // Success carries a flag: true when the mail was queued, false when an earlier one is
            // still within the spacing. The flag changes only the log line below, not the answer.
            var queued = _store.QueueRecoveryMail(credential.PlayerId, email, SecureTokens.Hash(token), "Reset your password", body, now, lifetime, _options.RecoveryMailSpacing);
            if (!queued.IsSuccess)
            {
                return queued.Error!;
            }

            // The account, never the address or the token, names the mail in the log.
            _log.Write(ServiceLogLevel.Info, LogSource, queued.Value
                ? $"{operation}: a recovery mail for account {credential.PlayerId} was queued"
                : $"{operation}: a recovery mail for account {credential.PlayerId} was asked for again within {_options.RecoveryMailSpacing.TotalMinutes} minutes; nothing was sent");
            return ServiceOutcome<SendAccountRecoveryEmailResult>.Success(SendAccountRecoveryEmailResult.Instance);
        });

    /// <summary>
    /// The reset link's page: sets a new password with the mail's token, which then stops working, and ends every
    /// session and device token of the account. Needs no session.
    /// </summary>
    public ServiceOutcome<ResetPasswordResult> ResetPassword(ResetPasswordRequest? request) => ResetPasswordAsync(request).GetAwaiter().GetResult();

    /// <summary>
    /// Length checks come first because they are cheap, then the password is hashed, and only then
    /// does Run start. Its body is synchronous, so the awaited hashing has to be finished before
    /// it.
    /// </summary>
    public async Task<ServiceOutcome<ResetPasswordResult>> ResetPasswordAsync(ResetPasswordRequest? request)
    {
        // Named after ResetPassword, not this method, so both entry points report the same
        // operation.
        const string operation = nameof(ResetPassword);
        var limits = _options.Limits;
        // A missing password counts as one of length 0 and goes through the same range check; both
        // limits are inclusive.
        var password = request?.Password ?? "";
        if (password.Length < limits.MinPasswordLength || password.Length > limits.MaxPasswordLength)
        {
            return ServiceError.Of(ServiceErrorCode.InvalidPassword, $"{operation}: a password has {limits.MinPasswordLength} to {limits.MaxPasswordLength} characters (got {password.Length})");
        }

        var token = request?.Token ?? "";
        // An absent or overlong token is refused before the costly password hash is computed.
        if (token.Length == 0 || token.Length > limits.MaxDeviceTokenLength)
        {
            return ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation}: the reset link carries no usable token");
        }

        var hashed = await HashNewPassword(operation, password).ConfigureAwait(false);
        if (!hashed.IsSuccess)
        {
            return hashed.Error!;
        }

        return Run(operation, () =>
        {
            var (salt, hash) = hashed.Value;
            // The store receives the token's hash and the new salt and hash together, so redeeming
            // the token and replacing the password is one store call. The value it returns names
            // the account for the log.
            var reset = _store.ResetPassword(SecureTokens.Hash(token), _options.PasswordIterations, salt, hash, _clock.UtcNow);
            if (!reset.IsSuccess)
            {
                return reset.Error!;
            }

            _log.Write(ServiceLogLevel.Info, LogSource, $"{operation}: the password of account {reset.Value} was reset; its sessions and device tokens ended");
            return ServiceOutcome<ResetPasswordResult>.Success(ResetPasswordResult.Instance);
        });
    }

    /// <summary>Ends one device token of the account with this address. Needs no session; a miss counts as a failed login.</summary>
    public ServiceOutcome<RevokeDeviceTokenResult> RevokeDeviceToken(RevokeDeviceTokenRequest? request) => RevokeDeviceToken(request, null);

    /// <summary>
    /// Shares the _logins throttle with failed logins, so guesses at a device token and failed
    /// logins use up the same allowance for an origin and address.
    /// </summary>
    public ServiceOutcome<RevokeDeviceTokenResult> RevokeDeviceToken(RevokeDeviceTokenRequest? request, LoginOrigin? origin) =>
        Run(nameof(RevokeDeviceToken), () =>
        {
            const string operation = nameof(RevokeDeviceToken);
            if (CheckTitledRequest(operation, request, request?.TitleId) is { } requestError)
            {
                return requestError;
            }

            // The address is only normalised, not checked for form: a malformed one simply finds
            // no account and ends as a miss.
            var email = NormaliseEmail(request!.Email);
            var now = _clock.UtcNow;
            if (_logins.Wait(origin, email, now) is { } wait)
            {
                return Limited(operation, "too many failed logins", wait);
            }

            var token = request.DeviceToken ?? "";
            var credential = _store.FindCredential(email);
            // An unknown address, an empty token and an overlong token all become false without
            // asking the store, so they get the same answer as a token that does not match.
            var revoked = credential is null || token.Length == 0 || token.Length > _options.Limits.MaxDeviceTokenLength
                ? ServiceOutcome<bool>.Success(false)
                : _store.RevokeDeviceToken(credential.PlayerId, SecureTokens.Hash(token));
            // A store error returns before the throttle is charged, so a failing store does not
            // count against the player.
            if (!revoked.IsSuccess)
            {
                return revoked.Error!;
            }

            if (!revoked.Value)
            {
                // Only a miss is charged; a successful revocation leaves the throttle untouched.
                _logins.Fail(origin, email, now);
                return ServiceError.Of(ServiceErrorCode.InvalidEmailOrPassword, $"{operation}: no live device token of that address matches");
            }

            return ServiceOutcome<RevokeDeviceTokenResult>.Success(RevokeDeviceTokenResult.Instance);
        });

    // The id is a login's only credential, so no message repeats it.
    private ServiceError? CheckIdentity(string operation, string id) =>
        id.Length == 0 || id.Length > _options.Limits.MaxIdentityLength || id.Any(char.IsControl)
            ? ServiceError.Of(ServiceErrorCode.InvalidIdentity, $"{operation}: the id must be 1 to {_options.Limits.MaxIdentityLength} printable characters (got {id.Length})")
            : null;
}
