using Quillon.Services.Relay;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Online;

/// <summary>
/// The online game info of a connection check: the room's published configuration, the room's name as the game
/// id, the local player's record under his realtime user id, and his link to the room's relay.
/// </summary>
public sealed record NetCheckGame(RuntimeConfig GameConfig, string GameID, RuntimePlayer PlayerConfig, IRelayEndpoint RelayLink);
