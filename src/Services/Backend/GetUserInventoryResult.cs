/*
 * Carries item instances and, keyed by currency code, the balances in one answer.
 */
namespace Quillon.Services.Backend;

public sealed record GetUserInventoryResult(IReadOnlyList<ItemInstance> Inventory, IReadOnlyDictionary<string, int> VirtualCurrency);
