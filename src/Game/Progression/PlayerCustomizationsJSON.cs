using Quillon.Engine.Json;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>The player's customisation items, as kept in local storage "PLAYER_CUSTOMIZATIONS_JSON".</summary>
public class PlayerCustomizationsJSON
{
    public const string playerPref = "PLAYER_CUSTOMIZATIONS_JSON";
    public const string PREF = playerPref;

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

    /// <summary>Marks an item owned; a known entry keeps the champions it is active for, and unlocking never activates.</summary>
    public void UnlockItem(string id, CusItem.TypeEnum t)
    {
        var entry = items.Find(x => x.id == id && x.type == t);
        if (entry is null)
        {
            items.Add(new CusItemEntry { id = id, type = t, unlocked = true });
        }
        else
        {
            entry.unlocked = true;
        }
    }

    /// <summary>Makes the item the champion's one active item of its type; an unknown id leaves the champion with none.</summary>
    public void ActivateItem(int c, CusItem.TypeEnum t, string id)
    {
        foreach (var entry in items)
        {
            if (entry.type == t)
            {
                entry.champions.Remove(c);
            }
        }

        var chosen = items.Find(x => x.id == id && x.type == t);
        if (chosen is null)
        {
            GameLog.Info("<color=red>ERROR ActivateItem() item is null</color>");
            return;
        }

        chosen.champions.Add(c);
    }

    /// <summary>Writes the record to local storage.</summary>
    public void Save() => PlayerPrefsHelper.SetString(PREF, GeneralJson.Serialize(new Stored { items = items }), false, Backend.PlayFabManager.UserDataPermission.Public);

    /// <summary>A random item of the list the player does not own, for a drawn champion (always the basketball one in that edition).</summary>
    public CusItem? FindRandomLockedItemInList(List<CusItem>? list)
    {
        if (list is null || list.Count == 0)
        {
            return null;
        }

        for (int draw = 0; draw < 5000; draw++)
        {
            int champion = PlayerJSON.Instance.GetRandomUnlockedChamp();
            if (LoadApp.IS_BBALL)
            {
                champion = 0;
            }

            for (int i = GameHost.Random.Range(0, list.Count); i < list.Count; i++)
            {
                if (!GetItem(list[i].Id, list[i].Type).unlocked && list[i].Character == champion)
                {
                    return list[i];
                }
            }
        }

        GameLog.Info("ERROR, could not find random custom item. list: " + list.Count + " rarity: " + list[0].Rarity + " type: " + list[0].Type);
        return null;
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
