namespace Quillon.Services.Backend.InProcess;

/// <summary>What a keyed grant gave: <see cref="IsNew"/> is false when the key had been used, and nothing was granted again.</summary>
public sealed record KeyedGrant(bool IsNew, IReadOnlyList<ItemInstance> Items);
