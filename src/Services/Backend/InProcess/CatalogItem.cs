namespace Quillon.Services.Backend.InProcess;

/// <summary>An item the operator may grant; each granted instance can be consumed <see cref="Uses"/> times.</summary>
public sealed record CatalogItem(string ItemId, int Uses);
