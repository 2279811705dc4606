namespace Quillon.Services.Backend;

/// <summary>The receipt of a watched video, claimable once by the same player with the advert reward.</summary>
public sealed record AdvertReceiptResult(string ReceiptId)
{
    // The receipt is what pays the video: it stays out of logs.
    public override string ToString() => "AdvertReceiptResult { ReceiptId = … }";
}
