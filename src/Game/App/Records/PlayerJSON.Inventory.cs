namespace Quillon.Game.App.Records;

// Backend inventory items turned into pending rewards. The backend consumes an item before the client books its
// reward, so the record keeps which consumes are on their way and which were booked, each named by the item instance
// and the uses it has left after it: a consume answered twice books once, and one whose answer never came (the game
// was closed) is booked at the next inventory read.
public partial class PlayerJSON
{
    /// <summary>How many booked consumes the record keeps; older ones cannot come back once consumed.</summary>
    public const int BookedItemConsumesKept = 200;

    public sealed class InventoryConsume
    {
        public string instanceId = string.Empty;
        public string itemId = string.Empty;

        /// <summary>The uses the instance had when this consume was asked for.</summary>
        public int usesBefore;

        public string Key => ConsumeKey(instanceId, usesBefore - 1);
    }

    /// <summary>Names one consumed unit: the instance and the uses it has left after the consume.</summary>
    public static string ConsumeKey(string instanceId, int remainingUses) =>
        instanceId + "/" + remainingUses.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool IsConsumeBooked(string key) => bookedItemConsumes.Contains(key);

    public bool IsConsumeNoted(string key) => consumingItems.Exists(c => c.Key == key);

    /// <summary>Notes a consume about to be asked for; the caller saves before asking, so a kill keeps the note.</summary>
    public void NoteItemConsuming(string instanceId, string itemId, int usesBefore)
    {
        var note = new InventoryConsume { instanceId = instanceId, itemId = itemId, usesBefore = usesBefore };
        if (!IsConsumeNoted(note.Key))
        {
            consumingItems.Add(note);
        }
    }

    public void DropConsumeNote(string key) => consumingItems.RemoveAll(c => c.Key == key);

    /// <summary>
    /// Queues what one consumed unit of the item adds, unless that consume was booked already; answers whether it
    /// was booked now. The caller saves once after, so the reward and its key reach storage together. An empty key
    /// (a grant without an instance) always books.
    /// </summary>
    public bool BookConsumedItem(string key, string itemId)
    {
        DropConsumeNote(key);
        if (key.Length > 0)
        {
            if (IsConsumeBooked(key))
            {
                return false;
            }

            bookedItemConsumes.Add(key);
            if (bookedItemConsumes.Count > BookedItemConsumesKept)
            {
                bookedItemConsumes.RemoveRange(0, bookedItemConsumes.Count - BookedItemConsumesKept);
            }
        }

        QueueInventoryReward(itemId);
        return true;
    }

    private void QueueInventoryReward(string itemId)
    {
        switch (itemId)
        {
            case "gameBag":
                open_gameBag += 1;
                break;
            case "allStarBag":
                open_allStarBag += 1;
                break;
            case "mvpBag":
                open_mvpBag += 1;
                break;
            case "gold":
                open_gold += 25;
                break;
            case "gold500":
                open_gold += 500;
                break;
            case "gold5":
                open_gold += 5;
                break;
            case "gold10":
                open_gold += 10;
                break;
            case "gold20":
                open_gold += 20;
                break;
            case "cash":
                open_cash += 500;
                break;
            case "upgradePoints":
                open_upgradePoints += 50;
                break;
        }
    }
}
