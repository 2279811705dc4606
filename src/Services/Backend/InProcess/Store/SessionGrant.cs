namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>A new session as the store records it: only the hashes of the ticket and entity token.</summary>
internal sealed record SessionGrant(DateTime NowUtc, byte[] TicketHash, byte[] EntityTokenHash, DateTime ExpiresUtc, string CountryCode);
