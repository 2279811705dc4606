using Quillon.Engine.Json;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>The player's customisation items, as kept in local storage "PLAYER_CUSTOMIZATIONS_JSON".</summary>
public class PlayerCustomizationsJSON
{
    public const string playerPref = "PLAYER_CUSTOMIZATIONS_JSON";

    public List<CusItemEntry> items = new();

    /// <summary>Loads the stored record; a missing or unreadable one gives an empty record.</summary>
    public PlayerCustomizationsJSON()
    {
        string text = GameHost.Storage.GetString(playerPref);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (GeneralJson.TryDeserialize<Stored>(text, out var stored, out string error))
        {
            items = stored.items ?? new List<CusItemEntry>();
        }
        else
        {
            GameLog.Warning("PlayerCustomizationsJSON: the stored record could not be read, starting empty: " + error);
        }
    }

    /// <summary>Whether the text reads as the stored record (an object whose "items" is a list of entries, or none).</summary>
    public static bool IsRecord(string? text, out string error)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return false;
        }

        return GeneralJson.TryDeserialize<Stored>(text, out _, out error);
    }

    /// <summary>The stored entry with this id and type; an empty, locked entry when there is none.</summary>
    public CusItemEntry GetItem(string id, CusItem.TypeEnum type)
    {
        foreach (var entry in items)
        {
            if (entry.id == id && entry.type == type)
            {
                return entry;
            }
        }

        return new CusItemEntry { id = id, type = type };
    }

    /// <summary>The first stored item of the type that is active for the champion; an empty entry when there is none.</summary>
    public CusItemEntry GetActiveItemForCharacter(int champion, CusItem.TypeEnum type)
    {
        foreach (var entry in items)
        {
            if (entry.type == type && entry.champions.Contains(champion))
            {
                return entry;
            }
        }

        return new CusItemEntry { type = type };
    }

    public class CusItemEntry
    {
        public string id = string.Empty;
        public bool unlocked;
        public CusItem.TypeEnum type;
        public List<int> champions = new();
    }

    private sealed class Stored
    {
        public List<CusItemEntry>? items = null;
    }
}
