/*
 * Answers what a shop tile costs, in which currency, how much it gives and which text terms
 * describe it. ShopData holds the rules and takes its numbers from one shared ShopTables, which is
 * parsed when first needed and then kept. ShopTables.Parse checks the JSON before anything can use
 * it, and reports bad content as an InvalidDataException naming the data file. The lookups take a
 * reward kind and an index, and the index must fit the table that the kind and the offer flags
 * select.
 */
using System.Text.Json;
using Quillon.Engine;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Type = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Game.Progression;

/// <summary>
/// The shop's catalogue: what each tile costs, in which currency, how much it gives and what it says. The values
/// are authored in "app/shop.json"; the rules that combine them (the basketball edition's sale prices in cash, the
/// VIP free item's treble) live here.
/// </summary>
public static class ShopData
{
    public const string DataFile = "shop.json";
    /// <summary>
    /// The storage key GetClosedMsg reads.
    /// </summary>
    public const string SHOP_CLOSED_MSG = "SHOP_CLOSED_MSG";

    /// <summary>
    /// Returned by ref, so the ??= in Tables writes through to the RunLocal's value and not to a
    /// temporary.
    /// </summary>
    private static ref ShopTables? _tables => ref _tablesRun.Value;
    private static readonly RunLocal<ShopTables?> _tablesRun = new();

    /// <summary>The run's tables, read from the authored file on first use.</summary>
    public static ShopTables Tables
    {
        get => _tables ??= ShopTables.Parse(GameHost.ReadAppData(DataFile));
        // Replacing the tables does not rebuild a ShopImages.Instance already made, whose looks
        // were counted against the tables in force at that time.
        set => _tables = value;
    }

    public static IReadOnlyList<int> UPGRADE_POINTS_QUANTITIES => Tables.UpgradePointsQuantities;

    public static IReadOnlyList<int> UPGRADE_POINTS_PRICES => Tables.UpgradePointsPrices;

    public static IReadOnlyList<int> CASH_QUANTITIES => Tables.CashQuantities;

    public static IReadOnlyList<int> CASH_PRICES => Tables.CashPrices;

    /// <summary>
    /// One entry per cash pack; an empty string means the pack has no ribbon.
    /// </summary>
    public static IReadOnlyList<string> CASH_PACK_RIBBONS => Tables.CashPackRibbons;

    public static IReadOnlyList<Type> FREE_ITEM_TYPES => Tables.FreeItemTypes;

    /// <summary>The quantities of the daily free item, one per possible roll.</summary>
    public static IReadOnlyList<int> FREE_ITEM_QUANTITIES => Tables.FreeItemQuantities;

    public static IReadOnlyList<Type> SALE_ITEM_TYPES => Tables.SaleItemTypes;

    public static IReadOnlyList<int> SALE_ITEM_QUANTITIES => Tables.SaleItemQuantities;

    public static IReadOnlyList<int> SALE_ITEM_PRICES => Tables.SaleItemPrices;

    /// <summary>
    /// Shares its row index with the other sale lists, as all four are read from the same JSON
    /// rows.
    /// </summary>
    public static IReadOnlyList<int> SALE_ITEM_PRICES_PREV => Tables.SaleItemPricesPrev;

    /// <summary>The battler's price as the tile crosses it out.</summary>
    public static int BattlerPreviousPrice => Tables.BattlerPreviousPrice;

    private static bool Basketball => GameEdition.Current.IsBasketball;

    // The basketball edition sells its day offers for cash, so their gold figures are scaled up; a game bag is cash already.
    private static int SaleFactor(Type type) => Basketball && type != Type.GameBag ? Tables.BasketballSaleFactor : 1;

