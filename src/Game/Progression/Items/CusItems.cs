using Quillon.Engine;

namespace Quillon.Game.Progression.Items;

/// <summary>The customisation catalogue, with the items made from the player's collectibles beside it.</summary>
public class CusItems
{
    public List<CusItem> CusItemList = new();

    /// <summary>The run's collectible items; none until the collectibles manager first sets them.</summary>
    public static ref List<CusItem>? cusItemNftList => ref cusItemNftListRun.Value;
    private static readonly RunLocal<List<CusItem>?> cusItemNftListRun = new();

    /// <summary>Replaces the collectible items; they are never merged with an earlier list.</summary>
    public static void SetCusItemNftList(List<CusItem>? list) => cusItemNftList = list;

    /// <summary>The item with this id, from the catalogue first, then the collectibles; none when neither has it.</summary>
    public CusItem? Get(string id)
    {
        foreach (var item in GetCusItemList())
        {
            if (string.Equals(item.Id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>
    /// Every item of the rarity and type, the catalogue's then the collectibles', for the champion unless
    /// <paramref name="anyCharacter"/>; an item's own any-champion flag is not consulted.
    /// </summary>
    public List<CusItem> GetList(CusItem.RarityEnum rarity, CusItem.TypeEnum type, bool anyCharacter, ChampionInfo.Character c)
    {
        var list = new List<CusItem>();
        foreach (var item in GetCusItemList())
        {
            if (item.Rarity == rarity && item.Type == type && (anyCharacter || item.Character == c))
            {
                list.Add(item);
            }
        }

        return list;
    }

    /// <summary>The catalogue followed by the collectibles.</summary>
    public IEnumerable<CusItem> GetCusItemList() => cusItemNftList is { } collectibles ? CusItemList.Concat(collectibles) : CusItemList;
}
