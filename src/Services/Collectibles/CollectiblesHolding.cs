namespace Quillon.Services.Collectibles;

/// <summary>What the service keeps for one user: his linked wallets and his collectibles, each in the order added.</summary>
public sealed record CollectiblesHolding(IReadOnlyList<string> Wallets, IReadOnlyList<CollectibleItem> Items);