    /// <summary>
    /// A sale price depends on the row num, with the type deciding only the factor. Outside a sale,
    /// num matters for cash and strength points alone; other kinds have a single list price, and a
    /// kind that is not listed gives 0.
    /// </summary>
    public static int GetPrice(Type type, int num, bool isSaleItem)
    {
        if (isSaleItem)
        {
            // With a table price of 20 and a factor of 100, the basketball edition asks 2000, but
            // still 20 for a game bag. Other editions multiply by 1.
            return At(SALE_ITEM_PRICES, num, "sale price") * SaleFactor(type);
        }

        return type switch
        {
            Type.Cash => At(CASH_PRICES, num, "cash price"),
            Type.UpgradePoints => At(UPGRADE_POINTS_PRICES, num, "strength-point price"),
            _ => Tables.ListPrices.GetValueOrDefault(type),
        };
    }

    /// <summary>
    /// Scaled by the same factor as the sale price, so the crossed-out figure stays comparable with
    /// the one beside it.
    /// </summary>
    public static int GetSalePricePrev(Type type, int num) => At(SALE_ITEM_PRICES_PREV, num, "previous sale price") * SaleFactor(type);

    /// <summary>Cash for every day offer of the basketball edition and for a game bag; gold for everything else.</summary>
    public static Type GetPriceCurrency(Type type, bool isSaleItem) =>
        (isSaleItem && Basketball) || type == Type.GameBag ? Type.Cash : Type.Gold;

    /// <summary>
    /// The flags are tested in order: free, free for VIP, sale, then the ordinary packs. When
    /// several are set the first one wins, so isFree together with isFreeVip gives the plain free
    /// quantity.
    /// </summary>
    public static int GetQuantity(Type type, int num, bool isFree, bool isFreeVip, bool isSaleItem)
    {
        if (isFree)
        {
            return At(FREE_ITEM_QUANTITIES, num, "free quantity");
        }

        if (isFreeVip)
        {
            // The VIP tile reads the same table as the free one. Only countable currencies are
            // multiplied: 10 gold with a factor of 3 becomes 30, while a bag keeps its table
            // quantity.
            int quantity = At(FREE_ITEM_QUANTITIES, num, "free quantity");
            return type is Type.Cash or Type.UpgradePoints or Type.Gold ? quantity * Tables.VipFreeFactor : quantity;
        }

        if (isSaleItem)
        {
            return At(SALE_ITEM_QUANTITIES, num, "sale quantity");
        }

        // Kinds without a quantity table return num itself, so num is an index for cash and
        // strength points but the result for the rest.
        return type switch
        {
            Type.Cash => At(CASH_QUANTITIES, num, "cash quantity"),
            Type.UpgradePoints => At(UPGRADE_POINTS_QUANTITIES, num, "strength-point quantity"),
            _ => num,
        };
    }

    /// <summary>
    /// The results are terms to be passed through the localization, not finished text. Kinds
    /// without a name give an empty string, which ShopItem shows as blank.
    /// </summary>
    public static string GetRewardTypeNameTerm(Type type) => type switch
    {
        Type.Cash => "Cash",
        Type.UpgradePoints => "Strength Points",
        Type.NewChampion => "New Battler",
        Type.GameBag => "Game bag",
        Type.AllStarBag => "Medium Bag",
        Type.MvpBag => "Large Bag",
        Type.Gold => "Gold",
        Type.CusItem => "Graffiti",
        _ => string.Empty,
    };

    /// <summary>
    /// Terms as well; a kind without an explanation, such as gold, leaves the info text empty.
    /// </summary>
    public static string GetInfoTerm(Type type) => type switch
    {
        Type.Cash => "Use Cash to purchase upgrades!",
        Type.UpgradePoints => "Choose Any Battler",
        Type.NewChampion => "Instant unlock!",
        Type.GameBag => "Open bags to win prizes!",
        Type.AllStarBag => "Medium bags have three times more rewards than regular game bags!",
        Type.MvpBag => "Large bags have ten times more rewards than regular game bags!",
        _ => string.Empty,
    };

    /// <summary>The term of the message that the player cannot afford something in that currency.</summary>
    public static string GetInsufficiantFundsTerm(Type currency) => currency switch
    {
        Type.Gold => "Not enough Gold",
        Type.Cash => "Not enough Cash",
        _ => string.Empty,
    };

