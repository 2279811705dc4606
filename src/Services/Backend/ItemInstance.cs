namespace Quillon.Services.Backend;

/// <summary>One item the player holds; <see cref="RemainingUses"/> counts how often it can still be consumed.</summary>
public sealed record ItemInstance(string ItemId, string ItemInstanceId, int RemainingUses, DateTime GrantedUtc);
