using System.Text;
using System.Text.Json;
using Quillon.Engine;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;

namespace Quillon.Game.Progression.Items;

/// <summary>
/// The items the player owns and which one of each type is active for each champion, kept as text under
/// "PLAYER_CUSTOMIZATIONS_JSON". Every copy a client makes works on the run's one record, so a copy made earlier
/// and saved later keeps what another copy saved in between; the record is read again only when the stored text
/// was changed from outside (a login's copy of the server's records, the debug editor).
/// </summary>
public class PlayerCustomizationsJSON
{
    public const string PREF = "PLAYER_CUSTOMIZATIONS_JSON";

    /// <summary>The earlier name of the key.</summary>
    public const string playerPref = PREF;

    /// <summary>How many times a random search draws before it gives up.</summary>
    public const int RandomSearchDraws = 5000;

    private sealed class Record
    {
        public List<Item> Items = new();

        /// <summary>The stored text the items were read from or last written as; none before the first read.</summary>
        public string? Text;
    }

    private static ref Record? _record => ref _recordRun.Value;
    private static readonly RunLocal<Record?> _recordRun = new();

    private readonly Record _shared;

    /// <summary>Reads the stored record unless the run's copy already holds what is stored.</summary>
    public PlayerCustomizationsJSON()
    {
        _shared = _record ??= new Record();
        string text = GameHost.Storage.GetString(PREF);
        if (_shared.Text != text)
        {
            _ = GetItemsFromPlayerPref();
        }
    }

    /// <summary>One entry per item the record knows, in insertion order; shared by every copy of the run.</summary>
    public List<Item> items
    {
        get => _shared.Items;
        set => _shared.Items = value ?? new List<Item>();
    }

    /// <summary>
    /// One stored entry, copied on read. An entry is identified by its id and type; <see cref="c"/> lists the champions
    /// for whom it is the active item of its type and is absent on entries never activated.
    /// </summary>
    public struct Item
    {
        public string? id;
        public bool unlocked;
        public CusItem.TypeEnum t;
        public List<ChampionInfo.Character>? c;

        public override readonly string ToString() => t + " " + id + (unlocked ? " owned" : " locked") + (c is { Count: > 0 } ? " active for " + string.Join(", ", c) : string.Empty);
    }

    /// <summary>
    /// Reads the stored text. The record's list form is read as it is; the older object form ({"items": [...]}) is read
    /// once and written back in the list form. Text that is neither is kept aside before the record starts empty, so
    /// nothing the player owned is lost to the next save. What is read becomes the run's record.
    /// </summary>
    public List<Item> GetItemsFromPlayerPref()
    {
        string text = GameHost.Storage.GetString(PREF);
        _shared.Text = text;
        _shared.Items = new List<Item>();
        if (string.IsNullOrEmpty(text))
        {
            return _shared.Items;
        }

        try
        {
            _shared.Items = Parse(text, out bool olderForm);
            if (olderForm)
            {
                Save();
            }
        }
        catch (Exception error) when (error is JsonException or FormatException)
        {
            VxUtils.Log("ERROR deserializing PlayerCustomizationsJSON from PlayerPrefs: " + error.Message);
            UnreadableRecord.Keep(PREF, text, error);
        }

        return _shared.Items;
    }

    /// <summary>Whether the text reads as the stored record, in either form.</summary>
    public static bool IsRecord(string? text, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return false;
        }

