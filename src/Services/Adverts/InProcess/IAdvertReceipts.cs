using Quillon.Services.Calls;

namespace Quillon.Services.Adverts.InProcess;

/// <summary>
/// The backend's side of a watched video, as the mediation service's server-to-server callback reaches it: one
/// receipt for the user, checked and claimed later by the backend's reward call. The answer may come at once (a
/// backend in this process) or later (the standalone host, asked over the player's own connection).
/// </summary>
public interface IAdvertReceipts
{
    void WriteAdvertReceipt(string playerId, Action<ServiceOutcome<string>> answered);
}
