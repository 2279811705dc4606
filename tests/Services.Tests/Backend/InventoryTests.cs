/*
 * Checks how items, currency and player data set through the operator reach the player's own
 * client. Each test logs players in, changes their holdings through the operator, and then reads
 * or consumes them through client calls. Operator calls return a value or an error directly, while
 * client calls are unwrapped by Expect and ExpectError.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class InventoryTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Granted_items_are_listed_and_each_instance_is_consumed_once()
    {
        var (client, login) = _backend.LoggedIn("collector");
        _backend.Operator.GrantItems(login.PlayFabId, "gold", 2);
        _backend.Operator.GrantItems(login.PlayFabId, "cash");
        _backend.Operator.AddCurrency(login.PlayFabId, "GP", 40);

        var inventory = Support.Calls.Expect<GetUserInventoryResult>(client, (ok, fail) => client.GetUserInventory(GetUserInventoryRequest.Instance, ok, fail));
        // Sorting the ids makes the check independent of the order in which the inventory is
        // listed. Granting two "gold" must give two separate instances, not one with a count of
        // two.
        Assert.Equal(["cash", "gold", "gold"], inventory.Inventory.Select(item => item.ItemId).Order(StringComparer.Ordinal));
        Assert.Equal(40, inventory.VirtualCurrency["GP"]);

        // ToList matters: Select is lazy, so without it nothing would be consumed before the
        // repeated attempt below, which would then succeed.
        var consumed = inventory.Inventory.Select(item => Support.Calls.Expect<ConsumeItemResult>(client, (ok, fail) => client.ConsumeItem(new ConsumeItemRequest(item.ItemInstanceId), ok, fail))).ToList();
        var twice = Support.Calls.ExpectError<ConsumeItemResult>(client, (ok, fail) => client.ConsumeItem(new ConsumeItemRequest(inventory.Inventory[0].ItemInstanceId), ok, fail));

        Assert.All(consumed, result => Assert.Equal(0, result.RemainingUses));
        Assert.Equal(ServiceErrorCode.ItemNotFound, twice.Code);
        Assert.Empty(Support.Calls.Expect<GetUserInventoryResult>(client, (ok, fail) => client.GetUserInventory(GetUserInventoryRequest.Instance, ok, fail)).Inventory);
    }

    [Fact]
    public void A_player_cannot_consume_another_players_item()
    {
        var (thief, _) = _backend.LoggedIn("thief");
        var (_, owner) = _backend.LoggedIn("owner");
        var item = _backend.Operator.GrantItems(owner.PlayFabId, "mvpBag").Value!.Single();

        // The instance id is real but belongs to the other player, and the answer is the same
        // ItemNotFound as for an item already used up. The store is then read to show that the
        // owner still has it.
        var error = Support.Calls.ExpectError<ConsumeItemResult>(thief, (ok, fail) => thief.ConsumeItem(new ConsumeItemRequest(item.ItemInstanceId), ok, fail));

        Assert.Equal(ServiceErrorCode.ItemNotFound, error.Code);
        Assert.Single(_backend.World.Store.ReadInventory(owner.PlayFabId));
    }

    /// <summary>
    /// The two rows fail for different reasons: an id missing from the catalogue, and a known id
    /// with a count of zero.
    /// </summary>
    [Theory]
    [InlineData("unknownItem", 1, ServiceErrorCode.ItemNotFound)]
    [InlineData("gold", 0, ServiceErrorCode.InvalidParams)]
    public void The_operator_grants_only_catalogue_items(string itemId, int count, int code)
    {
        var (_, login) = _backend.LoggedIn("granted");

        Assert.Equal(code, _backend.Operator.GrantItems(login.PlayFabId, itemId, count).Error!.Code);
        Assert.Equal(ServiceErrorCode.CurrencyNotFound, _backend.Operator.AddCurrency(login.PlayFabId, "XX", 1).Error!.Code);
    }

    [Fact]
    public void The_download_switch_set_by_the_operator_reaches_the_next_login()
    {
        var (_, login) = _backend.LoggedIn("switch");
        _backend.Operator.SetUserData(login.PlayFabId, "DOWNLOAD", "true");

        // The value travels in the login answer, so the player has to log in again after the
        // operator's change to see it. No permission was given when it was set, and it arrives as
        // Public.
        var (_, again) = _backend.LoggedIn("switch");

        var entry = again.InfoResultPayload!.UserData!["DOWNLOAD"];
        Assert.Equal("true", entry.Value);
        Assert.Equal(UserDataPermission.Public, entry.Permission);
    }
}
