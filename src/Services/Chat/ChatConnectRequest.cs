using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>
/// A connection to the chat service as one backend player, checked against the backend; the player id becomes the
/// user id every sender field shows. The presence status (and its message, when given) is published at once.
/// </summary>
public sealed record ChatConnectRequest
{
    public required string AppId { get; init; }
    public required string AppVersion { get; init; }
    public required string PlayerId { get; init; }
    public required string SessionTicket { get; init; }
    public int Status { get; init; }
    public TypedValue? StatusMessage { get; init; }

    // The ticket and the application id stay out of every log line.
    public override string ToString() => $"ChatConnectRequest {{ AppVersion = {AppVersion}, PlayerId = {PlayerId}, Status = {Status} }}";
}