    /// <summary>The shop's closed message from the title data; shorter than 4 characters while the shop is open.</summary>
    public static string GetClosedMsg() => GameHost.Storage.GetString(SHOP_CLOSED_MSG);

    /// <summary>
    /// Casting to uint checks both ends in one comparison: -1 becomes 4294967295, which is not
    /// below any Count. The exception names the table and its size, which a plain index error would
    /// not.
    /// </summary>
    private static int At(IReadOnlyList<int> table, int num, string what) =>
        (uint)num < (uint)table.Count
            ? table[num]
            : throw new ArgumentOutOfRangeException(nameof(num), num, "ShopData: no " + what + " for item " + num + " (the table has " + table.Count + ")");
}

/// <summary>The authored values of the shop, checked when read.</summary>
public sealed class ShopTables
{
    /// <summary>
    /// The setters are private, so filled tables come from Parse; an instance created directly has
    /// empty lists and zero factors.
    /// </summary>
    public IReadOnlyList<int> UpgradePointsQuantities { get; private init; } = [];
    public IReadOnlyList<int> UpgradePointsPrices { get; private init; } = [];
    public IReadOnlyList<int> CashQuantities { get; private init; } = [];
    public IReadOnlyList<int> CashPrices { get; private init; } = [];
    public IReadOnlyList<string> CashPackRibbons { get; private init; } = [];
    public IReadOnlyList<Type> FreeItemTypes { get; private init; } = [];
    public IReadOnlyList<int> FreeItemQuantities { get; private init; } = [];
    public IReadOnlyList<Type> SaleItemTypes { get; private init; } = [];
    public IReadOnlyList<int> SaleItemQuantities { get; private init; } = [];
    public IReadOnlyList<int> SaleItemPrices { get; private init; } = [];
    public IReadOnlyList<int> SaleItemPricesPrev { get; private init; } = [];
    /// <summary>
    /// Keyed by kind because these items have one price each and no packs to index.
    /// </summary>
    public IReadOnlyDictionary<Type, int> ListPrices { get; private init; } = new Dictionary<Type, int>();
    public int BattlerPreviousPrice { get; private init; }
    public int BasketballSaleFactor { get; private init; }
    public int VipFreeFactor { get; private init; }

    /// <summary>
    /// Reads the whole file or throws; no partly filled tables are returned. The lists are turned
    /// into arrays while the JsonDocument is open, because its elements cannot be read after it is
    /// disposed.
    /// </summary>
    public static ShopTables Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var upgrade = Member(root, "upgradePoints");
            var cash = Member(root, "cash");
            var free = Member(root, "freeItems");
            var sale = Member(root, "saleItems");
            // Checked by hand because an empty array would otherwise pass as a shop without day
            // offers.
            if (sale.ValueKind != JsonValueKind.Array || sale.GetArrayLength() == 0)
            {
                throw Bad("\"saleItems\" must be a list of at least one item");
            }

