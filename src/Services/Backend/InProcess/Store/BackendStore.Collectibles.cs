/*
 * Stores each player's collectible wallets and items as SQLite rows numbered by a per-player
 * position. Both adders work out the next position inside a Write transaction, and
 * ReadCollectibles returns the two lists in that order, so what a player sees follows the order of
 * first adding.
 */
using Quillon.Services.Calls;
using Quillon.Services.Collectibles;

namespace Quillon.Services.Backend.InProcess.Store;

// The collectibles service's wallets and items.
internal sealed partial class BackendStore
{
    /// <summary>
    /// Runs one query per table; a player with no rows gets two empty lists, not null or an error.
    /// </summary>
    public CollectiblesHolding ReadCollectibles(string playerId)
    {
        var wallets = new List<string>();
        using (var command = Command(null, "SELECT address FROM collectible_wallets WHERE player_id = $id ORDER BY position;", ("$id", playerId)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) wallets.Add(reader.GetString(0));
        }

        var items = new List<CollectibleItem>();
        using (var command = Command(null, "SELECT token_id, name, description, image_url FROM collectible_items WHERE player_id = $id ORDER BY position;", ("$id", playerId)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) items.Add(new CollectibleItem(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }

        return new CollectiblesHolding(wallets, items);
    }

    public ServiceOutcome<bool> AddCollectibleWallet(string playerId, string address) =>
        Write("AddCollectibleWallet", transaction =>
        {
            // The subquery appends after the player's highest position: the first wallet gets 1,
            // and after 1 and 2 the next gets 3. OR IGNORE skips a row that would break a
            // uniqueness constraint, and the call still answers success.
            Execute(transaction, "INSERT OR IGNORE INTO collectible_wallets (player_id, address, position) " +
                "VALUES ($id, $address, (SELECT COALESCE(MAX(position), 0) + 1 FROM collectible_wallets WHERE player_id = $id));", ("$id", playerId), ("$address", address));
            return ServiceOutcome<bool>.Success(true);
        });

    public ServiceOutcome<bool> AddCollectible(string playerId, CollectibleItem item) =>
        Write("AddCollectible", transaction =>
        {
            // A token the player already holds has its name, description and image overwritten.
            // Position is left out of the update, so the item keeps its place in the list.
            Execute(transaction, "INSERT INTO collectible_items (player_id, token_id, position, name, description, image_url) " +
                "VALUES ($id, $token, (SELECT COALESCE(MAX(position), 0) + 1 FROM collectible_items WHERE player_id = $id), $name, $description, $image) " +
                "ON CONFLICT (player_id, token_id) DO UPDATE SET name = excluded.name, description = excluded.description, image_url = excluded.image_url;",
                ("$id", playerId), ("$token", item.TokenId), ("$name", item.Name), ("$description", item.Description), ("$image", item.ImageUrl));
            return ServiceOutcome<bool>.Success(true);
        });
}
