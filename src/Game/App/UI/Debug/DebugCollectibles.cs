/*
 * Gives the signed-in player a set of collectibles read from a seed file, on a click. OnClick
 * first checks its conditions, then adds the wallets and the items through the operator seam, and
 * last asks NftManager for the wallet contents. An unmet condition or an unreadable seed is logged
 * and ends the click before that request.
 */
using System.Text.Json;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Progression;
using Quillon.Services.Collectibles;

namespace Quillon.Game.App.UI.Debug;

/// <summary>
/// The debug panel's collectibles: gives the signed-in player the wallets and collectibles of
/// data/collectibles/seed.json through the backend's operator seam (a debug run opens it), then fetches them.
/// </summary>
public sealed class DebugCollectibles : Component
{
    public const string SeedFile = "seed.json";

    public void OnClick()
    {
        var services = BackendServices.Current;
        string player = PlayFabManager.Instance?.PlayFabID ?? string.Empty;
        // An empty id or the placeholder counts as not signed in; the address is needed to build
        // the picture links.
        if (services?.World?.Operator is not { } seam || services.Settings.CollectiblesBaseAddress.Length == 0 || player is "" or PlayFabManager.PlaceholderId)
        {
            Log.Warning("DebugCollectibles: collectibles need a signed-in player, the in-process backend of a debug run and a collectibles address");
            return;
        }

        try
        {
            // The seed may hold comments, which the parser rejects by default.
            using var seed = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHost.DataRoot(), "collectibles", SeedFile)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            foreach (var wallet in seed.RootElement.GetProperty("wallets").EnumerateArray())
            {
                seam.AddCollectibleWallet(player, wallet.GetString() ?? string.Empty);
            }

            // Slashes at the end of the address are dropped before PicturesPath and each item's
            // picture are appended as they stand.
            string pictures = services.Settings.CollectiblesBaseAddress.TrimEnd('/') + CollectiblesWebRouter.PicturesPath;
            foreach (var item in seed.RootElement.GetProperty("items").EnumerateArray())
            {
                seam.AddCollectible(player, new CollectibleItem(Text(item, "tokenId"), Text(item, "name"), Text(item, "description"), pictures + Text(item, "picture")));
            }
        }
        catch (Exception error) when (error is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("DebugCollectibles: the seed cannot be read: " + error.Message);
            return;
        }

        NftManager.Instance.RequestWalletContents(player);
    }

    /// <summary>
    /// A missing property or a JSON null becomes an empty string; a value of another kind, such as
    /// a number, throws InvalidOperationException, which OnClick catches and logs.
    /// </summary>
    private static string Text(JsonElement item, string name) => item.TryGetProperty(name, out var value) ? value.GetString() ?? string.Empty : string.Empty;
}
