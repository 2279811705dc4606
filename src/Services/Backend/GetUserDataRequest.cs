namespace Quillon.Services.Backend;

/// <summary>
/// Reads user data of a player: the session's own player when <see cref="PlayFabId"/> is empty.
/// Another player answers with its public entries only. Null <see cref="Keys"/> means every key.
/// </summary>
public sealed record GetUserDataRequest
{
    public string? PlayFabId { get; init; }
    public IReadOnlyList<string>? Keys { get; init; }
}
