/*
 * Answers one GET path with a JSON page of a user's collectibles read from BackendWorld. Get runs
 * its checks in a fixed order: path (404), API key (401), query, userId and offset (400), then the
 * read itself (500), and the first failure decides the reply. Refuse builds and logs every
 * refusal, and Answer writes the success body. The object keeps only what its constructor sets, so
 * requests share no changing state here.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;

namespace Quillon.Services.Collectibles.InProcess;

/// <summary>
/// The collectibles web service as a local stand-in: it answers the user-items GET with one page of the user's
/// collectibles, his wallets and his total, from the backend file's collectibles tables (filled through the
/// backend's operator seam). Every request must carry the configured API key in "X-api-key"; without one
/// configured nothing is answered. Query values arrive percent-encoded and are decoded before use.
/// Safe to call from several threads, as the backend world is.
/// </summary>
public sealed class CollectiblesService
{
    public const string ItemsPath = "/lootBlocks/v1/getUserItems";
    public const string ApiKeyHeader = "X-api-key";
    public const int PageSize = 20;

    private const string Source = "Collectibles";

    private readonly BackendWorld _world;
    /// <summary>
    /// The key as UTF-8 bytes, the form KeyMatches compares; a null key becomes an empty array,
    /// which counts as not configured.
    /// </summary>
    private readonly byte[] _apiKey;
    private readonly ILogSink _log;

    public CollectiblesService(BackendWorld world, string apiKey, ILogSink? log = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _apiKey = Encoding.UTF8.GetBytes(apiKey ?? "");
        _log = log ?? NullLogSink.Instance;
    }

    /// <summary>Answers a GET of the path and query after the service's base address.</summary>
    public CollectiblesHttpReply Get(string pathAndQuery, IReadOnlyDictionary<string, string>? headers)
    {
        pathAndQuery ??= "";
        // Splits at the first question mark; without one the query is empty, and a request with a
        // good key then ends at the userId check.
        int mark = pathAndQuery.IndexOf('?', StringComparison.Ordinal);
        string path = mark < 0 ? pathAndQuery : pathAndQuery[..mark];
        string query = mark < 0 ? "" : pathAndQuery[(mark + 1)..];
        if (!string.Equals(path, ItemsPath, StringComparison.Ordinal))
        {
            return Refuse(404, "no such path");
        }

        // Checked before the query is parsed, so a caller without the key learns nothing about his
        // parameters or the user.
        if (!KeyMatches(headers))
        {
            return Refuse(401, "a valid X-api-key header is required");
        }

        var values = ParseQuery(query);
        if (values is null)
        {
            return Refuse(400, "the query is not well formed");
        }

        if (!values.TryGetValue("userId", out var userId) || string.IsNullOrWhiteSpace(userId))
        {
            return Refuse(400, "userId is required");
        }

        int offset = 0;
        // NumberStyles.None takes digits only, so "-5" and " 5" are refused, as is 2147483648,
        // which overflows an int. A missing offset means 0, but an empty one is refused.
        if (values.TryGetValue("offset", out var offsetText) && (!int.TryParse(offsetText, NumberStyles.None, CultureInfo.InvariantCulture, out offset) || offset < 0))
        {
            return Refuse(400, "offset must be a whole number of 0 or more");
        }

        var holding = _world.ReadCollectibles(userId);
        if (!holding.IsSuccess)
        {
            return Refuse(500, "the collectibles could not be read");
        }

        // With 45 items, offset 40 gives the last 5, and offset 45 or more gives an empty page
        // with status 200. The total stays 45 in each answer, so a caller can tell when he has
        // read everything.
        var page = holding.Value!.Items.Skip(offset).Take(PageSize).ToList();
        _log.Write(ServiceLogLevel.Info, Source, $"getUserItems for {userId} from {offset}: {page.Count} of {holding.Value.Items.Count}");
        return new CollectiblesHttpReply(200, Answer(userId, page, holding.Value.Wallets, holding.Value.Items.Count));
    }

    private bool KeyMatches(IReadOnlyDictionary<string, string>? headers)
    {
        // Two empty arrays would compare as equal, so an unset key has to be refused before the
        // comparison.
        if (_apiKey.Length == 0 || headers is null)
        {
            return false;
        }

        // Header names ignore case, and the dictionary may have been built with a case-sensitive
        // comparer, so the names are walked instead of looked up. The first match decides.
        foreach (var (name, value) in headers)
        {
            if (string.Equals(name, ApiKeyHeader, StringComparison.OrdinalIgnoreCase))
            {
                // Takes the same time wherever the bytes first differ, so timing does not show how
                // much of a key was right; unequal lengths answer false.
                return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(value ?? ""), _apiKey);
            }
        }

        return false;
    }

    /// <summary>
    /// Splits each part at its first "=", so "a=b=c" gives "a" the value "b=c", and a part without
    /// "=" gets an empty value. When a name repeats, the last value wins.
    /// </summary>
    private static Dictionary<string, string>? ParseQuery(string query)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = part.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? part : part[..equals];
            string value = equals < 0 ? "" : part[(equals + 1)..];
            try
            {
                // Plus signs become spaces before decoding; the other way round, an encoded plus
                // ("%2B") would turn into a space too.
                values[Uri.UnescapeDataString(name)] = Uri.UnescapeDataString(value.Replace('+', ' '));
            }
            catch (UriFormatException)
            {
                return null;
            }
        }

        return values;
    }

    /// <summary>
    /// The message goes to both the log and the caller, so it must stay a fixed text without the
    /// key or the user's data.
    /// </summary>
    private CollectiblesHttpReply Refuse(int status, string message)
    {
        _log.Write(ServiceLogLevel.Warning, Source, $"getUserItems refused ({status}): {message}");
        return new CollectiblesHttpReply(status, JsonSerializer.Serialize(new Dictionary<string, string> { ["message"] = message }));
    }

    /// <summary>
    /// Name, description and picture are written twice, on the item and again under
    /// "off_chain_data"; the links and traits have no source in CollectibleItem and stay empty.
    /// </summary>
    private static string Answer(string userId, IReadOnlyList<CollectibleItem> page, IReadOnlyList<string> wallets, int total)
    {
        using var buffer = new MemoryStream();
        // The writer holds back output until it is disposed, so its block must close before the
        // buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("message", "ok");
            json.WriteString("userId", userId);
            json.WriteStartArray("items");
            foreach (var item in page)
            {
                json.WriteStartObject();
                json.WriteString("token_id", item.TokenId);
                json.WriteString("name", item.Name);
                json.WriteString("description", item.Description);
                json.WriteString("external_link", "");
                json.WriteString("image_thumbnail_url", item.ImageUrl);
                json.WriteString("animation_url", "");
                json.WriteStartObject("off_chain_data");
                json.WriteString("name", item.Name);
                json.WriteString("description", item.Description);
                json.WriteString("imageUrl", item.ImageUrl);
                json.WriteEndObject();
                json.WriteStartArray("traits");
                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartArray("wallets");
            foreach (var wallet in wallets) json.WriteStringValue(wallet);
            json.WriteEndArray();
            json.WriteNumber("totalAccessibleTokens", total);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Shows only whether a key is set, so printing the service does not reveal it.
    /// </summary>
    public override string ToString() => $"CollectiblesService {{ ApiKey = {(_apiKey.Length == 0 ? "(none)" : "(set)")} }}";
}
