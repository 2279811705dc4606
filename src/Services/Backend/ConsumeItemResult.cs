/*
 * Tells which instance was consumed, its item id and the uses left.
 */
namespace Quillon.Services.Backend;

public sealed record ConsumeItemResult(string ItemInstanceId, string ItemId, int RemainingUses);
