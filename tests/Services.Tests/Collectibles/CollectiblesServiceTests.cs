/*
 * Checks the collectibles service by calling Get directly with a path, a query and a header
 * dictionary, then reading the status code and the JSON body. The constructor sets up a service
 * with a known key over the backend's world and logs in one player. Items and wallets are added
 * through the backend's Operator, so the service has to read them from that shared world.
 */
using System.Text.Json;
using Quillon.Services.Collectibles;
using Quillon.Services.Collectibles.InProcess;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Collectibles;

public sealed class CollectiblesServiceTests : IDisposable
{
    private const string Key = "abcdefghij0123456789klmnopqrst";

    private readonly BackendFixture _backend = new();
    private readonly CollectiblesService _service;
    private readonly string _player;

    public CollectiblesServiceTests()
    {
        _service = new CollectiblesService(_backend.World, Key, _backend.Log);
        _player = _backend.LoggedIn("collector").Login.PlayFabId;
    }

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// A null key leaves the header out altogether, which is a different case from sending it with
    /// a wrong value.
    /// </summary>
    private static Dictionary<string, string> Header(string? key) => key is null ? new() : new() { ["x-API-key"] = key };

    /// <summary>
    /// The user id is escaped because it may hold characters that have a meaning in a query string.
    /// </summary>
    private static string Query(string user, int offset) => CollectiblesService.ItemsPath + "?userId=" + Uri.EscapeDataString(user) + "&gameId=vx-kelvora&offset=" + offset;

    /// <summary>
    /// The wrong key has the same 30-character length as the right one, so a length check alone
    /// cannot refuse it. Leaving out the offset is allowed, and so is a user who never logged in:
    /// the last case still answers 200.
    /// </summary>
    [Theory]
    [InlineData(null, "?userId=P&offset=0", 401)]
    [InlineData("wrongwrongwrongwrongwrongwrong", "?userId=P&offset=0", 401)]
    [InlineData(Key, "?offset=0", 400)]
    [InlineData(Key, "?userId=&offset=0", 400)]
    [InlineData(Key, "?userId=P&offset=-1", 400)]
    [InlineData(Key, "?userId=P&offset=x", 400)]
    [InlineData(Key, "?userId=P&offset=%zz", 400)]
    [InlineData(Key, "?userId=P", 200)]
    public void A_request_needs_the_key_a_user_and_a_whole_offset(string? key, string query, int status)
    {
        var reply = _service.Get(CollectiblesService.ItemsPath + query, Header(key));

        Assert.Equal(status, reply.StatusCode);
        // The body and the whole log are searched together, for accepted requests as well as
        // refused ones.
        Assert.DoesNotContain(Key, reply.Body + _backend.Log.AllText);
    }

    /// <summary>
    /// Refusal must not depend on comparison alone: here the header equals the configured value and
    /// the answer is still 401.
    /// </summary>
    [Fact]
    public void Without_a_configured_key_nothing_is_answered()
    {
        var unkeyed = new CollectiblesService(_backend.World, "");

        Assert.Equal(401, unkeyed.Get(Query(_player, 0), Header("")).StatusCode);
    }

    /// <summary>
    /// The offset counts items, not pages. With 45 held, offset 40 leaves 5, and offset 60 gives an
    /// empty page that still reports the total of 45 and the wallets.
    /// </summary>
    [Theory]
    [InlineData(45, 0, 20)]
    [InlineData(45, 20, 20)]
    [InlineData(45, 40, 5)]
    [InlineData(45, 60, 0)]
    [InlineData(20, 0, 20)]
    public void Pages_hold_twenty_from_the_offset_with_the_total_and_the_wallets(int held, int offset, int onPage)
    {
        _backend.Operator.AddCollectibleWallet(_player, "0xWALLET");
        // Ids follow the order of adding, so a page from offset 20 has to begin with T20.
        for (int i = 0; i < held; i++) _backend.Operator.AddCollectible(_player, new CollectibleItem("T" + i, "Tag " + i, "d", "https://x/" + i + ".png"));

        using var answer = JsonDocument.Parse(_service.Get(Query(_player, offset), Header(Key)).Body);
        var items = answer.RootElement.GetProperty("items");

        Assert.Equal(onPage, items.GetArrayLength());
        if (onPage > 0) Assert.Equal("T" + offset, items[0].GetProperty("token_id").GetString());
        Assert.Equal(held, answer.RootElement.GetProperty("totalAccessibleTokens").GetInt32());
        Assert.Equal("0xWALLET", answer.RootElement.GetProperty("wallets")[0].GetString());
    }

    /// <summary>
    /// Unescaped, this id would be split into userId=a and a second parameter b=c.
    /// </summary>
    [Fact]
    public void A_user_id_with_an_ampersand_arrives_whole_once_encoded()
    {
        var reply = _service.Get(Query("a&b=c", 0), Header(Key));

        using var answer = JsonDocument.Parse(reply.Body);
        Assert.Equal("a&b=c", answer.RootElement.GetProperty("userId").GetString());
    }
}
