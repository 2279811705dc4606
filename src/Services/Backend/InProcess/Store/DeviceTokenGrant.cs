namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>A device token to issue, as the store records it: only its hash, its end and the account's cap.</summary>
internal sealed record DeviceTokenGrant(byte[] Hash, DateTime ExpiresUtc, int MaxPerAccount);
