namespace Quillon.Services.Backend.InProcess;

/// <summary>The items and virtual currencies the title knows.</summary>
public sealed record BackendCatalog(IReadOnlyList<CatalogItem> Items, IReadOnlyList<string> Currencies)
{
    public static BackendCatalog Empty { get; } = new([], []);

    public CatalogItem? FindItem(string itemId) => Items.FirstOrDefault(item => item.ItemId == itemId);
}
