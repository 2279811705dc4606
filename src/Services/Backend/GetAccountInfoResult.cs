namespace Quillon.Services.Backend;

/// <summary>
/// Only the player id: the other player's identities and addresses are his login credentials, and a friend search
/// needs nothing more to read his public data.
/// </summary>
public sealed record GetAccountInfoResult(string PlayFabId);
