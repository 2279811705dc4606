using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;

namespace Quillon.Services.Adverts.InProcess;

/// <summary>The receipts of watched videos written straight into the backend world beside the advert client, as the service's own server would.</summary>
public sealed class TrustedAdvertReceipts(TrustedBackend backend) : IAdvertReceipts
{
    public void WriteAdvertReceipt(string playerId, Action<ServiceOutcome<string>> answered) => answered(backend.IssueAdvertReceipt(playerId));
}
