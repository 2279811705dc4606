using System.Text.Json;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>Reads the customisation catalogue authored in "app/cus-items.json" (an empty list is allowed).</summary>
public static class CusItemsCatalogue
{
    public const string DataFile = "cus-items.json";

    public static CusItems Load() => Load(GameHost.ReadAppData(DataFile));

    public static CusItems Load(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("CusItemsCatalogue.Load: the file needs a list \"items\"");
        }

        var catalogue = new CusItems();
        foreach (var item in list.EnumerateArray())
        {
            string id = item.TryGetProperty("id", out var idValue) ? idValue.GetString() ?? string.Empty : string.Empty;
            if (id.Length == 0)
            {
                throw new InvalidDataException("CusItemsCatalogue.Load: an item has no \"id\": " + item.GetRawText());
            }

            if (!Enum.TryParse<CusItem.TypeEnum>(item.TryGetProperty("type", out var type) ? type.GetString() : null, out var kind))
            {
                throw new InvalidDataException("CusItemsCatalogue.Load: the item \"" + id + "\" has no known \"type\" (" + string.Join(", ", Enum.GetNames<CusItem.TypeEnum>()) + ")");
            }

            catalogue.CusItemList.Add(new CusItem
            {
                Id = id,
                Type = kind,
                Character = item.TryGetProperty("character", out var character) ? character.GetInt32() : 0,
                AnyCharacter = item.TryGetProperty("anyCharacter", out var any) && any.GetBoolean(),
                Sprite = item.TryGetProperty("sprite", out var sprite) ? sprite.GetString() ?? string.Empty : string.Empty,
            });
        }

        return catalogue;
    }
}
