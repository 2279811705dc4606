using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>The ways into an account besides the login itself: unlinking, device tokens, recovery mail, e-mail lookups.</summary>
internal sealed partial class BackendStore
{
    /// <summary>Removes the account's identity of a kind, unless it is missing or the account's last way in.</summary>
    public ServiceOutcome<bool> UnlinkIdentity(string playerId, IdentityKind kind, string operation) =>
        Write(operation, transaction =>
        {
            var linked = Scalar(transaction, "SELECT 1 FROM identities WHERE player_id = $id AND kind = $kind;", ("$id", playerId), ("$kind", kind.ToString())) is not null;
            if (!linked)
            {
                return ServiceError.Of(ServiceErrorCode.IdentityNotLinked, $"{operation}: the account {playerId} has no {kind} id linked");
            }

            var others = Count(transaction, "SELECT COUNT(*) FROM identities WHERE player_id = $id AND kind <> $kind;", ("$id", playerId), ("$kind", kind.ToString()));
            var hasCredential = Scalar(transaction, "SELECT 1 FROM credentials WHERE player_id = $id;", ("$id", playerId)) is not null;
            if (others == 0 && !hasCredential)
            {
                return ServiceError.Of(ServiceErrorCode.LastWayIn, $"{operation}: the {kind} id is the last way into account {playerId}; add a recovery account before unlinking it");
            }

            Execute(transaction, "DELETE FROM identities WHERE player_id = $id AND kind = $kind;", ("$id", playerId), ("$kind", kind.ToString()));
            return ServiceOutcome<bool>.Success(true);
        });

    /// <summary>The owner of a live device token; null for an unknown or expired one.</summary>
    public string? FindDeviceTokenOwner(byte[] tokenHash, DateTime nowUtc) =>
        Scalar(null, "SELECT player_id FROM device_tokens WHERE token_hash = $hash AND expires_ticks > $now;", ("$hash", tokenHash), ("$now", nowUtc.Ticks)) as string;

    public ServiceOutcome<bool> RevokeDeviceToken(string playerId, byte[] tokenHash) =>
        Write("RevokeDeviceToken", transaction =>
        {
            var removed = Execute(transaction, "DELETE FROM device_tokens WHERE token_hash = $hash AND player_id = $id;", ("$hash", tokenHash), ("$id", playerId));
            return ServiceOutcome<bool>.Success(removed > 0);
        });

    private void IssueDeviceToken(SqliteTransaction transaction, string playerId, DeviceTokenGrant token, DateTime nowUtc)
    {
        Execute(transaction, "DELETE FROM device_tokens WHERE expires_ticks <= $now;", ("$now", nowUtc.Ticks));
        Execute(transaction, "INSERT INTO device_tokens (token_hash, player_id, created_ticks, expires_ticks) VALUES ($hash, $id, $now, $expires);",
            ("$hash", token.Hash), ("$id", playerId), ("$now", nowUtc.Ticks), ("$expires", token.ExpiresUtc.Ticks));

        // The oldest go first; tokens made in the same tick keep their order of issue.
        Execute(transaction, "DELETE FROM device_tokens WHERE player_id = $id AND rowid NOT IN " +
            "(SELECT rowid FROM device_tokens WHERE player_id = $id ORDER BY created_ticks DESC, rowid DESC LIMIT $max);",
            ("$id", playerId), ("$max", token.MaxPerAccount));
    }

    /// <summary>
    /// Records a recovery mail and its token, unless the account's newest token is younger than the spacing; then
    /// nothing is sent and the answer is false. A new token ends every older one.
    /// </summary>
    public ServiceOutcome<bool> QueueRecoveryMail(string playerId, string email, byte[] tokenHash, string subject, string body, DateTime nowUtc, TimeSpan lifetime, TimeSpan spacing) =>
        Write("SendAccountRecoveryEmail", transaction =>
        {
            var newest = Scalar(transaction, "SELECT MAX(created_ticks) FROM recovery_tokens WHERE player_id = $id;", ("$id", playerId)) as long?;
            if (newest is { } ticks && nowUtc.Ticks - ticks < spacing.Ticks)
            {
                return ServiceOutcome<bool>.Success(false);
            }

            Execute(transaction, "DELETE FROM recovery_tokens WHERE player_id = $id;", ("$id", playerId));
            Execute(transaction, "INSERT INTO recovery_tokens (token_hash, player_id, created_ticks, expires_ticks) VALUES ($hash, $id, $now, $expires);",
                ("$hash", tokenHash), ("$id", playerId), ("$now", nowUtc.Ticks), ("$expires", (nowUtc + lifetime).Ticks));
            Execute(transaction, "INSERT INTO outbox (recipient, subject, body, queued_ticks) VALUES ($to, $subject, $body, $now);",
                ("$to", email), ("$subject", subject), ("$body", body), ("$now", nowUtc.Ticks));
            return ServiceOutcome<bool>.Success(true);
        });

