namespace Quillon.Services.Backend;

/// <summary>
/// Removes the session's own account's identity of the kind the call names. Refused when it is not linked, and when
/// the account would be left with no identity and no e-mail login, since nothing could reach it again.
/// </summary>
public sealed record UnlinkIdentityRequest
{
    /// <summary>When given, must be the session's own id.</summary>
    public string? PlayFabId { get; init; }

    public static UnlinkIdentityRequest Instance { get; } = new();
}
