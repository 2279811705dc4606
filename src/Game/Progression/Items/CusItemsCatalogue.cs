using System.Text.Json;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Progression.Items;

/// <summary>Reads the customisation catalogue authored in "app/cus-items.json" (an empty list is allowed).</summary>
public static class CusItemsCatalogue
{
    public const string DataFile = "cus-items.json";

    private static ref (string Root, CusItems Items)? _shared => ref _sharedRun.Value;
    private static readonly RunLocal<(string Root, CusItems Items)?> _sharedRun = new();

    public static CusItems Load() => Load(GameHost.ReadAppData(DataFile));

    /// <summary>
    /// The authored catalogue, read once per data folder, for code that runs where the menus may never have been
    /// (a match reached straight from start-up); a catalogue that cannot be read is logged and counts as empty.
    /// </summary>
    public static CusItems Shared()
    {
        string root = GameHost.DataRoot();
        if (_shared is { } kept && kept.Root == root) return kept.Items;
        CusItems items;
        try
        {
            items = Load();
        }
        catch (Exception error) when (error is IOException or InvalidDataException or JsonException)
        {
            GameLog.Warning("CusItemsCatalogue.Shared: the item catalogue cannot be read (" + error.Message + "); no items are known");
            items = new CusItems();
        }

        _shared = (root, items);
        return items;
    }

    /// <summary>
    /// Reads the catalogue; an item the game could not use fails here, naming it: a type, rarity or champion that does
    /// not exist, an id used twice within a type, or a logo with no picture to spray.
    /// </summary>
    public static CusItems Load(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("CusItemsCatalogue.Load: the file needs a list \"items\"");
        }

        var catalogue = new CusItems();
        var seen = new HashSet<(string, CusItem.TypeEnum)>();
        foreach (var item in list.EnumerateArray())
        {
            string id = Text(item, "id");
            if (id.Length == 0)
            {
                throw new InvalidDataException("CusItemsCatalogue.Load: an item has no \"id\": " + item.GetRawText());
            }

            var type = Member<CusItem.TypeEnum>(item, id, "type", null);
            if (!seen.Add((id, type)))
            {
                throw new InvalidDataException("CusItemsCatalogue.Load: the id \"" + id + "\" is used by two " + type + "; ids are unique within a type");
            }

            var made = new CusItem
            {
                Id = id,
                Type = type,
                Rarity = Member(item, id, "rarity", (CusItem.RarityEnum?)CusItem.RarityEnum.common),
                Character = Champion(item, id),
                AnyCharacter = item.TryGetProperty("anyCharacter", out var any) && any.ValueKind == JsonValueKind.True,
                Sprite = Text(item, "sprite"),
                SpriteUrl = Text(item, "spriteUrl"),
                Name = Text(item, "name"),
                Anim = Text(item, "anim"),
                Desc = Text(item, "desc"),
                Color = item.TryGetProperty("color", out var colour) ? ColorOf(id, colour.GetString()) : Quillon.Engine.Geometry.Color.White,
            };
            if (type == CusItem.TypeEnum.logos && made.Sprite.Length == 0 && made.SpriteUrl.Length == 0)
            {
                throw new InvalidDataException("CusItemsCatalogue.Load: the logo \"" + id + "\" has neither a \"sprite\" nor a \"spriteUrl\" to spray");
            }

            if (type == CusItem.TypeEnum.jubilations && made.Anim.Length == 0)
            {
                throw new InvalidDataException("CusItemsCatalogue.Load: the celebration \"" + id + "\" names no \"anim\" to play");
            }

            catalogue.CusItemList.Add(made);
        }

        return catalogue;
    }

    private static string Text(JsonElement item, string key) =>
        item.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;

    // Enumerations are written by their member names, as the game spells them; a number or another spelling is refused.
    private static T Member<T>(JsonElement item, string id, string key, T? fallback)
        where T : struct, Enum
    {
        string text = Text(item, key);
        if (text.Length == 0 && fallback is { } missing && !item.TryGetProperty(key, out _))
        {
            return missing;
        }

        if (Enum.GetNames<T>().Contains(text, StringComparer.Ordinal))
        {
            return Enum.Parse<T>(text);
        }

        throw new InvalidDataException("CusItemsCatalogue.Load: the item \"" + id + "\" has no known \"" + key + "\" (" + string.Join(", ", Enum.GetNames<T>()) + ")");
    }

    // A champion by member name or number; items for any champion may leave it out.
    private static ChampionInfo.Character Champion(JsonElement item, string id)
    {
        if (!item.TryGetProperty("character", out var value))
        {
            return ChampionInfo.Character.Kicker;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && number >= 0 && number < ChampionInfo.TotalChampions())
        {
            return (ChampionInfo.Character)number;
        }

        return Member<ChampionInfo.Character>(item, id, "character", null);
    }

    private static Quillon.Engine.Geometry.Color ColorOf(string id, string? text) =>
        Quillon.Engine.Geometry.Color.TryParseHex(text ?? string.Empty, out var colour)
            ? colour
            : throw new InvalidDataException("CusItemsCatalogue.Load: the item \"" + id + "\" has a \"color\" that is not #RRGGBB or #RRGGBBAA: " + text);
}
