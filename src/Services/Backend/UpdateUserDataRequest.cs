namespace Quillon.Services.Backend;

/// <summary>
/// Writes entries of the session's own user data with one permission; a null value removes the entry.
/// <see cref="PlayFabId"/>, when given, must be the session's own id: nobody writes another player's data.
/// </summary>
public sealed record UpdateUserDataRequest
{
    public required IReadOnlyDictionary<string, string?> Data { get; init; }
    public UserDataPermission Permission { get; init; } = UserDataPermission.Private;
    public string? PlayFabId { get; init; }
}
