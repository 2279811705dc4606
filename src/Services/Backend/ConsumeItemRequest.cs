/*
 * Names one inventory item instance and the uses to take, one by default.
 */
namespace Quillon.Services.Backend;

public sealed record ConsumeItemRequest(string ItemInstanceId, int ConsumeCount = 1);
