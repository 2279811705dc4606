namespace Quillon.Services.Network.Bodies;

/// <summary>The player the connection now speaks for.</summary>
public sealed record AuthenticateResult(string PlayerId);
