using Quillon.Game.App.UI;

namespace Quillon.Game.Progression;

// Customisation items as rewards: the queue's pending logo and the items a bag draws.
internal static class RewardItems
{
    /// <summary>The menus' catalogue, or the authored one where the menus are not up.</summary>
    public static CusItems Catalogue() => MainUiManager.Live?.cusItems ?? CusItemsCatalogue.Shared();

    /// <summary>
    /// Unlocks the pending logo, makes it its champion's active logo, stores the item record and reveals it; answers
    /// false, storing nothing, when the catalogue does not know the id.
    /// </summary>
    public static bool TryGiveLogo(CusItems catalogue, string id, ItemOpener reveal)
    {
        var item = catalogue.Get(id);
        if (item is null)
        {
            return false;
        }

        var record = new PlayerCustomizationsJSON();
        record.UnlockItem(id, CusItem.TypeEnum.logos);
        record.ActivateItem(item.Character, CusItem.TypeEnum.logos, id);
        record.Save();
        reveal.OpenCusItem(item);
        return true;
    }

    /// <summary>A random item of the rarity and type, for any champion, that the player does not own; none when there is none.</summary>
    public static CusItem? FindLocked(CusItems catalogue, CusItem.RarityEnum rarity, CusItem.TypeEnum type) =>
        new PlayerCustomizationsJSON().FindRandomLockedItemInList(catalogue.GetList(rarity, type, true, 0));

    /// <summary>
    /// Unlocks each won item and makes it its champion's active one of its type; answers the changed item record, not
    /// yet stored, so the caller writes it in the same step as what it belongs with. None when there are no items.
    /// </summary>
    public static PlayerCustomizationsJSON? UnlockAndActivate(IReadOnlyList<CusItem> items)
    {
        if (items.Count == 0)
        {
            return null;
        }

        var record = new PlayerCustomizationsJSON();
        foreach (var item in items)
        {
            record.UnlockItem(item.Id, item.Type);
            record.ActivateItem(item.Character, item.Type, item.Id);
        }

        return record;
    }
}
