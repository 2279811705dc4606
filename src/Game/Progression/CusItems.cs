using Quillon.Engine;
namespace Quillon.Game.Progression;

/// <summary>The customisation catalogue of the menus, with the collectible items beside it.</summary>
public class CusItems
{
    public List<CusItem> CusItemList = new();

    public static ref List<CusItem>? cusItemNftList => ref cusItemNftListRun.Value;
    private static readonly RunLocal<List<CusItem>?> cusItemNftListRun = new();

    /// <summary>The item with this id, from the catalogue or the collectibles; none when neither has it.</summary>
    public CusItem? Get(string id)
    {
        foreach (var item in CusItemList)
        {
            if (item.Id == id)
            {
                return item;
            }
        }

        foreach (var item in cusItemNftList ?? [])
        {
            if (item.Id == id)
            {
                return item;
            }
        }

        return null;
    }

    public List<CusItem> GetList(CusItem.RarityEnum rarity, CusItem.TypeEnum type, bool anyCharacter, int c) =>
        CusItemList.Concat(cusItemNftList ?? []).Where(i => i.Rarity == rarity && i.Type == type && (anyCharacter || i.Character == c)).ToList();
}