        try
        {
            _ = Parse(text, out _);
            return true;
        }
        catch (Exception failure) when (failure is JsonException or FormatException)
        {
            error = failure.Message;
            return false;
        }
    }

    /// <summary>A copy of the first entry with this type and id; the empty record when there is none.</summary>
    public Item GetItem(string id, CusItem.TypeEnum t)
    {
        foreach (var entry in items)
        {
            if (entry.t == t && string.Equals(entry.id, id, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return default;
    }

    public Item GetItem(CusItem cusItem) => GetItem(cusItem.Id, cusItem.Type);

    /// <summary>Replaces every entry with the item's id and type (there may be more than one); appends it when none has them.</summary>
    public void UpdateItem(Item updatedItem)
    {
        bool found = false;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].t == updatedItem.t && string.Equals(items[i].id, updatedItem.id, StringComparison.Ordinal))
            {
                items[i] = updatedItem;
                found = true;
            }
        }

        if (!found)
        {
            items.Add(updatedItem);
        }
    }

    /// <summary>Marks the item owned, keeping the champions it is active for; unlocking never activates.</summary>
    public void UnlockItem(string id, CusItem.TypeEnum t)
    {
        var found = GetItem(id, t);
        bool known = !string.IsNullOrEmpty(found.id);
        UpdateItem(new Item { id = known ? found.id : id, unlocked = true, t = known ? found.t : t, c = found.c });
    }

    /// <summary>
    /// Makes the item the champion's active one of its type. The champion leaves every other item of the type first,
    /// so an item the record does not hold leaves the champion with none.
    /// </summary>
    public void ActivateItem(ChampionInfo.Character c, CusItem.TypeEnum t, string id)
    {
        DeactivateItemsForCharacter(c, t);
        var entry = GetItem(id, t);
        if (string.IsNullOrEmpty(entry.id))
        {
            GameLog.Info("<color=red>ERROR ActivateItem() item is null</color>");
            return;
        }

        entry.c ??= new List<ChampionInfo.Character>();
        entry.c.Add(c);
        UpdateItem(entry);
    }

    public void DeactivateItemsForCharacter(ChampionInfo.Character c, CusItem.TypeEnum t)
    {
        foreach (var entry in items)
        {
            if (entry.t == t)
            {
                entry.c?.Remove(c);
            }
        }
    }

    /// <summary>A copy of the first entry of the type active for the champion; the empty record when there is none.</summary>
    public Item GetActiveItemForCharacter(ChampionInfo.Character c, CusItem.TypeEnum t)
    {
        foreach (var entry in items)
        {
            if (entry.t == t && entry.c != null && entry.c.Contains(c))
            {
                return entry;
            }
        }

        return default;
    }

    /// <summary>A random item of the list the player does not own yet; none after <see cref="RandomSearchDraws"/> draws find nothing.</summary>
    public CusItem? FindRandomLockedItemInList(List<CusItem>? list)
    {
        if (list == null)
        {
            return null;
        }

        CusItem? found = null;
        for (int draw = 0; draw < RandomSearchDraws && found == null; draw++)
        {
            found = GetLockedItemForRanCharInList(list);
        }

        if (found == null && list.Count > 0)
        {
            GameLog.Info("ERROR, could not find random custom item. list: " + list.Count + " rarity: " + list[0].Rarity + " type: " + list[0].Type);
        }

        return found;
    }

    /// <summary>
    /// One draw: a random champion (always the first champion in the basketball edition, where items are the
    /// first champion's), then from a random place to the end of the list the first locked item of that champion.
    /// </summary>
    public CusItem? GetLockedItemForRanCharInList(List<CusItem> list)
    {
        var drawn = (ChampionInfo.Character)PlayerJSON.Instance.GetRandomUnlockedChamp();
        var champion = GameEdition.Current.IsBasketball ? ChampionInfo.Character.Kicker : drawn;
        if (list.Count == 0)
        {
            return null;
        }

        for (int i = GameHost.Random.Range(0, list.Count); i < list.Count; i++)
        {
            var item = list[i];
            if (!GetItem(item.Id, item.Type).unlocked && item.Character == champion)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>
    /// Writes the record. The backend keeps a public copy only for players who log in by e-mail or have won more than
    /// 1000 games; others keep it on the device.
    /// </summary>
    public void Save()
    {
        var entry = StoredEntry();
        GameHost.Storage.SetString(entry.Key, entry.Value);
        Saved(entry.Value);
    }

    /// <summary>The key and text a save writes, for a save that writes them together with another record.</summary>
    public KeyValuePair<string, string> StoredEntry() => new(PREF, ToStoredText(items));

    /// <summary>After the text reached storage: the backend's copy, and the run's note that storage holds it.</summary>
    public void Saved(string text)
    {
        var player = PlayerJSON.Instance;
        if (player.loginMethod == PlayerJSON.LoginMethod.Email || player.totalWins > 1000)
        {
            PlayFabManager.instance?.SetUserDataForKey(PREF, text, PlayFabManager.UserDataPermission.Public);
        }

        _shared.Text = text;
    }

    /// <summary>The text stored under the key, which may differ from unsaved changes.</summary>
    public string GetJSON() => GameHost.Storage.GetString(PREF);

    /// <summary>The record as indented text, for inspection.</summary>
    public string GetJsonPretty()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("items");
            WriteItems(writer, items);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The stored form: a compact list of entries, keys in the order id, unlocked, t, c, types and champions as numbers.</summary>
    public static string ToStoredText(IReadOnlyList<Item> entries)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            WriteItems(writer, entries);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteItems(Utf8JsonWriter writer, IReadOnlyList<Item> entries)
    {
        writer.WriteStartArray();
        foreach (var entry in entries)
        {
            writer.WriteStartObject();
            if (entry.id == null) writer.WriteNull("id");
            else writer.WriteString("id", entry.id);
            writer.WriteBoolean("unlocked", entry.unlocked);
            writer.WriteNumber("t", (int)entry.t);
            if (entry.c == null)
            {
                writer.WriteNull("c");
            }
            else
            {
                writer.WriteStartArray("c");
                foreach (var champion in entry.c) writer.WriteNumberValue((int)champion);
                writer.WriteEndArray();
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// Reads either form; a missing key takes the empty record's value and keys may come in any order. A value of the
    /// wrong kind, a type outside the five or a champion outside the eighteen makes the whole text unreadable.
    /// </summary>
    private static List<Item> Parse(string text, out bool olderForm)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        olderForm = root.ValueKind == JsonValueKind.Object;
        JsonElement list;
        if (root.ValueKind == JsonValueKind.Array)
        {
            list = root;
        }
        else if (olderForm && root.TryGetProperty("items", out var held) && held.ValueKind is JsonValueKind.Array or JsonValueKind.Null)
        {
            list = held;
        }
        else
        {
            throw new FormatException("the text is neither a list of entries nor an object with a list \"items\"");
        }

        var read = new List<Item>();
        if (list.ValueKind == JsonValueKind.Null)
        {
            return read;
        }

        foreach (var element in list.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("an entry is not an object: " + element.GetRawText());
            }

            read.Add(olderForm ? ReadOlder(element) : ReadEntry(element, "t", "c"));
        }

        return read;
    }

    private static Item ReadEntry(JsonElement element, string typeKey, string championsKey)
    {
        var entry = new Item();
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            if (property.NameEquals("id"))
            {
                entry.id = value.ValueKind switch
                {
                    JsonValueKind.String => value.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw new FormatException("\"id\" is not a text: " + value.GetRawText()),
                };
            }
            else if (property.NameEquals("unlocked"))
            {
                entry.unlocked = value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new FormatException("\"unlocked\" is not true or false: " + value.GetRawText()),
                };
            }
            else if (property.NameEquals(typeKey))
            {
                entry.t = TypeOf(value);
            }
            else if (property.NameEquals(championsKey))
            {
                entry.c = ChampionsOf(value);
            }
        }

        return entry;
    }

    // The object form kept the type under "type" (a number or a member name) and the champions under "champions".
    private static Item ReadOlder(JsonElement element)
    {
        var entry = ReadEntry(element, "type", "champions");
        if (entry.c is { Count: 0 })
        {
            entry.c = null;
        }

        return entry;
    }

    private static CusItem.TypeEnum TypeOf(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && Enum.IsDefined((CusItem.TypeEnum)number))
        {
            return (CusItem.TypeEnum)number;
        }

        if (value.ValueKind == JsonValueKind.String && Enum.GetNames<CusItem.TypeEnum>().FirstOrDefault(n => string.Equals(n, value.GetString(), StringComparison.OrdinalIgnoreCase)) is { } name)
        {
            return Enum.Parse<CusItem.TypeEnum>(name);
        }

        throw new FormatException("an item type is not one of 0 to 4: " + value.GetRawText());
    }

    private static List<ChampionInfo.Character>? ChampionsOf(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("a champion list is not a list: " + value.GetRawText());
        }

        var champions = new List<ChampionInfo.Character>();
        foreach (var champion in value.EnumerateArray())
        {
            if (champion.ValueKind != JsonValueKind.Number || !champion.TryGetInt32(out int number) || number < 0 || number >= ChampionInfo.TotalChampions())
            {
                throw new FormatException("a champion is not one of 0 to " + (ChampionInfo.TotalChampions() - 1) + ": " + champion.GetRawText());
            }

            champions.Add((ChampionInfo.Character)number);
        }

        return champions;
    }
}
