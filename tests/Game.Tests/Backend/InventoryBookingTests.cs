/*
 * Counts how often a consumed bag is booked, in the running record and again in a record re-read
 * from storage, since a booking that was never saved would be lost at the next start.
 * GrantedGameBag prepares a logged-in phone that owns one bag. Restart then swaps the record while
 * the client and its open calls carry on, which lets a test place the restart between a request
 * and its answer.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Backend;

namespace Quillon.Game.Tests.Backend;

/// <summary>
/// The backend takes an item before the client books its reward, so the booking must survive the answer coming
/// twice, coming after the record was read again, and not coming at all.
/// </summary>
public sealed class InventoryBookingTests : IDisposable
{
    private readonly BackendWorldFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Grants the bag as the operator, then reads the inventory as the player. The list is filled
    /// by the callback during the one frame, and Assert.Single fails here if it was not.
    /// </summary>
    private (BackendRun Run, PlayFabManager Manager, ItemInstance Bag) GrantedGameBag()
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();
        Assert.True(_fixture.Operator.GrantItems(manager.PlayFabID, "gameBag", 1).IsSuccess);
        IReadOnlyList<ItemInstance> inventory = [];
        run.Client.GetUserInventory(new GetUserInventoryRequest(), result => inventory = result.Inventory, null);
        run.Frames(1);
        return (run, manager, Assert.Single(inventory));
    }

    // A new start of the same installation: the record is read again from what storage holds.
    private static PlayerJSON Restart()
    {
        PlayerJSON.ResetForNewRun();
        return PlayerJSON.Instance;
    }

    [Fact]
    public void A_consume_answered_twice_books_once()
    {
        var (run, _, bag) = GrantedGameBag();

        // The key joins the item instance with the uses left after this consume, so a bag with 1
        // use left is keyed with 0. Both calls below pass the same key, which is how the second is
        // known to be a repeat.
        string key = PlayerJSON.ConsumeKey(bag.ItemInstanceId, bag.RemainingUses - 1);
        PlayFabManager.AddPendingReward(bag.ItemId, key);
        PlayFabManager.AddPendingReward(bag.ItemId, key);

        // Tuple elements are evaluated from left to right, so the running record is read before
        // Restart replaces it.
        Assert.Equal((1, 1), (run.Player.open_gameBag, Restart().open_gameBag));
    }

    [Fact]
    public void A_consume_whose_answer_arrives_after_a_restart_books_once()
    {
        var (run, manager, bag) = GrantedGameBag();

        manager.ConsumeItem(bag);
        // No frame has run since the request, so its answer can only meet the new record.
        var restarted = Restart();
        run.Frames(3);
        manager.DownloadAndConsumeInventory();
        run.Frames(3);

        Assert.Equal((1, 1, 0), (restarted.open_gameBag, Restart().open_gameBag, PlayerJSON.Instance.consumingItems.Count));
    }

    [Fact]
    public void A_consume_the_backend_took_while_its_answer_was_lost_books_once_at_the_next_inventory_read()
    {
        var (run, manager, bag) = GrantedGameBag();
        // Notes and saves the consume, then sends it with a callback that ignores the answer.
        // Storage now says the bag is being consumed while the backend has already taken it.
        run.Player.NoteItemConsuming(bag.ItemInstanceId, bag.ItemId, bag.RemainingUses);
        run.Player.SaveToPlayerPrefs(false, false, false);
        run.Client.ConsumeItem(new ConsumeItemRequest(bag.ItemInstanceId, 1), _ => { }, null);
        run.Frames(2);

        Restart();
        manager.DownloadAndConsumeInventory();
        run.Frames(3);
        // The second read must find the note already settled and book nothing more.
        manager.DownloadAndConsumeInventory();
        run.Frames(3);

        Assert.Equal((1, 1), (PlayerJSON.Instance.open_gameBag, Restart().open_gameBag));
    }
}
