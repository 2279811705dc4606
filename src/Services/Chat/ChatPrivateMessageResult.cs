/*
 * Carries only the target's id, so it does not tell whether the message was delivered.
 */
namespace Quillon.Services.Chat;

public sealed record ChatPrivateMessageResult(string Target);
