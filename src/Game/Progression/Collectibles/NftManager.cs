using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Engine.Routines;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Debug;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Progression.Items;

namespace Quillon.Game.Progression;

/// <summary>
/// The collectibles the service lists for the player's backend account, page by page, each turned into a graffiti
/// logo every champion can use. Only the newest fetch counts: pages of an older one still arriving are dropped, so
/// polling never mixes two fetches into one list. An answer outside 200 to 299, an empty one or one that is not
/// JSON changes nothing. One object per client, kept across scene loads; a second copy destroys itself.
/// </summary>
public sealed class NftManager : Component
{
    public const string ObjectName = "NftManager";
    public const string ItemsPath = "/lootBlocks/v1/getUserItems";
    public const string GameId = "vx-kelvora";
    public const string ApiKeyHeader = "X-api-key";
    public const string LimitedEditionWord = "kelvora";
    public const int DescriptionLength = 200;
    public const int RESULTS_PER_RESPONSE = 20;

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true, IncludeFields = true };

    private static ref NftManager? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<NftManager?> _instanceRun = new();

    public List<CusItem> cusItemList = new();

    private int _fetch;

    /// <summary>The run's manager, made (and kept across scene loads) the first time it is asked for.</summary>
    public static NftManager Instance
    {
        get
        {
            if (_instance is { IsAlive: true } live) return live;
            new SceneObject(ObjectName, GameEngine.Current).AddComponent<NftManager>();
            return _instance!;
        }
    }

    /// <summary>The last answer read, of any fetch.</summary>
    public NftResponse? Response { get; private set; }

    /// <summary>The fetch in progress or last finished, counted from 1; a page of any other is dropped.</summary>
    public int CurrentFetch => _fetch;

    /// <summary>Pages requested in this run, for whoever waits on them (tests).</summary>
    public int PagesAnswered { get; private set; }

    protected override void OnCreate()
    {
        if (_instance is { IsAlive: true } live && live != this && live.Engine == Engine)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void RequestWalletContents(string userId)
    {
        _fetch++;
        cusItemList = new List<CusItem>();
        StartRoutine(SendWebRequest(userId, 0, _fetch));
    }

    /// <summary>The address of one page; the values are encoded, so a user id cannot add parameters of its own.</summary>
    public static string PageAddress(string baseAddress, string userId, int offset) =>
        baseAddress.TrimEnd('/') + ItemsPath + "?userId=" + Uri.EscapeDataString(userId ?? string.Empty) + "&gameId=" + Uri.EscapeDataString(GameId)
        + "&offset=" + offset.ToString(CultureInfo.InvariantCulture);

    public IEnumerator SendWebRequest(string userId, int offset, int fetch)
    {
        var settings = BackendServices.Current?.Settings;
        var web = Engine.GetService<IWebRequests>();
        if (settings is not { CollectiblesBaseAddress.Length: > 0 } || web is null)
        {
            Log.Info("NftManager.SendWebRequest(): no collectibles service in this run");
            yield break;
        }

        string address = PageAddress(settings.CollectiblesBaseAddress, userId, offset);
        var headers = new Dictionary<string, string> { [ApiKeyHeader] = settings.CollectiblesApiKey };
        var request = web.GetAsync(address, headers);
        yield return new WaitUntil(() => request.IsCompleted);
        PagesAnswered++;
        var reply = request.IsCompletedSuccessfully ? request.Result : WebReply.Network(request.Exception?.GetBaseException().Message ?? "the request was cancelled");
        Log.Info("NftManager.SendWebRequest() " + address + " responseCode=" + reply.StatusCode.ToString(CultureInfo.InvariantCulture));
        if (fetch != _fetch)
        {
            Log.Info("NftManager: a page of an earlier fetch came after a new one began; it is dropped");
            yield break;
        }

        if (!reply.IsSuccess || reply.StatusCode is < 200 or > 299)
        {
            Log.Warning("<color=red>NftManager: the service answered " + reply.StatusCode.ToString(CultureInfo.InvariantCulture) + " (" + reply.Error + "); nothing is stored</color>");
            yield break;
        }

        string text = reply.Text;
        Log.Info("NftManager: an answer of " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        string readable;
        if (text.Length == 0)
        {
            readable = "null";
        }
        else
        {
            try
            {
                readable = JsonNode.Parse(text)?.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) ?? "null";
            }
            catch (JsonException error)
            {
                Log.Warning("<color=red>NftManager: the answer is not JSON (" + error.Message + "); nothing is stored</color>");
                yield break;
            }
        }

        Log.Info("<color=pink>READABLE NFT RESPONSE:</color> " + readable.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        // The answer names the player's wallets: the backend keeps it for him alone.
        PlayerPrefsHelper.SetString("NFT_MANAGER_RESPONSE", readable, true, PlayFabManager.UserDataPermission.Private);
        HandleNftResponse(text, offset, userId, false, fetch);
        if (Response?.wallets is { Length: > 0 } && GameHost.Storage.GetInt("NFT") != 1)
        {
            PlayerPrefsHelper.SetInt("NFT", 1, true, PlayFabManager.UserDataPermission.Public);
        }
    }

    public void HandleNftResponse(string? txt, int offset, string? userId, bool fake) => HandleNftResponse(txt, offset, userId, fake, _fetch);

    private void HandleNftResponse(string? txt, int offset, string? userId, bool fake, int fetch)
    {
        if (string.IsNullOrEmpty(txt)) return;
        try
        {
            var response = JsonSerializer.Deserialize<NftResponse>(txt, ReadOptions);
            Response = response;
            if (response?.Items == null)
            {
                Log.Info("NftManager.SendWebRequest() nftResponse.Items == null nftResponse.message=" + response?.message);
                return;
            }

            Log.Info("NftManager: " + response.Items.Count.ToString(CultureInfo.InvariantCulture) + " items");
            var record = new PlayerCustomizationsJSON();
            var made = new List<CusItem>();
            foreach (var nft in response.Items)
            {
                if (string.IsNullOrEmpty(nft.token_id)) continue;
                var item = ToLogo(nft);
                Log.Info("NftManager: " + item.Name + " " + item.Id + " " + item.SpriteUrl);
                made.Add(item);
                record.UnlockItem(item.Id, CusItem.TypeEnum.logos);
            }

            record.Save();
            cusItemList.AddRange(made);
            CusItems.SetCusItemNftList(cusItemList);
            if (!fake && fetch == _fetch && userId != null && offset + RESULTS_PER_RESPONSE < response.totalAccessibleTokens)
            {
                int next = offset + RESULTS_PER_RESPONSE;
                Log.Info("NftManager: next offset " + next.ToString(CultureInfo.InvariantCulture));
                StartRoutine(SendWebRequest(userId, next, fetch));
            }
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("<color=red>Error getting response: " + error.Message + "</color>");
        }
    }

    /// <summary>The stored test answer, read only in a debug run (never a second page).</summary>
    public void GetFakeNfts()
    {
        if (!DebugPanel.IsDebugRun(GameHost.Arguments)) return;
        HandleNftResponse(GameHost.Storage.GetString("FAKE_NFTS"), 0, null, true);
    }

    /// <summary>A collectible as a graffiti logo for every champion, limited edition when it names the game.</summary>
    public static CusItem ToLogo(NftItem nft)
    {
        var offChain = nft.off_chain_data;
        var item = new CusItem
        {
            Id = nft.token_id ?? string.Empty,
            Name = Either(offChain?.name, nft.name),
            SpriteUrl = Either(offChain?.imageUrl, nft.image_thumbnail_url),
            AnyCharacter = true,
            Type = CusItem.TypeEnum.logos,
            Desc = VxUtils.TruncateString(Either(offChain?.description, nft.description), DescriptionLength) ?? string.Empty,
            Rarity = CusItem.RarityEnum.thirdParty,
            Color = new Quillon.Engine.Geometry.Color(1f, 1f, 1f, 0.95f),
        };
        if (item.Name.ToLowerInvariant().Contains(LimitedEditionWord, StringComparison.Ordinal) || item.Desc.ToLowerInvariant().Contains(LimitedEditionWord, StringComparison.Ordinal))
        {
            item.Rarity = CusItem.RarityEnum.limitedEdition;
        }

        return item;
    }

    private static string Either(string? first, string? second) => string.IsNullOrEmpty(first) ? second ?? string.Empty : first;

    /// <summary>The service's answer; keys are matched without regard to case.</summary>
    public sealed class NftResponse
    {
        public string? message;
        public string? userId;
        public List<NftItem>? Items;
        public string[]? wallets;
        public int totalAccessibleTokens;
    }

    public sealed class NftItem
    {
        public string? token_id;
        public string? name;
        public OffChainData? off_chain_data;
        public string? description;
        public string? external_link;
        public string? image_thumbnail_url;
        public string? animation_url;
        public List<NftTraits>? traits;
    }

    public sealed class OffChainData
    {
        public string? name;
        public string? description;
        public string? imageUrl;
    }

    /// <summary>Kept as the service sent them (texts or numbers); nothing reads them.</summary>
    public sealed class NftTraits
    {
        public JsonElement? trait_type;
        public JsonElement? value;
        public JsonElement? display_type;
        public JsonElement? max_value;
        public JsonElement? trait_count;
        public JsonElement? order;
    }
}
