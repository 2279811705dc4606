/*
 * Carries the name by which ChatClient finds the record to remove.
 */
namespace Quillon.Services.Chat;

public sealed record ChatUnsubscribeResult(string Channel);
