namespace Quillon.Services.Backend;

/// <summary>
/// A login by an Android device id, an iOS device id or a custom id (the call chooses which).
/// An empty <see cref="TitleId"/> takes the client's title id.
/// </summary>
public sealed record DeviceLoginRequest
{
    public string TitleId { get; init; } = "";
    public required string Id { get; init; }
    public bool CreateAccount { get; init; }
    public CombinedInfoRequest? InfoRequestParameters { get; init; }
}
