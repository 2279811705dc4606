namespace Quillon.Services.Collectibles;

/// <summary>One collectible the service keeps for a user: its token id, name, description and picture address.</summary>
public sealed record CollectibleItem(string TokenId, string Name, string Description, string ImageUrl);
