namespace Quillon.Services.Network.Bodies;

/// <summary>The realtime session the host opened for the connection, as the host stamped it.</summary>
public sealed record RealtimeSessionInfo(string PlayerId, string Region, string NickName);
