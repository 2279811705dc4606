/*
 * Follows collectibles from the web answer to unlocked logos, through NftManager and a game run in
 * a temporary folder. Run must come first, since it writes the key file, signs the player in and
 * sets the fields that Hold and Fetch use; Hold then stocks the service and Fetch waits for a
 * number of answered pages. Tests that need control over the answers replace the engine's
 * IWebRequests service after Run with a fake, a differently keyed router or HeldRequests. A few
 * tests skip the run and call the conversion and formatting helpers directly, or use a bare
 * AppTestHost.
 */
using Quillon.Engine.Platform;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Progression;
using Quillon.Game.Progression.Items;
using Quillon.Game.Tests.Support;
using Quillon.Services.Collectibles;
using Quillon.Services.Collectibles.InProcess;

namespace Quillon.Game.Tests.Progression;

/// <summary>Collectibles fetched from the local service for the signed-in player and turned into logos for every champion.</summary>
public sealed class NftManagerTests : IDisposable
{
    /// <summary>
    /// Run writes this to the key file, and the encoding test expects the same text in the
    /// X-api-key header.
    /// </summary>
    private const string Key = "k3y0f30l0wercaselettersand0123";

    /// <summary>
    /// A new GUID per test instance keeps tests that run side by side out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-nft-" + Guid.NewGuid().ToString("N"));
    private GameRun? _run;
    private string _player = "";

