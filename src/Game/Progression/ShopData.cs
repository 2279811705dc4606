using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Progression;

/// <summary>The shop's values the menus read: the daily free items (authored in "app/shop.json") and the closed message.</summary>
public static class ShopData
{
    public const string DataFile = "shop.json";
    public const string SHOP_CLOSED_MSG = "SHOP_CLOSED_MSG";

    private static ref IReadOnlyList<int>? _freeItemQuantities => ref _freeItemQuantitiesRun.Value;
    private static readonly RunLocal<IReadOnlyList<int>?> _freeItemQuantitiesRun = new();

    /// <summary>The quantities of the daily free item, one per possible roll.</summary>
    public static IReadOnlyList<int> FREE_ITEM_QUANTITIES
    {
        get => _freeItemQuantities ??= Load(GameHost.ReadAppData(DataFile));
        set => _freeItemQuantities = value;
    }

    /// <summary>The shop's closed message from the title data; shorter than 4 characters while the shop is open.</summary>
    public static string GetClosedMsg() => GameHost.Storage.GetString(SHOP_CLOSED_MSG);

    /// <summary>The term of the message that the player cannot afford something in that currency.</summary>
    public static string GetInsufficiantFundsTerm(RewardOpener.RewardType currency) =>
        currency == RewardOpener.RewardType.Cash ? "Not enough Cash" : "Not enough Gold";

    public static IReadOnlyList<int> Load(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("freeItemQuantities", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw new InvalidDataException("ShopData.Load: \"freeItemQuantities\" must be a list of at least one whole number");
        }

        return list.EnumerateArray().Select(item => item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int n) && n > 0
            ? n
            : throw new InvalidDataException("ShopData.Load: \"freeItemQuantities\" holds " + item.GetRawText() + ", not a whole number above 0")).ToArray();
    }
}
