namespace Quillon.Services.Network.Bodies;

/// <summary>The chat session the host opened for the connection, as the host stamped it.</summary>
public sealed record ChatSessionInfo(string PlayerId, int Status);
