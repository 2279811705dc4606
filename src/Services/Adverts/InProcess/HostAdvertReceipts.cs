using Quillon.Services.Calls;
using Quillon.Services.Backend;

namespace Quillon.Services.Adverts.InProcess;

/// <summary>
/// The receipts of watched videos for a game on the standalone host: the house advert asks the host over the
/// player's own connection, and the host writes the receipt for the session's player, whatever id is given here.
/// </summary>
public sealed class HostAdvertReceipts(IBackendClient backend) : IAdvertReceipts
{
    public void WriteAdvertReceipt(string playerId, Action<ServiceOutcome<string>> answered) =>
        backend.RequestAdvertReceipt(result => answered(ServiceOutcome<string>.Success(result.ReceiptId)), error => answered(error));
}
