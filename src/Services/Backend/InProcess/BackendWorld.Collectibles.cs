using Quillon.Services.Calls;
using Quillon.Services.Collectibles;

namespace Quillon.Services.Backend.InProcess;

public sealed partial class BackendWorld
{
    /// <summary>The collectibles kept for the player; the collectibles service's own read, which no game client reaches.</summary>
    internal ServiceOutcome<CollectiblesHolding> ReadCollectibles(string playerId) =>
        Run(nameof(ReadCollectibles), () => ServiceOutcome<CollectiblesHolding>.Success(_store.ReadCollectibles(playerId)), injectable: false);
}
