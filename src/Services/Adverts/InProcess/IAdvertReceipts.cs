using Quillon.Services.Calls;

namespace Quillon.Services.Adverts.InProcess;

/// <summary>
/// The backend's side of a watched video, as the mediation service's server-to-server callback reaches it: one
/// receipt for the user, checked and claimed later by the backend's reward call.
/// </summary>
public interface IAdvertReceipts
{
    ServiceOutcome<string> WriteAdvertReceipt(string playerId);
}
