namespace Quillon.Services.Backend;

/// <summary>Redeems a code the player typed; the backend decides which prize, if any, it stands for.</summary>
public sealed record RedeemCouponRequest
{
    /// <summary>The catalogue the granted items come from; the game sends "1".</summary>
    public string? CatalogVersion { get; init; }

    public string? CouponCode { get; init; }
}
