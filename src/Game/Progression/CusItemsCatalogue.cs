/*
 * Turns the authored item list into a CusItems object, for callers that want a fresh read and for
 * those that share one. The parameterless Load fetches the text and passes it to Load(string),
 * which checks and converts the entries. Shared wraps that path with a cache held per run and
 * keyed by the data folder, and turns a failed read into an empty catalogue. Callers of either
 * Load get the exception instead.
 */
using System.Text.Json;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Progression;

/// <summary>Reads the customisation catalogue authored in "app/cus-items.json" (an empty list is allowed).</summary>
public static class CusItemsCatalogue
{
    public const string DataFile = "cus-items.json";

    /// <summary>
    /// The folder is kept beside the items so that Shared can tell when the data root has changed
    /// and the kept catalogue no longer applies.
    /// </summary>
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
            // File, format and JSON errors end here; other exception types still reach the caller.
            GameLog.Warning("CusItemsCatalogue.Shared: the item catalogue cannot be read (" + error.Message + "); no items are known");
            items = new CusItems();
        }

        // An empty catalogue from a failed read is kept too, so the file is not read again, nor
        // the warning repeated, until the data root changes.
        _shared = (root, items);
        return items;
    }

    public static CusItems Load(string json)
    {
        // The document is disposed on return, so the items take strings and numbers out of it and
        // hold no JSON elements.
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("CusItemsCatalogue.Load: the file needs a list \"items\"");
        }

        var catalogue = new CusItems();
        foreach (var item in list.EnumerateArray())
        {
            string id = item.TryGetProperty("id", out var idValue) ? idValue.GetString() ?? string.Empty : string.Empty;
            // A missing, null or empty id stops the whole load, because CusItems.Get finds items
            // by id.
            if (id.Length == 0)
            {
                throw new InvalidDataException("CusItemsCatalogue.Load: an item has no \"id\": " + item.GetRawText());
            }

            if (!Enum.TryParse<CusItem.TypeEnum>(item.TryGetProperty("type", out var type) ? type.GetString() : null, true, out var kind))
            {
                throw new InvalidDataException("CusItemsCatalogue.Load: the item \"" + id + "\" has no known \"type\" (" + string.Join(", ", Enum.GetNames<CusItem.TypeEnum>()) + ")");
            }

            // Id and type are required, the rest has defaults: an entry with just "id" and "type":
            // "logos" becomes a common item of character 0, tinted white, with empty texts. An
            // unknown rarity name also falls back to common, whereas an unknown type is refused
            // above.
            catalogue.CusItemList.Add(new CusItem
            {
                Id = id,
                Type = kind,
                Rarity = item.TryGetProperty("rarity", out var rarity) && Enum.TryParse<CusItem.RarityEnum>(rarity.GetString(), true, out var level) ? level : CusItem.RarityEnum.common,
                Character = item.TryGetProperty("character", out var character) ? character.GetInt32() : 0,
                AnyCharacter = item.TryGetProperty("anyCharacter", out var any) && any.GetBoolean(),
                Sprite = item.TryGetProperty("sprite", out var sprite) ? sprite.GetString() ?? string.Empty : string.Empty,
                SpriteUrl = item.TryGetProperty("spriteUrl", out var url) ? url.GetString() ?? string.Empty : string.Empty,
                Name = item.TryGetProperty("name", out var name) ? name.GetString() ?? string.Empty : string.Empty,
                Anim = item.TryGetProperty("anim", out var anim) ? anim.GetString() ?? string.Empty : string.Empty,
                Color = item.TryGetProperty("color", out var colour) ? ColorOf(id, colour.GetString()) : Quillon.Engine.Geometry.Color.White,
            });
        }

        return catalogue;
    }

    /// <summary>
    /// Reached only when the entry has a "color"; text that does not parse rejects the catalogue
    /// rather than falling back to white.
    /// </summary>
    private static Quillon.Engine.Geometry.Color ColorOf(string id, string? text) =>
        Quillon.Engine.Geometry.Color.TryParseHex(text ?? string.Empty, out var colour)
            ? colour
            : throw new InvalidDataException("CusItemsCatalogue.Load: the item \"" + id + "\" has a \"color\" that is not #RRGGBB or #RRGGBBAA: " + text);
}
