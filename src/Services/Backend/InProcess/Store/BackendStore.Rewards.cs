using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>Claims, coupons and advert receipts: each claim and its grant commit together or not at all.</summary>
internal sealed partial class BackendStore
{
    /// <summary>
    /// Records the claim of (player, kind, key) and grants the prize, in one transaction; a claim already on record
    /// answers <see cref="ServiceErrorCode.AlreadyClaimed"/>, and a refusal of <paramref name="rule"/> (checked inside
    /// the same transaction) undoes everything.
    /// </summary>
    public ServiceOutcome<List<ItemInstance>> ClaimOnce(string operation, string playerId, string kind, string key, IReadOnlyList<(CatalogItem Item, int Count)> prize, DateTime nowUtc,
        Func<SqliteTransaction, ServiceError?>? rule = null) =>
        Write(operation, transaction =>
        {
            if (Scalar(transaction, "SELECT 1 FROM claims WHERE player_id = $id AND kind = $kind AND claim_key = $key;", ("$id", playerId), ("$kind", kind), ("$key", key)) is not null)
            {
                return ServiceError.Of(ServiceErrorCode.AlreadyClaimed, $"{operation}: the account already claimed {kind} \"{key}\"");
            }

            if (rule?.Invoke(transaction) is { } refused)
            {
                return refused;
            }

            return ServiceOutcome<List<ItemInstance>>.Success(RecordClaim(transaction, playerId, kind, key, null, prize, nowUtc));
        });

    /// <summary>
    /// The promotional code: the account keeps only the last value it redeemed, so the same value twice is refused
    /// while a newly published one (or an older one published again) is granted.
    /// </summary>
    public ServiceOutcome<List<ItemInstance>> ClaimPromotional(string operation, string playerId, string kind, string code, IReadOnlyList<(CatalogItem Item, int Count)> prize, DateTime nowUtc) =>
        Write(operation, transaction =>
        {
            var last = Scalar(transaction, "SELECT detail FROM claims WHERE player_id = $id AND kind = $kind AND claim_key = '';", ("$id", playerId), ("$kind", kind)) as string;
            if (last == code)
            {
                return ServiceError.Of(ServiceErrorCode.AlreadyClaimed, $"{operation}: the account already redeemed the promotional code now published");
            }

            Execute(transaction, "DELETE FROM claims WHERE player_id = $id AND kind = $kind AND claim_key = '';", ("$id", playerId), ("$kind", kind));
            return ServiceOutcome<List<ItemInstance>>.Success(RecordClaim(transaction, playerId, kind, "", code, prize, nowUtc));
        });

    private List<ItemInstance> RecordClaim(SqliteTransaction transaction, string playerId, string kind, string key, string? detail, IReadOnlyList<(CatalogItem Item, int Count)> prize, DateTime nowUtc)
    {
        var granted = prize.SelectMany(part => InsertInstances(transaction, playerId, part.Item, part.Count, nowUtc)).ToList();
        Execute(transaction, "INSERT INTO claims (player_id, kind, claim_key, detail, instance_ids, claimed_ticks) VALUES ($id, $kind, $key, $detail, $instances, $now);",
            ("$id", playerId), ("$kind", kind), ("$key", key), ("$detail", detail), ("$instances", string.Join(',', granted.Select(instance => instance.ItemInstanceId))), ("$now", nowUtc.Ticks));
        return granted;
    }

    /// <summary>The player's value and 0-based place in one version of a statistic, finished or running; nulls when he has no row.</summary>
    public (long? Value, int? Position) ReadStanding(string name, int version, string playerId) =>
        ReadStatisticRow(null, playerId, name, version).Value is { } value ? (value, FindPosition(name, version, playerId)) : (null, null);

    public bool HasCredential(SqliteTransaction transaction, string playerId) =>
        Scalar(transaction, "SELECT 1 FROM credentials WHERE player_id = $id;", ("$id", playerId)) is not null;

    // ---- coupons ----

    public ServiceOutcome<bool> AddCoupon(string code, IReadOnlyList<PrizeItem> prize, DateTime? expiresUtc, DateTime nowUtc) =>
        Write("AddCoupon", transaction =>
        {
            Execute(transaction, "INSERT INTO coupons (code, prize, created_ticks, expires_ticks) VALUES ($code, $prize, $now, $expires) " +
                "ON CONFLICT (code) DO UPDATE SET prize = excluded.prize, expires_ticks = excluded.expires_ticks;",
                ("$code", code), ("$prize", JsonSerializer.Serialize(prize)), ("$now", nowUtc.Ticks), ("$expires", expiresUtc?.Ticks));
            return ServiceOutcome<bool>.Success(true);
        });

    /// <summary>The prize of an operator coupon that is live at <paramref name="nowUtc"/>; null when there is none.</summary>
    public List<PrizeItem>? FindLiveCoupon(string code, DateTime nowUtc)
    {
        using var command = Command(null, "SELECT prize FROM coupons WHERE code = $code AND (expires_ticks IS NULL OR expires_ticks > $now);", ("$code", code), ("$now", nowUtc.Ticks));
        return command.ExecuteScalar() is string prize ? JsonSerializer.Deserialize<List<PrizeItem>>(prize) : null;
    }

    // ---- advert receipts ----

    /// <summary>Writes a new receipt for the player; receipts expired a day ago or more are cleared on the way.</summary>
    /// <param name="spacing">With a spacing, refused while the player's newest receipt is younger than it.</param>
    public ServiceOutcome<string> IssueAdvertReceipt(string playerId, TimeSpan lifetime, DateTime nowUtc, TimeSpan? spacing = null) =>
        Write("IssueAdvertReceipt", transaction =>
        {
            if (spacing is { } least && Scalar(transaction, "SELECT MAX(issued_ticks) FROM advert_receipts WHERE player_id = $id;", ("$id", playerId)) is long newest
                && nowUtc.Ticks - newest < least.Ticks)
            {
                return ServiceError.Of(ServiceErrorCode.OverLimit, "IssueAdvertReceipt: the last video's receipt is too recent for another video to have played");
            }

            Execute(transaction, "DELETE FROM advert_receipts WHERE expires_ticks < $old;", ("$old", (nowUtc - TimeSpan.FromDays(1)).Ticks));
            var receiptId = SecureTokens.NewReceiptId();
            Execute(transaction, "INSERT INTO advert_receipts (receipt_id, player_id, issued_ticks, expires_ticks) VALUES ($receipt, $id, $now, $expires);",
                ("$receipt", receiptId), ("$id", playerId), ("$now", nowUtc.Ticks), ("$expires", (nowUtc + lifetime).Ticks));
            return ServiceOutcome<string>.Success(receiptId);
        });

    /// <summary>Marks the player's own live, unclaimed receipt claimed; any other receipt is refused alike.</summary>
    public ServiceError? SpendAdvertReceipt(SqliteTransaction transaction, string operation, string playerId, string receiptId, DateTime nowUtc)
    {
        var spent = Execute(transaction, "UPDATE advert_receipts SET claimed_ticks = $now WHERE receipt_id = $receipt AND player_id = $id AND claimed_ticks IS NULL AND expires_ticks > $now;",
            ("$now", nowUtc.Ticks), ("$receipt", receiptId), ("$id", playerId));
        return spent == 1 ? null : ServiceError.Of(ServiceErrorCode.InvalidOrExpired, $"{operation}: the account holds no live, unclaimed receipt of that id");
    }
}
