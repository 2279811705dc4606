namespace Quillon.Services.Realtime;

/// <summary>An accepted connection: the user id the service stamps on this client and the region reached.</summary>
public sealed record RealtimeConnectResult(string UserId, string Region);