            // Each sale row becomes one entry in four parallel lists, which therefore have equal
            // lengths and need no Same check below.
            var saleRows = sale.EnumerateArray().ToArray();
            var tables = new ShopTables
            {
                UpgradePointsQuantities = Numbers(upgrade, "quantities", "upgradePoints"),
                UpgradePointsPrices = Numbers(upgrade, "prices", "upgradePoints"),
                CashQuantities = Numbers(cash, "quantities", "cash"),
                CashPrices = Numbers(cash, "prices", "cash"),
                CashPackRibbons = Member(cash, "ribbons").EnumerateArray().Select(r => r.GetString() ?? string.Empty).ToArray(),
                FreeItemTypes = Member(free, "types").EnumerateArray().Select(t => Kind(t, "freeItems.types")).ToArray(),
                FreeItemQuantities = Numbers(free, "quantities", "freeItems"),
                SaleItemTypes = saleRows.Select(r => Kind(Member(r, "type"), "saleItems.type")).ToArray(),
                SaleItemQuantities = saleRows.Select(r => Whole(Member(r, "quantity"), "saleItems.quantity", 1)).ToArray(),
                SaleItemPrices = saleRows.Select(r => Whole(Member(r, "price"), "saleItems.price", 1)).ToArray(),
                SaleItemPricesPrev = saleRows.Select(r => Whole(Member(r, "previous"), "saleItems.previous", 1)).ToArray(),
                ListPrices = Member(root, "listPrices").EnumerateObject().ToDictionary(
                    p => Enum.TryParse<Type>(p.Name, out var kind) ? kind : throw Bad("\"listPrices\" names " + p.Name + ", not a reward kind"),
                    p => Whole(p.Value, "listPrices." + p.Name, 1)),
                BattlerPreviousPrice = Whole(Member(root, "battlerPreviousPrice"), "battlerPreviousPrice", 1),
                BasketballSaleFactor = Whole(Member(root, "basketballSaleFactor"), "basketballSaleFactor", 1),
                VipFreeFactor = Whole(Member(root, "vipFreeFactor"), "vipFreeFactor", 1),
            };
            // The lists of a group are authored separately but read with one shared index, so a
            // missing entry must stop the load here. Numbers refuses empty lists, so equal counts
            // also mean that ribbons and free types are not empty.
            Same(tables.UpgradePointsQuantities.Count, tables.UpgradePointsPrices.Count, "upgradePoints");
            Same(tables.CashQuantities.Count, tables.CashPrices.Count, "cash");
            Same(tables.CashQuantities.Count, tables.CashPackRibbons.Count, "cash ribbons");
            Same(tables.FreeItemTypes.Count, tables.FreeItemQuantities.Count, "freeItems");
            return tables;
        }
        catch (JsonException error)
        {
            // The exceptions made by Bad are InvalidDataException, which neither catch matches, so
            // they leave Parse unchanged.
            throw Bad("not readable JSON: " + error.Message);
        }
        catch (InvalidOperationException error)
        {
            // JsonElement throws this when a value has the wrong kind, for example when "ribbons"
            // is not an array.
            throw Bad(error.Message);
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object; here that
    /// case is reported as a missing member too.
    /// </summary>
    private static JsonElement Member(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) ? value : throw Bad("\"" + name + "\" is missing");

    /// <summary>
    /// Gives at least one number, each 1 or more. The owner's name serves only the error message.
    /// </summary>
    private static int[] Numbers(JsonElement element, string name, string owner)
    {
        var list = Member(element, name);
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw Bad("\"" + owner + "." + name + "\" must be a list of at least one whole number");
        }

        return list.EnumerateArray().Select(item => Whole(item, owner + "." + name, 1)).ToArray();
    }

    /// <summary>
    /// TryGetInt32 throws on a non-number, hence the kind test before it. With least 1, the values
    /// 0, 2.5, "7" and 3000000000 are all refused.
    /// </summary>
    private static int Whole(JsonElement item, string where, int least) =>
        item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int n) && n >= least
            ? n
            : throw Bad("\"" + where + "\" holds " + item.GetRawText() + ", not a whole number of at least " + least);

    /// <summary>
    /// Enum.TryParse also accepts digits, so a string such as "9999" would parse; IsDefined rejects
    /// numbers that belong to no reward kind.
    /// </summary>
    private static Type Kind(JsonElement item, string where) =>
        item.ValueKind == JsonValueKind.String && Enum.TryParse<Type>(item.GetString(), out var kind) && Enum.IsDefined(kind)
            ? kind
            : throw Bad("\"" + where + "\" holds " + item.GetRawText() + ", not a reward kind");

    private static void Same(int a, int b, string what)
    {
        if (a != b)
        {
            throw Bad("\"" + what + "\" lists " + a + " and " + b + " values; each needs one per item");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Bad(...) inside an
    /// expression and the compiler sees that the path ends.
    /// </summary>
    private static InvalidDataException Bad(string message) => new("ShopData: " + ShopData.DataFile + ": " + message);
}
