namespace Quillon.Services.Backend;

public sealed record ClaimRewardRequest
{
    public RewardClaimKind Kind { get; init; }

    /// <summary>What the claim is for within its kind (see <see cref="RewardClaimKind"/>); empty where the kind has none.</summary>
    public string? Key { get; init; }
}
