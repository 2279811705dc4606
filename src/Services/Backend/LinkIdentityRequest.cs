namespace Quillon.Services.Backend;

/// <summary>
/// Links an Android device id, an iOS device id or a custom id (the call chooses which) to the session's own
/// account, replacing the account's id of that kind. An id that another account holds moves here only with
/// <see cref="ForceLink"/>; without it the answer is AccountAlreadyLinked.
/// </summary>
public sealed record LinkIdentityRequest
{
    public required string Id { get; init; }
    public bool ForceLink { get; init; }

    /// <summary>When given, must be the session's own id: nobody links for another player.</summary>
    public string? PlayFabId { get; init; }

    // The id is the device login's only credential.
    public override string ToString() => $"LinkIdentityRequest {{ ForceLink = {ForceLink} }}";
}
