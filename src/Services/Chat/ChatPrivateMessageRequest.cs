using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>Sends a payload to one user; the sender receives a copy too. A user who is not connected gets nothing.</summary>
public sealed record ChatPrivateMessageRequest
{
    public required string Target { get; init; }
    public required TypedValue Payload { get; init; }
}
