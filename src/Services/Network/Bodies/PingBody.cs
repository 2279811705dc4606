namespace Quillon.Services.Network.Bodies;

/// <summary>A round trip on the service socket: the host answers with the same stamp.</summary>
public sealed record PingBody(long Stamp);
