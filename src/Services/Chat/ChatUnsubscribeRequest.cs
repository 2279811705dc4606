/*
 * Names the one channel to leave; on success ChatClient drops its record of it.
 */
namespace Quillon.Services.Chat;

public sealed record ChatUnsubscribeRequest
{
    public required string Channel { get; init; }
}
