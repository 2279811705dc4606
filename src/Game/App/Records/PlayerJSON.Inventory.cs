namespace Quillon.Game.App.Records;

// Backend inventory items turned into pending rewards. The backend consumes an item before the client books its
// reward, so the record keeps which consumes are on their way and which instances were booked: a consume answered
// twice books once, and one whose answer never came (the game was closed) is booked at the next inventory read.
public partial class PlayerJSON
{
    /// <summary>How many booked instance ids the record keeps; older ones cannot come back once consumed.</summary>
    public const int BookedItemInstanceIdsKept = 200;

    public sealed class InventoryConsume
    {
        public string instanceId = string.Empty;
        public string itemId = string.Empty;
    }

    public bool IsItemInstanceBooked(string instanceId) => bookedItemInstanceIds.Contains(instanceId);

    public bool IsItemInstanceConsuming(string instanceId) => consumingItems.Exists(c => c.instanceId == instanceId);

    /// <summary>Notes a consume about to be asked for; the caller saves before asking, so a kill keeps the note.</summary>
    public void NoteItemConsuming(string instanceId, string itemId)
    {
        if (!IsItemInstanceConsuming(instanceId))
        {
            consumingItems.Add(new InventoryConsume { instanceId = instanceId, itemId = itemId });
        }
    }

    /// <summary>
    /// Queues what one consumed unit of the item adds, unless that instance was booked already; answers whether it
    /// was booked now. The caller saves once after, so the reward and the instance id reach storage together.
    /// </summary>
    public bool BookConsumedItem(string instanceId, string itemId)
    {
        consumingItems.RemoveAll(c => c.instanceId == instanceId);
        if (instanceId.Length > 0)
        {
            if (IsItemInstanceBooked(instanceId))
            {
                return false;
            }

            bookedItemInstanceIds.Add(instanceId);
            if (bookedItemInstanceIds.Count > BookedItemInstanceIdsKept)
            {
                bookedItemInstanceIds.RemoveRange(0, bookedItemInstanceIds.Count - BookedItemInstanceIdsKept);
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
