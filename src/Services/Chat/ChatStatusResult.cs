/*
 * Answers a status request with the number alone, without the message.
 */
namespace Quillon.Services.Chat;

public sealed record ChatStatusResult(int Status);
