namespace Quillon.Services.Backend;

/// <summary>The account and the identities linked to it; absent identities are null.</summary>
public sealed record UserAccountInfo
{
    public required string PlayFabId { get; init; }
    public DateTime CreatedUtc { get; init; }
    public string? Username { get; init; }
    public string? TitleDisplayName { get; init; }
    public string? AndroidDeviceId { get; init; }
    public string? IosDeviceId { get; init; }
    public string? CustomId { get; init; }
    public SocialLinkInfo? SocialLink { get; init; }
    public string? Email { get; init; }
}