    /// <summary>
    /// Spends a live recovery token on a new password hash, and ends the account's sessions, device tokens and
    /// other recovery tokens: whoever held them may be the reason for the reset. Answers the account's id.
    /// </summary>
    public ServiceOutcome<string> ResetPassword(byte[] tokenHash, int iterations, byte[] salt, byte[] hash, DateTime nowUtc) =>
        Write("ResetPassword", transaction =>
        {
            var playerId = Scalar(transaction, "SELECT player_id FROM recovery_tokens WHERE token_hash = $hash AND expires_ticks > $now;", ("$hash", tokenHash), ("$now", nowUtc.Ticks)) as string;
            if (playerId is null)
            {
                return ServiceError.Of(ServiceErrorCode.NotAuthenticated, "ResetPassword: the reset link is unknown, already used or expired; ask for a new recovery mail");
            }

            Execute(transaction, "UPDATE credentials SET algorithm = $algorithm, iterations = $iterations, salt = $salt, hash = $hash WHERE player_id = $id;",
                ("$algorithm", PasswordHasher.Algorithm), ("$iterations", iterations), ("$salt", salt), ("$hash", hash), ("$id", playerId));
            Execute(transaction, "DELETE FROM recovery_tokens WHERE player_id = $id;", ("$id", playerId));
            Execute(transaction, "DELETE FROM device_tokens WHERE player_id = $id;", ("$id", playerId));
            Execute(transaction, "DELETE FROM sessions WHERE player_id = $id;", ("$id", playerId));
            return ServiceOutcome<string>.Success(playerId);
        });

    /// <summary>
    /// Counts one e-mail lookup of a session and answers the address's account (null when none has it). The count
    /// is kept whatever the answer, so unknown addresses cannot be tried without end; over the limit nothing is looked up.
    /// </summary>
    public ServiceOutcome<string?> LookUpEmail(byte[] sessionHash, string email, DateTime nowUtc, int maxPerHour) =>
        Write("GetAccountInfo", transaction =>
        {
            Execute(transaction, "DELETE FROM email_lookups WHERE looked_up_ticks <= $since;", ("$since", (nowUtc - TimeSpan.FromHours(1)).Ticks));
            var made = Count(transaction, "SELECT COUNT(*) FROM email_lookups WHERE session_hash = $session;", ("$session", sessionHash));
            if (made >= maxPerHour)
            {
                return ServiceError.Of(ServiceErrorCode.OverLimit, $"GetAccountInfo: this session made {made} e-mail lookups in the last hour; the limit is {maxPerHour} an hour");
            }

            Execute(transaction, "INSERT INTO email_lookups (session_hash, looked_up_ticks) VALUES ($session, $now);", ("$session", sessionHash), ("$now", nowUtc.Ticks));
            return ServiceOutcome<string?>.Success(Scalar(transaction, "SELECT player_id FROM credentials WHERE email = $email;", ("$email", email)) as string);
        });

    public List<OutboxMail> ReadOutbox()
    {
        var mails = new List<OutboxMail>();
        using var command = Command(null, "SELECT recipient, subject, body, queued_ticks FROM outbox ORDER BY mail_id;");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            mails.Add(new OutboxMail(reader.GetString(0), reader.GetString(1), reader.GetString(2), FromTicks(reader.GetInt64(3))));
        }

        return mails;
    }

    private long Count(SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters) =>
        Convert.ToInt64(Scalar(transaction, sql, parameters) ?? 0L, CultureInfo.InvariantCulture);
}
