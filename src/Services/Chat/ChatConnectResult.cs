namespace Quillon.Services.Chat;

/// <summary>An accepted chat connection: the user id the service stamps on this client and the chat region.</summary>
public sealed record ChatConnectResult(string UserId, string Region);
