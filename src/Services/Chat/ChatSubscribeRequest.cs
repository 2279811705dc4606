namespace Quillon.Services.Chat;

/// <summary>
/// Subscribes to a channel, creating it when it does not exist. The stored messages after
/// <see cref="LastMessageId"/> follow the answer, flagged as history: the last <see cref="HistoryCount"/> of them,
/// -1 for all that are kept, 0 for none. With <see cref="JoinOnly"/> a missing channel is not made: the answer is
/// <c>ChannelNotFound</c>, and a player who gets too many of those in a while is refused (<c>RateLimited</c>), so
/// channels named by a secret code (parties) cannot be found by trying codes.
/// </summary>
public sealed record ChatSubscribeRequest
{
    public required string Channel { get; init; }
    public long LastMessageId { get; init; }
    public int HistoryCount { get; init; }
    public ChatChannelOptions Options { get; init; } = new();
    public bool JoinOnly { get; init; }
}
