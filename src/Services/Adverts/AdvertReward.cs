namespace Quillon.Services.Adverts;

/// <summary>
/// The reward of a video watched to the end. <see cref="ReceiptId"/> names the receipt the service wrote for the
/// user on its side, which the backend checks before it pays; empty when none could be written.
/// </summary>
public sealed record AdvertReward(string AdUnitId, string ReceiptId)
{
    public bool HasReceipt => ReceiptId.Length > 0;

    public override string ToString() => $"AdvertReward {{ AdUnitId = {AdUnitId}, Receipt = {(HasReceipt ? "(set)" : "(none)")} }}";
}
