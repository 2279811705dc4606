namespace Quillon.Services.Backend;

/// <summary>
/// What a redeemed code granted: the items now in the inventory (the game consumes them to book its pending
/// rewards) and the rule it passed; <see cref="Code"/> is the code as the backend compared it, upper-cased.
/// </summary>
public sealed record RedeemCouponResult(CouponPath Path, string Code, IReadOnlyList<ItemInstance> GrantedItems);