    /// <summary>
    /// The run is disposed before its folder is deleted, because it works in that folder. Both
    /// steps tolerate tests that never called Run.
    /// </summary>
    public void Dispose()
    {
        _run?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Passing null writes no key file at all, which is the case of a missing key. The file has to
    /// exist before GameRun is constructed on the folder.
    /// </summary>
    private GameRun Run(string? key = Key)
    {
        Directory.CreateDirectory(_folder);
        if (key != null) File.WriteAllText(Path.Combine(_folder, "service-keys.json"), "{ \"collectiblesApiKey\": \"" + key + "\" }");
        _run = new GameRun(_folder, arguments: ["--debug"]);
        _run.Player();
        _player = _run.LogIn();
        return _run;
    }

    /// <summary>
    /// Gives the signed-in player the wallets and then items tok0, tok1 and so on. Run must have
    /// been called, as both the world and the player id come from it.
    /// </summary>
    private void Hold(int items, params string[] wallets)
    {
        var seam = _run!.Services.World!.Operator!;
        foreach (var wallet in wallets) seam.AddCollectibleWallet(_player, wallet);
        for (int i = 0; i < items; i++) seam.AddCollectible(_player, new CollectibleItem("tok" + i, "Tag " + i, "A tag.", "https://collectibles.quillon.example/pictures/blue-ring.png"));
    }

    /// <summary>
    /// Counts pages relative to the number answered before the request, so earlier fetches do not
    /// end the wait early. The three extra frames let the last page be processed and give a surplus
    /// page request time to show.
    /// </summary>
    private void Fetch(int pages)
    {
        var manager = NftManager.Instance;
        int before = manager.PagesAnswered;
        manager.RequestWalletContents(_player);
        _run!.RunUntilAnswered(() => manager.PagesAnswered < before + pages);
        _run.Driver.StepFrames(3);
    }

    /// <summary>
    /// A new object on each call, so an unlock is seen only if it was kept outside the instance the
    /// manager worked on.
    /// </summary>
    private static PlayerCustomizationsJSON Record() => new();

    /// <summary>
    /// 45 items take pages of 20, 20 and 5. Exactly 20 must not lead to a second, empty page, and a
    /// player with nothing still costs one request, because the total is known only from an answer.
    /// </summary>
    [Theory]
    [InlineData(45, 3)]
    [InlineData(20, 1)]
    [InlineData(0, 1)]
    public void Pages_of_twenty_are_asked_for_until_the_total_is_reached(int held, int pages)
    {
        Run();
        Hold(held, "0x5a7C0ffee9dB1e0a4B2c3D4e5F60718293a4B5c6");

        Fetch(pages);

        var manager = NftManager.Instance;
        Assert.Equal(pages, manager.PagesAnswered);
        Assert.Equal(held, manager.cusItemList.Count);
        Assert.Equal(held, CusItems.cusItemNftList?.Count ?? 0);
        Assert.All(manager.cusItemList, item => Assert.True(Record().GetItem(item.Id, CusItem.TypeEnum.logos).unlocked));
        // Expected even when nothing is held, so the stored 1 stands for a completed fetch and not
        // for owning a collectible.
        Assert.Equal(1, GameHost.Storage.GetInt("NFT"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("wrong")]
    public void Without_the_key_or_with_a_wrong_one_nothing_is_stored(string? which)
    {
        Run(which == null ? null : Key);
        Hold(3, "0xABCDEF0123456789");
        if (which == "wrong")
        {
            // Keeps the router's inner requests and base address but puts a service with a
            // different key behind them, so the key the game read from its file no longer matches.
            var router = (CollectiblesWebRouter)_run!.Driver.Engine.GetService<IWebRequests>()!;
            var other = new CollectiblesService(_run.Services.World!, "another0key0of0thirty0letters0");
            _run.Driver.Engine.SetService<IWebRequests>(new CollectiblesWebRouter(router.Inner, _run.Services.Settings.CollectiblesBaseAddress, other, ""));
        }

        Fetch(1);

        Assert.Empty(NftManager.Instance.cusItemList);
        Assert.Equal((0, ""), (GameHost.Storage.GetInt("NFT"), GameHost.Storage.GetString("NFT_MANAGER_RESPONSE")));
    }

    /// <summary>
    /// An empty body with status 200 leaves the text "null" in storage, while unparsable text
    /// leaves nothing. The last row carries a well-formed item, so only its status 500 can be what
    /// rejects it.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 200, "")]
    [InlineData("", 200, "null")]
    [InlineData("{\"items\":[{\"token_id\":\"x\"}],\"wallets\":[\"0x1\"]}", 500, "")]
    public void A_non_json_empty_or_failed_answer_unlocks_nothing(string body, int status, string stored)
    {
        Run();
        var fake = _run!.Web;
        _run.Driver.Engine.SetService<IWebRequests>(fake);
        string address = NftManager.PageAddress(_run.Services.Settings.CollectiblesBaseAddress, _player, 0);
        fake.Answer(address, status == 200 ? WebReply.Ok(body) : WebReply.Http(status, body));

        Fetch(1);

        Assert.Empty(NftManager.Instance.cusItemList);
        Assert.Equal((0, stored), (GameHost.Storage.GetInt("NFT"), GameHost.Storage.GetString("NFT_MANAGER_RESPONSE")));
    }

    [Fact]
    public void A_user_id_with_an_ampersand_is_sent_encoded()
    {
        Run();
        // Uses the run's fake web directly, so the request is recorded with its exact URL and
        // headers.
        _run!.Driver.Engine.SetService<IWebRequests>(_run.Web);

        NftManager.Instance.RequestWalletContents("a&gameId=x");
        _run.Driver.StepFrames(3);

        // The & and = inside the id become %26 and %3D. Unencoded, the id would end at "a" and the
        // query would carry a second gameId.
        Assert.Equal("https://collectibles.quillon.example/lootBlocks/v1/getUserItems?userId=a%26gameId%3Dx&gameId=vx-kelvora&offset=0", _run.Web.Requests.Single().Url);
        Assert.Equal(Key, _run.Web.Requests.Single().Headers["X-api-key"]);
    }

    /// <summary>
    /// Request 1 is the newer fetch and is answered first; request 0 then arrives with a valid
    /// item. Accepting that one would replace or extend the list with outdated contents.
    /// </summary>
    [Fact]
    public void A_page_of_an_older_fetch_that_arrives_late_is_dropped()
    {
        Run();
        var held = new HeldRequests();
        _run!.Driver.Engine.SetService<IWebRequests>(held);
        var manager = NftManager.Instance;

        manager.RequestWalletContents(_player);
        manager.RequestWalletContents(_player);
        _run.Driver.StepFrames(2);
        held.Answer(1, "{\"items\":[{\"token_id\":\"new\"}],\"totalAccessibleTokens\":1}");
        _run.Driver.StepFrames(2);
        held.Answer(0, "{\"items\":[{\"token_id\":\"old\"}],\"totalAccessibleTokens\":1}");
        _run.Driver.StepFrames(2);

        Assert.Equal(["new"], manager.cusItemList.Select(item => item.Id));
        Assert.False(Record().GetItem("old", CusItem.TypeEnum.logos).unlocked);
    }

    /// <summary>
    /// The game's name counts in either the name or the description, whatever its case. The outer
    /// name is "unused" to show that the logo takes its name from off_chain_data.
    /// </summary>
    [Theory]
    [InlineData("Kelvora Star", "A star.", CusItem.RarityEnum.limitedEdition)]
    [InlineData("Star", "made for KELVORA fans", CusItem.RarityEnum.limitedEdition)]
    [InlineData("Star", "A star.", CusItem.RarityEnum.thirdParty)]
    public void A_collectible_that_names_the_game_is_a_limited_edition(string name, string description, CusItem.RarityEnum rarity)
    {
        var logo = NftManager.ToLogo(new NftManager.NftItem { token_id = "t", name = "unused", off_chain_data = new NftManager.OffChainData { name = name, description = description } });

        Assert.Equal((rarity, name, true, CusItem.TypeEnum.logos), (logo.Rarity, logo.Name, logo.AnyCharacter, logo.Type));
    }

    /// <summary>
    /// The 42-character address keeps its first seven and last four characters. The second wallet
    /// has exactly fifteen and stays whole, which fixes the limit as longer than, not at least.
    /// </summary>
    [Theory]
    [InlineData("0x5a7C0ffee9dB1e0a4B2c3D4e5F60718293a4B5c6", "0x5a7C0...B5c6")]
    [InlineData("tz1QuillonWa11e", "tz1QuillonWa11e")]
    public void A_wallet_longer_than_fifteen_characters_is_shortened(string wallet, string shown) =>
        Assert.Equal(shown, NftWalletButton.ShortAddress(wallet));

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_stored_test_answer_counts_only_in_a_debug_run(bool debug, int logos)
    {
        var host = debug ? new AppTestHost(arguments: "--debug") : new AppTestHost();
        // The total of 99 is far above the single item supplied, so the expected count of one also
        // shows that the logos come from the items and not from the total.
        host.Storage.SetString("FAKE_NFTS", "{\"items\":[{\"token_id\":\"fake1\",\"name\":\"Fake\"}],\"totalAccessibleTokens\":99}");

        NftManager.Instance.GetFakeNfts();
        host.Frame();

        Assert.Equal(logos, NftManager.Instance.cusItemList.Count);
    }

    // Web requests whose answers the test gives, in any order.
    private sealed class HeldRequests : IWebRequests
    {
        /// <summary>
        /// Holds requests in call order, so the index given to Answer is the position of the
        /// GetAsync call. Answering an index twice throws, since a completion source accepts one
        /// result.
        /// </summary>
        private readonly List<TaskCompletionSource<WebReply>> _waiting = new();

        public void Answer(int request, string text) => _waiting[request].SetResult(WebReply.Ok(text));

        public Task<WebReply> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default)
        {
            var source = new TaskCompletionSource<WebReply>();
            _waiting.Add(source);
            return source.Task;
        }

        public Task<WebReply> PostAsync(string url, string body, string contentType = "application/json", IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default) =>
            Task.FromResult(WebReply.Http(405));

        public Task<TextureDownload> GetTextureAsync(string url, CancellationToken cancellation = default) =>
            Task.FromResult(TextureDownload.From(WebReply.Http(404)));
    }
}
