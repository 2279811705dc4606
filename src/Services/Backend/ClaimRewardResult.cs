namespace Quillon.Services.Backend;

/// <summary>
/// An accepted claim: the items it put into the inventory (none for an advert receipt, whose reward the game pays
/// from its own record once the backend has accepted the receipt) and the key as the backend recorded it.
/// </summary>
public sealed record ClaimRewardResult(RewardClaimKind Kind, string Key, IReadOnlyList<ItemInstance> GrantedItems);
