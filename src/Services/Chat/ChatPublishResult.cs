/*
 * Answers a publish with the message's id, the kind of value LastMessageId takes when subscribing.
 */
namespace Quillon.Services.Chat;

public sealed record ChatPublishResult(string Channel, long MessageId);
