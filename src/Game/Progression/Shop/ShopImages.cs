using System.Collections.Concurrent;
using System.Text.Json;
using Quillon.Engine;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;
using Quillon.Engine.Themes;
using Quillon.Game.App.Startup;
using Type = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Game.Progression;

/// <summary>
/// The shop's pictures, painted from the recipes of "app/shop-images.json": the three bags, the cash packs, the
/// strength-point packs, the currency icons, and per tile kind the picture's background and shadow colours
/// (palette names of the theme). Also the bag-opening animation's keys, which the bag screen plays.
/// </summary>
public sealed class ShopImages
{
    public const string DataFile = "shop-images.json";

    /// <summary>One tile's look: its picture (none for the logo sale tile, which shows the item) and its two colours.</summary>
    public sealed record Look(Picture? Picture, Color Background, Color Shadow);

    /// <summary>One key of the bag opening: how long it holds and the bag's scale while it does; the last shows the burst.</summary>
    public sealed record BagKey(float Seconds, float ScaleX, float ScaleY, bool Burst);

    // Process-wide and read-only once made: a picture depends on its recipe alone, the same in every run.
    private static readonly ConcurrentDictionary<string, Picture> Painted = new(StringComparer.Ordinal);

    private static ref ShopImages? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<ShopImages?> _instanceRun = new();

    private readonly Dictionary<string, Picture> _pictures;
    private readonly Dictionary<Type, Look> _bags;

    private ShopImages(Dictionary<string, Picture> pictures, Dictionary<Type, Look> bags, Look[] cash, Look[] upgradePoints, Look battler,
        Look[] freeItems, Look[] saleItems, BagKey[] bagOpening)
    {
        _pictures = pictures;
        _bags = bags;
        CashLooks = cash;
        UpgradePointsLooks = upgradePoints;
        BattlerLook = battler;
        FreeItemLooks = freeItems;
        SaleItemLooks = saleItems;
        BagOpening = bagOpening;
    }

    /// <summary>The run's pictures, painted on first use in the theme's colours.</summary>
    public static ShopImages Instance
    {
        get => _instance ??= Parse(GameHost.ReadAppData(DataFile), GameHost.Layouts.Theme);
        set => _instance = value;
    }

    public IReadOnlyList<Look> CashLooks { get; }

    public IReadOnlyList<Look> UpgradePointsLooks { get; }

    public Look BattlerLook { get; }

    public IReadOnlyList<Look> FreeItemLooks { get; }

    public IReadOnlyList<Look> SaleItemLooks { get; }

    public IReadOnlyList<BagKey> BagOpening { get; }

    public Picture GoldIcon => _pictures["goldIcon"];

    public Picture CashIcon => _pictures["cashIcon"];

    public Picture BagBurst => _pictures["bagBurst"];

    public Picture CurrencyIcon(Type currency) => currency == Type.Cash ? CashIcon : GoldIcon;

    /// <summary>A bag kind's look; any other kind gets no picture and white colours.</summary>
    public Look BagLook(Type bag) => _bags.TryGetValue(bag, out var look) ? look : new Look(null, Color.White, Color.White);

    /// <summary>The closed bag's picture by the bag screen's names ("bagSmall", "bagMedium", "bagLarge").</summary>
    public Picture? BagPicture(string name) => _pictures.GetValueOrDefault(name);

    /// <summary>A logo whose picture is not among the resources is shown as a badge in its own colour.</summary>
    public static Picture LogoStandIn(CusItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return Painted.GetOrAdd("logo\n" + item.Id + "\n" + item.Color.ToHex(), _ =>
            GeneratedPictures.Portrait("Shop logo " + item.Id, 256, Color.Lerp(item.Color, Color.Black, 0.55f), item.Color));
    }

    public static ShopImages Parse(string json, Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        Color Colour(string name)
        {
            if (name.StartsWith('#') && Color.TryParseHex(name, out var hex))
            {
                return hex;
            }

            return theme.Palette.TryGetValue(name, out var colour)
                ? colour
                : throw new InvalidDataException(DataFile + ": \"" + name + "\" is not a colour of the theme's palette");
        }

        var pictures = new Dictionary<string, Picture>(StringComparer.Ordinal);
        foreach (var recipe in Member(root, "pictures").EnumerateObject())
        {
            string key = recipe.Name + "\n" + recipe.Value.GetRawText();
            var made = PictureRecipe.Parse("Shop picture " + recipe.Name, recipe.Value, Colour);
            pictures[recipe.Name] = Painted.GetOrAdd(key, _ => made.Paint());
        }

        foreach (string needed in new[] { "goldIcon", "cashIcon", "bagBurst", "bagSmall", "bagMedium", "bagLarge" })
        {
            if (!pictures.ContainsKey(needed))
            {
                throw new InvalidDataException(DataFile + ": the picture \"" + needed + "\" is missing");
            }
        }

        Look ReadLook(JsonElement element, bool pictureNeeded)
        {
            Picture? picture = null;
            if (element.TryGetProperty("picture", out var p) && p.GetString() is { Length: > 0 } name)
            {
                picture = pictures.TryGetValue(name, out var found) ? found : throw new InvalidDataException(DataFile + ": no picture \"" + name + "\"");
            }
            else if (pictureNeeded)
            {
                throw new InvalidDataException(DataFile + ": a look needs a \"picture\"");
            }

            return new Look(picture, Colour(Member(element, "background").GetString() ?? string.Empty), Colour(Member(element, "shadow").GetString() ?? string.Empty));
        }

        Look[] Looks(string name, int count, bool pictureNeeded = true)
        {
            var list = Member(root, name);
            var looks = list.EnumerateArray().Select((look, i) => ReadLook(look, pictureNeeded && !(name == "saleItems" && i == Shop.LogoSaleItem))).ToArray();
            return looks.Length == count ? looks : throw new InvalidDataException(DataFile + ": \"" + name + "\" needs " + count + " looks, has " + looks.Length);
        }

        var bags = new Dictionary<Type, Look>();
        foreach (var bag in Member(root, "bags").EnumerateObject())
        {
            var kind = Enum.TryParse<Type>(bag.Name, out var k) && k is Type.GameBag or Type.AllStarBag or Type.MvpBag
                ? k
                : throw new InvalidDataException(DataFile + ": \"" + bag.Name + "\" is not a bag kind");
            bags[kind] = ReadLook(bag.Value, true);
        }

        var opening = Member(root, "bagOpening").EnumerateArray().Select(key => new BagKey(
            Member(key, "seconds").GetSingle(), Member(key, "scale")[0].GetSingle(), Member(key, "scale")[1].GetSingle(),
            key.TryGetProperty("burst", out var burst) && burst.GetBoolean())).ToArray();
        var tables = ShopData.Tables;
        return new ShopImages(pictures, bags, Looks("cash", tables.CashQuantities.Count), Looks("upgradePoints", tables.UpgradePointsQuantities.Count),
            ReadLook(Member(root, "battler"), false), Looks("freeItems", tables.FreeItemTypes.Count), Looks("saleItems", tables.SaleItemTypes.Count), opening);
    }

    private static JsonElement Member(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value)
            ? value
            : throw new InvalidDataException(DataFile + ": \"" + name + "\" is missing");
}
