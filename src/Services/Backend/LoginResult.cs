namespace Quillon.Services.Backend;

/// <summary>
/// An accepted login: the backend player id, the session ticket every later call carries, the entity token
/// other services sign in with, whether the account was made by this login, the requested sections and, for an
/// e-mail login that asked for one, a new device token.
/// </summary>
public sealed record LoginResult
{
    public required string PlayFabId { get; init; }
    public required string SessionTicket { get; init; }
    public required string EntityToken { get; init; }
    public bool NewlyCreated { get; init; }
    public DateTime? LastLoginUtc { get; init; }
    public CombinedInfoPayload? InfoResultPayload { get; init; }
    public string? DeviceToken { get; init; }

    public override string ToString() => $"LoginResult {{ PlayFabId = {PlayFabId}, NewlyCreated = {NewlyCreated} }}";
}
