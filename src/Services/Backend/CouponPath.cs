namespace Quillon.Services.Backend;

/// <summary>Which rule a redeemed code passed, in the order the backend tries them.</summary>
public enum CouponPath
{
    FirstConfiguredCode = 0,
    SecondConfiguredCode = 1,
    PromotionalCode = 2,
    OperatorCoupon = 3,
}
